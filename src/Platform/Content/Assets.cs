using System.Collections.Concurrent;
using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// Where content lives and how the loader turns a name in a data file into an asset of a given type.
/// Each kind of asset (pictures, sounds, controllers) registers a resolver; a field of that type in a
/// data file then takes the asset's name. A resolver answers none for an unknown name.
/// </summary>
public static class Assets
{
    static readonly ConcurrentDictionary<Type, Func<string, object?>> Resolvers = new();

    /// <summary>The folder that holds scenes, templates and the generated pictures and sounds.</summary>
    public static string Root { get; set; } = DefaultRoot();

    static string DefaultRoot() => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public static void Register<T>(Func<string, T?> resolve) where T : class => Resolvers[typeof(T)] = resolve;

    public static bool IsAssetType(Type t)
    {
        for (var x = t; x is not null; x = x.BaseType)
            if (Resolvers.ContainsKey(x)) return true;
        return false;
    }

    internal static bool TryResolve(Type t, string name, out object? asset)
    {
        asset = null;
        if (!Resolvers.TryGetValue(t, out var r)) return false;
        asset = r(name);
        return true;
    }

    /// <summary>Full path of a file under the content root, from a resource path with '/' separators.
    /// Names come from data files and scripts: one that leads outside the content folder ("../x", an absolute
    /// path) is refused with a <see cref="ContentException"/>.</summary>
    public static string PathOf(string resourcePath)
    {
        var sep = System.IO.Path.DirectorySeparatorChar;
        try
        {
            var root = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(Root)) + sep;
            var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, resourcePath.Replace('/', sep)));
            var inside = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (full.StartsWith(root, inside)) return full;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ContentException(resourcePath, "", $"is not a usable content name ({e.Message})", e);
        }
        throw new ContentException(resourcePath, "", "names a file outside the content folder");
    }

    /// <summary>Reads a data file of the content folder (see <see cref="DataFile"/>); none when there is no such file.</summary>
    public static JsonDocument? ReadDataFile(string resourcePath)
    {
        var path = PathOf(resourcePath);
        return File.Exists(path) ? DataFile.Parse(path, resourcePath) : null;
    }

    /// <summary>The template stored at a resource path such as "Prefabs/pfOverlaySet"; none, with one error line,
    /// when there is no such file or it cannot be used. A template is a dormant object tree: copy it with
    /// <see cref="SceneObject.Instantiate"/>.</summary>
    public static SceneObject? LoadTemplate(string resourcePath)
    {
        var engine = Engine.Current;
        try
        {
            var t = engine.Templates.Get(resourcePath);
            if (t is null) engine.ContentFaults.Report(resourcePath + ".json", $"template '{resourcePath}' does not exist");
            return t;
        }
        catch (ContentException e)
        {
            engine.ContentFaults.Report(e);
            return null;
        }
    }
}
