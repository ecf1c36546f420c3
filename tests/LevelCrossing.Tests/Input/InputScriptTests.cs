/*
 * Tests the script text that plays touches, dialog answers, ads and network changes into a run,
 * first as parsing alone and then in play. The parse tests hand text to InputScript.Parse and
 * check the entries or the wording of the FormatException. The play tests set the parsed script on
 * a TestWorld's host, advance it with Step, and read the touches of that frame through Touches.
 * Frames count from 1, so after n single steps the events of frame n are in effect.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The finger is 0 when the line gives none, and 31 is the highest one used here, as 32 is
    /// refused below. For dialog, ads and network the second word stays part of the action, so the
    /// target is null.
    /// </summary>
    [Theory]
    [InlineData("1 tap @Btn_Start", "tap", "Btn_Start", 0)]
    [InlineData("1 down @Vol_Other/hit_volf_3 2", "down", "Vol_Other/hit_volf_3", 2)]
    [InlineData("1 move @A 31", "move", "A", 31)]
    [InlineData("1 up @A 1", "up", "A", 1)]
    [InlineData("1 tap 3 4 7", "tap", null, 7)]
    [InlineData("1 dialog yes", "dialog yes", null, 0)]
    [InlineData("1 dialog no", "dialog no", null, 0)]
    [InlineData("1 ads fail", "ads fail", null, 0)]
    [InlineData("1 ads ok", "ads ok", null, 0)]
    [InlineData("1 network off", "network off", null, 0)]
    [InlineData("1 network on", "network on", null, 0)]
    public void Every_form_parses(string line, string action, string? target, int finger)
    {
        var e = Assert.Single(InputScript.Parse(line).Entries);
        Assert.Equal((action, target, finger), (e.Action, e.Target, e.Finger));
    }

    [Theory]
    [InlineData("5 down NaN 3", "is not a finite number")]
    [InlineData("5 move 3 Infinity", "is not a finite number")]
    [InlineData("5 tap -Infinity 3", "is not a finite number")]
    [InlineData("5 down 1e30 3", "is not a finite number")]
    [InlineData("5 down 3 3 99999999999", "finger '99999999999'")]
    [InlineData("5 down 3 3 32", "finger '32'")]
    [InlineData("5 down 3 3 -1", "finger '-1'")]
    [InlineData("5 up 1.5", "finger '1.5'")]
    [InlineData("5 cancel 1e9", "finger '1e9'")]
    [InlineData("5 tap @A 40", "finger '40'")]
    [InlineData("5 tap @", "needs an object name")]
    [InlineData("5 down 1 2 3 4", "too many values")]
    [InlineData("5 tap", "missing position")]
    [InlineData("5 dialog maybe", "dialog takes yes or no")]
    [InlineData("5 dialog", "dialog takes yes or no")]
    [InlineData("5 back 1", "back takes no values")]
    [InlineData("5 ads", "ads takes fail or ok")]
    [InlineData("5 ads off", "ads takes fail or ok")]
    [InlineData("5 network up", "network takes off or on")]
    [InlineData("-5 back", "expected a frame number")]
    [InlineData("0 back", "expected a frame number")]
    public void Odd_lines_are_refused_with_the_file_and_line_number(string line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n1 tap 1 1\n" + line, "s.txt"));
        Assert.StartsWith("s.txt:3: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_script_of_more_events_than_the_run_keeps_is_refused_at_the_first_line_too_many()
    {
        // Each line holds one event, so the first event over the limit sits on line MaxEvents + 1.
        var text = string.Join("\n", Enumerable.Repeat("1 back", InputScript.MaxEvents + 1));
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.StartsWith($"s.txt:{InputScript.MaxEvents + 1}: more than {InputScript.MaxEvents} events", e.Message);
        // Exactly MaxEvents events still parse, which pins the limit from both sides.
        Assert.Equal(InputScript.MaxEvents, InputScript.Parse(string.Join("\n", Enumerable.Repeat("1 back", InputScript.MaxEvents))).Entries.Count);
    }

    [Fact]
    public void A_refused_line_is_quoted_without_its_control_characters()
    {
        // The line carries a NUL and the escape sequence that clears a terminal, which must not
        // reach whoever prints the message.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("5 jump\0\u001b[2J", "s.txt"));
        Assert.StartsWith("s.txt:1: ", e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    /// <summary>
    /// The panel at (200, 100) doubles everything below it. The button therefore starts at (220,
    /// 140), and the label covers 80 × 40 from the panel's origin, with its centre at (240, 120).
    /// </summary>
    static (TestWorld w, SceneObject button) World()
    {
        var w = TestWorld.WithFiles();
        var panel = w.AddObject("Panel");
        panel.LocalPosition = new Vector3(200, 100, 0);
        panel.LocalScale = new Vector3(2, 2, 1);
        var button = w.AddObject("Button", panel);
        button.LocalPosition = new Vector3(10, 20, 0);
        var hit = button.AddComponent<BoxHitArea>();
        hit.Size = new Vector2(30, 10);
        hit.Offset = new Vector2(5, 0);
        var label = w.AddObject("Label", panel);
        label.Rect = new RectBox { Size = new Vector2(40, 20), Pivot = new Vector2(0, 0) };
        return (w, button);
    }

    /// <summary>
    /// One "finger:phase@x,y" for each current touch, in index order, and an empty string when
    /// there is none. Input is written with its full name because the bare word would mean this
    /// test namespace.
    /// </summary>
    static string Touches() => string.Join(" ", Enumerable.Range(0, LevelCrossing.Platform.Input.TouchCount).Select(i =>
    {
        var t = LevelCrossing.Platform.Input.GetTouch(i);
        return $"{t.FingerId}:{t.Phase}@{t.Position.X},{t.Position.Y}";
    }));

    [Fact]
    public void A_name_or_path_lands_on_the_centre_of_its_hit_area_or_else_its_rectangle_at_that_frame()
    {
        var (w, button) = World();
        using var _ = w;
        w.Host.Script = InputScript.Parse("2 tap @Button\n5 down @Panel/Label 1\n6 up 1\n");
        // This plays frame 1, before any event is due, so the loop below sees frames 2 to 6.
        w.Step();
        button.LocalPosition = new Vector3(0, 0, 0); // moved before the tap: the tap follows it
        var seen = new List<string>();
        // A tap takes two frames, Began and then Ended. The "up 1" of frame 6 gives no position,
        // so the lift is reported where finger 1 went down.
        for (int i = 0; i < 5; i++) { w.Step(); seen.Add(Touches()); }
        Assert.Equal(new[]
        {
            "0:Began@210,100",   // (200 + 2 * 5, 100): the hit area's offset, scaled by the panel
            "0:Ended@210,100",
            "",
            "1:Began@240,120",   // rectangle from the pivot at the panel's origin: 80 × 40 on screen
            "1:Ended@240,120",
        }, seen);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_missing_or_inactive_name_writes_one_error_naming_the_line_and_the_run_goes_on()
    {
        var (w, button) = World();
        using var _ = w;
        // The button exists but is inactive, which has to read the same as a name that is not
        // there at all.
        button.SetActive(false);
        w.Host.Script = InputScript.Parse("1 tap @Button\n2 tap @Nothing\n3 tap @Label/Button\n4 tap @Panel/Label\n", "s.txt");
        var phases = new List<string>();
        for (int i = 0; i < 6; i++) { w.Step(); phases.Add(Touches()); }
        Assert.Equal(new[]
        {
            "1 error s.txt:1: no active object 'Button' at frame 1; the tap is left out",
            "2 error s.txt:2: no active object 'Nothing' at frame 2; the tap is left out",
            "3 error s.txt:3: no active object 'Label/Button' at frame 3; the tap is left out",
        }, w.Engine.Trace.Lines.Where(l => l.Contains(" error ")));
        Assert.Equal(new[] { "", "", "", "0:Began@240,120", "0:Ended@240,120", "" }, phases);
    }

    [Fact]
    public void Events_of_one_frame_keep_the_order_of_their_lines_and_a_long_script_is_fed_in_order()
    {
        using var w = TestWorld.WithFiles();
        // Frame 1 is written last on purpose: events go by frame first, and by line within a
        // frame.
        var lines = new List<string> { "3 up 1", "3 down 7 7 1", "1 down 5 5 1" };
        for (int f = 10; f < 20_000; f += 2) lines.Add($"{f} move {f % 500} 1 1");
        w.Host.Script = InputScript.Parse(string.Join("\n", lines));
        w.Step(3);
        Assert.Equal("1:Ended@5,5", Touches()); // the lift of line 1 before the press of line 2
        // Finger 1 cannot end and begin in the same frame, so its new press shows one frame late,
        // in frame 4.
        w.Step();
        Assert.Equal("1:Began@7,7", Touches());
        // Four frames have been played, so this stops at frame 19,996, where the move goes to x =
        // 19,996 % 500 = 496.
        w.Step(19_996 - 4);
        Assert.Equal("1:Moved@496,1", Touches());
    }
}
