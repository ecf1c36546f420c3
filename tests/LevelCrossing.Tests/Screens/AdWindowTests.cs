using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Drawing;
using LevelCrossing.Tests.Support;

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
    [SkippableFact]
    public void The_banner_sits_on_the_bottom_edge_and_the_full_screen_card_covers_the_title_with_its_close_button()
    {
        var folder = WindowPictures.Set("ads", "ad-shots", 180000);
        foreach (var shot in AdShots.Shots)
        {
            var areas = PictureArea.Read(folder, shot.Name);
            Assert.Equal(shot.Interstitial ? 4 : 2, areas.Count);
            WindowPictures.Check(folder, shot.Name, shot.Width, shot.Height, areas, AdShots.Passes);
        }
    }
}
