using System.Globalization;
using System.Text;

namespace LevelCrossing.Tools.SoundBuild;

/// <summary>The table of built clips that the build prints and keeps for review.</summary>
public static class LoudnessReport
{
    public static string Format(IReadOnlyList<BuiltClip> clips)
    {
        var text = new StringBuilder();
        text.AppendLine("Loudness is K-weighted and gated like LUFS, in 100 ms blocks; highs is the energy above 6 kHz against the whole.");
        text.AppendLine(Row("name", "folder", "channels", "duration s", "peak dBFS", "loudness", "highs dB"));
        foreach (var clip in clips)
        {
            text.AppendLine(Row(clip.Name, clip.Folder, clip.Channels == 1 ? "mono" : "stereo",
                Number(clip.Seconds, "0.000"), Number(clip.Figures.PeakDb, "0.0"), Number(clip.Figures.Loudness, "0.0"),
                Number(clip.Figures.HighsDb, "0.0")));
        }
        return text.ToString();
    }

    static string Number(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    static string Row(string name, string folder, string channels, string duration, string peak, string loudness, string highs) =>
        $"{name,-10} {folder,-6} {channels,-8} {duration,10} {peak,9} {loudness,8} {highs,8}";
}
