using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>A scene being loaded in the background. Its progress stops at 0.9 while activation is held back.</summary>
public sealed class SceneLoadOperation
{
    internal List<SceneObject>? Loaded;
    /// <summary>The scene could not be read (the log says why); it never becomes ready.</summary>
    public bool Failed { get; internal set; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }

    internal SceneLoadOperation(string name) { SceneName = name; }
}

/// <summary>
/// Scenes by name from the scene list ("scenes.json": {"scenes": ["First", ...]}) and the files
/// "Scenes/NAME.json" under the content root. A load replaces every object that is not kept across loads.
/// </summary>
public sealed class SceneService
{
    readonly Engine _engine;
    string? _pendingNow;
    SceneLoadOperation? _background;
    List<string>? _list;

    public List<string> LoadedSceneNames { get; } = new();
    public string ActiveSceneName => LoadedSceneNames.Count > 0 ? LoadedSceneNames[0] : "";

    /// <summary>Raised after a scene became the loaded scene, with its name.</summary>
    public event Action<string>? SceneLoaded;

    internal SceneService(Engine engine) { _engine = engine; }

    public IReadOnlyList<string> SceneList => _list ??= ReadList();

    public string? FirstSceneName => SceneList.Count > 0 ? SceneList[0] : null;

    List<string> ReadList()
    {
        using var doc = Assets.ReadDataFile(ListFile);
        if (doc is null) return new List<string>();
        var file = new DataFile(ListFile);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes))
            throw file.Error("", "needs \"scenes\", an array of scene names");
        var list = new List<string>();
        int i = 0;
        foreach (var e in file.ReadArray(scenes, "scenes")) list.Add(file.ReadString(e, $"scenes[{i++}]"));
        return list;
    }

    const string ListFile = "scenes.json";

    public bool Exists(string name)
    {
        try { return File.Exists(ScenePath(name)); }
        catch (ContentException) { return false; }
    }

    static string ScenePath(string name) => Assets.PathOf($"Scenes/{name}.json");

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(string name) => _pendingNow = name;

    /// <summary>Starts loading in the background; the scene is read on the next frame and switched to
    /// at the end of a frame once <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _background = op;
        _readOnFrame = _engine.Clock.FrameCount + 1;
        return op;
    }

    long _readOnFrame;

    /// <summary>Loads at once (start-up only).</summary>
    internal void LoadNow(string name) => Activate(name, Read(name));

    internal void EndOfFrame()
    {
        if (_pendingNow is { } now)
        {
            _pendingNow = null;
            try { Activate(now, Read(now)); }
            catch (ContentException e) { Log.Error($"scene '{now}' cannot be loaded: {e.Message}"); }
        }
        if (_background is { } op)
        {
            if (op.Loaded is null && !op.Failed && _engine.Clock.FrameCount >= _readOnFrame)
            {
                try { op.Loaded = Read(op.SceneName); op.Progress = 0.9f; }
                catch (ContentException e)
                {
                    op.Failed = true;
                    Log.Error($"scene '{op.SceneName}' cannot be loaded: {e.Message}");
                    _background = null;
                    return;
                }
                return; // switched to on a later frame
            }
            if (op.Loaded is not null && op.AllowSceneActivation)
            {
                _background = null;
                Activate(op.SceneName, op.Loaded);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    List<SceneObject> Read(string name)
    {
        var path = ScenePath(name);
        if (!File.Exists(path)) throw new ContentException($"Scenes/{name}.json", "", "there is no such scene");
        return ContentLoader.LoadSceneFile(path, $"Scenes/{name}.json");
    }

    void Activate(string name, List<SceneObject> roots)
    {
        _engine.UnloadSceneObjects();
        LoadedSceneNames.Clear();
        LoadedSceneNames.Add(name);
        foreach (var r in roots)
        {
            _engine.AddRoot(r);
        }
        foreach (var r in roots) _engine.Adopt(r);
        _engine.Trace.Write("scene", name);
        SceneLoaded?.Invoke(name);
    }
}
