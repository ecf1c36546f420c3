using System.Globalization;
using LevelCrossing.Tools.SoundBuild.Audio;

namespace LevelCrossing.Tools.SoundBuild.Review;

/// <summary>
/// What a reviewer looks at and listens to beside the loudness table: a spectrogram of every clip
/// (<c>NAME.spectrogram.png</c>) and, for a clip the game plays again and again, ten seconds of it played at its
/// interval (<c>NAME.every-0.95s.wav</c>), as a child hears the crossing bell. Files of clips that are gone are removed.
/// </summary>
public static class ReviewFiles
{
    public const double ListeningSeconds = 10;
    const string PicturePattern = "*.spectrogram.png";
    const string ListeningPattern = "*.every-*s.wav";

    public static void Write(IReadOnlyList<BuiltClip> clips, string reviewDir)
    {
        Directory.CreateDirectory(reviewDir);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in clips)
        {
            var picture = Path.Combine(reviewDir, clip.Name + ".spectrogram.png");
            FrequencyPicture.Write(clip.Sound, clip.Name, picture);
            written.Add(picture);
            if (clip.RepeatSeconds is { } every)
            {
                var listening = Path.Combine(reviewDir, $"{clip.Name}.every-{every.ToString("0.###", CultureInfo.InvariantCulture)}s.wav");
                File.WriteAllBytes(listening, WavFile.Encode(Repeated(clip.Sound, every, ListeningSeconds)));
                written.Add(listening);
            }
        }
        foreach (var old in Directory.GetFiles(reviewDir, PicturePattern).Concat(Directory.GetFiles(reviewDir, ListeningPattern)))
        {
            if (!written.Contains(old))
                File.Delete(old);
        }
    }

    /// <summary>The clip started every <paramref name="every"/> seconds for <paramref name="seconds"/>, the last one
    /// played to its end; rings that overlap add up, as they do on the game's effect channels.</summary>
    public static Sound Repeated(Sound clip, double every, double seconds)
    {
        var starts = new List<int>();
        for (var k = 0; k * every < seconds; k++)
            starts.Add((int)Math.Round(k * every * clip.SampleRate));
        var length = starts[^1] + clip.Length;
        var channels = clip.Channels.Select(_ => new double[length]).ToArray();
        foreach (var start in starts)
        {
            for (var c = 0; c < channels.Length; c++)
            {
                for (var i = 0; i < clip.Length; i++)
                    channels[c][start + i] += clip.Channels[c][i];
            }
        }
        return new Sound(channels, clip.SampleRate);
    }
}
