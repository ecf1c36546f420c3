using System.Reflection;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>The SDL2 library that MonoGame has already loaded for its window, for the calls MonoGame itself has none of.</summary>
internal static class SdlLibrary
{
    static readonly Lazy<IntPtr> _handle = new(Load);

    public static string Name =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>The function <paramref name="name"/> of the library as a delegate; none when the library or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        _handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(_handle.Value, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    // The same probing as MonoGame's own loads, so this is the copy that already runs the window.
    static IntPtr Load() =>
        NativeLibrary.TryLoad(Name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory, out var lib)
        || NativeLibrary.TryLoad(Name, Assembly.GetExecutingAssembly(), null, out lib)
            ? lib : IntPtr.Zero;
}
