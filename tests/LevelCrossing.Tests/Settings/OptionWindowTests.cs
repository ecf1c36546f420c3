using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Settings;

/// <summary>
/// The open option panel drawn by the window's renderer (in a process of its own, see <see cref="OptionShots"/>) in
/// both layouts, both languages and three screen shapes. The pictures stay in screens/option/ beside the tests for a
/// person to look at; the checks read them back at every button's face and caption, the markers and the two round
/// buttons, and compare the captions of the two languages.
/// </summary>
[Collection(nameof(OptionWindowTests))]
[OwnDisplay]
public class OptionWindowTests
{
    /// <summary>The share (0-100) of the area's pixels that pass.</summary>
    static int Share(PictureArea a, int w, Func<int, bool> pass)
    {
        int n = 0, hits = 0;
        for (int y = (int)a.Top; y < (int)a.Bottom; y++)
            for (int x = (int)a.Left; x < (int)a.Right; x++)
            {
                n++;
                if (pass((y * w + x) * 4)) hits++;
            }
        return n == 0 ? -1 : hits * 100 / n;
    }

    [SkippableFact]
    public void The_open_panel_is_drawn_in_both_layouts_and_languages_at_every_screen_shape()
    {
        var folder = WindowPictures.Set("option", "option-shots", 180000);
        foreach (var shot in OptionShots.Shots)
        {
            var file = Path.Combine(folder, shot.Name + ".png");
            var areas = PictureArea.Read(folder, shot.Name);
            Assert.Equal((shot.TypeB ? 6 : 8) * 2 + 4, areas.Count);
            WindowPictures.Check(folder, shot.Name, shot.WindowWidth, OptionShots.Shot.WindowHeight, areas, CrossingShots.Passes);
            if (!shot.Jp) continue;
            // The other language's picture has other captions in the same places.
            var (w, _, rgba) = PngFile.Read(file);
            var (_, _, en) = PngFile.Read(Path.Combine(folder, shot.Name.Replace("_jp_", "_en_") + ".png"));
            foreach (var a in areas.Where(a => a.What.EndsWith("caption", StringComparison.Ordinal)))
            {
                int differs = Share(a, w, i => Math.Abs(rgba[i] - en[i]) + Math.Abs(rgba[i + 1] - en[i + 1]) + Math.Abs(rgba[i + 2] - en[i + 2]) > 60);
                Assert.True(differs >= 10, $"{shot.Name}: {a.What} looks the same in English ({differs} % differ)");
            }
        }
    }
}
