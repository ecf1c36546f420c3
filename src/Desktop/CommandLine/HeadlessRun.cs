/*
 * Plays the game without a window and turns the outcome into an exit status: 0 for a run that ends
 * normally, 2 when the input script or the trace fails. Everything that feeds or observes the
 * engine (script, trace, dump, preferences, cameras) is attached before Boot, then the loop steps
 * frame by frame and Shutdown ends the world. Once the trace is open, the finally block detaches
 * and closes it on every way out.
 */
namespace LevelCrossing.Desktop;

/// <summary>The headless command line: N frames at a fixed 60 per second, with input script, trace and dump.</summary>
internal static class HeadlessRun
{
    public static int Run(Options o)
    {
        GameSetup.Prepare(o);
        var host = new HeadlessHost(null, GameSetup.GameAssembly);
        host.Engine.StartupAssemblies.Add(GameSetup.GameAssembly);
        GameSetup.AttachLanguage(o);
        if (o.InputFile is not null)
        {
            try { host.Script = InputScript.Load(o.InputFile); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"LevelCrossing: input script: {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"LevelCrossing: input script {o.InputFile} cannot be read ({e.Message})");
                return 2;
            }
        }
        if (!GameSetup.OpenTrace(o, out var trace)) return 2;
        // Registered before Boot, so a signal that arrives while the engine boots is only
        // remembered until the loop looks at it.
        using var signals = new QuitSignals();
        try
        {
            GameSetup.AttachTrace(host.Engine, o, trace);
            if (o.DumpFile is not null)
                host.AfterFrame += e =>
                {
                    if (e.Clock.FrameCount != o.DumpAt) return;
                    try { File.WriteAllText(o.DumpFile, TreeDump.Write(e)); }
                    catch (Exception x) when (x is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"the tree dump cannot be written: {x.Message}");
                    }
                };
            GameSetup.AttachPreferences(host.Engine, o);
            GameSetup.AttachCameras(host.Engine, o, window: false);
            host.Engine.Boot();
            // The pass that sees a signal asks for the quit in place of a step, and the condition
            // then ends the loop, so Shutdown still runs. With --frames 0 the world boots and
            // shuts down without a step.
            for (int i = 0; i < o.Frames && !host.Engine.QuitRequested; i++)
            {
                if (signals.Received) host.Engine.RequestQuit();
                else host.Step();
            }
            host.Engine.Shutdown();
        }
        finally
        {
            host.Engine.Trace.Flush();
            // The world outlives the run in a test's process: its later lines must not go to a closed file.
            host.Engine.Trace.WriteTo(null);
            GameSetup.CloseTrace(trace);
        }
        // Read only after the last flush, which can itself be the write that fails.
        if (host.Engine.Trace.FileError is { } why)
        {
            Console.Error.WriteLine($"LevelCrossing: the trace file {o.TraceFile} could not be written to the end ({why}); the run went on without it");
            return 2;
        }
        return 0;
    }
}
