namespace LevelCrossing.Desktop;

/// <summary>What both hosts do around their world: where content and preferences are, the language, the game's assembly.</summary>
internal static class GameSetup
{
    public static System.Reflection.Assembly GameAssembly => typeof(LevelCrossing.Lib.libGame).Assembly;

    public static void Prepare(Options o)
    {
        if (o.ContentDir is not null) Assets.Root = Path.GetFullPath(o.ContentDir);
        // Every run has a seed, so that any run can be replayed with --seed.
        o.Seed ??= Random.Shared.Next();
        Device.SeedRandom(o.Seed.Value);
    }

    /// <summary>The language of --lang, set once the world is made: a new world starts from the system's.</summary>
    public static void AttachLanguage(Options o) => Device.LanguageOverride = o.Language;

    /// <summary>The file of --trace, opened before the world starts; false, with a message, when it cannot be written.</summary>
    public static bool OpenTrace(Options o, out StreamWriter? trace)
    {
        trace = null;
        if (o.TraceFile is null) return true;
        try { trace = new StreamWriter(o.TraceFile) { AutoFlush = false }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"LevelCrossing: the trace file cannot be written: {e.Message}");
            return false;
        }
        return true;
    }

    /// <summary>The world writes its trace to <paramref name="trace"/> (or keeps none), first of all the run's seed.</summary>
    public static void AttachTrace(Engine engine, Options o, StreamWriter? trace)
    {
        // Nothing reads the trace in memory in the hosts: it goes to the file, or nowhere.
        engine.Trace.KeepInMemory = false;
        if (trace is not null) engine.Trace.WriteTo(trace);
        engine.Trace.Write("seed", o.Seed!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Writes out and closes the trace file; a file that could not take the end was reported through the trace's own error.</summary>
    public static void CloseTrace(StreamWriter? trace)
    {
        try { trace?.Dispose(); }
        catch (IOException) { }
    }

    /// <summary>The world's preferences: the file in --prefs DIR, else in the user's configuration folder;
    /// --forget-camera-permission takes the camera permission out of them.</summary>
    public static void AttachPreferences(Engine engine, Options o)
    {
        var prefs = Preferences.Open(o.PrefsDir ?? PrefsLocation.DefaultFolder());
        prefs.AttachTo(engine);
        if (o.ForgetCameraPermission) AskingPermissions.Withdraw(prefs);
    }

    /// <summary>The world's cameras: --camera, else LEVELCROSSING_CAMERA, else the webcams in a window and none
    /// headless, where test cameras film in game time. A setting that cannot be read is said in the log and the
    /// host's default is kept.</summary>
    public static void AttachCameras(Engine engine, Options o, bool window)
    {
        var fallback = window ? CameraChoice.Auto : CameraChoice.None;
        CameraChoice choice;
        try { choice = CameraChoice.Resolve(o.Camera, Environment.GetEnvironmentVariable, fallback); }
        catch (ArgumentException e)
        {
            Log.Error($"{CameraChoice.Setting}: {e.Message}; {fallback.Kind.ToString().ToLowerInvariant()} is used");
            choice = fallback;
        }
        CameraService.Use(engine, choice.StandIn(gameClock: !window) ?? new Camera.WebcamCameras());
    }
}
