/*
 * Lays out the built clips as fixed-width text, with a legend, a heading and then a row for each
 * clip in the order given. It only formats figures already held in each BuiltClip and returns the
 * text, which Program both prints and saves. Heading and rows go through the same Row method, so a
 * width changed there moves both together.
 */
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
        text.AppendLine("Against the peak, in dB: start is the first millisecond, 8k+ the loudest millisecond above 8 kHz, cold the same in");
        text.AppendLine("the first 10 ms started from silence, end the 20 ms before the end fade (a loop has neither start nor end).");
        text.AppendLine("Every clip has a spectrogram, and every clip that repeats a listening file, beside this table.");
        text.AppendLine(Row("name", "folder", "channels", "duration s", "peak dBFS", "loudness", "highs dB", "start", "8k+", "cold", "end", "checks"));
        foreach (var clip in clips)
        {
            text.AppendLine(Row(clip.Name, clip.Folder, clip.Channels == 1 ? "mono" : "stereo",
                Number(clip.Seconds, "0.000"), Number(clip.Figures.PeakDb, "0.0"), Number(clip.Figures.Loudness, "0.0"),
                Number(clip.Figures.HighsDb, "0.0"), Number(clip.Clean.StartDb, "0.0"), Number(clip.Clean.HighBandDb, "0.0"),
                Number(clip.Clean.ColdStartDb, "0.0"), Number(clip.Clean.EndDb, "0.0"),
                clip.Faults.Count == 0 ? "pass" : $"{clip.Faults.Count} failed"));
        }
        return text.ToString();
    }

    /// <summary>
    /// NaN marks a figure that does not apply and prints as "loop". The invariant culture keeps the
    /// decimal point the same on every machine.
    /// </summary>
    static string Number(double value, string format) => double.IsNaN(value) ? "loop" : value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Negative widths align left and positive ones right. Padding never cuts, so a name over ten
    /// characters pushes the rest of its row to the right.
    /// </summary>
    static string Row(string name, string folder, string channels, string duration, string peak, string loudness, string highs,
        string start, string highBand, string cold, string end, string checks) =>
        $"{name,-10} {folder,-6} {channels,-8} {duration,10} {peak,9} {loudness,8} {highs,8} {start,6} {highBand,6} {cold,6} {end,6}  {checks}";
}
