using System.Collections.Concurrent;

namespace LevelCrossing.Platform;

/// <summary>
/// Sound clips from the content folder: one by resource path ("Audio/SE/Ok1") or every clip of a folder,
/// each under its file name, a WAV file or an Ogg Vorbis one. A file is read once; a file that cannot be used
/// is reported and left out.
/// </summary>
public static class AudioClips
{
    public const string Extension = ".wav";
    public const string CompressedExtension = ".ogg";
    static readonly string[] Extensions = [Extension, CompressedExtension];

    /// <summary>The largest clip file that is read: six minutes of CD sound; the game's longest music is some 3 MB.</summary>
    public const int MaxBytes = 64 << 20;

    static readonly ConcurrentDictionary<string, (DateTime stamp, long length, AudioClip clip)> Cache = new();

    /// <summary>Lets data files name a clip by its resource path.</summary>
    internal static void RegisterAssets() => Assets.Register<AudioClip>(Load);

    /// <summary>The clip at a resource path without extension; none (with a log line) when it is missing or unusable.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        if (ContentPath(resourcePath + Extension) is not { } file) return null;
        if (!File.Exists(file) && Path.ChangeExtension(file, CompressedExtension) is var compressed && File.Exists(compressed)) file = compressed;
        if (!File.Exists(file))
        {
            Log.Error($"no sound '{resourcePath}' ({file} does not exist)");
            return null;
        }
        return Read(file);
    }

    /// <summary>Every clip in a content folder, ordered by name; an absent folder gives none and a log line.</summary>
    public static List<AudioClip> LoadFolder(string resourceFolder)
    {
        var list = new List<AudioClip>();
        if (ContentPath(resourceFolder) is not { } dir) return list;
        if (!Directory.Exists(dir))
        {
            Log.Error($"no sound folder '{resourceFolder}' ({dir} does not exist)");
            return list;
        }
        var files = Extensions.SelectMany(e => Directory.GetFiles(dir, "*" + e)).ToArray();
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
            if (Read(f) is { } clip) list.Add(clip);
        return list;
    }

    static string? ContentPath(string resourcePath)
    {
        try { return Assets.PathOf(resourcePath); }
        catch (ContentException e)
        {
            Log.Error($"no sound '{resourcePath}': {e.Message}");
            return null;
        }
    }

    static AudioClip? Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (Cache.TryGetValue(file, out var hit) && hit.stamp == info.LastWriteTimeUtc && hit.length == info.Length) return hit.clip;
            var bytes = OutsideFile.ReadAll(file, MaxBytes);
            var name = Path.GetFileNameWithoutExtension(file);
            var clip = file.EndsWith(CompressedExtension, StringComparison.Ordinal) ? AudioClip.FromOggVorbis(bytes, name) : AudioClip.FromWav(bytes, name);
            Cache[file] = (info.LastWriteTimeUtc, info.Length, clip);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"sound {file} cannot be used: {e.Message}");
            return null;
        }
    }
}
