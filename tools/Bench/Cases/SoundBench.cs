using LevelCrossing.Desktop;
using LevelCrossing.Platform;
using LevelCrossing.Sound;

namespace LevelCrossing.Bench;

/// <summary>
/// What the game's sound holds and what the desktop mixer costs: the bytes of every clip as the game loads them (the
/// music kept compressed), and ten minutes of mixing the longest music loop with a bell struck every second, as the
/// sound thread does it: the time per second of sound, the allocation per second (the music decoder's) and the
/// collections meanwhile. Goal: the clips hold at most 2 MiB.
/// </summary>
public sealed class SoundBench : IBenchCase
{
    const int Seconds = 600;

    public string Name => "sound";

    public bool Run(BenchReport report)
    {
        var music = AudioClips.LoadFolder(libSound.BGM_PATH);
        var effects = AudioClips.LoadFolder(libSound.SE_PATH);
        if (music.Count == 0 || effects.Count == 0) throw new InvalidOperationException("no clips in the content folder");
        long musicBytes = music.Sum(c => (long)c.HeldBytes), effectBytes = effects.Sum(c => (long)c.HeldBytes);
        report.Figure("music clips held", musicBytes / 1024.0, "KiB");
        report.Figure("effect clips held", effectBytes / 1024.0, "KiB");
        bool ok = report.Figure("every clip held", (musicBytes + effectBytes) / 1048576.0, "MiB", 2);

        var mixer = new SoftMixer(MixStream.BlockFrames);
        mixer.SetMaster(1);
        var channel = mixer.AddChannel();
        var bell = mixer.AddChannel();
        channel.Play(music.MaxBy(c => c.Frames)!, true, 1f);
        var ring = effects.Find(c => c.Name == "Keihou_1") ?? effects[0];
        var block = new short[2 * MixStream.BlockFrames];
        int blocksPerSecond = SoftMixer.Rate / MixStream.BlockFrames;
        GC.Collect();
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int s = 0; s < Seconds; s++)
        {
            bell.Play(ring, false, 1f);
            for (int b = 0; b < blocksPerSecond; b++) mixer.Mix(block, MixStream.BlockFrames);
        }
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        report.Figure("mixing: time per second of sound", clock.Elapsed.TotalMilliseconds / Seconds, "ms");
        report.Figure("mixing: allocation per second of sound", allocated / 1024.0 / Seconds, "KiB");
        report.Figure("mixing: collections in ten minutes of sound", GC.CollectionCount(0) - collections, "collections");
        return ok;
    }
}
