using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>
/// Shows the window's picture by copying the parts of the back buffer that a frame drew to the window
/// (GLX_MESA_copy_sub_buffer) instead of swapping buffers. A back buffer that is never swapped keeps its pixels, so
/// the next frame draws only what changed (<see cref="SceneRenderer.KeepsBackBuffer"/>), and the copy to the
/// window, which a software renderer does pixel by pixel, covers only that. Used only on X11 with a renderer without
/// a graphics processor (Mesa's llvmpipe and the like): there a swap is such a copy of the whole window anyway, and no
/// display refresh is waited for; with a graphics processor the window swaps as usual, in step with the display.
/// </summary>
internal sealed class SubBufferPresent
{
    const int RendererAccelerated = 0x8186; // GLX_RENDERER_ACCELERATED_MESA
    const int DrawableWidth = 0x801D, DrawableHeight = 0x801E; // GLX_WIDTH, GLX_HEIGHT

    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libGL.so.1")]
    static extern void glXQueryDrawable(IntPtr display, IntPtr drawable, int attribute, out uint value);

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void CopySubBufferCall(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int RendererIntegerCall(int attribute, out uint value);

    readonly CopySubBufferCall _copy;

    SubBufferPresent(CopySubBufferCall copy) => _copy = copy;

    /// <summary>The copy for the current context, where it may stand in for the swap; none elsewhere.</summary>
    public static SubBufferPresent? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() || SdlLibrary.VideoDriver() != "x11") return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == IntPtr.Zero) return null;
            var extensions = Marshal.PtrToStringUTF8(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer") || !extensions.Split(' ').Contains("GLX_MESA_query_renderer"))
                return null;
            var query = glXGetProcAddressARB("glXQueryCurrentRendererIntegerMESA");
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (query == IntPtr.Zero || copy == IntPtr.Zero) return null;
            var accelerated = Marshal.GetDelegateForFunctionPointer<RendererIntegerCall>(query);
            if (accelerated(RendererAccelerated, out uint value) == 0 || value != 0) return null;
            return new SubBufferPresent(Marshal.GetDelegateForFunctionPointer<CopySubBufferCall>(copy));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels, y down) to the window, as far as the window
    /// reaches: while a change of size is under way the window may be smaller than the back buffer for a frame.</summary>
    public void Copy(Rectangle r)
    {
        var display = glXGetCurrentDisplay();
        var drawable = glXGetCurrentDrawable();
        glXQueryDrawable(display, drawable, DrawableWidth, out uint width);
        glXQueryDrawable(display, drawable, DrawableHeight, out uint height);
        r = Rectangle.Intersect(r, new Rectangle(0, 0, (int)width, (int)height));
        if (r.Width <= 0 || r.Height <= 0) return;
        // GLX counts rows from the bottom.
        _copy(display, drawable, r.X, (int)height - r.Bottom, r.Width, r.Height);
    }
}
