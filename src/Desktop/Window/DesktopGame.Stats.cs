/*
 * Measures frame work only when a statistics file was asked for: otherwise _stats stays null and
 * the measuring calls do nothing. StartStats runs in Initialize, the game loop then feeds in
 * steps, skipped frames and presents, and CloseWorld calls WriteStats before it shuts the engine
 * down, as the report names the active scene.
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
        // A step of 1/60 s gives about 60 frames a second, the rate against which late frames
        // count as missed.
        if (_options.StatsFile is not null) _stats = new FrameStats(1.0 / TargetElapsedTime.TotalSeconds);
    }

    void NotePresent(long ticks) => _stats?.Presented(ticks, Now());

    void WriteStats()
    {
        if (_stats is null || _statsWritten) return;
        // Set before the write: CloseWorld can be reached from both the window's closing and a
        // lost display, and a failed write is not tried again.
        _statsWritten = true;
        var pp = GraphicsDevice.PresentationParameters;
        var file = _options.StatsFile!;
        var report = _stats.Report(pp.BackBufferWidth, pp.BackBufferHeight, _engine.Scenes.ActiveSceneName) + MemoryReport();
        try { File.WriteAllText(file, report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the frame statistics cannot be written to {file} ({e.Message})");
        }
    }

    static long Now() => Stopwatch.GetTimestamp();

    string MemoryReport()
    {
        // 1572864 bytes print as 1.5; the process and heap figures divide by a million instead, so
        // the two units differ.
        static string MiB(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var t = _renderer!.Textures;
        using var self = Process.GetCurrentProcess();
        return $"sheets: {SpriteSheets.PixelsPerUnit} pixels per unit\n"
            + $"texture pixels resident, MiB: now {MiB(t.ResidentBytes)} ({t.PageCount} pages), peak {MiB(t.PeakResidentBytes)}\n"
            + $"sheet pages read or waited for on the main thread: {t.ReadOnMainThread}\n"
            + $"process memory, MB: now {(self.WorkingSet64 / 1e6).ToString("0", System.Globalization.CultureInfo.InvariantCulture)}, peak {(self.PeakWorkingSet64 / 1e6).ToString("0", System.Globalization.CultureInfo.InvariantCulture)}\n"
            + $"managed heap, MB: {(GC.GetGCMemoryInfo().HeapSizeBytes / 1e6).ToString("0", System.Globalization.CultureInfo.InvariantCulture)}, committed {(GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6).ToString("0", System.Globalization.CultureInfo.InvariantCulture)}\n"
            + $"collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}\n";
    }
}
