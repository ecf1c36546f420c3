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
        try
        {
            if (o.TraceFile is not null)
            {
                trace = new StreamWriter(o.TraceFile) { AutoFlush = false };
                host.Engine.Trace.WriteTo(trace);
                host.Engine.Trace.KeepInMemory = false;
            }
            if (o.DumpFile is not null)
                host.AfterFrame += e => { if (e.Clock.FrameCount == o.DumpAt) File.WriteAllText(o.DumpFile, TreeDump.Write(e)); };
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
