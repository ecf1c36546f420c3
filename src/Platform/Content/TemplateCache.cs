namespace LevelCrossing.Platform;

/// <summary>Templates read once per run from "PATH.json" under the content root; a file that cannot be used
/// is read once too, and every later request gets the same fault.</summary>
public sealed class TemplateCache
{
    readonly Dictionary<string, SceneObject?> _cache = new();
    readonly Dictionary<string, ContentException> _broken = new();

    /// <summary>The template, or none when there is no such file; a file that cannot be used throws
    /// <see cref="ContentException"/> naming the file and the place.</summary>
    public SceneObject? Get(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var t)) return t;
        if (_broken.TryGetValue(resourcePath, out var fault)) throw fault;
        try
        {
            var file = Assets.PathOf(resourcePath + ".json");
            t = File.Exists(file) ? ContentLoader.LoadObjectFile(file, resourcePath + ".json") : null;
        }
        catch (ContentException e)
        {
            _broken[resourcePath] = e;
            throw;
        }
        _cache[resourcePath] = t;
        return t;
    }
}
