namespace LevelCrossing.Platform;

/// <summary>
/// The objects and components that one animator's clips drive, found by path below the animated object.
/// Found again when the animator restarts; one that is missing is looked for again each time it is needed
/// (children may be built later) and reported once.
/// </summary>
internal sealed class AnimatorBindings
{
    readonly SceneObject _root;
    readonly string[] _paths;
    readonly SceneObject?[] _objects;
    readonly Image?[] _images;
    readonly CanvasGroup?[] _groups;
    readonly bool[] _reported;

    public AnimatorBindings(SceneObject root, string[] paths)
    {
        _root = root;
        _paths = paths;
        _objects = new SceneObject?[paths.Length];
        _images = new Image?[paths.Length];
        _groups = new CanvasGroup?[paths.Length];
        _reported = new bool[paths.Length];
    }

    public void Rebind()
    {
        for (int i = 0; i < _paths.Length; i++)
        {
            _objects[i] = Walk(_root, _paths[i]);
            _images[i] = null;
            _groups[i] = null;
        }
    }

    public SceneObject? Object(int path)
    {
        var o = _objects[path];
        if (o is not null && !o._destroyed) return o;
        o = _objects[path] = Walk(_root, _paths[path]);
        if (o is null) Report(path, $"animated object '{_root.Name}' has no child '{_paths[path]}'");
        return o;
    }

    public Image? Image(int path, string clip) => Component(_images, path, clip);

    public CanvasGroup? Group(int path, string clip) => Component(_groups, path, clip);

    T? Component<T>(T?[] cache, int path, string clip) where T : Component
    {
        var c = cache[path];
        if (c is not null && c.IsLive) return c;
        var o = _objects[path];
        c = cache[path] = o != null ? o.GetComponent<T>() : null;
        if (c is null) Report(path, $"clip '{clip}' of '{_root.Name}': '{Describe(path)}' has no {typeof(T).Name}");
        return c;
    }

    string Describe(int path) => _paths[path].Length == 0 ? _root.Name : _paths[path];

    void Report(int path, string message)
    {
        if (_reported[path]) return;
        _reported[path] = true;
        Log.Error(message + "; the clip leaves it as it is");
    }

    /// <summary>The object at a '/'-separated path below <paramref name="root"/> ("" is the root), inactive ones too,
    /// without making any strings.</summary>
    internal static SceneObject? Walk(SceneObject root, string path)
    {
        var o = root;
        int start = 0;
        while (start < path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            int len = end - start;
            if (len > 0)
            {
                SceneObject? next = null;
                foreach (var ch in o._children)
                {
                    if (ch._destroyed || ch.Name.Length != len) continue;
                    if (string.CompareOrdinal(ch.Name, 0, path, start, len) == 0) { next = ch; break; }
                }
                if (next is null) return null;
                o = next;
            }
            start = end + 1;
        }
        return o;
    }
}
