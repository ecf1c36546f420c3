using System.Reflection;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>The SDL2 library that MonoGame bundles and has already loaded, for the few calls it does not wrap.</summary>
internal static class SdlLibrary
{
    static readonly Lazy<IntPtr> LoadedHandle = new(() => TryLoad(out var lib) ? lib : IntPtr.Zero);

    public static string Name =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>The library's handle, by the same probing as MonoGame's own load, so it is the copy that runs the window.</summary>
    public static bool TryLoad(out IntPtr lib) =>
        NativeLibrary.TryLoad(Name, typeof(Microsoft.Xna.Framework.Game).Assembly, DllImportSearchPath.AssemblyDirectory, out lib)
        || NativeLibrary.TryLoad(Name, Assembly.GetExecutingAssembly(), null, out lib);

    /// <summary>The loaded library; zero when it cannot be loaded.</summary>
    public static IntPtr Handle => LoadedHandle.Value;

    /// <summary>The function <paramref name="name"/> as a delegate; none when the library or the function is missing.</summary>
    public static T? Function<T>(string name) where T : Delegate =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr TextCall();

    /// <summary>The video driver SDL runs on ("x11", "wayland", "offscreen", …); none when it cannot be asked.</summary>
    public static string? VideoDriver()
    {
        var name = Function<TextCall>("SDL_GetCurrentVideoDriver")?.Invoke() ?? IntPtr.Zero;
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }
}
