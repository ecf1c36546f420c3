/*
 * Starts the game with --kiosk and checks that it keeps its window shown and the keyboard held.
 * The first test runs on the class's ManagedDisplay, where openbox is the window manager: it waits
 * for the title, does one disturbing thing through xdotool or xmessage, and lets NotInFront judge
 * a second later. The other two run on VirtualDisplay, which has no window manager, and look at
 * the window's size, its mapping and the keyboard directly. Each test is skipped when its display
 * is missing and kills its game at the end.
 */
using System.Diagnostics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>The locked game stays in front holding the keyboard, under a window manager and without one.</summary>
[Collection(nameof(LockedWindowInFrontTests))]
[OwnDisplay]
public class LockedWindowInFrontTests(ManagedDisplay display) : ManagedDisplayTests(display), IClassFixture<ManagedDisplay>
{
    /// <summary>What a child's keys and mouse, the window manager or another program do to the locked game: the
    /// game holds the keyboard from the title's first frame on, and within a second of each it is in front again.</summary>
    [SkippableTheory]
    [InlineData("key super+d")] // show the desktop
    [InlineData("key ctrl+alt+Right")] // the next desktop
    [InlineData("mousemove 640 400 keydown alt click 5 click 5 keyup alt")] // the window manager's wheel over a window
    [InlineData("windowminimize WINDOW")]
    [InlineData("windowunmap WINDOW")]
    [InlineData("set_desktop 1")]
    [InlineData("set_desktop_for_window WINDOW 2")]
    [InlineData("xmessage")] // another program's window
    public void The_locked_game_holds_the_keyboard_from_the_title_on_and_comes_back_in_front_whatever_is_done(string attack)
    {
        Skip.If(Display.SkipReason is not null, Display.SkipReason);
        // The cases share one display, and some of them change the desktop, so each begins on
        // desktop 0.
        Display.Run("xdotool", "set_desktop 0");
        using var game = new Game(Display, NewPrefs(), "--kiosk");
        // Waits for the first frame and returns the window's id, which takes the place of WINDOW
        // in the commands below.
        var window = Window(game);
        Assert.True(game.WaitFor(TitleLoaded), "the title did not come:\n" + game.Errors);
        Assert.False(X11.KeyboardFree(Display.Name!), "another program could take the keyboard on the title");
        Thread.Sleep(500);
        Process? other = null;
        try
        {
            // xmessage is a program of its own and stays open until it is killed. The other cases
            // are xdotool commands, in which WINDOW becomes the decimal id; those without that
            // word go through unchanged.
            if (attack == "xmessage")
            {
                // 900x600 at 100,100 reaches to 1000,700, inside the 1280x800 screen, so the
                // message lies wholly over the full-screen game.
                var psi = new ProcessStartInfo("xmessage", "-geometry 900x600+100+100 over the game") { RedirectStandardError = true };
                psi.Environment["DISPLAY"] = Display.Name;
                other = Process.Start(psi);
                Thread.Sleep(500); // mapped
            }
            else Display.Run("xdotool", attack.Replace("WINDOW", window.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Thread.Sleep(1000);
            Assert.True(NotInFront(window) is null, $"after '{attack}': {NotInFront(window)}\n{game.Errors}");
            Assert.False(game.Process.HasExited);
        }
        finally
        {
            // Still null in the xdotool cases, and the pattern is then false.
            if (other is { HasExited: false }) other.Kill();
            other?.Dispose();
            Display.Run("xdotool", "set_desktop 0");
        }
    }

    /// <summary>
    /// With no window manager to lay it out, the game has to bring its window to the corner and to
    /// the screen's size by itself.
    /// </summary>
    [SkippableFact]
    public void Full_screen_covers_the_monitor_on_a_display_without_a_window_manager()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var game = WindowLifecycleTests.StartGame(NewPrefs(), "--kiosk");
        var lines = new System.Text.StringBuilder();
        // The lines arrive on another thread and StringBuilder is not made for use by two at once,
        // hence the lock here and at the reading below.
        game.ErrorDataReceived += (_, e) => { lock (lines) lines.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            var (_, screen) = VirtualDisplay.Run("xdotool", "getdisplaygeometry");
            // xdotool gives the screen as "1280 800" but a window as "Geometry: 1280x800"; the
            // replacement makes the two comparable.
            var size = screen.Trim().Replace(' ', 'x');
            // The window can be found before it has its final size, so its geometry is read every
            // 200 ms for up to 10 seconds. A timeout is not reported here: the assertions below
            // fail with the last geometry read.
            var sw = Stopwatch.StartNew();
            string geometry;
            do { Thread.Sleep(200); geometry = VirtualDisplay.Run("xdotool", $"getwindowgeometry {window}").output; }
            while (!geometry.Contains($"Geometry: {size}") && sw.ElapsedMilliseconds < 10000);
            Assert.Contains("Position: 0,0", geometry);
            Assert.Contains($"Geometry: {size}", geometry);
            lock (lines) Assert.Contains("no window manager", lines.ToString());
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }

    [SkippableFact]
    public void On_a_display_without_a_window_manager_the_locked_game_comes_back_from_an_unmap_holding_the_keyboard()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var game = WindowLifecycleTests.StartGame(NewPrefs(), "--kiosk");
        try
        {
            var window = WindowLifecycleTests.WaitForWindow(game);
            Thread.Sleep(1000);
            // No window manager is there to map the window again, so if it is back a second later
            // the game did it. Being shown is not enough, so the keyboard is checked too.
            VirtualDisplay.Run("xdotool", $"windowunmap {window}");
            Thread.Sleep(1000);
            Assert.True(X11.Viewable(VirtualDisplay.Name!, window), "the window stayed unmapped");
            Assert.False(X11.KeyboardFree(VirtualDisplay.Name!), "another program can take the keyboard");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
        }
    }
}
