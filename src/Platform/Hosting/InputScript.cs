using System.Globalization;
using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// Input by frame, for tests and the headless command line. One event a line:
/// <c>FRAME down X Y [FINGER]</c>, <c>FRAME move X Y [FINGER]</c>, <c>FRAME up [X Y] [FINGER]</c>,
/// <c>FRAME cancel [FINGER]</c>, <c>FRAME back</c>, <c>FRAME tap X Y</c> (down, and up on the next frame).
/// Positions are logical screen pixels, origin bottom-left. '#' starts a comment.
/// </summary>
public sealed class InputScript
{
    public readonly record struct Entry(long Frame, string Action, Vector2 Position, int Finger);

    readonly List<Entry> _entries = new();
    public IReadOnlyList<Entry> Entries => _entries;

    public static InputScript Parse(string text, string fileName = "input")
    {
        var s = new InputScript();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string Fail(string why) => throw new FormatException($"{fileName}:{lineNo}: {why}: '{line}'");
            if (f.Length < 2 || !long.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                Fail("expected a frame number (from 1) and an action");
            var action = f[1];
            float Num(int i) => float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{fileName}:{lineNo}: '{f[i]}' is not a number");
            int Finger(int i) => f.Length > i ? (int)Num(i) : 0;
            switch (action)
            {
                case "down" or "move" or "tap" when f.Length >= 4:
                    s._entries.Add(new(frame, action, new Vector2(Num(2), Num(3)), Finger(4)));
                    break;
                case "up" when f.Length >= 4:
                    s._entries.Add(new(frame, action, new Vector2(Num(2), Num(3)), Finger(4)));
                    break;
                case "up" or "cancel":
                    s._entries.Add(new(frame, action, new Vector2(float.NaN), Finger(2)));
                    break;
                case "back":
                    s._entries.Add(new(frame, action, default, 0));
                    break;
                default:
                    Fail("unknown action or missing position");
                    break;
            }
        }
        s._entries.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return s;
    }

    /// <summary>Feeds the events of <paramref name="frame"/> into <paramref name="touches"/>; answers whether the back key went down.</summary>
    public bool Feed(long frame, TouchTracker touches, Dictionary<int, Vector2> lastPositions)
    {
        bool back = false;
        foreach (var e in _entries)
        {
            if (e.Frame == frame - 1 && e.Action == "tap") touches.Up(e.Finger, e.Position);
            if (e.Frame != frame) continue;
            switch (e.Action)
            {
                case "down" or "tap": touches.Down(e.Finger, e.Position); lastPositions[e.Finger] = e.Position; break;
                case "move": touches.Move(e.Finger, e.Position); lastPositions[e.Finger] = e.Position; break;
                case "up":
                    var p = float.IsNaN(e.Position.X) ? lastPositions.GetValueOrDefault(e.Finger) : e.Position;
                    touches.Up(e.Finger, p);
                    break;
                case "cancel": touches.Cancel(e.Finger); break;
                case "back": back = true; break;
            }
        }
        return back;
    }
}
