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
[Collection(nameof(CrossingWindowTests))]
[OwnDisplay]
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
            Assert.Equal(4, areas.Count(a => a.What.EndsWith("lit", StringComparison.Ordinal)) + areas.Count(a => a.What.EndsWith("arm", StringComparison.Ordinal)));
            Assert.True(shot.Letters == LevelCrossing.Settings.paramDat.KYAKUSHA_PAT.onaji || areas.Any(a => a.Kind == "cream"),
                $"{shot.Name} shows no lettering plate between the posts: {string.Join(", ", areas.Select(a => a.What))}");
            ShotAreas.Check(shot.Name, file, CrossingShots.Width, CrossingShots.Height, areas, CrossingShots.Passes);
        }
    }
}
