using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Gives the window the game's icon (content/icon.png) through the SDL library that the framework already
/// loaded; the framework itself has no call for it. Without the file or the library the window keeps its default.
/// </summary>
internal static class WindowIcon
{
    const uint Rgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr CreateSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void SetIcon(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FreeSurface(IntPtr surface);

    public static void Apply(IntPtr window, string pngPath)
    {
        if (window == IntPtr.Zero || !File.Exists(pngPath)) return;
        StbImageSharp.ImageResult image;
        try { image = PngPicture.Read(pngPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"window icon {pngPath} cannot be read ({e.Message})");
            return;
        }
        var create = SdlLibrary.Function<CreateSurfaceFrom>("SDL_CreateRGBSurfaceWithFormatFrom");
        var set = SdlLibrary.Function<SetIcon>("SDL_SetWindowIcon");
        var free = SdlLibrary.Function<FreeSurface>("SDL_FreeSurface");
        if (create is null || set is null || free is null) return;
        var pin = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
        try
        {
            var surface = create(pin.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, Rgba32);
            if (surface == IntPtr.Zero) return;
            set(window, surface);
            free(surface);
        }
        finally
        {
            pin.Free();
        }
    }
}
