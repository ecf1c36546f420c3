using System.Globalization;
using System.Text.RegularExpressions;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

/// <summary>
/// A back buffer kept from frame to frame and drawn only where the frame changed (the window's way on a software
/// renderer) holds the same picture as one drawn whole: with trains running and touch effects over the strip, with
/// touch effects over the crossing at rest, after the picture was lost and after the window took another size (the
/// test helper's part-shots job).
/// </summary>
[Collection(nameof(PartialRedrawWindowTests))]
[OwnDisplay]
public class PartialRedrawWindowTests
{
    [SkippableFact]
    public void A_back_buffer_drawn_where_frames_changed_is_the_picture_drawn_whole_also_after_a_loss_and_a_new_size()
    {
        var dir = WindowPictures.Set("parts", "part-shots", 180000, out var output);
        foreach (var moment in new[] { "running", "calm", "lost", "resized" })
        {
            var parts = PngFile.Read(Path.Combine(dir, moment + "-parts.png"));
            var whole = PngFile.Read(Path.Combine(dir, moment + "-whole.png"));
            Assert.Equal((whole.width, whole.height), (parts.width, parts.height));
            int differ = 0;
            for (int i = 0; i < whole.rgba.Length; i += 4)
                if (whole.rgba[i] != parts.rgba[i] || whole.rgba[i + 1] != parts.rgba[i + 1] || whole.rgba[i + 2] != parts.rgba[i + 2]) differ++;
            Assert.True(differ == 0, $"{moment}: {differ} pixels differ from the picture drawn whole");
        }
        // The frames were drawn in part, some of them in a small part: the trains and the effects leave the rest as it was.
        var m = Regex.Match(output, @"frames drawn in part (\d+), least redrawn ([\d.]+)");
        Assert.True(m.Success, output);
        Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= 100, output);
        Assert.True(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) < 0.25, output);
    }
}
