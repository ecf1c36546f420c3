/*
 * Checks the rules behind the desktop game without opening its window: the quit chord, key
 * handling, the parents' note, the screen saver, window size, options, settings files, the log
 * file and the single-instance claim. Chord, keys and screen saver are handed their times as
 * arguments, so minutes of idling are tested without waiting. Settings files are turned into
 * command-line arguments and then go through the same parser as the real command line, where a
 * later value replaces an earlier one. The log and instance tests work in temporary folders, and
 * the instance tests wait for events raised by the first claim.
 */
using System.Globalization;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;
using Microsoft.Xna.Framework.Input;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Desktop;

public class ParentsSwitchTests
{
    /// <summary>
    /// Turns seconds into the time values the tests pass in; no real clock is read.
    /// </summary>
    static TimeSpan S(double seconds) => TimeSpan.FromSeconds(seconds);

    [Fact]
    public void The_chord_quits_only_when_all_three_keys_are_held_together_for_two_seconds()
    {
        var c = new ParentsChord();
        c.KeyDown(Keys.Q, S(0));
        c.KeyDown(Keys.LeftControl, S(1));
        Assert.False(c.Done(S(5))); // two of three keys, however long
        c.KeyDown(Keys.RightShift, S(5));
        // The count starts with the last of the three keys, at 5 s, so 6.9 s is only 1.9 s of
        // holding.
        Assert.False(c.Done(S(6.9)));
        c.KeyDown(Keys.Q, S(6)); // the system's key repeat does not restart the count
        // 7 − 5 is exactly two seconds, and the limit itself counts as done.
        Assert.True(c.Done(S(7)));

        c.KeyUp(Keys.RightShift);
        Assert.False(c.Done(S(10)));
        c.KeyDown(Keys.LeftShift, S(10));
        // A new Shift at 10 s starts a new count although Ctrl and Q stayed down: 11.5 s is 1.5 s
        // into it.
        Assert.False(c.Done(S(11.5)));
        c.Release(); // the window lost the keyboard: the releases will never be seen
        Assert.False(c.Done(S(20)));
        c.KeyDown(Keys.LeftShift, S(20));
        // Release forgot Ctrl and Q as well, so the Shift pressed afterwards stands alone, however
        // long it is held.
        Assert.False(c.Done(S(30)));
    }

    /// <summary>Key events as "down KEY SECONDS" and "up KEY"; whether the chord is done at the last time named.</summary>
    [Theory]
    [InlineData("down LeftControl 0, down LeftShift 0, down Q 0", 2.0, true)]
    [InlineData("down A 0, down LeftControl 0, down LeftShift 0, down Q 0", 9.0, false)] // a palm on the keyboard
    [InlineData("down LeftControl 0, down LeftShift 0, down Q 0, down Space 1", 9.0, false)] // from the middle of the hold on
    [InlineData("down LeftControl 0, down RightControl 0, down LeftShift 0, down RightShift 0, down Q 0", 2.0, true)]
    [InlineData("down LeftControl 0, down LeftAlt 0, down LeftShift 0, down Q 0", 9.0, false)]
    [InlineData("down LeftControl 0, down LeftShift 0, down Q 0, down A 1, up A, look 1.5", 3.4, false)] // counts again from the let-go
    [InlineData("down LeftControl 0, down LeftShift 0, down Q 0, down A 1, up A, look 1.5", 3.5, true)]
    public void The_chord_is_Ctrl_Shift_Q_and_nothing_else(string events, double at, bool done)
    {
        var c = new ParentsChord();
        foreach (var e in events.Split(", "))
        {
            var p = e.Split(' ');
            // Any first word other than "down" or "up", here "look", asks for the state in passing
            // and expects the chord not to be done. KeyUp takes no time, so after "up A" the count
            // starts at the next look: 1.5 + 2 = 3.5 s, which is why 3.4 fails and 3.5 passes.
            switch (p[0])
            {
                case "down": c.KeyDown(Enum.Parse<Keys>(p[1]), S(double.Parse(p[2], CultureInfo.InvariantCulture))); break;
                case "up": c.KeyUp(Enum.Parse<Keys>(p[1])); break;
                default: Assert.False(c.Done(S(double.Parse(p[1], CultureInfo.InvariantCulture)))); break;
            }
        }
        Assert.Equal(done, c.Done(S(at)));
    }

    /// <summary>Key mashing: every key of the keyboard pressed, some twice over (the system's repeat), with what each mode makes of it.</summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 0, 0)]
    public void Only_Escape_and_F11_act_and_in_the_parents_lock_neither_does(bool kiosk, int backs, int fullScreens)
    {
        var keys = new KeyRules(kiosk);
        int back = 0, full = 0, accept = 0;
        var t = S(0);
        // Goes through the values of the enum one by one and takes the results after each key, so
        // a press that counted twice or under a wrong key would show in the sums.
        foreach (var key in Enum.GetValues<Keys>())
        {
            if (key is Keys.Q) continue; // with Ctrl and Shift down it would start the chord, which has its own test
            keys.KeyDown(key, t);
            keys.KeyDown(key, t); // repeat
            back += keys.TakeBack(questionOpen: false) ? 1 : 0;
            full += keys.TakeFullScreen() ? 1 : 0;
            accept += keys.TakeAccept(questionOpen: false) ? 1 : 0;
            t += S(0.01);
        }
        // Keys still held would spoil the chord at the end of the test, which allows no other key
        // beside its three.
        foreach (var key in Enum.GetValues<Keys>()) keys.KeyUp(key);
        // Enter was among the keys pressed, yet accept stays at zero because no question was open.
        Assert.Equal((backs, fullScreens, 0), (back, full, accept));
        Assert.False(keys.QuitDue(t + S(10)));

        // A press and release between two frames still counts once.
        keys.KeyDown(Keys.F11, t);
        keys.KeyUp(Keys.F11);
        keys.KeyDown(Keys.Escape, t);
        keys.KeyUp(Keys.Escape);
        // The tuple is evaluated from left to right: the first two calls take the waiting presses,
        // and the last two find nothing left. In the lock there is nothing to take at all.
        Assert.Equal((!kiosk, !kiosk, false, false), (keys.TakeFullScreen(), keys.TakeBack(false), keys.TakeFullScreen(), keys.TakeBack(false)));

        // The chord quits in both modes.
        foreach (var key in new[] { Keys.LeftControl, Keys.LeftShift, Keys.Q }) keys.KeyDown(key, t);
        // The three keys went down at t, so t plus the hold time is the earliest moment at which
        // the quit is due.
        Assert.True(keys.QuitDue(t + ParentsChord.Hold));
    }

    /// <summary>
    /// The lock switches Escape off in ordinary play, but an open question must stay answerable, so
    /// both modes expect the same here.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_question_is_open_Return_and_Escape_answer_it_in_every_mode(bool kiosk)
    {
        var keys = new KeyRules(kiosk);
        keys.KeyDown(Keys.Enter, S(0));
        keys.KeyUp(Keys.Enter);
        // The key is already up when it is asked about, so the press itself must have been
        // remembered. Enter counts as accept only and does not leak into back.
        Assert.Equal((true, false), (keys.TakeAccept(questionOpen: true), keys.TakeBack(questionOpen: true)));
        keys.KeyDown(Keys.Escape, S(1));
        keys.KeyUp(Keys.Escape);
        Assert.Equal((false, true), (keys.TakeAccept(questionOpen: true), keys.TakeBack(questionOpen: true)));
        Assert.False(keys.TakeBack(questionOpen: true)); // once per press
    }

    [Theory]
    [InlineData("en", "To quit, hold Ctrl+Shift+Q for 2 seconds")]
    [InlineData("ja", "終了するには Ctrl+Shift+Q を2秒間押し続けてください")]
    [InlineData("fr", "Pour quitter, maintenez Ctrl+Shift+Q pendant 2 secondes")]
    public void The_parents_note_is_drawn_small_along_the_top_of_the_screen_above_the_scene(string language, string text)
    {
        using var w = TestWorld.WithFiles(LanguageFiles.Of(language));
        Device.LanguageOverride = language;
        w.Engine.Display.SetDeviceSize(960, 640);
        ParentsNote.Show();
        w.Step();
        var list = new DrawList();
        list.Build(w.Engine);
        // Single fails on no text as well as on two, so the note must be the only text drawn.
        var note = list.Commands.ToArray().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(text, note.String);
        Assert.InRange(note.FontSize, 12, 20);
        // The far corner of the note's box in screen coordinates, where y grows upwards: above 600
        // of 640 means within the top 40 pixels. The width of at least 900 of 960 makes it a line
        // across the screen.
        var top = System.Numerics.Vector2.Transform(note.RectMin + note.RectSize, note.Transform);
        Assert.True(note.RectSize.X >= 900 && top.Y > 600, $"{note.RectMin} {note.RectSize} top {top}");
    }

    [Fact]
    public void The_screen_saver_is_held_off_while_touched_and_allowed_after_ten_idle_minutes()
    {
        // Collects each value the guard passes on; true means the screen saver may start.
        var calls = new List<bool>();
        var guard = new ScreenSaverGuard(calls.Add, alwaysAllow: false, S(0));
        guard.Update(S(599));
        guard.Touched(S(300));
        guard.Update(S(899));
        // The touch at 300 s moves the end of the ten minutes from 600 to 900 s, so nothing has
        // changed at 899 s.
        Assert.Equal([false], calls);
        guard.Update(S(900));
        guard.Update(S(1000));
        // 900 s is exactly ten idle minutes and allows the saver. The update at 1000 s adds no
        // second true, as only changes are passed on.
        Assert.Equal([false, true], calls);
        guard.Touched(S(1001));
        Assert.Equal([false, true, false], calls);

        var allowed = new List<bool>();
        var always = new ScreenSaverGuard(allowed.Add, alwaysAllow: true, S(0));
        always.Touched(S(1));
        always.Update(S(2000));
        // With alwaysAllow neither a touch nor a long idle time changes anything, so a single true
        // is all that is passed on.
        Assert.Equal([true], allowed);
    }

    /// <summary>
    /// The sizes are 3:2 and normally three quarters of the monitor's height: 1080 × 0.75 = 810,
    /// and 810 × 1.5 = 1215. On the portrait monitor that would be 2160 wide, so the width is held
    /// to 972, nine tenths of 1080, and the height follows as 648.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1215, 810)]
    [InlineData(3840, 2160, 2430, 1620)]
    [InlineData(2560, 1600, 1800, 1200)]
    [InlineData(1024, 768, 864, 576)]
    [InlineData(1080, 1920, 972, 648)]  // a portrait monitor: the width decides
    [InlineData(0, 0, 960, 640)]        // not known
    public void The_default_window_is_a_comfortable_share_of_the_monitor(int w, int h, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), WindowSize.For(w, h));

    [Fact]
    public void Options_take_name_equals_value_and_yes_or_no_for_switches()
    {
        var o = Options.Parse(["--kiosk", "--mute=yes", "--allow-screensaver=off", "--lang=en", "--size=1200x800", "--prefs=/tmp/x"]);
        Assert.True(o.Kiosk);
        Assert.True(o.Mute);
        Assert.False(o.AllowScreenSaver);
        Assert.Equal("en", o.Language);
        // SizeGiven tells a size that was asked for from the default one, which the width and
        // height alone could not show.
        Assert.Equal((1200, 800, true), (o.WindowWidth, o.WindowHeight, o.SizeGiven));
        Assert.Equal("/tmp/x", o.PrefsDir);
        Assert.False(Options.Parse(["--kiosk", "--kiosk=no"]).Kiosk); // the later one wins
        Assert.False(Options.Parse([]).SizeGiven);
        // A request for the version leaves the parser as an exception of its own type and not as
        // an option value.
        Assert.Throws<Options.VersionRequested>(() => Options.Parse(["--version"]));
    }

    [Theory]
    [InlineData("--kiosk=maybe", "takes yes or no")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--dump=d.txt", "--dump works only with --headless")]
    [InlineData("--input=s.txt", "--input works only with --headless")]
    [InlineData("--frames=10", "--frames works only with --headless")]
    public void Odd_values_and_window_only_refusals_say_what_is_wrong(string arg, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => Options.Parse([arg]));
        Assert.Contains(message, e.Message);
        // The same --frames=10 is accepted beside --headless, so the refusal above depends on the
        // combination and not on the value.
        Assert.Equal(10, Options.Parse(["--headless", "--frames=10"]).Frames);
    }

    [Fact]
    public void Settings_files_are_read_system_first_and_the_command_line_wins()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var system = Path.Combine(dir.Path, "system.conf");
        var user = Path.Combine(dir.Path, "settings.conf");
        // Four spellings that must all be understood: a bare switch, "name = value", "name value"
        // and "name=value".
        File.WriteAllText(system, "# kiosk for the playroom\nkiosk\nlang = ja\nmute yes\nsize=1200x800\n");
        File.WriteAllText(user, "lang en   # the child learns English\n\nheadless\nfrobnicate\nsize = huge\n--allow-screensaver\n");
        var warnings = new List<string>();
        var args = SettingsFile.Arguments([system, user, Path.Combine(dir.Path, "missing.conf")], warnings.Add);
        // Both --lang values stay, system first, and the parser lets the later one win. The user's
        // bad size is dropped, so the system's 1200x800 remains in force.
        Assert.Equal(["--kiosk", "--lang=ja", "--mute=yes", "--size=1200x800", "--lang=en", "--allow-screensaver"], args);
        // All three come from the user's file; the missing file gives neither arguments nor a
        // warning.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.StartsWith($"{user}:3:") && w.Contains("command line only"));
        Assert.Contains(warnings, w => w.StartsWith($"{user}:4:") && w.Contains("unknown option"));
        Assert.Contains(warnings, w => w.StartsWith($"{user}:5:") && w.Contains("--size takes"));

        // The command line goes after the files' arguments and so overrides kiosk and language,
        // while mute and the screen saver keep what the files said.
        var o = Options.Parse([.. args, "--kiosk=no", "--lang", "ja"]);
        Assert.Equal((false, true, true, "ja"), (o.Kiosk, o.Mute, o.AllowScreenSaver, o.Language));
    }

    [Fact]
    public void A_settings_file_full_of_bad_lines_gets_a_few_messages_and_one_that_counts_the_rest()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var file = Path.Combine(dir.Path, "settings.conf");
        // Binary rubbish among the lines: no byte of it may reach the log.
        var lines = Enumerable.Range(0, 3000).Select(i => i % 2 == 0 ? $"nonsense {i}" : $"\0\u0007\u001b[2J{i}").Append("mute").Append("lang=xx");
        File.WriteAllText(file, string.Join("\n", lines));
        var warnings = new List<string>();
        // The good line near the end is still found after 3000 bad ones, so the cap on messages
        // does not stop the reading.
        Assert.Equal(["--mute"], SettingsFile.Arguments([file], warnings.Add));
        Assert.Equal(SettingsFile.MessagesPerFile + 1, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith(file, w));
        Assert.All(warnings, w => Assert.DoesNotContain(w, char.IsControl));
        // The 3000 rubbish lines and the refused lang=xx make 3001 bad lines. Those already
        // reported one by one are taken off, and the last message gives the rest.
        Assert.Equal($"{file}: {3001 - SettingsFile.MessagesPerFile} more lines are left out", warnings[^1]);
    }

    [Fact]
    public void The_log_file_keeps_the_lines_and_starts_over_beside_one_older_file_when_large()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        using var world = TestWorld.WithFiles(); // the lines go to a world of this test's own
        // The block closes the log before the files are read and measured.
        using (var log = LogFile.Start(dir.Path))
        {
            Assert.NotNull(log);
            Log.Info("first line");
            Log.Error("a fault");
            var line = new string('x', 1000);
            // Each line is over 1000 characters, so Limit / 1000 + 10 of them pass the limit by a
            // little. That forces one change of file but not a second, which would push "first
            // line" out of the older one.
            for (int i = 0; i < LogFile.Limit / 1000 + 10; i++) Log.Info($"{i} {line}"); // distinct: a repeated line is held back
        }
        var file = Path.Combine(dir.Path, LogFile.FileName);
        var older = File.ReadAllText(file + ".1");
        Assert.Contains("first line", older);
        Assert.Contains("error: a fault", older);
        Assert.DoesNotContain("first line", File.ReadAllText(file));
        // The older file has reached the limit, so the change came no earlier than it should.
        Assert.True(new FileInfo(file + ".1").Length >= LogFile.Limit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_start_in_the_parents_lock_asks_the_first_for_the_window_and_for_the_lock(bool locked)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Path);
        var prefs = Path.Combine(dir.Path, "prefs");
        using var first = SingleInstance.Claim(prefs, dir.Path);
        using var raised = new ManualResetEventSlim();
        // The request may be handled on another thread, hence the interlocked count and the event
        // to wait on.
        int lockAsked = 0;
        first.LockAsked += () => Interlocked.Increment(ref lockAsked);
        first.RaiseAsked += raised.Set;
        using var second = SingleInstance.Claim(prefs, dir.Path);
        Assert.True(second.AskToRaise(locked));
        Assert.True(raised.Wait(5000));
        // Read only after the raise has arrived, so this relies on the first instance raising
        // LockAsked before RaiseAsked.
        Assert.Equal(locked ? 1 : 0, Volatile.Read(ref lockAsked));
    }

    [Fact]
    public void A_second_claim_on_the_same_preferences_finds_the_first_and_asks_it_for_the_window()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var runtime = Path.Combine(dir.Path, "run");
        Directory.CreateDirectory(runtime);
        var prefs = Path.Combine(dir.Path, "prefs");
        using var raised = new ManualResetEventSlim();
        // The block ends the first claim before the last one is made, and the second, declared
        // inside it, is given up before the first.
        using (var first = SingleInstance.Claim(prefs, runtime))
        {
            Assert.True(first.IsFirst);
            first.RaiseAsked += raised.Set;
            // Another preferences folder in the same runtime folder is a claim of its own, so two
            // games with different preferences can run side by side.
            using (var other = SingleInstance.Claim(Path.Combine(dir.Path, "other prefs"), runtime)) Assert.True(other.IsFirst);
            using var second = SingleInstance.Claim(prefs, runtime);
            Assert.False(second.IsFirst);
            Assert.True(second.AskToRaise(false));
            // The true from AskToRaise is not enough for the test; the first instance must also
            // raise its event within 5 seconds.
            Assert.True(raised.Wait(5000));
        }
        // The lock file stays behind, but nobody holds it any more.
        Assert.NotEmpty(Directory.GetFiles(runtime, "*.lock"));
        using var again = SingleInstance.Claim(prefs, runtime);
        Assert.True(again.IsFirst);
    }
}
