using System.Reflection;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// The SDL2 library that the window framework bundles and has already loaded, for the few calls the framework
/// does not offer (event watch, icon, keyboard grab, raising the window, the screen saver, displays).
/// </summary>
internal static class SdlLibrary
{
    static readonly Lazy<IntPtr> _handle = new(Load);

    public static string Name =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>The loaded library; zero when it cannot be loaded.</summary>
    public static IntPtr Handle => _handle.Value;

    static IntPtr Load()
    {
        // The same probing as the framework's own load, so this is the copy that already runs the window.
        if (NativeLibrary.TryLoad(Name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory, out var lib)
            || NativeLibrary.TryLoad(Name, Assembly.GetExecutingAssembly(), null, out lib))
            return lib;
        return IntPtr.Zero;
    }

    /// <summary>The function <paramref name="name"/> as a delegate; none when the library or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;
}
