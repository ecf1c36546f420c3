using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Sources;
using LevelCrossing.Tools.SoundBuild.Synthesis;

namespace LevelCrossing.Tools.SoundBuild;

/// <summary>One written clip as read back from its file, with the figures measured from it and what its checks found.</summary>
public sealed record BuiltClip(
    string Name,
    string Folder,
    string SourcePath,
    Sound Sound,
    double? RepeatSeconds,
    LoudnessFigures Figures,
    CleanFigures Clean,
    IReadOnlyList<string> Faults)
{
    public double Seconds => Sound.Seconds;
    public int Channels => Sound.Channels.Length;
}

/// <summary>
/// Turns a source folder into clips. <c>*.synth</c> files at the top are instrument libraries shared by every clip;
/// <c>SE/&lt;name&gt;.synth</c> and <c>BGM/&lt;name&gt;.synth</c> are clips, written to <c>Audio/SE</c> and <c>Audio/BGM</c>.
/// </summary>
public static class ContentBuild
{
    public const string Extension = ".synth";
    const string WavExtension = ".wav", OggExtension = ".ogg";

    /// <summary>Writes the clip at <paramref name="stem"/> (a WAV file, or an Ogg Vorbis one when compressed) and reads
    /// it back as the game will; a compressed clip must decode to its exact length and close to what went in, and a
    /// compressed loop must come back to its first frame exactly.</summary>
    static (Sound Written, IReadOnlyList<string> Faults) Write(Sound sound, string stem, bool compressed, bool loop)
    {
        var wav = stem + WavExtension;
        File.WriteAllBytes(wav, WavFile.Encode(sound));
        var pcm = WavFile.Decode(File.ReadAllBytes(wav), wav);
        if (!compressed) return (pcm, []);
        var ogg = stem + OggExtension;
        OggVorbis.Encode(wav, ogg);
        File.Delete(wav);
        var decoded = OggVorbis.Decode(File.ReadAllBytes(ogg), ogg, out var restartsExactly);
        var faults = new List<string>();
        if (loop && !restartsExactly)
            faults.Add("does not start again on its first frame when the decoder goes back round its loop (make it longer)");
        if (decoded.Length != pcm.Length)
            faults.Add($"decodes to {decoded.Length} frames from its compressed file, not the {pcm.Length} it has");
        else if (OggVorbis.ErrorDb(pcm, decoded) is var error and > OggVorbis.MaxErrorDb)
            faults.Add($"changes in compression: what the codec changed is {error:0.0} dB against the clip (at most {OggVorbis.MaxErrorDb} dB)");
        return (decoded.Length == pcm.Length ? decoded : pcm, faults);
    }

    public static IReadOnlyList<BuiltClip> Run(string sourceDir, string outputDir)
    {
        var shared = new Dictionary<string, InstrumentDescription>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(sourceDir, "*" + Extension).Order(StringComparer.Ordinal))
        {
            foreach (var (name, instrument) in SourceParser.ParseLibrary(path, File.ReadAllText(path), shared))
                shared.Add(name, instrument);
        }

        // A clip in a folder of its own would silently never reach the game.
        var places = ClipKind.All.Select(k => Path.GetFullPath(Path.Combine(sourceDir, k.Folder))).Append(Path.GetFullPath(sourceDir)).ToList();
        foreach (var path in Directory.EnumerateFiles(sourceDir, "*" + Extension, SearchOption.AllDirectories))
        {
            if (!places.Contains(Path.GetFullPath(Path.GetDirectoryName(path)!)))
                throw new SourceException(path, 1,
                    $"clip sources belong in {string.Join(" or ", ClipKind.All.Select(k => k.Folder + "/"))}, instrument libraries beside them");
        }

        var built = new List<BuiltClip>();
        foreach (var kind in ClipKind.All)
        {
            var target = Path.Combine(outputDir, "Audio", kind.Folder);
            Directory.CreateDirectory(target);
            var sources = Directory.Exists(Path.Combine(sourceDir, kind.Folder))
                ? Directory.GetFiles(Path.Combine(sourceDir, kind.Folder), "*" + Extension).Order(StringComparer.Ordinal).ToList()
                : new List<string>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var path in sources)
            {
                var name = Path.GetFileNameWithoutExtension(path);
                names.Add(name);
                var clip = SourceParser.ParseClip(path, File.ReadAllText(path), name, kind, shared);
                var (written, faults) = Write(ClipRenderer.Render(clip), Path.Combine(target, name), kind.Compressed, clip.Loop);
                // The figures and checks come from the file as written: rounded to 16 bits, and decoded when compressed.
                var clean = ClipChecks.Measure(written, clip.Loop);
                built.Add(new BuiltClip(name, kind.Folder, path, written, clip.RepeatSeconds, LoudnessMeter.Measure(written),
                    clean, faults.Concat(ClipChecks.Faults(written, clean, kind, clip.Loop, clip.RepeatSeconds)).ToList()));
            }
            // A clip whose source was removed, or whose kind changed its format, must not linger in the game's folder.
            var extension = kind.Compressed ? OggExtension : WavExtension;
            foreach (var old in Directory.GetFiles(target, "*" + WavExtension).Concat(Directory.GetFiles(target, "*" + OggExtension)))
            {
                if (!names.Contains(Path.GetFileNameWithoutExtension(old)) || Path.GetExtension(old) != extension)
                    File.Delete(old);
            }
        }
        return built;
    }
}
