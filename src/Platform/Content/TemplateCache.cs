namespace LevelCrossing.Platform;

/// <summary>Templates read once per run from "PATH.json" under the content root.</summary>
public sealed class TemplateCache
{
    readonly Dictionary<string, SceneObject?> _cache = new();

    public SceneObject? Get(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var t)) return t;
        var file = Assets.PathOf(resourcePath + ".json");
        t = File.Exists(file) ? ContentLoader.LoadObjectFile(file, resourcePath + ".json") : null;
        _cache[resourcePath] = t;
        return t;
    }
}
