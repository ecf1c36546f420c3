using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// The two-button dialog of the window: SDL's message box, parented to the game window so that it stays above it
/// (also in full screen), shown on a thread of its own so that the game goes on drawing. Buttons run in reading
/// order, the positive first; Return picks the positive one, Escape the negative one, and a box closed any other
/// way answers negative.
/// </summary>
internal sealed class SdlMessageBox : DialogService
{
    const uint Information = 0x40, ButtonsLeftToRight = 0x80;
    const uint ReturnKeyDefault = 1, EscapeKeyDefault = 2;
    const int PositiveId = 1, NegativeId = 0;

    [StructLayout(LayoutKind.Sequential)]
    struct ButtonData
    {
        public uint Flags;
        public int ButtonId;
        public IntPtr Text;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct BoxData
    {
        public uint Flags;
        public IntPtr Window;
        public IntPtr Title;
        public IntPtr Message;
        public int NumButtons;
        public IntPtr Buttons;
        public IntPtr ColorScheme;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int ShowMessageBox(ref BoxData data, out int buttonId);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetError();

    const int LcCType = 0; // glibc's LC_CTYPE

    [DllImport("libc", EntryPoint = "setlocale")]
    static extern IntPtr SetLocale(int category, string? locale);

    static readonly Lazy<bool> Utf8Characters = new(UseUtf8Characters);

    readonly ShowMessageBox? _show = SdlLibrary.Function<ShowMessageBox>("SDL_ShowMessageBox");
    readonly GetError? _error = SdlLibrary.Function<GetError>("SDL_GetError");
    readonly IntPtr _window;

    public SdlMessageBox(Engine engine, IntPtr window) : base(engine) => _window = window;

    protected override void Open(string title, string message, string positive, string negative)
    {
        _ = Utf8Characters.Value;
        var thread = new Thread(() => Answered(Ask(title, message, positive, negative)))
        {
            IsBackground = true, // a box left open does not keep the game from ending
            Name = "message box",
        };
        thread.Start();
    }

    bool Ask(string title, string message, string positive, string negative)
    {
        if (_show is null) return Refused(message, negative, $"{SdlLibrary.Name} has no message box");
        var texts = new[] { title, message, positive, negative }.Select(Marshal.StringToCoTaskMemUTF8).ToArray();
        var buttons = new[]
        {
            new ButtonData { Flags = ReturnKeyDefault, ButtonId = PositiveId, Text = texts[2] },
            new ButtonData { Flags = EscapeKeyDefault, ButtonId = NegativeId, Text = texts[3] },
        };
        var pinned = GCHandle.Alloc(buttons, GCHandleType.Pinned);
        try
        {
            var data = new BoxData
            {
                Flags = Information | ButtonsLeftToRight,
                Window = _window,
                Title = texts[0],
                Message = texts[1],
                NumButtons = buttons.Length,
                Buttons = pinned.AddrOfPinnedObject(),
            };
            if (_show(ref data, out int id) != 0)
                return Refused(message, negative, _error is null ? "unknown" : Marshal.PtrToStringUTF8(_error()) ?? "unknown");
            // -1: closed by the window manager, not by a button.
            return id == PositiveId;
        }
        finally
        {
            pinned.Free();
            foreach (var t in texts) Marshal.FreeCoTaskMem(t);
        }
    }

    bool Refused(string message, string negative, string why)
    {
        World.Post(() => Log.Error($"the question '{message}' cannot be shown ({why}); it is answered {negative}"));
        return false;
    }

    /// <summary>The X11 box draws its texts in the C library's character set, which .NET leaves at plain "C":
    /// Japanese would come out as garbage. The user's own UTF-8 setting is taken, else C.UTF-8.</summary>
    static bool UseUtf8Characters()
    {
        if (!OperatingSystem.IsLinux()) return true;
        static bool Utf8(IntPtr name) => Marshal.PtrToStringAnsi(name) is { } n
            && (n.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) || n.Contains("utf8", StringComparison.OrdinalIgnoreCase));
        if (Utf8(SetLocale(LcCType, null)) || Utf8(SetLocale(LcCType, ""))) return true;
        return SetLocale(LcCType, "C.UTF-8") != IntPtr.Zero;
    }
}
