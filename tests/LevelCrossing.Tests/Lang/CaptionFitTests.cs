using LevelCrossing.Screens;
using LevelCrossing.Tests.Screens;
using SkiaSharp;

namespace LevelCrossing.Tests.Lang;

/// <summary>The pictures with words as the content build drew them, in every language: the words stay inside their
/// picture, and on the title's toggles inside the pill they sit on.</summary>
public sealed class CaptionFitTests : IDisposable
{
    /// <summary>The art's outline on big shapes: words that reach into it cross the pill's edge.</summary>
    const float Outline = 4;
    const byte Ink = 25;

    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>The pictures' language endings: "Jp", "En" and those of the other catalogues.</summary>
    static readonly string[] Suffixes = Languages.In(Content).Select(Languages.PictureSuffix).ToArray();
    readonly Dictionary<string, SKBitmap> _pages = new(StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var page in _pages.Values) page.Dispose();
    }

    static IEnumerable<Sprite> AllSprites() =>
        Directory.GetFiles(Path.Combine(Content, "Sheets"), "*.json").SelectMany(f => SpriteAtlas.Read(f).Sprites);

    /// <summary>The ink of a picture in its own units, from its top-left corner; none for a picture without ink.</summary>
    (float Left, float Top, float Right, float Bottom)? InkOf(Sprite s)
    {
        if (!_pages.TryGetValue(s.Page, out var page)) _pages[s.Page] = page = SKBitmap.Decode(s.Page);
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
                if (page.GetPixel(s.X + x, s.Y + y).Alpha > Ink)
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x + 1);
                    bottom = Math.Max(bottom, y + 1);
                }
        return right < 0 ? null : (left / s.PixelsPerUnit, top / s.PixelsPerUnit, right / s.PixelsPerUnit, bottom / s.PixelsPerUnit);
    }

    bool TouchesEdge(Sprite s) => InkOf(s) is var (l, t, r, b) && (l <= 0 || t <= 0 || r * s.PixelsPerUnit >= s.Width || b * s.PixelsPerUnit >= s.Height);

    [Fact]
    public void Words_stay_inside_their_picture_in_every_language()
    {
        var sprites = AllSprites().ToDictionary(s => s.Name);
        var cut = new List<string>();
        foreach (var english in sprites.Keys.Where(n => n.EndsWith("_En", StringComparison.Ordinal)))
        {
            var family = english[..^2];
            var japanese = sprites.GetValueOrDefault(family + "Jp");
            // A picture that fills its box (a whole button) keeps its words inside by its own drawing.
            if (TouchesEdge(sprites[english]) || (japanese != null && TouchesEdge(japanese))) continue;
            foreach (var suffix in Suffixes)
                if (sprites.TryGetValue(family + suffix, out var s) && TouchesEdge(s)) cut.Add(s.Name);
        }
        Assert.Empty(cut);
    }

    [Fact]
    public void The_title_toggles_words_stay_inside_their_pill_in_every_language()
    {
        using var stage = new TitleStage("en");
        stage.ToTitle();
        var sprites = AllSprites().ToDictionary(s => s.Name);
        var crossing = new List<string>();
        var toggles = new (SceneObject Button, Sprite?[] Captions)[]
        {
            (stage.Title.pTStyleBtn!.SceneObject, stage.Title.pTStyleBtn.spr_msg_en.Concat(stage.Title.pTStyleBtn.spr_msg_jp).ToArray()),
            (stage.Title.pTCamBtn!.SceneObject, stage.Title.pTCamBtn.spr_msg_en.Concat(stage.Title.pTCamBtn.spr_msg_jp).ToArray()),
        };
        foreach (var (button, captions) in toggles)
        {
            var pill = button.Rect!.Size;
            var msg = button.FindChild("Msg")!;
            var box = msg.Rect!.Size;
            float radius = pill.Y / 2, straight = pill.X / 2 - radius;
            var families = captions.Select(c => c!.Name[..^2]).Distinct();
            foreach (var s in families.SelectMany(f => Suffixes.Select(x => f + x)).Where(sprites.ContainsKey).Select(n => sprites[n]))
            {
                if (InkOf(s) is not var (l, t, r, b)) continue;
                // The ink's corners in the pill, from its middle, y up.
                float x0 = msg.LocalPosition.X - box.X / 2 + l, x1 = msg.LocalPosition.X - box.X / 2 + r;
                float y0 = msg.LocalPosition.Y + box.Y / 2 - b, y1 = msg.LocalPosition.Y + box.Y / 2 - t;
                bool Inside(float x, float y)
                {
                    float beyond = Math.Max(0, Math.Abs(x) - straight);
                    return beyond * beyond + y * y <= (radius - Outline) * (radius - Outline);
                }
                if (!(Inside(x0, y0) && Inside(x0, y1) && Inside(x1, y0) && Inside(x1, y1))) crossing.Add(s.Name);
            }
        }
        Assert.Empty(crossing);
    }
}
