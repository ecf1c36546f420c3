using System.Reflection;
using System.Runtime.InteropServices;

namespace LevelCrossing.Desktop;

/// <summary>
/// The few OpenAL calls the sound stream makes, into the copy of the library that comes with MonoGame. The stream
/// opens a device and a context of its own (MonoGame's audio is never started: it would take every source the
/// device has), current on the stream's thread only where the library can do that.
/// </summary>
internal sealed class OpenAlLibrary
{
    public const int FormatStereo16 = 0x1103;
    public const int Buffer = 0x1009;
    public const int Connected = 0x313;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void Names(int n, [Out] uint[] names);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void ConstNames(int n, [In] uint[] names);
    /// <summary>Fills <paramref name="bytes"/> bytes at <paramref name="data"/>, on the library's mixing thread; answers the bytes written.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int FillCall(IntPtr user, IntPtr data, int bytes);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void BufferCallbackCall(uint buffer, int format, int rate, FillCall fill, IntPtr user);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void SourceIntCall(uint source, int param, int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void SourceCall(uint source);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int ErrorCall();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate IntPtr OpenDeviceCall(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate IntPtr CreateContextCall(IntPtr device, IntPtr attributes);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void GetIntegerCall(IntPtr device, int param, int size, out int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate byte HandleCall(IntPtr handle);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void DestroyCall(IntPtr handle);

    public required Names GenSources { get; init; }
    public required ConstNames DeleteSources { get; init; }
    public required Names GenBuffers { get; init; }
    public required ConstNames DeleteBuffers { get; init; }
    /// <summary>Makes a buffer whose samples come from a call of ours as they are played (AL_SOFT_callback_buffer).</summary>
    public required BufferCallbackCall BufferCallback { get; init; }
    public required SourceIntCall SetSource { get; init; }
    public required SourceCall Play { get; init; }
    public required SourceCall Stop { get; init; }
    public required ErrorCall GetError { get; init; }
    public required OpenDeviceCall OpenDevice { get; init; }
    public required CreateContextCall CreateContext { get; init; }
    public required GetIntegerCall GetInteger { get; init; }
    /// <summary>Makes a context current on the calling thread (or, without that extension, for the whole process).</summary>
    public required HandleCall MakeCurrent { get; init; }
    public required DestroyCall DestroyContext { get; init; }
    public required HandleCall CloseDevice { get; init; }

    static string Name =>
        OperatingSystem.IsWindows() ? "openal.dll" : OperatingSystem.IsMacOS() ? "libopenal.dylib" : "libopenal.so";

    /// <summary>The library's calls; throws with the reason when it cannot be loaded.</summary>
    public static OpenAlLibrary Open()
    {
        var lib = Load() ?? throw new DllNotFoundException($"{Name} cannot be loaded");
        bool Has(string name) => NativeLibrary.TryGetExport(lib, name, out _);
        T F<T>(string name) where T : Delegate => NativeLibrary.TryGetExport(lib, name, out var f)
            ? Marshal.GetDelegateForFunctionPointer<T>(f)
            : throw new EntryPointNotFoundException($"{Name} has no {name}");
        return new OpenAlLibrary
        {
            GenSources = F<Names>("alGenSources"),
            DeleteSources = F<ConstNames>("alDeleteSources"),
            GenBuffers = F<Names>("alGenBuffers"),
            DeleteBuffers = F<ConstNames>("alDeleteBuffers"),
            BufferCallback = F<BufferCallbackCall>("alBufferCallbackSOFT"),
            SetSource = F<SourceIntCall>("alSourcei"),
            Play = F<SourceCall>("alSourcePlay"),
            Stop = F<SourceCall>("alSourceStop"),
            GetError = F<ErrorCall>("alGetError"),
            OpenDevice = F<OpenDeviceCall>("alcOpenDevice"),
            CreateContext = F<CreateContextCall>("alcCreateContext"),
            GetInteger = F<GetIntegerCall>("alcGetIntegerv"),
            MakeCurrent = F<HandleCall>(Has("alcSetThreadContext") ? "alcSetThreadContext" : "alcMakeContextCurrent"),
            DestroyContext = F<DestroyCall>("alcDestroyContext"),
            CloseDevice = F<HandleCall>("alcCloseDevice"),
        };
    }

    static IntPtr? Load()
    {
        // MonoGame's copy sits under runtimes/<rid>/native in a build, beside the program in a package.
        var monoGame = typeof(Microsoft.Xna.Framework.Audio.SoundEffect).Assembly;
        var rid = RuntimeInformation.RuntimeIdentifier;
        var local = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", Name);
        if (File.Exists(local) && NativeLibrary.TryLoad(local, out var lib)) return lib;
        if (NativeLibrary.TryLoad(Name, monoGame, DllImportSearchPath.AssemblyDirectory, out lib)) return lib;
        return NativeLibrary.TryLoad(Name, Assembly.GetExecutingAssembly(), null, out lib) ? lib : null;
    }
}
