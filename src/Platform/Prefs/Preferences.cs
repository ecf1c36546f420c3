namespace LevelCrossing.Platform;

/// <summary>
/// The persistent key-value preferences: integers, floating-point numbers and texts by key. Changes live in
/// memory until <see cref="Save"/>, which hands a copy to a background writer (the main thread only pays for
/// the copy); <see cref="Close"/>, run when the world quits, writes what is left and waits for it.
/// A key holds one type at a time; asked for another type it answers the default.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, PrefValue> _values;
    readonly PrefsWriter? _writer;
    Engine? _engine;
    bool _dirty;

    Preferences(Dictionary<string, PrefValue> values, string? path)
    {
        _values = values;
        FilePath = path;
        if (path is not null) _writer = new PrefsWriter(path);
    }

    /// <summary>The file the values are saved to; none for preferences kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Preferences that are never written anywhere (tests, tools).</summary>
    public static Preferences InMemory() => new(new(StringComparer.Ordinal), null);

    /// <summary>The preferences of <see cref="FileName"/> in <paramref name="folder"/>. A missing file gives empty
    /// preferences; a file that cannot be read is moved aside, with one log line, and the preferences start empty.</summary>
    public static Preferences Open(string folder)
    {
        var path = Path.GetFullPath(Path.Combine(folder, FileName));
        PrefsFile.SweepTemporaries(path);
        return new Preferences(Load(path), path);
    }

    static Dictionary<string, PrefValue> Load(string path)
    {
        string reason;
        try { return PrefsFile.ReadBounded(path) is { } bytes ? PrefsFile.Parse(bytes) : new(StringComparer.Ordinal); }
        catch (FileNotFoundException) { return new(StringComparer.Ordinal); }
        catch (DirectoryNotFoundException) { return new(StringComparer.Ordinal); }
        catch (InvalidDataException e) { reason = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; }
        var aside = PrefsFile.SetAside(path);
        Log.Error(aside is null
            ? $"preferences file {path} cannot be read ({reason}) nor moved aside; starting with empty preferences"
            : $"preferences file {path} cannot be read ({reason}); kept as {aside}; starting with empty preferences");
        return new(StringComparer.Ordinal);
    }

    /// <summary>Makes these the preferences of <paramref name="engine"/>, saved in full when it quits.</summary>
    public void AttachTo(Engine engine)
    {
        _engine = engine;
        engine.SetService(this);
        engine.Quitting += Close;
    }

    // ---- values ------------------------------------------------------------------------------------

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefValue.Kinds.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefValue.Kinds.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefValue.Kinds.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    /// <summary>Only finite numbers can be kept; others are refused with a log line.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"preference '{key}': {value} cannot be kept, only finite numbers");
            return;
        }
        Set(key, PrefValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    void Set(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Equals(v)) return;
        slot = v;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    // ---- storage -----------------------------------------------------------------------------------

    /// <summary>Sends the values to storage: a complete new file replaces the old one off the main thread.
    /// Nothing is written when nothing changed since the last save.</summary>
    public void Save()
    {
        ReportFailures();
        if (_writer is null || !(_dirty || _writer.Failed)) return;
        var snapshot = new KeyValuePair<string, PrefValue>[_values.Count];
        ((ICollection<KeyValuePair<string, PrefValue>>)_values).CopyTo(snapshot, 0);
        _dirty = false;
        _writer.Submit(snapshot);
    }

    /// <summary>Blocks until every save so far has reached the file.</summary>
    public void WaitForWrites()
    {
        _writer?.WaitIdle();
        ReportFailures();
    }

    /// <summary>Saves what is unsaved and waits until it is on the disk.</summary>
    public void Close()
    {
        Save();
        WaitForWrites();
    }

    void ReportFailures()
    {
        if (_writer is null) return;
        while (_writer.Failures.TryDequeue(out var message)) Log.Error(message);
    }
}
