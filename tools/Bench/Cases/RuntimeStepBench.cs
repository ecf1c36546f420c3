/*
 * Times Engine.Step against direct calls on the same component instances, so the ratio shows what
 * the engine adds per frame. Run's result rests on that ratio and on the bytes allocated; the
 * absolute times are only reported.
 */
using LevelCrossing.Platform;

namespace LevelCrossing.Bench;

/// <summary>Per-frame cost of stepping 10,000 objects with one trivial component each, beside a plain loop.</summary>
public sealed class RuntimeStepBench : IBenchCase
{
    public string Name => "runtime";

    sealed class Counter : Component
    {
        public int Count;
        protected override void Update() => Count++;
        /// <summary>
        /// Same body as Update, which is protected and so out of reach of the enclosing class's
        /// loop.
        /// </summary>
        public void Tick() => Count++;
    }

    public bool Run(BenchReport report)
    {
        const int objects = 10_000;
        var engine = new Engine();
        var counters = new Counter[objects];
        for (int i = 0; i < objects; i++)
            counters[i] = SceneObject.Create("o" + i).AddComponent<Counter>();
        engine.Input.SetFrame(Array.Empty<Touch>(), false);
        // This untimed step keeps first-frame work out of the figures.
        engine.Step(1.0 / 60);

        // The same methods called by a plain loop over the same components.
        Component[] plain = counters;
        void PlainLoop()
        {
            for (int i = 0; i < plain.Length; i++) ((Counter)plain[i]).Tick();
        }
        double plainNs = Measure.NanosPerCall(PlainLoop, 300);
        double stepNs = Measure.NanosPerCall(() => engine.Step(1.0 / 60), 300);
        double bytes = Measure.BytesPerCall(() => engine.Step(1.0 / 60), 300);

        bool ok = true;
        // One timed call covers the whole array, so 20,000 ns prints as 20 µs/frame.
        report.Figure("plain loop, 10,000 calls", plainNs / 1000, "µs/frame");
        report.Figure("runtime frame, 10,000 components", stepNs / 1000, "µs/frame");
        ok &= report.Figure("runtime overhead (frame / plain loop)", stepNs / plainNs, "x", 3.0);
        ok &= report.Figure("managed allocation per frame", bytes, "bytes", 0);
        return ok;
    }
}
