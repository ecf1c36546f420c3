namespace LevelCrossing.Platform;

public enum LogKind { Debug, Info, Error }

/// <summary>
/// The logs: <see cref="Debug"/> writes only in debug builds, <see cref="Info"/> and <see cref="Error"/> in
/// every build. Lines go to standard error and to the trace of the running world.
/// </summary>
public static class Log
{
#if DEBUG
    const bool BuiltForDebug = true;
#else
    const bool BuiltForDebug = false;
#endif

    /// <summary>Whether debug lines are written: the build's kind, unless a test of the running world says otherwise.</summary>
    public static bool DebugBuild { get; set; } = BuiltForDebug;

    /// <summary>A new world writes debug lines as its build does. Where lines go (<see cref="ToConsole"/>,
    /// the listeners) is the host's choice for the whole process and stays.</summary>
    [WorldStart]
    internal static void ResetForWorld() => DebugBuild = BuiltForDebug;

    /// <summary>Whether lines are also written to standard error (the headless trace has them anyway).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Every line written, for tests and tools that listen.</summary>
    public static event Action<LogKind, string>? Written;

    public static void Debug(string message)
    {
        if (DebugBuild) Write(LogKind.Debug, message);
    }

    public static void Info(string message) => Write(LogKind.Info, message);

    public static void Error(string message) => Write(LogKind.Error, message);

    static void Write(LogKind kind, string message)
    {
        if (ToConsole) Console.Error.WriteLine(kind == LogKind.Error ? "error: " + message : message);
        if (Engine.HasCurrent) Engine.Current.Trace.Write(kind switch { LogKind.Debug => "debug", LogKind.Info => "log", _ => "error" }, message);
        Written?.Invoke(kind, message);
    }
}
