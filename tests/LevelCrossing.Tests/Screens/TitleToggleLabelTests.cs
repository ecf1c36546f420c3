using LevelCrossing.Screens;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// Every caption a title toggle can show, in both languages, read from the built pictures as the title places them:
/// its letters are whole (none cut by the caption picture's own edge) and keep clear of the pill's outline at the
/// right and of the icon's circle at the left.
/// </summary>
public class TitleToggleLabelTests
{
    /// <summary>Units of the pill's face left free between the letters and a dark outline on either side.</summary>
    const float Clearance = 10f;

    public static TheoryData<string> Toggles() => new() { "Btn_Style", "Btn_Camera" };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Each_caption_is_whole_and_clear_of_the_pills_outline_and_the_icons_circle(string toggle)
    {
        using var s = new TitleStage().ToTitle();
        var button = SceneObject.Find("Canvas/" + toggle)!;
        var pill = Pixels(button.GetComponent<Image>()!.Sprite!);
        var msg = button.FindChild("Msg")!;
        var captions = toggle == "Btn_Style"
            ? s.Title.pTStyleBtn!.spr_msg_jp.Concat(s.Title.pTStyleBtn.spr_msg_en)
            : s.Title.pTCamBtn!.spr_msg_jp.Concat(s.Title.pTCamBtn!.spr_msg_en);
        var faults = new List<string>();
        foreach (var caption in captions)
        {
            var label = Pixels(caption!);
            // Caption pixel to pill pixel: both pictures centred on their objects, the caption at its place in the pill.
            float kx = msg.Rect!.Size.X / label.Width * pill.Width / button.Rect!.Size.X;
            float ky = msg.Rect.Size.Y / label.Height * pill.Height / button.Rect.Size.Y;
            float ox = pill.Width / 2f + msg.LocalPosition.X * pill.Width / button.Rect.Size.X - label.Width * kx / 2;
            float oy = pill.Height / 2f - msg.LocalPosition.Y * pill.Height / button.Rect.Size.Y - label.Height * ky / 2;
            float perUnit = pill.Width / button.Rect.Size.X;
            float right = float.MaxValue, left = float.MaxValue;
            bool cut = false;
            for (int y = 0; y < label.Height; y++)
            {
                var (first, last) = InkRow(label, y);
                if (first < 0) continue;
                cut |= first == 0 || last == label.Width - 1 || y == 0 || y == label.Height - 1;
                int py = (int)(oy + (y + 0.5f) * ky);
                right = MathF.Min(right, Gap(pill, py, (int)(ox + (last + 0.5f) * kx), +1) / perUnit);
                left = MathF.Min(left, Gap(pill, py, (int)(ox + (first + 0.5f) * kx), -1) / perUnit);
            }
            if (cut) faults.Add($"{caption!.Name}: its letters run over the picture's edge");
            if (right < Clearance) faults.Add($"{caption!.Name}: {right:0.#} units from the pill's right outline");
            if (left < Clearance) faults.Add($"{caption!.Name}: {left:0.#} units from the icon's circle");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static RawTexture Pixels(Sprite sprite) => SpritePixels.Copy(sprite) ?? throw new InvalidOperationException($"no pixels of {sprite.Name}");

    static bool Opaque(RawTexture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] >= 128;

    /// <summary>The first and last column of a row where the picture is mostly opaque; (-1, -1) for none.</summary>
    static (int first, int last) InkRow(RawTexture t, int y)
    {
        int first = -1, last = -1;
        for (int x = 0; x < t.Width; x++)
        {
            if (!Opaque(t, x, y)) continue;
            if (first < 0) first = x;
            last = x;
        }
        return (first, last);
    }

    /// <summary>Pixels from (x, y) in direction <paramref name="step"/> to the first pixel of the pill that is dark
    /// (its navy outline) or not opaque; 0 when the letters reach past the pill.</summary>
    static int Gap(RawTexture pill, int y, int x, int step)
    {
        if (y < 0 || y >= pill.Height) return 0;
        for (int i = 0; ; i++)
        {
            int px = x + i * step;
            if (px < 0 || px >= pill.Width || !Opaque(pill, px, y)) return i;
            int o = (y * pill.Width + px) * 4;
            if (Math.Max(pill.Pixels[o], Math.Max(pill.Pixels[o + 1], pill.Pixels[o + 2])) < 90) return i;
        }
    }
}
