using System.Collections.Concurrent;

namespace LevelCrossing.Platform;

/// <summary>
/// A data-defined animation controller: parameters, layers of states with tags, clips and transitions.
/// Read from "content/NAME.json" and shared by every animator that names it; data files name it like any
/// asset ({"type": "Animator", "Controller": "Anim/BTN1"}). The file format is described in content/Anim/README.md.
/// </summary>
public sealed class AnimationController
{
    static readonly ConcurrentDictionary<string, AnimationController> Cache = new(StringComparer.Ordinal);

    readonly Dictionary<string, int> _parameterIndex;
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    internal AnimatorLayerDef[] Layers { get; }
    /// <summary>Every distinct object path the clips address; curves refer to them by index.</summary>
    internal string[] Paths { get; }

    internal AnimationController(string name, AnimatorParameter[] parameters, AnimatorLayerDef[] layers, string[] paths)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        Paths = paths;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
    }

    public int LayerCount => Layers.Length;

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Reports a misuse (an unknown parameter, a wrong kind) once per controller and name.</summary>
    internal void ReportOnce(string key, string message)
    {
        lock (_reported)
            if (!_reported.Add(key)) return;
        Log.Error($"animation controller '{Name}': {message}");
    }

    /// <summary>The controller at a resource path ("Anim/BTN1"), read once; none when there is no such file.
    /// A file that cannot be read or names something unknown throws <see cref="ContentException"/>.</summary>
    public static AnimationController? Load(string resourcePath)
    {
        var file = Assets.PathOf(resourcePath + ".json");
        if (Cache.TryGetValue(file, out var known)) return known;
        if (!File.Exists(file)) return null;
        var made = AnimationControllerReader.Read(file, resourcePath + ".json", resourcePath);
        return Cache.GetOrAdd(file, made);
    }

    /// <summary>Makes controllers loadable by name from data files.</summary>
    internal static void RegisterAssets() => Assets.Register<AnimationController>(Load);

    public override string ToString() => Name;
}
