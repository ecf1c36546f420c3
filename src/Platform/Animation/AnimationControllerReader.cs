/*
 * Turns one controller file into an AnimationController, in a single pass over its parsed JSON.
 * Read makes a fresh reader for the file, and ReadController then takes parameters, clips and
 * layers in that order, because states look up clips and conditions look up parameters by name.
 * Those lookups go through fields that fill up as reading goes on, so one reader serves one file.
 * Names become indexes on the way: conditions hold parameter slots, curves hold path numbers and
 * transitions hold state numbers. The first fault throws, so no half-read controller is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// Reads a controller file (JSON with comments). Every name is checked: an unknown property, parameter,
/// state, clip, clip property or ease fails with a <see cref="ContentException"/> naming the file and the
/// path inside it.
/// </summary>
internal sealed class AnimationControllerReader
{

    /// <summary>
    /// Knows the display name of the file, for the errors, and does the basic value checks.
    /// </summary>
    readonly DataFile _data;
    /// <summary>
    /// In file order. A position here is the slot that conditions store and that Animator uses for
    /// its run-time values.
    /// </summary>
    readonly List<AnimatorParameter> _parameters = new();
    /// <summary>
    /// Slot in _parameters by name. When a name occurs twice the later slot wins, as it does in
    /// AnimationController's own index.
    /// </summary>
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Needed only while reading: states keep the clip object itself. A clip that no state names is
    /// still checked in full.
    /// </summary>
    readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by the curves of all clips and handed to the controller as Paths, so an entry must
    /// not move once PathIndex has given out its number.
    /// </summary>
    readonly List<string> _paths = new();

    AnimationControllerReader(string file) { _data = new DataFile(file); }

    /// <summary>
    /// The path opens the file, displayName appears in errors, and controllerName becomes the
    /// controller's Name.
    /// </summary>
    public static AnimationController Read(string path, string displayName, string controllerName)
    {
        // The JSON elements belong to this document and die with it on return, so the reading
        // methods copy out strings, numbers and arrays. A JsonElement must not be kept in the
        // result.
        using var doc = DataFile.Parse(path, displayName);
        return new AnimationControllerReader(displayName).ReadController(doc.RootElement, controllerName);
    }

    /// <summary>
    /// Makes the exception without throwing it, so that callers can write "throw Error(...)" inside
    /// conditional and switch expressions.
    /// </summary>
    ContentException Error(string where, string message) => _data.Error(where, message);

    AnimationController ReadController(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("", "a controller file must be a JSON object");
        CheckProperties(root, "", "parameters", "clips", "layers");
        // Properties are fetched by name, so the file may list its sections in any order; only the
        // order of these calls matters. Parameters and clips may both be absent, but then any
        // condition or clip reference in a layer fails.
        if (root.TryGetProperty("parameters", out var ps)) ReadParameters(ps, "parameters");
        if (root.TryGetProperty("clips", out var cs)) ReadClips(cs, "clips");
        if (!root.TryGetProperty("layers", out var ls) || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
            throw Error("layers", "a controller needs a \"layers\" array with at least one layer");
        var layers = new List<AnimatorLayerDef>();
        int i = 0;
        foreach (var l in ls.EnumerateArray()) { layers.Add(ReadLayer(l, $"layers[{i}]")); i++; }
        return new AnimationController(name, _parameters.ToArray(), layers.ToArray(), _paths.ToArray());
    }

    // ---- parameters ------------------------------------------------------------------------------

    void ReadParameters(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "must be an object of name: kind");
        foreach (var p in el.EnumerateObject())
        {
            var w = where + "." + p.Name;
            AnimatorParameterKind kind;
            int def = 0;
            // Two forms are accepted: "n_Step": "int" starts at 0, while "n_Step": {"type": "int",
            // "default": 3} starts at 3.
            if (p.Value.ValueKind == JsonValueKind.String) kind = ParseKind(p.Value.GetString()!, w);
            else if (p.Value.ValueKind == JsonValueKind.Object)
            {
                CheckProperties(p.Value, w, "type", "default");
                kind = p.Value.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String
                    ? ParseKind(t.GetString()!, w + ".type")
                    : throw Error(w, "a parameter needs a \"type\"");
                // Read after the kind, which decides what form the default must have.
                if (p.Value.TryGetProperty("default", out var d)) def = ReadDefault(kind, d, w + ".default");
            }
            else throw Error(w, "must be \"trigger\", \"bool\", \"int\" or {\"type\", \"default\"}");
            if (p.Name.Length == 0) throw Error(w, "a parameter needs a name");
            // The count before the add is the slot the new parameter is about to get.
            _parameterIndex[p.Name] = _parameters.Count;
            _parameters.Add(new AnimatorParameter(p.Name, kind, def));
        }
    }

    AnimatorParameterKind ParseKind(string s, string where) => s switch
    {
        "trigger" => AnimatorParameterKind.Trigger,
        "bool" => AnimatorParameterKind.Bool,
        "int" => AnimatorParameterKind.Int,
        _ => throw Error(where, $"'{s}' is not a parameter kind (trigger, bool, int)"),
    };

    /// <summary>
    /// Values of all kinds are stored as int, so true becomes 1 and false 0. A trigger may have a
    /// default too, but Animator clears triggers each time it restarts.
    /// </summary>
    int ReadDefault(AnimatorParameterKind kind, JsonElement v, string where)
    {
        // TryGetInt32 throws on anything but a JSON number, hence the kind test before it. For a
        // number such as 2.5 it returns false, and the error below is reached.
        if (kind == AnimatorParameterKind.Int && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n)) return n;
        // "is True or False" is one pattern, so the test on the parameter kind applies to both
        // values.
        if (kind != AnimatorParameterKind.Int && v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean() ? 1 : 0;
        throw Error(where, kind == AnimatorParameterKind.Int ? "must be a whole number" : "must be true or false");
    }

    // ---- clips -----------------------------------------------------------------------------------

    void ReadClips(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "must be an object of name: clip");
        // When a clip name occurs twice, the later clip replaces the earlier one.
        foreach (var p in el.EnumerateObject()) _clips[p.Name] = ReadClip(p.Name, p.Value, where + "." + p.Name);
    }

    AnimationClip ReadClip(string name, JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "a clip must be an object");
        CheckProperties(el, where, "length", "loop", "curves");
        bool loop = el.TryGetProperty("loop", out var lp) && ReadBool(lp, where + ".loop");
        var curves = new List<ClipCurve>();
        if (el.TryGetProperty("curves", out var cs))
        {
            if (cs.ValueKind != JsonValueKind.Array) throw Error(where + ".curves", "must be an array");
            int i = 0;
            foreach (var c in cs.EnumerateArray()) { curves.Add(ReadCurve(c, $"{where}.curves[{i}]")); i++; }
        }
        float length = 0;
        // Without "length" a clip ends at its latest key: curves ending at 0.3 and 0.5 give 0.5.
        // The last key is the latest because ReadKeys enforces time order, and it exists because
        // ReadCurve refuses a curve without keys.
        foreach (var c in curves) length = Math.Max(length, c.Times[^1]);
        if (el.TryGetProperty("length", out var le))
        {
            // A given length replaces the derived one, and may be shorter or longer than the keys.
            length = ReadNumber(le, where + ".length");
            if (length < 0) throw Error(where + ".length", "cannot be negative");
        }
        // Tested last so that it covers both a given and a derived length. A clip that plays once
        // may have length 0; it then stays at time 0 and counts as fully played.
        if (loop && length <= 0) throw Error(where, "a looping clip needs a length above 0");
        return new AnimationClip(name, length, loop, curves.ToArray());
    }

    /// <summary>
    /// The complete vocabulary of curve properties, also listed in the error for an unknown one. A
    /// name added here needs its own arm in SetProperty's switch as well, or it would be taken for
    /// "active".
    /// </summary>
    static readonly string[] PropertyNames =
    {
        "position", "position.x", "position.y", "position.z", "rotation", "rotation.x", "rotation.y", "rotation.z",
        "scale", "scale.x", "scale.y", "scale.z", "color", "alpha", "groupAlpha", "fill", "sprite", "active",
    };

    ClipCurve ReadCurve(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "a curve must be an object");
        CheckProperties(el, where, "path", "property", "keys");
        string path = "";
        // Outer slashes are dropped, so "/Icon/" and "Icon" share one entry. An empty path, the
        // default, means the animated object itself.
        if (el.TryGetProperty("path", out var pe))
            path = pe.ValueKind == JsonValueKind.String ? pe.GetString()!.Trim('/') : throw Error(where + ".path", "must be a path of child names");
        if (!el.TryGetProperty("property", out var pr) || pr.ValueKind != JsonValueKind.String)
            throw Error(where, "a curve needs a \"property\"");
        var curve = new ClipCurve { Path = PathIndex(path) };
        // Must come before ReadKeys, which picks the form of each value by the curve's property
        // and axis.
        SetProperty(curve, pr.GetString()!, where + ".property");
        // An animator runs only while its object is active, so after switching itself off it could
        // never reach the key that switches it on again.
        if (curve.Property == ClipProperty.Active && path.Length == 0)
            throw Error(where + ".path", "\"active\" switches children: a clip cannot switch off the object that plays it");
        if (!el.TryGetProperty("keys", out var ks) || ks.ValueKind != JsonValueKind.Array || ks.GetArrayLength() == 0)
            throw Error(where + ".keys", "a curve needs at least one key");
        ReadKeys(curve, ks, where + ".keys");
        return curve;
    }

    void SetProperty(ClipCurve curve, string name, string where)
    {
        if (Array.IndexOf(PropertyNames, name) < 0)
            throw Error(where, $"unknown clip property '{name}' (one of {string.Join(", ", PropertyNames)})");
        int dot = name.IndexOf('.');
        var head = dot < 0 ? name : name[..dot];
        // The last letter gives the axis: for "position.y", 'y' - 'x' is 1. The name check above
        // leaves only x, y or z after a dot; without a dot Axis stays at -1, the whole value.
        if (dot >= 0) curve.Axis = name[^1] - 'x';
        curve.Property = head switch
        {
            "position" => ClipProperty.Position,
            "rotation" => ClipProperty.Rotation,
            "scale" => ClipProperty.Scale,
            "color" => ClipProperty.Color,
            "alpha" => ClipProperty.Alpha,
            "groupAlpha" => ClipProperty.GroupAlpha,
            "fill" => ClipProperty.Fill,
            "sprite" => ClipProperty.Sprite,
            _ => ClipProperty.Active,
        };
    }

    /// <summary>
    /// Gives each distinct path one number, in order of first appearance. The comparison is exact,
    /// including case.
    /// </summary>
    int PathIndex(string path)
    {
        int i = _paths.IndexOf(path);
        if (i >= 0) return i;
        _paths.Add(path);
        return _paths.Count - 1;
    }

    void ReadKeys(ClipCurve curve, JsonElement keys, string where)
    {
        int n = keys.GetArrayLength();
        curve.Times = new float[n];
        curve.Values = new Vector4[n];
        curve.Eases = new Ease[n];
        // A sprite curve keeps its keys here and leaves Values at zero; other curves keep the
        // empty array.
        if (curve.Property == ClipProperty.Sprite) curve.SpriteNames = new string[n];
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            var w = $"{where}[{i}]";
            if (k.ValueKind != JsonValueKind.Object) throw Error(w, "a key must be an object {\"t\", \"v\", \"ease\"}");
            CheckProperties(k, w, "t", "v", "ease");
            if (!k.TryGetProperty("t", out var t)) throw Error(w, "a key needs its time \"t\"");
            float time = ReadNumber(t, w + ".t");
            if (time < 0) throw Error(w + ".t", "cannot be negative");
            // Equal times are allowed and make a jump: with keys at 0, 0.5 and 0.5, time 0.5
            // already yields the third key. Falling times would mislead ClipCurve.KeyAt, which
            // stops at the first later key, and the derived clip length.
            if (i > 0 && time < curve.Times[i - 1]) throw Error(w + ".t", "keys must be in time order");
            curve.Times[i] = time;
            if (!k.TryGetProperty("v", out var v)) throw Error(w, "a key needs its value \"v\"");
            ReadValue(curve, i, v, w + ".v");
            curve.Eases[i] = Ease.Linear;
            if (k.TryGetProperty("ease", out var e))
            {
                // TryParse also accepts numbers in text form, even ones that match no member, so
                // IsDefined turns those away. Names must match in case.
                if (e.ValueKind != JsonValueKind.String || !Enum.TryParse<Ease>(e.GetString(), false, out var ease) || !Enum.IsDefined(ease))
                    throw Error(w + ".ease", $"unknown ease (one of {string.Join(", ", Enum.GetNames<Ease>())})");
                // An ease shapes the segment that starts at its key, so on the last key it is
                // checked but has no effect.
                curve.Eases[i] = ease;
            }
            i++;
        }
    }

    void ReadValue(ClipCurve curve, int i, JsonElement v, string where)
    {
        switch (curve.Property)
        {
            case ClipProperty.Sprite:
                curve.SpriteNames[i] = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(where, "must be the name of a picture");
                return;
            case ClipProperty.Active:
                // Kept as 1 or 0 in X, which ClipCurve.ActiveAt compares with 0.
                curve.Values[i] = new Vector4(ReadBool(v, where) ? 1 : 0, 0, 0, 0);
                return;
            case ClipProperty.Color:
                curve.Values[i] = ReadColor(v, where);
                return;
            case ClipProperty.Position or ClipProperty.Rotation or ClipProperty.Scale when curve.Axis < 0:
            {
                var a = ReadNumbers(v, where, 2, 3);
                // With two numbers, z becomes 1 for a scale and 0 otherwise: scale [2, 2] is
                // stored as (2, 2, 1). A whole-value curve writes all three axes, so position [5,
                // 3] also sets the object's z to 0; separate x and y curves leave z alone.
                float z = a.Length > 2 ? a[2] : curve.Property == ClipProperty.Scale ? 1 : 0;
                curve.Values[i] = new Vector4(a[0], a[1], z, 0);
                return;
            }
            default:
                // Single numbers go into X whatever the axis: a "position.y" key of 40 is stored
                // as (40, 0, 0, 0), and AnimationClip.Merge copies X to the object's Y.
                curve.Values[i] = new Vector4(ReadNumber(v, where), 0, 0, 0);
                return;
        }
    }

    Vector4 ReadColor(JsonElement v, string where)
    {
        var c = _data.ReadColor(v, where);
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    // ---- layers, states, transitions -------------------------------------------------------------

    AnimatorLayerDef ReadLayer(JsonElement el, string where)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "a layer must be an object");
        CheckProperties(el, where, "name", "entry", "states", "any");
        var layer = new AnimatorLayerDef();
        if (el.TryGetProperty("name", out var n)) layer.Name = ReadString(n, where + ".name");
        if (!el.TryGetProperty("states", out var ss) || ss.ValueKind != JsonValueKind.Object || !ss.EnumerateObject().Any())
            throw Error(where + ".states", "a layer needs at least one state");
        // All names are gathered before any state is read, so a transition may lead to a state
        // further down. Both loops run in file order, which makes a position in names equal to the
        // index in States.
        var names = new List<string>();
        foreach (var p in ss.EnumerateObject()) names.Add(p.Name);
        var states = new List<AnimatorStateDef>();
        foreach (var p in ss.EnumerateObject()) states.Add(ReadState(p.Name, p.Value, $"{where}.states.{p.Name}", names));
        layer.States = states.ToArray();
        // Without "entry" the index stays 0 and the layer starts in its first listed state.
        if (el.TryGetProperty("entry", out var en)) layer.Entry = StateIndex(names, ReadString(en, where + ".entry"), where + ".entry");
        if (el.TryGetProperty("any", out var any)) layer.AnyState = ReadTransitions(any, where + ".any", names);
        return layer;
    }

    AnimatorStateDef ReadState(string name, JsonElement el, string where, List<string> names)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Error(where, "a state must be an object");
        CheckProperties(el, where, "tag", "clip", "transitions");
        var st = new AnimatorStateDef { Name = name };
        if (el.TryGetProperty("tag", out var t)) st.Tag = ReadString(t, where + ".tag");
        if (el.TryGetProperty("clip", out var c))
        {
            var clip = ReadString(c, where + ".clip");
            // States that name the same clip share one object.
            st.Clip = _clips.TryGetValue(clip, out var found) ? found : throw Error(where + ".clip", $"no clip '{clip}' in \"clips\"");
        }
        if (el.TryGetProperty("transitions", out var ts)) st.Transitions = ReadTransitions(ts, where + ".transitions", names);
        return st;
    }

    /// <summary>
    /// The order of the array counts: Animator takes the first transition that fits, and tries
    /// those under "any" before the state's own. One with neither "when" nor "exit" fits at once.
    /// </summary>
    AnimatorTransition[] ReadTransitions(JsonElement el, string where, List<string> names)
    {
        if (el.ValueKind != JsonValueKind.Array) throw Error(where, "must be an array of transitions");
        var list = new List<AnimatorTransition>();
        int i = 0;
        foreach (var t in el.EnumerateArray())
        {
            var w = $"{where}[{i}]";
            if (t.ValueKind != JsonValueKind.Object) throw Error(w, "a transition must be an object");
            CheckProperties(t, w, "to", "when", "exit");
            var tr = new AnimatorTransition();
            tr.To = t.TryGetProperty("to", out var to) ? StateIndex(names, ReadString(to, w + ".to"), w + ".to") : throw Error(w, "a transition needs \"to\"");
            if (t.TryGetProperty("exit", out var ex))
            {
                tr.HasExitTime = true;
                // Measured in clip lengths: 0.5 on a clip of 2 seconds is reached after 1 second,
                // and 2 on a looping clip after two passes. A state without a clip, or with one of
                // length 0, counts as 1, so there an exit above 1 is never reached.
                tr.ExitTime = ReadNumber(ex, w + ".exit");
                if (tr.ExitTime < 0) throw Error(w + ".exit", "cannot be negative");
            }
            if (t.TryGetProperty("when", out var wh))
            {
                if (wh.ValueKind != JsonValueKind.Array) throw Error(w + ".when", "must be an array of conditions");
                var conds = new List<AnimatorCondition>();
                int j = 0;
                foreach (var c in wh.EnumerateArray()) { conds.Add(ReadCondition(c, $"{w}.when[{j}]")); j++; }
                tr.Conditions = conds.ToArray();
            }
            list.Add(tr);
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// When a state name occurs twice, the first one is found.
    /// </summary>
    int StateIndex(List<string> names, string name, string where)
    {
        int i = names.IndexOf(name);
        return i >= 0 ? i : throw Error(where, $"no state '{name}' in this layer");
    }

    /// <summary>"t_Hit" or "b_On" (set), "!b_On" (clear), "n == 2" and the other comparisons for integers.</summary>
    AnimatorCondition ReadCondition(JsonElement el, string where)
    {
        var text = ReadString(el, where).Trim();
        // Only spaces separate the parts. "n == 2" gives three; "n==2" gives one and fails as an
        // unknown parameter, and "! b_On" gives two and is refused below.
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            bool clear = text.StartsWith('!');
            var name = clear ? text[1..].Trim() : text;
            int p = Parameter(name, where);
            var kind = _parameters[p].Kind;
            if (kind == AnimatorParameterKind.Int) throw Error(where, $"integer '{name}' needs a comparison such as \"{name} == 1\"");
            // Taking a transition sets the triggers among its conditions back to 0.
            if (clear && kind == AnimatorParameterKind.Trigger) throw Error(where, $"trigger '{name}' can only be waited for, not tested clear");
            // IsSet and IsClear ignore the value, so 0 only fills the place.
            return new AnimatorCondition(p, clear ? ConditionOp.IsClear : ConditionOp.IsSet, 0);
        }
        // A sign is allowed, as in "n > -1"; a fraction or a number beyond the int range is
        // refused.
        if (parts.Length != 3 || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw Error(where, $"'{text}' is not a condition (\"t_Name\", \"b_Name\", \"!b_Name\" or \"n_Name == 1\")");
        int ip = Parameter(parts[0], where);
        if (_parameters[ip].Kind != AnimatorParameterKind.Int) throw Error(where, $"'{parts[0]}' is not an integer: compare only integers");
        var op = parts[1] switch
        {
            "==" => ConditionOp.Equal,
            "!=" => ConditionOp.NotEqual,
            ">" => ConditionOp.Greater,
            "<" => ConditionOp.Less,
            ">=" => ConditionOp.GreaterOrEqual,
            "<=" => ConditionOp.LessOrEqual,
            _ => throw Error(where, $"'{parts[1]}' is not a comparison (==, !=, >, <, >=, <=)"),
        };
        return new AnimatorCondition(ip, op, value);
    }

    /// <summary>
    /// Gives the slot in _parameters, the same one Animator reads when it tests the condition.
    /// </summary>
    int Parameter(string name, string where) =>
        _parameterIndex.TryGetValue(name, out var i) ? i : throw Error(where, $"unknown parameter '{name}' (not in \"parameters\")");

    // ---- plain values ----------------------------------------------------------------------------

    void CheckProperties(JsonElement el, string where, params string[] known) => _data.CheckProperties(el, where, known);

    string ReadString(JsonElement v, string where) => _data.ReadString(v, where);

    bool ReadBool(JsonElement v, string where) => _data.ReadBool(v, where);

    float ReadNumber(JsonElement v, string where) => _data.ReadNumber(v, where);

    float[] ReadNumbers(JsonElement v, string where, int min, int max) => _data.ReadNumbers(v, where, min, max);
}
