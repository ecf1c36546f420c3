using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;
using LevelCrossing.TestHelper;

namespace LevelCrossing.Tests.Crossing;

/// <summary>
/// The crossing drawn by the window's renderer (in a process of its own, see <see cref="CrossingShots"/>): each
/// crossing type with its lamps lit and its barrier down, a train of each type with its lettering in front of it, and
/// the touch effects. The pictures stay in screens/crossing/ beside the tests for a person to look at; the checks read
/// them back at the lamps, along the arms, on the cars and on a lettering plate.
/// </summary>
public class CrossingWindowTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "screens", "crossing");

    [SkippableFact]
    public void Each_crossing_type_is_drawn_with_its_lamps_lit_and_barrier_down_and_each_train_type_with_its_lettering()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        var helper = Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll");
        var (code, output) = VirtualDisplay.Run("dotnet", $"\"{helper}\" crossing-shots \"{Folder}\"", 120000);
        Assert.True(code == 0, $"exit {code}: {output}");

        foreach (var shot in CrossingShots.Shots)
        {
            var file = Path.Combine(Folder, shot.Name + ".png");
            var areas = File.ReadAllLines(Path.ChangeExtension(file, ".areas")).Select(CrossingShots.Area.Parse).ToList();
            var (w, h, rgba) = PngFile.Read(file);
            Assert.Equal((CrossingShots.Width, CrossingShots.Height), (w, h));
            Assert.Equal(4, areas.Count(a => a.What.EndsWith("lit", StringComparison.Ordinal)) + areas.Count(a => a.What.EndsWith("arm", StringComparison.Ordinal)));
            Assert.True(shot.Letters == LevelCrossing.Settings.paramDat.KYAKUSHA_PAT.onaji || areas.Any(a => a.Kind == "cream"),
                $"{shot.Name} shows no lettering plate between the posts: {string.Join(", ", areas.Select(a => a.What))}");
            foreach (var a in areas)
            {
                int n = 0, hits = 0;
                for (int y = (int)a.Top; y < (int)a.Bottom; y++)
                    for (int x = (int)a.Left; x < (int)a.Right; x++)
                    {
                        int i = (y * w + x) * 4;
                        n++;
                        if (CrossingShots.Passes(a.Kind, rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
                    }
                Assert.True(n > 0 && hits >= a.Share * n, $"{shot.Name}: {a.What} in ({a.Left}, {a.Top})-({a.Right}, {a.Bottom}): {hits} of {n} pixels");
            }
        }
    }
}
