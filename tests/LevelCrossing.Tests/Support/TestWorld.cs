namespace LevelCrossing.Tests.Support;

/// <summary>A headless world over a content folder of its own (temporary files or the game's real content).</summary>
public sealed class TestWorld : IDisposable
{
    readonly string? _tempDir;
    readonly List<string> _errors = new();
    readonly List<string> _lines = new();
    readonly string _oldRoot;

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyList<string> LogLines => _lines;

    TestWorld(string root, string? temp)
    {
        _oldRoot = Assets.Root;
        _tempDir = temp;
        Log.ToConsole = false;
        Log.Written += OnLog;
        Host = new HeadlessHost(root, typeof(LevelCrossing.Lib.libGame).Assembly, typeof(TestWorld).Assembly);
    }

    /// <summary>A world over the given files (relative path to text), written to a fresh folder.</summary>
    public static TestWorld WithFiles(params (string path, string text)[] files)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (var (p, t) in files)
        {
            var full = Path.Combine(dir, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, t);
        }
        return new TestWorld(dir, dir);
    }

    /// <summary>A world over the game's built content (copied beside the tests), whose boot runs the game's start-up.</summary>
    public static TestWorld WithGameContent()
    {
        var w = new TestWorld(Path.Combine(AppContext.BaseDirectory, "content"), null);
        w.Engine.StartupAssemblies.Add(typeof(LevelCrossing.Lib.libGame).Assembly);
        return w;
    }

    /// <summary>A world over a fresh copy of the game's built content, changed by <paramref name="change"/>
    /// (given the copy's folder) before the world exists; its boot runs the game's start-up.</summary>
    public static TestWorld WithGameContentCopy(Action<string> change)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-test-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), dir);
        change(dir);
        var w = new TestWorld(dir, dir);
        w.Engine.StartupAssemblies.Add(typeof(LevelCrossing.Lib.libGame).Assembly);
        return w;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    void OnLog(LogKind kind, string message)
    {
        _lines.Add(message);
        if (kind == LogKind.Error) _errors.Add(message);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public SceneObject AddObject(string name, SceneObject? parent = null) => SceneObject.Create(name, parent);

    public void Dispose()
    {
        Log.Written -= OnLog;
        Assets.Root = _oldRoot;
        if (_tempDir is not null)
        {
            try { Directory.Delete(_tempDir, true); } catch (IOException) { }
        }
    }
}
