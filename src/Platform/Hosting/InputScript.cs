using System.Globalization;
using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// Input by frame, for tests and the headless command line. One event a line:
/// <c>F down X Y [FINGER]</c>, <c>F move X Y [FINGER]</c>, <c>F up [X Y] [FINGER]</c>, <c>F tap X Y [FINGER]</c>
/// (down, and up on the next frame), <c>F cancel [FINGER]</c>, <c>F back</c>, <c>F dialog yes|no</c>,
/// <c>F ads fail|ok</c> (the house advertisements fail every load from then on, or load again) and
/// <c>F network off|on</c> (the network counts as away, or reachable).
/// In place of <c>X Y</c> a touch may name <c>@NAME</c> or <c>@PATH/OF/NAMES</c>: the centre of that active
/// object's hit area (or rectangle) at frame F. Positions are logical screen pixels, origin bottom-left.
/// '#' starts a comment. Events are kept in frame order and fed by a cursor, so a script of any length
/// costs the same per frame.
/// </summary>
public sealed class InputScript
{
    public const int MaxFinger = 31;
    const float MaxCoordinate = 1_000_000f;

    public readonly record struct Entry(long Frame, string Action, Vector2 Position, int Finger, int Line, string? Target);

    readonly List<Entry> _entries = new();
    readonly List<(long Frame, int Finger, Vector2 Position)> _tapUps = new();
    readonly Dictionary<int, Vector2> _last = new();
    readonly string _fileName;
    int _next;

    InputScript(string fileName) => _fileName = fileName;

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The largest script file that is read, and the most events a script may hold: a script is read
    /// whole before the run, so these bound the memory it takes (a million events are some 60 MB).</summary>
    public const int MaxBytes = 16 << 20;
    public const int MaxEvents = 1_000_000;

    public static InputScript Parse(string text, string fileName = "input") => Read(new StringReader(text), fileName);

    /// <summary>The script in the file at <paramref name="path"/>; a file that is not a regular file of at most
    /// <see cref="MaxBytes"/> fails with an <see cref="IOException"/>, a line that is not understood with a
    /// <see cref="FormatException"/>.</summary>
    public static InputScript Load(string path)
    {
        using var reader = new StreamReader(OutsideFile.Open(path, MaxBytes, out _), System.Text.Encoding.UTF8, true, 1 << 16);
        return Read(reader, path);
    }

    static InputScript Read(TextReader reader, string fileName)
    {
        var s = new InputScript(fileName);
        int lineNo = 0;
        while (reader.ReadLine() is { } raw)
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            if (s._entries.Count == MaxEvents) throw new FormatException($"{fileName}:{lineNo}: more than {MaxEvents} events");
            s._entries.Add(ParseLine(line, lineNo, fileName));
        }
        // Stable: events of one frame keep the order of their lines.
        var ordered = s._entries.OrderBy(e => e.Frame).ToList();
        s._entries.Clear();
        s._entries.AddRange(ordered);
        return s;
    }

    static Entry ParseLine(string line, int lineNo, string fileName)
    {
        var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        FormatException Fail(string why) => new($"{fileName}:{lineNo}: {why}: '{OutsideFile.Printable(line)}'");
        if (f.Length < 2 || !long.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw Fail("expected a frame number (from 1) and an action");

        float Coordinate(int i)
        {
            if (!float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) throw Fail($"'{f[i]}' is not a number");
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate) throw Fail($"position '{f[i]}' is not a finite number of pixels (at most {MaxCoordinate:0})");
            return v;
        }
        int Finger(int i)
        {
            if (f.Length <= i) return 0;
            if (f.Length > i + 1) throw Fail("too many values");
            if (!int.TryParse(f[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > MaxFinger)
                throw Fail($"finger '{f[i]}' is not a whole number from 0 to {MaxFinger}");
            return n;
        }
        // A touch's place: "@NAME" (then the finger at i + 1) or "X Y" (then the finger at i + 2).
        Entry Touch(string action, bool placeOptional)
        {
            if (f.Length > 2 && f[2].StartsWith('@'))
            {
                if (f[2].Length == 1) throw Fail("'@' needs an object name");
                return new(frame, action, default, Finger(3), lineNo, f[2][1..]);
            }
            if (f.Length >= 4) return new(frame, action, new Vector2(Coordinate(2), Coordinate(3)), Finger(4), lineNo, null);
            if (!placeOptional) throw Fail("missing position (X Y or @NAME)");
            return new(frame, action, new Vector2(float.NaN), Finger(2), lineNo, null);
        }

        switch (f[1])
        {
            case "down" or "move" or "tap": return Touch(f[1], placeOptional: false);
            case "up": return Touch("up", placeOptional: true);
            case "cancel": return new(frame, "cancel", default, Finger(2), lineNo, null);
            case "back" when f.Length == 2: return new(frame, "back", default, 0, lineNo, null);
            case "dialog" when f.Length == 3 && f[2] is "yes" or "no":
                return new(frame, f[2] == "yes" ? "dialog yes" : "dialog no", default, 0, lineNo, null);
            case "dialog": throw Fail("dialog takes yes or no");
            case "ads" when f.Length == 3 && f[2] is "fail" or "ok":
            case "network" when f.Length == 3 && f[2] is "off" or "on":
                return new(frame, f[1] + " " + f[2], default, 0, lineNo, null);
            case "ads": throw Fail("ads takes fail or ok");
            case "network": throw Fail("network takes off or on");
            case "back": throw Fail("back takes no values");
            default: throw Fail("unknown action");
        }
    }

    /// <summary>Feeds the events of <paramref name="frame"/> (frames come in rising order) into <paramref name="touches"/>,
    /// looking names up and answering dialogs in <paramref name="world"/>; answers whether the back key went down.</summary>
    public bool Feed(long frame, TouchTracker touches, Engine world)
    {
        for (int i = _tapUps.Count - 1; i >= 0; i--)
        {
            if (_tapUps[i].Frame > frame) continue;
            touches.Up(_tapUps[i].Finger, _tapUps[i].Position);
            _tapUps.RemoveAt(i);
        }
        while (_next < _entries.Count && _entries[_next].Frame < frame) _next++;
        bool back = false;
        for (; _next < _entries.Count && _entries[_next].Frame == frame; _next++)
            back |= Apply(_entries[_next], touches, world);
        return back;
    }

    // Lines about the event are written in its frame: the world runs it next.
    bool Apply(in Entry e, TouchTracker touches, Engine world)
    {
        Vector2 p = e.Position;
        if (e.Target is not null)
        {
            if (ScreenPlace.FindActive(world, e.Target) is not { } target)
            {
                var why = $"{_fileName}:{e.Line}: no active object '{e.Target}' at frame {e.Frame}; the {e.Action} is left out";
                world.Post(() => Log.Error(why));
                return false;
            }
            p = ScreenPlace.TapPoint(target);
        }
        switch (e.Action)
        {
            case "down": touches.Down(e.Finger, p); _last[e.Finger] = p; break;
            case "tap":
                touches.Down(e.Finger, p);
                _last[e.Finger] = p;
                _tapUps.Add((e.Frame + 1, e.Finger, p));
                break;
            case "move": touches.Move(e.Finger, p); _last[e.Finger] = p; break;
            case "up": touches.Up(e.Finger, float.IsNaN(p.X) ? _last.GetValueOrDefault(e.Finger) : p); break;
            case "cancel": touches.Cancel(e.Finger); break;
            case "back": return true;
            case "dialog yes" or "dialog no":
                bool yes = e.Action == "dialog yes";
                if (world.GetService<IDialogService>() is HeadlessDialog d && d.Answer(yes)) break;
                var note = $"{_fileName}:{e.Line}: {e.Action}: no dialog is open";
                world.Post(() => Log.Info(note));
                break;
            case "ads fail" or "ads ok":
                HouseAdService.Of(world).FailLoads = e.Action == "ads fail";
                break;
            case "network off" or "network on":
                bool reachable = e.Action == "network on";
                Device.NetworkProbe = () => reachable;
                world.Post(() => Log.Info(reachable ? "network on (script)" : "network off (script)"));
                break;
        }
        return false;
    }
}
