using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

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
    [SkippableFact]
    public void Each_crossing_type_is_drawn_with_its_lamps_lit_and_barrier_down_and_each_train_type_with_its_lettering()
    {
        var folder = WindowPictures.Set("crossing", "crossing-shots", 120000);
        foreach (var shot in CrossingShots.Shots)
        {
            var areas = PictureArea.Read(folder, shot.Name);
            Assert.Equal(4, areas.Count(a => a.What.EndsWith("lit", StringComparison.Ordinal)) + areas.Count(a => a.What.EndsWith("arm", StringComparison.Ordinal)));
            Assert.True(shot.Letters == LevelCrossing.Settings.paramDat.KYAKUSHA_PAT.onaji || areas.Any(a => a.Kind == "cream"),
                $"{shot.Name} shows no lettering plate between the posts: {string.Join(", ", areas.Select(a => a.What))}");
            WindowPictures.Check(folder, shot.Name, CrossingShots.Width, CrossingShots.Height, areas, CrossingShots.Passes);
        }
    }
}
