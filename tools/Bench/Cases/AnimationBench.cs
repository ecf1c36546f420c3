/*
 * Measures one engine's frame step in stages that build on each other: bare, then loaded with
 * endless tweens and animators, then with short tweens added on top. Nothing is taken away between
 * stages, so the order in Run decides what each figure contains. StartTweens and StartAnimators
 * only fill the scene; Run does the stepping and reporting.
 */
using System.Numerics;
using LevelCrossing.Platform;

namespace LevelCrossing.Bench;

/// <summary>Per-frame cost of 1,000 running tweens and 500 running animation controllers, and what a frame allocates
/// in steady play, also while short tweens keep starting and ending.</summary>
public sealed class AnimationBench : IBenchCase
{
    public string Name => "animation";

    public bool Run(BenchReport report)
    {
        var engine = new Engine();
        engine.Input.SetFrame(Array.Empty<Touch>(), false);
        double empty = Measure.NanosPerCall(() => engine.Step(1.0 / 60), 300);

        StartTweens();
        StartAnimators();
        // Two seconds of play, so that start-up work is over before the counts and measurements
        // are taken.
        for (int i = 0; i < 120; i++) engine.Step(1.0 / 60);
        int tweens = TweenSystem.Current.RunningCount, animators = AnimatorSystem.Of(engine).RunningCount;

        double frame = Measure.NanosPerCall(() => engine.Step(1.0 / 60), 300);
        double bytes = Measure.BytesPerCall(() => engine.Step(1.0 / 60), 300);

        var churnTarget = SceneObject.Create("churn");
        void Churn()
        {
            // A move of 0.1 s lasts about six steps of 1/60 s, so the 60 warm-up calls span some
            // ten lifetimes and the measured calls see tweens both start and end.
            for (int i = 0; i < 20; i++) Tween.Move(churnTarget, new Vector3(i, 0, 0), 0.1f);
            engine.Step(1.0 / 60);
        }
        for (int i = 0; i < 60; i++) Churn();
        double churnBytes = Measure.BytesPerCall(Churn, 300);

        bool ok = true;
        report.Line($"  running: {tweens} tweens, {animators} animators");
        report.Figure("empty frame", empty / 1000, "µs/frame");
        ok &= report.Figure("frame with 1,000 tweens and 500 controllers", frame / 1000, "µs/frame", 1000);
        ok &= report.Figure("managed allocation per frame", bytes, "bytes", 0);
        ok &= report.Figure("allocation per frame, 20 tweens starting and ending", churnBytes, "bytes", 0);
        return ok;
    }

    /// <summary>Endless there-and-back moves, turns and fades, and sequences of two turns: 1,000 in all.</summary>
    static void StartTweens()
    {
        for (int i = 0; i < 1000; i++)
        {
            var o = SceneObject.Create("t" + i);
            // Of every ten objects four move, three turn, two fade and one runs a sequence. Move
            // times spread from 0.5 to 1.1 s (i = 13 gives 0.5 + 6 × 0.1), so the moves do not all
            // reverse in the same frame.
            switch (i % 10)
            {
                case < 4: Tween.Move(o, new Vector3(100, 50, 0), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo); break;
                case < 7: Tween.Rotate(o, new Vector3(0, 0, 40), 0.3f).SetRelative().SetLoops(-1, LoopType.Yoyo).SetRealTime(); break;
                case < 9: Tween.Fade(o.AddComponent<Image>(), 0f, 0.4f).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    Tween.Sequence()
                        .Append(Tween.Rotate(o, new Vector3(0, 0, -40), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo))
                        .Append(Tween.Rotate(o, new Vector3(0, 0, 40), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo))
                        .SetLoops(-1);
                    break;
            }
        }
    }

    /// <summary>Blinking lamps (a transition test and an opacity curve each frame) and rocking train cars.</summary>
    static void StartAnimators()
    {
        var lamp = AnimationController.Load("Anim/SHADANKI1_LAMP") ?? throw new InvalidOperationException("no Anim/SHADANKI1_LAMP");
        var car = AnimationController.Load("Anim/TRAIN_1_ZAIRAI") ?? throw new InvalidOperationException("no Anim/TRAIN_1_ZAIRAI");
        for (int i = 0; i < 500; i++)
        {
            var o = SceneObject.Create("a" + i);
            // Inactive until the image and controller are in place, so the animator first becomes
            // active with its controller set.
            o.SetActive(false);
            o.AddComponent<Image>();
            var a = o.AddComponent<Animator>();
            a.Controller = i % 2 == 0 ? lamp : car;
            o.SetActive(true);
            if (i % 2 == 0) a.SetBool("b_Blink", true);
        }
    }
}
