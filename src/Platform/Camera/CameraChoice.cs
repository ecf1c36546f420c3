using System.Globalization;

namespace LevelCrossing.Platform;

/// <summary>
/// Which cameras a run uses: "auto" (the machine's webcams), "none" (a machine without a camera) or
/// "test[:N]" (N synthetic cameras, 2 when N is left out), from the command line or <see cref="Setting"/>.
/// </summary>
public readonly record struct CameraChoice(CameraChoice.Kinds Kind, int Count)
{
    public enum Kinds { Auto, None, Test }

    /// <summary>The environment variable read when the command line does not choose.</summary>
    public const string Setting = "LEVELCROSSING_CAMERA";

    public const int MaxTestCameras = 8;

    public static readonly CameraChoice Auto = new(Kinds.Auto, 0);
    public static readonly CameraChoice None = new(Kinds.None, 0);

    /// <summary>Reads a choice; anything else is refused with an <see cref="ArgumentException"/> that says what is allowed.</summary>
    public static CameraChoice Parse(string text)
    {
        var t = text.Trim().ToLowerInvariant();
        if (t == "auto") return Auto;
        if (t == "none") return None;
        if (t == "test") return new(Kinds.Test, 2);
        if (t.StartsWith("test:", StringComparison.Ordinal)
            && int.TryParse(t.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= MaxTestCameras)
            return new(Kinds.Test, n);
        throw new ArgumentException($"camera choice '{text}' is not auto, none, test or test:N (N from 0 to {MaxTestCameras})");
    }

    /// <summary>The command line's choice, else the setting's, else <paramref name="fallback"/>.</summary>
    public static CameraChoice Resolve(string? commandLine, Func<string, string?> env, CameraChoice fallback)
    {
        if (commandLine is not null) return Parse(commandLine);
        var setting = env(Setting);
        return string.IsNullOrWhiteSpace(setting) ? fallback : Parse(setting);
    }

    /// <summary>The back end of a choice that needs no real device; none for <see cref="Kinds.Auto"/>. Test cameras
    /// film on the game clock when <paramref name="gameClock"/> (a headless run).</summary>
    public CameraService? StandIn(bool gameClock) => Kind switch
    {
        Kinds.None => new NoCameras(),
        Kinds.Test => new SyntheticCameras(Count) { OnGameClock = gameClock },
        _ => null,
    };
}
