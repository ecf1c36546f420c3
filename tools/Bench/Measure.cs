using System.Diagnostics;

namespace LevelCrossing.Bench;

/// <summary>Timing and allocation helpers: warm up, then take the best of several rounds.</summary>
public static class Measure
{
    /// <summary>Nanoseconds per call of <paramref name="body"/>, the best of <paramref name="rounds"/> rounds of <paramref name="iterations"/>.</summary>
    public static double NanosPerCall(Action body, int iterations, int rounds = 7)
    {
        for (int i = 0; i < Math.Max(1, iterations / 10); i++) body();
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1e6 / iterations);
        }
        return best;
    }

    /// <summary>Managed bytes allocated per call on this thread, after a warm-up.</summary>
    public static double BytesPerCall(Action body, int iterations)
    {
        for (int i = 0; i < 50; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / iterations;
    }
}
