/*
 * Checks how the advertising controller takes a failed show, repeated load failures, a banner that
 * comes up late and a request with nothing loaded. Each test gets its world, service and
 * controller from Started, lets the ads answer, and steps frames so that the posted answers
 * arrive. It then compares the callback's values, the load counts and the number of ads created.
 */
using LevelCrossing.Screens;

namespace LevelCrossing.Tests.Screens;

/// <summary>The advertising controller over a service that answers as the test says.</summary>
public class ScriptedAdvertisingTests
{
    static (AdWorld w, ScriptedAdService s, libAdg adg) Started()
    {
        var w = new AdWorld(scripted: true);
        libAdg_First.init();
        return (w, w.Scripted!, libAdg.Instance!);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_counts_as_closed_with_false_and_the_next_one_loads()
    {
        var (w, s, adg) = Started();
        using var _ = w;
        var first = s.Inters.Single();
        first.Answer(true);
        w.Frames();
        first.FailShow = true;
        var answers = new List<bool>();
        Assert.True(adg.admobInter(answers.Add));
        // The failure is only posted by now: admobInter has returned true, and the callback hears
        // false when the frames are stepped.
        Assert.Empty(answers);
        w.Frames();
        Assert.Equal(new[] { false }, answers);
        Assert.False(adg.picInter());
        Assert.True(first.Destroyed);
        Assert.Equal(2, s.Inters.Count);
        // The replacement is asked to load at once, without the wait that follows a failed load.
        Assert.Equal(1, s.Inters[1].Loads);

        // A late close report of the spent one changes nothing.
        first.Close();
        w.Frames();
        Assert.Equal(new[] { false }, answers);
        Assert.Equal(2, s.Inters.Count);
    }

    [Fact]
    public void Only_one_retry_of_each_kind_waits_however_many_failures_are_reported()
    {
        var (w, s, adg) = Started();
        using var _ = w;
        s.CompleteInit();
        w.Frames();
        var banner = s.Banners.Single();
        var inter = s.Inters.Single();
        banner.Answer(false);
        banner.Answer(false);
        inter.Answer(false);
        inter.Answer(false);
        w.Frames();
        // The two readings bracket the banner's retry between 14.9 and 15.1 s. Two failures raise
        // Loads from 1 to 2, not to 3.
        w.Seconds(14.9);
        Assert.Equal(1, banner.Loads);
        w.Seconds(0.2);
        Assert.Equal(2, banner.Loads);
        w.Seconds(30);
        Assert.Equal(2, banner.Loads);
        // 14.9 + 0.2 + 30 + 20 makes 65.1 s. The interstitial's retry is a new object, and the
        // failed one is destroyed.
        w.Seconds(20); // 60 s after the failures
        Assert.Equal(2, s.Inters.Count);
        Assert.True(inter.Destroyed);
        w.Seconds(120);
        Assert.Equal(2, s.Inters.Count);
        Assert.False(adg.admobInter(null)); // the new one has not answered yet
    }

    [Fact]
    public void A_banner_shown_by_its_own_load_while_the_play_scene_has_it_hidden_is_hidden_again()
    {
        var (w, s, adg) = Started();
        using var _ = w;
        s.CompleteInit();
        w.Frames();
        var banner = s.Banners.Single();
        adg.admobBanner(false);
        Assert.False(banner.Visible);
        // Answer makes the banner visible before it raises Loaded, so finding it hidden afterwards
        // means that the controller hid it again.
        banner.Answer(true);
        w.Frames();
        Assert.False(banner.Visible);
        Assert.True(adg.admobLoadOk());
    }

    [Fact]
    public void Without_a_callback_and_with_nothing_loaded_admobInter_answers_false_and_calls_nothing()
    {
        var (w, s, adg) = Started();
        using var _ = w;
        Assert.False(adg.admobInter(null));
        Assert.Equal(0, s.Inters.Single().Shows);
    }
}
