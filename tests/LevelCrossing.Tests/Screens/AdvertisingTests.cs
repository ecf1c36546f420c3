/*
 * Drives the advertising controller over the house service in a headless world and checks it by
 * frame, mostly through the "ad" lines of the engine's trace. The controller comes from
 * libAdg_First.init; admobBanner shows or hides the banner, and admobInter takes a continuation
 * that runs when the card has closed or cannot be shown. The tests step the world themselves at 60
 * frames a second, so durations are asserted as frame counts. Many rest on one timeline: the
 * interstitial loads from 0 to 1 s, the banner from about 0.5 to 1.5 s.
 */
using LevelCrossing.Screens;

namespace LevelCrossing.Tests.Screens;

/// <summary>The advertising controller over the house service, on the fixed clock.</summary>
public class AdvertisingTests
{
    /// <summary>
    /// Plays one visit to the title. init returns false when it has just made the controller, which
    /// then asks for the banner by itself once initialised; it returns true when a controller was
    /// already there, and only then is the banner asked for here.
    /// </summary>
    static libAdg Title(AdWorld w)
    {
        if (libAdg_First.init()) libAdg.Instance!.admobBanner(true);
        return libAdg.Instance!;
    }

    /// <summary>
    /// Looks an object up by its path under the house service's root; null means the lookup found
    /// none, which is what the test of a closed card expects.
    /// </summary>
    static SceneObject? Shown(string name) => SceneObject.Find(HouseAdService.ObjectName + "/" + name);

    [Fact]
    public void The_first_title_visit_loads_an_interstitial_at_once_and_asks_for_the_banner_only_after_initialisation()
    {
        using var w = new AdWorld();
        Assert.False(libAdg_First.init());
        // No frame is stepped between init and the reads below, so equal frame numbers show that
        // the interstitial is requested without waiting for the initialisation to finish.
        long created = w.Now;
        Assert.Equal(new[] { "init", "inter create house", "inter load" }, w.Ads().Select(a => a.text));
        Assert.All(w.Ads(), a => Assert.Equal(created, a.frame));

        // A second controller is refused, and a second init finds the first.
        SceneObject.Create("another").AddComponent<libAdg>();
        Assert.True(libAdg_First.init());
        // One frame lets the refusal of the second component take effect before the controllers
        // are counted.
        w.Frames();
        Assert.Single(w.Engine.FindObjectsOfType<libAdg>());
        Assert.Equal("libAdg", libAdg.Instance!.SceneObject.Name);
        Assert.True(libAdg.Instance.SceneObject.IsPersistent);

        w.Seconds(3);
        var ads = w.Ads().Select(a => a.text).ToList();
        Assert.Equal(1, ads.Count(a => a == "init"));
        int ready = ads.IndexOf("ready"), create = ads.IndexOf("banner create house 640x100 bottom");
        Assert.True(ready >= 0 && create > ready, string.Join(" | ", ads));
        // The banner is created in the very frame that reports "ready", not at some later look.
        Assert.Equal(w.FramesOf("ready").Single(), w.FramesOf("banner create house 640x100 bottom").Single());
        Assert.Contains("inter loaded", ads);
        // The filter also lets through "banner load", the request itself, which comes first and is
        // dropped by Skip(1). What remains must be loaded, then shown, once each.
        Assert.Equal(new[] { "banner loaded", "banner shown" }, ads.Where(a => a.StartsWith("banner l") || a == "banner shown").Skip(1));
        Assert.True(Shown("Ad_Banner")!.ActiveInHierarchy);
        Assert.True(libAdg.Instance.admobLoadOk());
    }

    [Fact]
    public void Reaching_play_before_initialisation_requests_no_banner_and_the_next_title_visit_does()
    {
        using var w = new AdWorld();
        libAdg_First.init();
        // Hiding before "ready" withdraws the wish for a banner, so the initialisation that ends
        // within the next 3 s creates none.
        libAdg.find()!.admobBanner(false); // the play scene's start
        w.Seconds(3);
        Assert.Single(w.FramesOf("ready"));
        Assert.DoesNotContain(w.Ads(), a => a.text.StartsWith("banner"));

        // init now finds the controller, so Title calls admobBanner(true), and that call makes the
        // first request.
        Title(w);
        w.Seconds(2);
        Assert.Single(w.FramesOf("banner create house 640x100 bottom"));
        Assert.Single(w.FramesOf("banner shown"));
    }

    [Fact]
    public void Return_visits_show_the_same_banner_again_without_a_new_request()
    {
        using var w = new AdWorld();
        var adg = Title(w);
        w.Seconds(3);
        // The reference is kept through the loop, so the same object is read both while it is
        // hidden and after it returns.
        var banner = Shown("Ad_Banner")!;
        for (int visit = 0; visit < 3; visit++)
        {
            adg.admobBanner(false);
            w.Frames();
            Assert.False(banner.ActiveSelf);
            Title(w);
            w.Frames();
            Assert.True(banner.ActiveSelf);
        }
        Assert.Single(w.FramesOf("banner create house 640x100 bottom"));
        Assert.Single(w.FramesOf("banner load"));
        // One showing after the load and three returns make 4; the three hides make 3. Create and
        // load stay at one because a hidden banner keeps what it loaded.
        Assert.Equal(4, w.FramesOf("banner shown").Count);
        Assert.Equal(3, w.FramesOf("banner hidden").Count);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back")]
    [InlineData("timeout")]
    public void A_shown_interstitial_holds_the_game_until_it_closes_then_continues_once_and_loads_the_next(string how)
    {
        using var w = new AdWorld();
        var adg = Title(w);
        // Two seconds cover the 1 s load; asked any earlier, admobInter would answer false.
        w.Seconds(2);
        var answers = new List<bool>();
        // A result of true means the card was accepted and the continuation is still to come,
        // which is why answers is empty below while picInter reports a card in progress.
        Assert.True(adg.admobInter(answers.Add));
        Assert.True(adg.picInter());
        w.Frames();
        var inter = Shown("Ad_Inter")!;
        Assert.True(inter.ActiveInHierarchy);
        Assert.Empty(answers);

        // The game sees neither touches nor the back key while the card is up; a touch on the card opens nothing.
        w.World.Host.Touches.Down(0, new System.Numerics.Vector2(480, 320));
        w.Frames();
        Assert.Equal(0, w.Engine.Input.TouchCount);
        w.World.Host.Touches.Up(0, new System.Numerics.Vector2(480, 320));
        w.Frames();
        Assert.True(inter.ActiveInHierarchy);
        Assert.DoesNotContain(w.Engine.Trace.Lines, l => l.Contains(" link "));

        long closeAt;
        switch (how)
        {
            case "button":
                w.Tap(AdWorld.Centre(inter.FindChild("Ad_Close")!));
                closeAt = w.FramesOf("inter closed button").Single();
                break;
            case "back":
                w.World.Host.PressBack();
                w.Frames();
                // The card keeps the key press to itself: the game reads no back key in this
                // frame, and the closing is looked for one frame later.
                Assert.False(w.Engine.Input.BackKeyDown);
                w.Frames();
                closeAt = w.FramesOf("inter closed back").Single();
                break;
            default:
                long shownAt = w.FramesOf("inter shown").Single();
                // The card closes by itself after 5 s, which is 300 frames with one of tolerance
                // either way; 6 s of stepping goes past that point.
                w.Seconds(6);
                closeAt = w.FramesOf("inter closed timeout").Single();
                Assert.InRange(closeAt - shownAt, 299, 301);
                break;
        }
        w.Frames();
        Assert.Equal(new[] { true }, answers);
        Assert.False(adg.picInter());
        Assert.Null(Shown("Ad_Inter"));
        // The spent one goes and the next starts loading in the same frame.
        Assert.Equal(new[] { "inter destroyed", "inter create house", "inter load" },
            w.Ads().Where(a => a.frame == closeAt).Select(a => a.text).SkipWhile(t => t.StartsWith("inter closed")));
        w.Seconds(2);
        // Another 2 s, enough to load the next card, must not run the first continuation again.
        Assert.Equal(new[] { true }, answers);
        Assert.True(adg.admobInter(answers.Add)); // the next one is ready
    }

    [Theory]
    [InlineData(false, true)] // still loading
    [InlineData(true, false)] // loaded, but the network is away
    public void Without_a_loaded_interstitial_or_a_network_the_continuation_runs_at_once_with_false(bool loaded, bool network)
    {
        using var w = new AdWorld();
        var adg = Title(w);
        // Without these 2 s the interstitial is still in its 1 s load, which is the first case.
        if (loaded) w.Seconds(2);
        w.Network = network;
        var answers = new List<bool>();
        Assert.False(adg.admobInter(answers.Add));
        Assert.Equal(new[] { false }, answers);
        // The continuation may be null; the call then only reports false.
        Assert.False(adg.admobInter(null));
        Assert.False(adg.picInter());
        // 7 s is longer than the rest of a load and a 5 s showing together, so a late card or a
        // second answer would turn up in the checks below.
        w.Seconds(7);
        Assert.Equal(new[] { false }, answers);
        Assert.Empty(w.FramesOf("inter shown"));
        // Both refused calls write a log line when the network is away, hence 2; an interstitial
        // that is still loading writes none.
        Assert.Equal(network ? 0 : 2, w.World.LogLines.Count(l => l.StartsWith("no network:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failed_loads_are_retried_every_15_and_60_seconds_with_one_retry_of_each_kind_at_a_time()
    {
        using var w = new AdWorld(ads: "fail");
        Title(w);
        w.Seconds(200);
        // Each banner try: a 1 s load, then 15 s of waiting; each interstitial try: 1 s, then 60 s.
        var banner = w.FramesOf("banner load");
        var inter = w.FramesOf("inter load");
        // The loads fall at about 0.5, 16.5, 32.5 s and so on up to 192.5 s, which makes 13;
        // asking for 12 leaves room for one.
        Assert.True(banner.Count >= 12, string.Join(",", banner));
        // Zip pairs each load with the next, so a second retry running alongside the first would
        // show as a gap shorter than 960 frames.
        Assert.All(banner.Zip(banner.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 16 * 60 - 2, 16 * 60 + 2));
        // The loads fall at 0, 61, 122 and 183 s; a fifth would come at 244 s, after the run has
        // ended.
        Assert.Equal(4, inter.Count);
        Assert.All(inter.Zip(inter.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 61 * 60 - 2, 61 * 60 + 2));
        // A retry replaces the interstitial, so one is destroyed for each load after the first, 3
        // here. The banner is kept and loaded again, so it is created once.
        Assert.Equal(inter.Count - 1, w.FramesOf("inter destroyed").Count);
        Assert.Single(w.FramesOf("banner create house 640x100 bottom"));
        Assert.Empty(w.FramesOf("banner shown"));
    }

    [Fact]
    public void While_the_network_is_away_the_retry_looks_again_every_15_seconds_and_loads_once_it_is_back()
    {
        using var w = new AdWorld(ads: "fail");
        var adg = Title(w);
        w.Seconds(1.6); // initialised, banner asked for
        // The banner failed at about 1.5 s, so its retry is already waiting when the network goes.
        w.Network = false;
        w.Seconds(1);
        long failed = w.FramesOf("banner failed 2 loads are set to fail").Single();
        // This runs to about 42.6 s. The looks at 16.5 and 31.5 s find no network, so they request
        // nothing and only wait another 15 s.
        w.Seconds(40);
        Assert.Single(w.FramesOf("banner load"));
        w.House!.FailLoads = false;
        w.Network = true;
        w.Seconds(10);
        var loads = w.FramesOf("banner load");
        Assert.Equal(2, loads.Count);
        // The third look, 45 s after the failure, is the first to find the network back.
        Assert.InRange(loads[1] - failed, 45 * 60 - 2, 45 * 60 + 2);
        w.Seconds(2);
        Assert.True(Shown("Ad_Banner")!.ActiveInHierarchy);
        Assert.True(adg.admobLoadOk());
    }

    [Fact]
    public void A_banner_that_loads_after_the_play_scene_hid_it_stays_hidden()
    {
        using var w = new AdWorld();
        var adg = Title(w);
        w.Seconds(0.6); // initialised: the banner is loading
        Assert.Single(w.FramesOf("banner load"));
        // Hiding does not cancel the load under way: it still ends at about 1.5 s and counts as
        // loaded, but the last wish decides whether the banner is seen.
        adg.admobBanner(false);
        w.Seconds(2);
        Assert.True(adg.admobLoadOk());
        Assert.False(Shown("Ad_Banner")?.ActiveInHierarchy ?? false);
        Assert.Equal("banner hidden", w.Ads().Last(a => a.text.StartsWith("banner")).text);
        adg.admobBanner(true);
        // One frame is too short for another 1 s load, so what appears is the banner that loaded
        // while hidden.
        w.Frames();
        Assert.True(Shown("Ad_Banner")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("OFF")]
    public void Advertising_off_shows_no_banner_and_lets_the_start_go_straight_on(string setting)
    {
        using var w = new AdWorld(ads: setting);
        var adg = Title(w);
        var answers = new List<bool>();
        w.Seconds(3);
        Assert.False(adg.admobInter(answers.Add));
        Assert.Equal(new[] { false }, answers);
        // "off" is the whole trace: not even "init" is written and no service is registered, so
        // admobInter answers false at once.
        Assert.Equal(new[] { "off" }, w.Ads().Select(a => a.text));
        Assert.Null(w.Engine.GetService<IAdService>());
        Assert.Null(SceneObject.Find(HouseAdService.ObjectName));
    }

    [Theory]
    [InlineData("ja", "Jp", "En")]
    [InlineData("en", "En", "Jp")]
    public void House_cards_speak_the_device_language_and_change_from_one_advertisement_to_the_next(string lang, string shown, string hidden)
    {
        using var w = new AdWorld(language: lang);
        var adg = Title(w);
        var cards = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Each round waits for a fresh interstitial, because the one before is spent when the
            // back key closes it at the end of the round.
            w.Seconds(2);
            Assert.True(adg.admobInter(_ => { }));
            w.Frames();
            var inter = Shown("Ad_Inter")!;
            // Single also checks that exactly one card is active; the others stay in the tree,
            // inactive.
            var card = inter.FindChild("Cards")!.Children.Single(c => c.ActiveSelf);
            cards.Add(card.Name);
            Assert.True(card.FindChild(shown)!.ActiveInHierarchy);
            Assert.False(card.FindChild(hidden)!.ActiveSelf);
            w.World.Host.PressBack();
            w.Frames(2);
        }
        Assert.Equal(3, cards.Distinct().Count());
        var banner = Shown("Ad_Banner")!.FindChild("Cards")!.Children.Single(c => c.ActiveSelf);
        Assert.True(banner.FindChild(shown)!.ActiveInHierarchy);
        Assert.False(banner.FindChild(hidden)!.ActiveSelf);
    }

    /// <summary>A card is made, hidden, once it has loaded, and its pages are read then: the frame that shows it later
    /// does not wait for them.</summary>
    [Fact]
    public void A_card_is_made_when_it_has_loaded_and_its_pages_are_read_ahead_before_it_shows()
    {
        using var w = new AdWorld();
        var adg = Title(w);
        w.Seconds(2);
        Assert.Single(w.FramesOf("inter loaded"));
        var asked = new List<string>();
        // Taken before the card is shown, so the list cannot hold pages that were asked for only
        // by showing it.
        w.Engine.ReadAhead.Take(asked);
        var card = SceneObject.Find(HouseAdService.ObjectName)!.FindChild("Ad_Inter")!;
        Assert.False(card.ActiveSelf);

        Assert.True(adg.admobInter(_ => { }));
        w.Frames();
        Assert.True(card.ActiveInHierarchy);
        // Only active objects are walked, so the other cards and the other language do not count,
        // and neither do images without a usable sprite.
        var shown = card.DepthFirst(includeInactive: false)
            .Select(o => o.GetComponent<Image>()?.Sprite).Where(s => s is { IsMissing: false }).Select(s => s!.Page).ToHashSet();
        Assert.NotEmpty(shown);
        // Assert.Subset takes the larger set first: the pages on the card must be among those
        // asked for, which may include more.
        Assert.Subset(asked.ToHashSet(), shown);
    }

    [Fact]
    public void Script_lines_make_loads_fail_and_take_the_network_away_so_the_retries_can_be_watched_from_outside()
    {
        using var w = new AdWorld();
        // Frame 1200 is 20 s, between the banner's looks at 16.5 and 31.5 s, so the first finds
        // the network away and the second finds it back with loads working again.
        w.World.Host.Script = InputScript.Parse("1 ads fail\n1 network off\n1200 network on\n1200 ads ok\n");
        Title(w);
        w.Frames(2);
        Assert.True(w.House!.FailLoads);
        Assert.False(Device.NetworkReachable);
        w.Seconds(70);
        Assert.Equal(new[] { "banner failed 2 loads are set to fail" }, w.Ads().Where(a => a.text.StartsWith("banner f")).Select(a => a.text));
        // The banner failed at 1.5 s: looked at 16.5 s (network away), loaded at 31.5 s once it was back.
        var loads = w.FramesOf("banner load");
        Assert.Equal(2, loads.Count);
        Assert.InRange(loads[1] - loads[0], 31 * 60 - 2, 31 * 60 + 2);
        Assert.Single(w.FramesOf("banner shown"));
        // The interstitial failed at 1 s and is tried again 60 s later.
        var inter = w.FramesOf("inter load");
        Assert.Equal(2, inter.Count);
        Assert.InRange(inter[1] - inter[0], 61 * 60 - 2, 61 * 60 + 2);
        Assert.Single(w.FramesOf("inter loaded"));
    }

    [Fact]
    public void A_script_closes_the_card_by_tapping_its_close_button_by_name()
    {
        using var w = new AdWorld();
        var adg = Title(w);
        w.Seconds(2);
        var answers = new List<bool>();
        adg.admobInter(answers.Add);
        w.World.Host.Script = InputScript.Parse($"{w.Now + 10} tap @Ad_Close\n");
        // The tap is due 10 frames ahead; 13 frames leave room for its press, its release and the
        // continuation.
        w.Frames(13);
        Assert.Equal(new[] { true }, answers);
        Assert.Single(w.FramesOf("inter closed button"));
        Assert.DoesNotContain(w.World.Errors, e => e.Contains("Ad_Close"));
    }

    [Fact]
    public void A_banner_that_loads_while_the_card_is_up_stays_beneath_it()
    {
        using var w = new AdWorld();
        var adg = Title(w);
        w.Seconds(1.2); // the interstitial has loaded, the banner not yet
        Assert.True(adg.admobInter(null));
        // The banner's load ends at about 1.5 s, inside this second, while the card stays up for 5
        // s.
        w.Seconds(1);
        Assert.True(Shown("Ad_Banner")!.ActiveInHierarchy);
        // A lower sibling index puts the banner beneath the card, although it became visible
        // later.
        Assert.True(Shown("Ad_Banner")!.SiblingIndex < Shown("Ad_Inter")!.SiblingIndex);
    }
}
