using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Screens;

/// <summary>The advertising of the whole game through the headless command line, from the title to the play scene.</summary>
public class AdCommandLineTests
{
    /// <summary>The machine's network as reachable for the run (the card shows only then), whatever this machine has.</summary>
    const string NetworkUp = "1 network on\n";

    static (long frame, string kind, string text) Line(string l)
    {
        var p = l.Split(' ', 3);
        return (long.Parse(p[0]), p[1], p.Length > 2 ? p[2] : "");
    }

    static long First(string[] trace, string kind, string text) =>
        trace.Select(Line).First(t => t.kind == kind && t.text == text).frame;

    static long PlayScene(string[] trace) =>
        trace.Select(Line).First(t => t.kind == "scene" && t.text is "SceneCamera" or "SceneBook").frame;

    [Fact]
    public void The_title_shows_the_banner_and_the_start_waits_for_the_card_which_the_back_key_closes_without_quitting()
    {
        var (code, trace, _) = TitleCommandLineTests.Run(NetworkUp + "400 tap @Btn_Start\n", 1300);
        Assert.Equal(0, code);
        long shown = First(trace, "ad", "inter shown"), closed = First(trace, "ad", "inter closed timeout");
        Assert.True(First(trace, "ad", "banner shown") < 400);
        Assert.InRange(closed - shown, 299, 301);
        Assert.True(PlayScene(trace) > closed, "the play scene came before the card closed");
        Assert.True(First(trace, "ad", "banner hidden") >= PlayScene(trace));

        // The same start, and Escape while the card shows: the card closes, the game goes on to play.
        var (code2, trace2, _) = TitleCommandLineTests.Run(NetworkUp + $"400 tap @Btn_Start\n{shown + 30} back\n", 1300);
        Assert.Equal(0, code2);
        Assert.Equal(shown + 30, First(trace2, "ad", "inter closed back"));
        Assert.DoesNotContain(trace2, l => Line(l).kind == "quit");
        Assert.True(PlayScene(trace2) > shown + 30);
        Assert.DoesNotContain(trace2, l => Line(l).kind == "error");
    }

    [Theory]
    [InlineData("off", "", false)]
    [InlineData("on", "1 ads fail\n", false)]
    [InlineData("on", "1 network off\n", true)] // the house banner needs no network; the card is shown only with one
    public void Without_advertising_or_when_it_cannot_load_the_start_goes_straight_on(string ads, string lines, bool banner)
    {
        var (_, plain, _) = TitleCommandLineTests.Run(NetworkUp + "400 tap @Btn_Start\n", 1000);
        using var env = Env(gmInfo.ENV_ADS, ads);
        var (code, trace, _) = TitleCommandLineTests.Run(NetworkUp + lines + "400 tap @Btn_Start\n", 1000);
        Assert.Equal(0, code);
        Assert.DoesNotContain(trace, l => l.EndsWith(" ad inter shown"));
        Assert.Equal(banner, trace.Any(l => l.EndsWith(" ad banner shown")));
        // The play scene comes as soon as the start animation is over: 5 s sooner than behind a card.
        Assert.InRange(PlayScene(plain) - PlayScene(trace), 299, 301);
        if (ads == "off") Assert.Contains(trace, l => l.EndsWith(" ad off"));
        Assert.DoesNotContain(trace, l => Line(l).kind == "error");
    }
}
