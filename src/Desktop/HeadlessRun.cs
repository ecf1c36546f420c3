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
        StreamWriter? trace = null;
        // Nothing reads the trace in memory here: it goes to the file, or nowhere.
        host.Engine.Trace.KeepInMemory = false;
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
            host.Engine.Boot();
            host.Step(o.Frames);
            host.Engine.Shutdown();
            return 0;
        }
        finally
        {
            trace?.Flush();
            trace?.Dispose();
        }
    }
}
