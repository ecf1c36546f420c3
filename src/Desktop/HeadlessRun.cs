/*
 * Runs the game for a set number of frames with no window and reports through its exit status, 2
 * for an input script or trace that fails and 0 otherwise. Run opens and closes the trace writer
 * itself and hands it to the engine's trace before Boot; the dump hangs on AfterFrame and fires
 * from inside the stepping loop. Whatever ends the run, the finally block flushes the engine's
 * trace before the writer is disposed.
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
        if (o.InputFile is not null)
        {
            try { host.Script = InputScript.Parse(File.ReadAllText(o.InputFile), o.InputFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"LevelCrossing: input script: {e.Message}");
                return 2;
            }
        }
        // Declared outside the try so that finally can dispose it; it stays null without --trace
        // or when opening fails.
        StreamWriter? trace = null;
        // Nothing reads the trace in memory here: it goes to the file, or nowhere.
        host.Engine.Trace.KeepInMemory = false;
        using var signals = new QuitSignals();
        try
        {
            if (o.TraceFile is not null)
            {
                try { trace = new StreamWriter(o.TraceFile) { AutoFlush = false }; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"LevelCrossing: the trace file cannot be written: {e.Message}");
                    return 2;
                }
                host.Engine.Trace.WriteTo(trace);
            }
            // Prepare has filled in the seed, drawn at random if none was given, so the trace
            // names the value that --seed needs for a replay.
            host.Engine.Trace.Write("seed", o.Seed!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
            for (int i = 0; i < o.Frames && !host.Engine.QuitRequested; i++)
            {
                // A signal takes effect between two frames: no step follows it, and Shutdown is
                // still reached.
                if (signals.Received) host.Engine.RequestQuit();
                else host.Step();
            }
            host.Engine.Shutdown();
        }
        finally
        {
            host.Engine.Trace.Flush();
            try { trace?.Dispose(); }
            catch (IOException) { } // already reported through the trace's own error
        }
        if (host.Engine.Trace.FileError is { } why)
        {
            Console.Error.WriteLine($"LevelCrossing: the trace file {o.TraceFile} could not be written to the end ({why}); the run went on without it");
            return 2;
        }
        return 0;
    }
}
