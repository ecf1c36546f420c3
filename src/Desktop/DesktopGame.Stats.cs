/*
 * Collects frame timings when --stats is given: StartStats creates the collector, EndDraw feeds it
 * through NotePresent, and WriteStats writes the report. Without the option _stats stays null and
 * the other two do nothing.
 */
using System.Diagnostics;

namespace LevelCrossing.Desktop;

/// <summary>--stats FILE: the frame work measured over the whole run, written when the game quits.</summary>
internal sealed partial class DesktopGame
{
    FrameStats? _stats;
    bool _statsWritten;

    void StartStats()
    {
        if (_options.StatsFile is not null) _stats = new FrameStats(1.0 / TargetElapsedTime.TotalSeconds);
    }

    void NotePresent(long ticks) => _stats?.Presented(ticks, Now());

    void WriteStats()
    {
        // The flag is set before the write, so a failed write is logged once and not tried again.
        if (_stats is null || _statsWritten) return;
        _statsWritten = true;
        var pp = GraphicsDevice.PresentationParameters;
        var file = _options.StatsFile!;
        try { File.WriteAllText(file, _stats.Report(pp.BackBufferWidth, pp.BackBufferHeight, _engine.Scenes.ActiveSceneName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the frame statistics cannot be written to {file} ({e.Message})");
        }
    }

    static long Now() => Stopwatch.GetTimestamp();
}
