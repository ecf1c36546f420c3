using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;
using LevelCrossing.TestHelper;

namespace LevelCrossing.Tests.Screens;

/// <summary>
/// The house advertisements drawn by the window's renderer (in a process of its own, see <see cref="AdShots"/>): the
/// title with its banner and the full-screen card, in both languages and on three screen shapes. The pictures stay in
/// screens/ads/ beside the tests for a person to look at; the checks read the banner's face at the bottom, the close
/// button's red cross and the sky of the card's backdrop along the top, where the title's logo would show through.
/// </summary>
[Collection(nameof(AdWindowTests))]
[OwnDisplay]
public class AdWindowTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "screens", "ads");

    [SkippableFact]
    public void The_banner_sits_on_the_bottom_edge_and_the_full_screen_card_covers_the_title_with_its_close_button()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        var helper = Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll");
        var (code, output) = VirtualDisplay.Run("dotnet", $"\"{helper}\" ad-shots \"{Folder}\"", 180000);
        Assert.True(code == 0, $"exit {code}: {output}");

        foreach (var shot in AdShots.Shots)
        {
            var file = Path.Combine(Folder, shot.Name + ".png");
            var areas = File.ReadAllLines(Path.ChangeExtension(file, ".areas")).Select(CrossingShots.Area.Parse).ToList();
            Assert.Equal(shot.Interstitial ? 4 : 2, areas.Count);
            ShotAreas.Check(shot.Name, file, shot.Width, shot.Height, areas, AdShots.Passes);
        }
    }
}
