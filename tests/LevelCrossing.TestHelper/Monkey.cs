using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LevelCrossing.Crossing;
using LevelCrossing.Desktop;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Seeded random play of the whole game, headless: from the splash through the title (style, camera mode with two
/// test cameras, the homepage question), both play styles, the option panel and back, with taps on whatever can be
/// pressed, touches anywhere, storms of up to five fingers, long holds, the back key away from the title, and every
/// question answered at random after a while. Every 10,800 frames the input stops: a play scene's crossing is walked
/// home as a child would (taps while it asks for one) and must then come to rest. Fails on an error line, a
/// crossing not at rest, or a managed heap that grows with the length of the run.
/// </summary>
internal static class Monkey
{
    const int CheckEvery = 10_800, EarlyMark = 21_600;
    const int MaxFingers = 5;

    /// <param name="trace">a file for the game's trace, to see what led to a failure; none keeps no trace.</param>
    public static int Run(int seed, long frames, string? trace = null)
    {
        var prefs = Path.Combine(Path.GetTempPath(), "lc-monkey-" + Guid.NewGuid().ToString("N"));
        var o = Options.Parse(["--headless", "--prefs", prefs, "--camera", "test:2", "--seed", seed.ToString(CultureInfo.InvariantCulture)]);
        GameSetup.Prepare(o);
        var host = new HeadlessHost(null, GameSetup.GameAssembly);
        var engine = host.Engine;
        engine.StartupAssemblies.Add(GameSetup.GameAssembly);
        engine.Trace.KeepInMemory = false;
        using var traceFile = trace is null ? null : new StreamWriter(trace);
        if (traceFile is not null) engine.Trace.WriteTo(traceFile);
        var errors = new List<string>();
        Log.ToConsole = false;
        Log.Written += (kind, message) => { if (kind == LogKind.Error) errors.Add($"frame {engine.Clock.FrameCount}: {message}"); };
        GameSetup.AttachPreferences(engine, o);
        GameSetup.AttachCameras(engine, o, window: false);
        var run = new Play(host, new Random(seed));
        var wall = Stopwatch.StartNew();
        engine.Boot();

        var failures = new List<string>();
        long heapEarly = 0, peakEarly = 0;
        int checks = 0, restChecks = 0;
        while (engine.Clock.FrameCount < frames && !engine.QuitRequested)
        {
            long until = Math.Min(frames, (engine.Clock.FrameCount / CheckEvery + 1) * CheckEvery);
            while (engine.Clock.FrameCount < until && !engine.QuitRequested) run.Frame();
            if (engine.QuitRequested) break;
            checks++;
            if (run.RestCheck() is { } why) failures.Add($"frame {engine.Clock.FrameCount}: {why}");
            else if (run.InPlay) restChecks++;
            if (peakEarly == 0 && engine.Clock.FrameCount >= EarlyMark)
            {
                heapEarly = GC.GetTotalMemory(forceFullCollection: true);
                peakEarly = Process.GetCurrentProcess().PeakWorkingSet64;
            }
        }
        long frameCount = engine.Clock.FrameCount;
        if (engine.QuitRequested) failures.Add($"frame {frameCount}: the game quit (the back key on the title is never pressed)");
        engine.Shutdown();
        wall.Stop();
        long heapEnd = GC.GetTotalMemory(forceFullCollection: true);
        long peakEnd = Process.GetCurrentProcess().PeakWorkingSet64;
        // Growth with the run's length: the heap after a full collection may not rise beyond noise after the first marks.
        if (heapEarly > 0 && heapEnd > heapEarly * 1.25 + (4 << 20))
            failures.Add($"the managed heap grew from {Mb(heapEarly)} MB at frame {EarlyMark} to {Mb(heapEnd)} MB at frame {frameCount}");
        failures.AddRange(errors.Take(20).Select(e => "error line: " + e));
        if (errors.Count > 20) failures.Add($"… {errors.Count - 20} more error lines");

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {frameCount} frames in {wall.Elapsed.TotalSeconds:0.0} s; peak working set {Mb(peakEarly)} MB at frame {EarlyMark}, {Mb(peakEnd)} MB at the end; "
            + $"managed heap after a full collection {Mb(heapEarly)} MB at frame {EarlyMark}, {Mb(heapEnd)} MB at the end; "
            + $"collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}; "
            + $"{checks} pauses, {restChecks} crossings checked at rest; {run.Summary()}; {errors.Count} error lines"));
        foreach (var f in failures) Console.WriteLine("  FAIL " + f);
        try { Directory.Delete(prefs, true); } catch (IOException) { }
        return failures.Count == 0 ? 0 : 1;
    }

    static string Mb(long bytes) => (bytes / 1e6).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The random player and what it saw.</summary>
    sealed class Play(HeadlessHost host, Random rng)
    {
        readonly Engine _engine = host.Engine;
        readonly int[] _held = new int[MaxFingers];
        readonly Dictionary<string, int> _scenes = new(StringComparer.Ordinal);
        int _dialogWait = -1, _dialogs, _taps, _storms, _holds, _backs;
        int _storm;
        string? _scene;

        public bool InPlay => _engine.FindObjectOfType<ManagerFumikiri>() is not null;

        public string Summary() =>
            $"scenes entered {string.Join(", ", _scenes.OrderBy(k => k.Key).Select(k => $"{k.Key} {k.Value}"))}; "
            + $"{_taps} taps on things, {_storms} finger storms, {_holds} long holds, {_backs} back keys, {_dialogs} questions answered";

        float W => _engine.Display.Width;
        float H => _engine.Display.Height;

        Vector2 Anywhere() => new(rng.NextSingle() * W, rng.NextSingle() * H);

        /// <summary>The middle of something that takes touches, or anywhere.</summary>
        Vector2 Something()
        {
            var hits = _engine.FindObjectsOfType<BoxHitArea>();
            if (hits.Count == 0 || rng.Next(4) == 0) return Anywhere();
            var p = ScreenPlace.TapPoint(hits[rng.Next(hits.Count)].SceneObject);
            return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : Anywhere();
        }

        public void Frame()
        {
            var scene = _engine.Scenes.ActiveSceneName;
            if (!ReferenceEquals(scene, _scene))
            {
                _scene = scene;
                _scenes[scene] = _scenes.GetValueOrDefault(scene) + 1;
            }
            AnswerQuestions();
            if (_storm > 0) Storm();
            else
            {
                for (int f = 0; f < MaxFingers; f++)
                {
                    if (_held[f] > 0 && --_held[f] == 0) host.Touches.Up(f, Something());
                    else if (_held[f] > 0 && rng.Next(10) == 0) host.Touches.Move(f, Anywhere());
                }
                if (_held[0] == 0 && rng.Next(20) == 0)
                {
                    // Mostly taps on things, some presses, now and then a hold long enough for the option panel.
                    _held[0] = rng.Next(20) switch { < 13 => 1, < 18 => rng.Next(2, 120), _ => rng.Next(620, 1500) };
                    if (_held[0] > 600) _holds++;
                    else _taps++;
                    host.Touches.Down(0, Something());
                }
                else if (_held[1] == 0 && rng.Next(200) == 0)
                {
                    _held[1] = rng.Next(1, 60);
                    host.Touches.Down(1, Something());
                }
                if (rng.Next(1500) == 0) StartStorm();
                // The back key on the title quits the game: the monkey presses it everywhere else.
                if (rng.Next(2500) == 0 && _engine.Scenes.ActiveSceneName != "SceneTitle")
                {
                    host.PressBack();
                    _backs++;
                }
            }
            host.Step();
        }

        void StartStorm()
        {
            _storms++;
            _storm = rng.Next(20, 240);
            for (int f = 0; f < MaxFingers; f++)
                if (_held[f] == 0 && rng.Next(3) > 0)
                {
                    _held[f] = _storm + 1;
                    host.Touches.Down(f, Anywhere());
                }
        }

        void Storm()
        {
            _storm--;
            for (int f = 0; f < MaxFingers; f++)
            {
                if (_held[f] == 0) continue;
                if (_storm == 0 || rng.Next(15) == 0)
                {
                    host.Touches.Up(f, Anywhere());
                    _held[f] = _storm == 0 || rng.Next(2) == 0 ? 0 : _storm + 1;
                    if (_held[f] > 0) host.Touches.Down(f, Anywhere());
                }
                else host.Touches.Move(f, Anywhere());
            }
        }

        void AnswerQuestions()
        {
            if (_engine.GetService<IDialogService>() is not HeadlessDialog { IsOpen: true } dialog)
            {
                _dialogWait = -1;
                return;
            }
            if (_dialogWait < 0) _dialogWait = rng.Next(5, 180);
            else if (_dialogWait-- == 0)
            {
                _dialogs++;
                dialog.Answer(rng.Next(2) == 0);
            }
        }

        void ReleaseAll()
        {
            for (int f = 0; f < MaxFingers; f++)
                if (_held[f] > 0)
                {
                    host.Touches.Up(f, Anywhere());
                    _held[f] = 0;
                }
            _storm = 0;
            host.Step();
        }

        /// <summary>Stops the input; in a play scene walks the crossing home as a child would and checks it is at
        /// rest; answers why not, or none.</summary>
        public string? RestCheck()
        {
            ReleaseAll();
            for (int i = 0; i < 600 && _engine.GetService<IDialogService>() is HeadlessDialog { IsOpen: true } d; i++)
            {
                if (i == 120) d.Answer(false);
                host.Step();
            }
            if (_engine.FindObjectOfType<ManagerFumikiri>() is not { } mng) return null;
            // The crossing runs by itself for ever in the automatic mode: it is at rest only if that mode is off.
            if (paramDat.opt_FumiAuto()) return null;
            // An open option panel is closed by its close button, as a child would.
            for (int i = 0; i < 900 && ScreenPlace.FindActive(_engine, "Option_Panel") is not null; i++)
            {
                if (i % 120 == 60 && ScreenPlace.FindActive(_engine, "Option_Panel/Board/Btn_Close") is { } close)
                {
                    host.Touches.Down(0, ScreenPlace.TapPoint(close));
                    host.Step();
                    host.Touches.Up(0, ScreenPlace.TapPoint(close));
                }
                host.Step();
            }
            // Presses still playing act when they end: the crossing is walked home once they have.
            host.Step(120);
            var units = _engine.FindObjectsOfType<pFumikiri>();
            var home = HomeSpot();
            // A crossing set that is changing shows no unit for a moment: it is not at rest until its units are back.
            for (int f = 0; f < 9000 && _engine.FindObjectOfType<ManagerFumikiri>() is not null
                 && (units.Count == 0 || units.Any(u => u.nowAnim != pFumikiri.F_ANIM.OFF) || paramDat.nowTrain() || mng.waitFlg()); f++)
            {
                if (!paramDat.nowTrain() && units.Count > 0 && units.All(u => u.fumiNextOk()) && f % 120 == 0)
                {
                    host.Touches.Down(0, home);
                    host.Step();
                    host.Touches.Up(0, home);
                }
                host.Step();
                units = _engine.FindObjectsOfType<pFumikiri>();
            }
            host.Step(300); // effects and presses play out, the bell's last stroke ends
            units = _engine.FindObjectsOfType<pFumikiri>();
            if (units.Count == 0) return null; // the walk left the play scene (a question or the panel's way back)
            if (units.Any(u => u.nowAnim != pFumikiri.F_ANIM.OFF))
                return $"the crossing is not back at rest in {_engine.Scenes.ActiveSceneName}: {string.Join(",", units.Select(u => u.nowAnim))}"
                    + $" (train option {paramDat.optD_getTrain()}, a train shown {paramDat.nowTrain()}, manager waiting {mng.waitFlg()},"
                    + $" option panel {(ScreenPlace.FindActive(_engine, "Option_Panel") is null ? "closed" : "open")}, camera mode {paramDat.mode_camera},"
                    + $" style B strip {(ScreenPlace.FindActive(_engine, "Under_Area") is null ? "hidden" : "shown")}{CrossingButton()}, {mng.trainPlacements()} placements in the train layers, option manager {(_engine.Roots.Select(r => r.GetComponentInChildren<ManagerOption>(true)).FirstOrDefault(m => m is not null) is { } om ? (om.nowOptAct() ? "busy" : "idle") : "none")})";
            if (paramDat.nowTrain()) return "a train is still shown after the crossing came to rest";
            // No bell stroke may start while it stands at rest.
            _engine.Trace.Clear();
            _engine.Trace.KeepInMemory = true;
            host.Step(180);
            _engine.Trace.KeepInMemory = false;
            var stroke = _engine.Trace.Lines.FirstOrDefault(l => l.Contains("clip=Keihou_", StringComparison.Ordinal));
            _engine.Trace.Clear();
            if (stroke is not null) return "the bell rings at rest: " + stroke;
            return null;
        }

        string CrossingButton() => ScreenPlace.FindActive(_engine, "Under_Area/UnderBtn_0") is not { } b ? ""
            : $", crossing button {(b.GetComponent<LevelCrossing.Lib.Obj_endact>() is null ? "idle" : "waiting for its press to end")}"
              + $" in a state {(LevelCrossing.Lib.libAnim.chkTag(b, LevelCrossing.Lib.ListAnimTag.BTN1_WAIT) ? "" : "not ")}tagged {LevelCrossing.Lib.ListAnimTag.BTN1_WAIT}";

        /// <summary>Where a child taps to step the crossing: the strip's first button in style B, the sky in style A.</summary>
        Vector2 HomeSpot() =>
            ScreenPlace.FindActive(_engine, "Under_Area/UnderBtn_0") is { } b ? ScreenPlace.TapPoint(b) : new Vector2(W / 2, H * 0.85f);
    }
}
