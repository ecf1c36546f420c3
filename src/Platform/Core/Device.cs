using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace LevelCrossing.Platform;

/// <summary>The operating systems the game knows apart.</summary>
public enum DevicePlatform { Linux, Windows, MacOS, Android, IPhone, Other }

/// <summary>
/// What the game may ask about the machine it runs on: language, network, randomness, links, platform,
/// build kind and the clock. Hosts and tests replace the pluggable parts (link opener, network probe, clock);
/// every new world starts from the system's own (<see cref="ResetForWorld"/>).
/// </summary>
public static class Device
{
    /// <summary>The environment variable that chooses the language (a code of <see cref="Languages"/>) when no command line does.</summary>
    public const string LanguageSetting = "LEVELCROSSING_LANG";

    /// <summary>Whether the machine has the phone's back key; the desktop reports Escape as that key.</summary>
    public static bool HasBackKey { get; set; } = true;

    /// <summary>What one world may have changed is put back for the next: a script's network line, a test's
    /// clock or language, the host's link opener. Hosts set their own after making the world.</summary>
    [WorldStart]
    internal static void ResetForWorld()
    {
        HasBackKey = true;
        LanguageOverride = null;
        NetworkProbe = AnyRoutableInterface;
        UrlOpener = Record;
        Opened.Clear();
        UtcClock = SystemClock;
    }

    // ---- language ----------------------------------------------------------------------------------

    /// <summary>The language the host was told to use (the command line's --lang); none for the system's.</summary>
    public static string? LanguageOverride { get; set; }

    /// <summary>Code of the language in use: the one asked for, unless its catalogue could not be read (then English).</summary>
    public static string Language => Catalogue.Current.Code;

    /// <summary>The language asked for: the override, else the setting, else the user's locale, each only when the
    /// game has a catalogue for it; English when none of them has one.</summary>
    public static string RequestedLanguage => Choose(Languages.Available, LanguageOverride,
        Environment.GetEnvironmentVariable(LanguageSetting), SystemLanguage);

    /// <summary>The setting's value when the game has no catalogue for it (the catalogue says so once a world).</summary>
    internal static string? RefusedSetting(IReadOnlyList<string> available)
    {
        var wish = Environment.GetEnvironmentVariable(LanguageSetting);
        if (string.IsNullOrWhiteSpace(wish)) return null;
        return Normalize(wish) is { } code && available.Contains(code) ? null : wish;
    }

    internal static string Choose(IReadOnlyList<string> available, params string?[] wishes)
    {
        foreach (var wish in wishes)
            if (Normalize(wish) is { } code && available.Contains(code)) return code;
        return Languages.English;
    }

    public static bool IsJapanese => Language == Languages.Japanese;

    /// <summary>The user's locale language as a two-letter code ("en" when nothing says otherwise).</summary>
    public static string SystemLanguage => LanguageOf(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The locale's language: on Unix the message-locale variables in their order of precedence
    /// (LANGUAGE, LC_ALL, LC_MESSAGES, LANG), else the culture .NET chose.</summary>
    internal static string LanguageOf(Func<string, string?> env, CultureInfo culture)
    {
        if (!OperatingSystem.IsWindows())
        {
            var all = env("LC_ALL");
            var messages = env("LC_MESSAGES");
            var lang = env("LANG");
            var effective = FirstSet(all, messages, lang);
            // GNU reads LANGUAGE (a colon list) only when the locale itself is not the plain C locale.
            if (effective is not null && !IsPlainLocale(effective) && FirstSet(env("LANGUAGE")) is { } list)
                foreach (var item in list.Split(':'))
                    if (Normalize(item) is { } code) return code;
            if (effective is not null) return Normalize(effective) ?? "en";
        }
        var iso = culture.TwoLetterISOLanguageName;
        return iso is { Length: 2 } && iso != "iv" ? iso.ToLowerInvariant() : "en";
    }

    static string? FirstSet(params string?[] values)
    {
        foreach (var v in values) if (!string.IsNullOrWhiteSpace(v)) return v;
        return null;
    }

    static bool IsPlainLocale(string locale) => locale is "C" or "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal);

    /// <summary>"ja_JP.UTF-8", "en-GB", "JA" → "ja", "en", "ja"; the plain C locale and junk → none.</summary>
    static string? Normalize(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || IsPlainLocale(locale.Trim())) return null;
        var s = locale.Trim();
        int end = 0;
        while (end < s.Length && char.IsAsciiLetter(s[end])) end++;
        return end is 2 or 3 ? s[..end].ToLowerInvariant() : null;
    }

    // ---- network -----------------------------------------------------------------------------------

    /// <summary>Answers whether the internet may be reachable; replaceable for tests.</summary>
    public static Func<bool> NetworkProbe { get; set; } = AnyRoutableInterface;

    /// <summary>Some interface is up and has an address that can reach beyond this machine.</summary>
    public static bool NetworkReachable => NetworkProbe();

    static bool AnyRoutableInterface()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                var addresses = new List<IPAddress>();
                foreach (var u in ni.GetIPProperties().UnicastAddresses) addresses.Add(u.Address);
                if (IsRoutable(ni.OperationalStatus, ni.NetworkInterfaceType, addresses)) return true;
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Info($"network interfaces cannot be read ({e.Message}); taken as offline");
        }
        return false;
    }

    /// <summary>An interface counts when it is up, not the loopback, and holds an address that is not
    /// loopback or link-local (those never leave the machine or its cable).</summary>
    internal static bool IsRoutable(OperationalStatus status, NetworkInterfaceType type, IEnumerable<IPAddress> addresses)
    {
        if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback) return false;
        foreach (var a in addresses)
        {
            if (IPAddress.IsLoopback(a) || a.Equals(IPAddress.Any) || a.Equals(IPAddress.IPv6Any)) continue;
            if (a.AddressFamily == AddressFamily.InterNetwork)
            {
                var b = a.GetAddressBytes();
                if (b[0] == 169 && b[1] == 254) continue;
                return true;
            }
            if (a.AddressFamily == AddressFamily.InterNetworkV6 && !a.IsIPv6LinkLocal && !a.IsIPv6Multicast) return true;
        }
        return false;
    }

    // ---- randomness --------------------------------------------------------------------------------

    static Random _random = new();

    /// <summary>Restarts the shared generator from a seed, for repeatable runs.</summary>
    public static void SeedRandom(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1;
    /// an empty range answers its lower end.</summary>
    public static int RandomRange(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    // ---- links -------------------------------------------------------------------------------------

    /// <summary>What opens an accepted address. The default writes it to the trace and keeps it in
    /// <see cref="OpenedUrls"/> (headless runs and tests); the window host plugs in <see cref="OpenWithSystem"/>.</summary>
    public static Action<Uri> UrlOpener { get; set; } = Record;

    static readonly List<string> Opened = new();

    /// <summary>The addresses the recording opener was given, oldest first.</summary>
    public static IReadOnlyList<string> OpenedUrls => Opened;

    /// <summary>Opens a web address. Only absolute http and https addresses are opened; anything else
    /// (files, programs, other schemes) is refused with a log line, and so is every link in the parents' lock.
    /// Answers whether it was handed on.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Info($"link refused, only http and https addresses are opened: '{Printable(url)}'");
            return false;
        }
        if (Engine.HasCurrent && Engine.Current.Locked)
        {
            Log.Info($"link refused: the parents' lock is on ({uri.AbsoluteUri})");
            return false;
        }
        try { UrlOpener(uri); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"link '{uri.AbsoluteUri}' cannot be opened: {e.Message}");
            return false;
        }
        return true;
    }

    static void Record(Uri uri)
    {
        Opened.Add(uri.AbsoluteUri);
        if (Engine.HasCurrent) Engine.Current.Trace.Write("link", uri.AbsoluteUri);
    }

    /// <summary>Hands the address to the system's own handler as a single argument, never through a shell.</summary>
    public static void OpenWithSystem(Uri uri)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        else
        {
            var name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var program = ProgramPath.Find(name) ?? throw new InvalidOperationException($"{name} is not found on PATH");
            psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
        }
        using var p = Process.Start(psi);
        Log.Info($"link opened: {uri.AbsoluteUri}");
    }

    static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    // ---- platform, build, clock ---------------------------------------------------------------------

    public static DevicePlatform Platform { get; } =
        OperatingSystem.IsAndroid() ? DevicePlatform.Android
        : OperatingSystem.IsIOS() ? DevicePlatform.IPhone
        : OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
        : OperatingSystem.IsLinux() ? DevicePlatform.Linux
        : DevicePlatform.Other;

    /// <summary>Whether this is a debug build (debug log lines are written).</summary>
    public static bool IsDebugBuild => Log.DebugBuild;

    /// <summary>The current time in UTC; replaceable for tests.</summary>
    public static Func<DateTime> UtcClock { get; set; } = SystemClock;

    static DateTime SystemClock() => DateTime.UtcNow;

    public static DateTime UtcNow => UtcClock();
}
