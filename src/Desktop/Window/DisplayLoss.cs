using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// When the connection to the X display breaks (the server stopped or crashed), the X library ends the process
/// itself, with status 1, after calling one handler. The handler set here is that last call: the game quits
/// through its own path there, so what was not saved yet reaches the disk, and the process ends with that status.
/// </summary>
internal static class DisplayLoss
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int IoErrorHandler(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetHandlerCall(IoErrorHandler handler);

    // Native code holds the handler for the rest of the run.
    static IoErrorHandler? _handler;

    /// <summary>Makes <paramref name="quit"/> run when the display goes away; it answers the exit status.
    /// Only where the window runs on X; elsewhere the window library reports a lost display as closing.</summary>
    public static void Watch(Func<int> quit)
    {
        if (SdlLibrary.VideoDriver() != "x11") return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
        {
            Log.Info("the X library cannot be reached: a lost display ends the game without its last save");
            return;
        }
        _handler = _ =>
        {
            // Nothing may escape into native code, and there is no way back into it: the process ends here.
            int status = 1;
            try
            {
                Log.Info("the display went away: the game saves and ends");
                status = quit();
            }
            catch (Exception e) { Console.Error.WriteLine($"LevelCrossing: ending after the display went away: {e.Message}"); }
            Environment.Exit(status);
            return 0;
        };
        Marshal.GetDelegateForFunctionPointer<SetHandlerCall>(set)(_handler);
    }
}
