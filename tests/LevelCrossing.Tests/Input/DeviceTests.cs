/*
 * Tests the Device class, the game's access to its surroundings: language choice, opening links,
 * network state, random numbers, clock and platform. Most tests replace one of its static hooks,
 * such as UrlOpener, NetworkProbe or UtcClock, with a small delegate and check what the caller
 * gets back, what reaches the hook and what is logged. One test instead runs the real system
 * opener against a fake xdg-open script. Environment variables belong to the whole process, so
 * tests that change them put the old values back.
 */
using System.ComponentModel;
using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Input;

/// <summary>
/// The test framework makes a new instance for each test case, so the world is fresh and the
/// language setting is saved before the test body can change it.
/// </summary>
public sealed class DeviceTests : IDisposable
{
    readonly TestWorld _w = TestWorld.WithFiles(LanguageFiles.Of("ja"));
    readonly string? _setting = Environment.GetEnvironmentVariable(Device.LanguageSetting);

    public void Dispose()
    {
        // A null value removes the variable, so a setting that was absent before is absent again.
        Environment.SetEnvironmentVariable(Device.LanguageSetting, _setting);
        _w.Dispose();
    }

    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", null, "ja")]
    [InlineData(null, null, "en_GB.UTF-8", null, "en")]
    [InlineData("fr_FR.UTF-8", null, "ja_JP.UTF-8", null, "fr")]     // LC_ALL first
    [InlineData(null, "ja_JP", "en_US", null, "ja")]                 // then LC_MESSAGES
    [InlineData(null, null, "en_US.UTF-8", "ja:en", "ja")]           // LANGUAGE leads a real locale
    [InlineData(null, null, "C.UTF-8", "ja:en", "en")]               // but not the plain C locale
    [InlineData(null, null, "POSIX", null, "en")]
    [InlineData(null, null, null, null, "de")]                       // nothing set: the culture
    public void The_system_language_comes_from_the_locale(string? all, string? messages, string? lang, string? language, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang, ["LANGUAGE"] = language };
        var culture = CultureInfo.GetCultureInfo("de-DE");
        // The variables come through a delegate, so the real environment plays no part. A null
        // entry reads like a missing one. With LANG at C.UTF-8 the LANGUAGE list "ja:en" is passed
        // over and the answer is "en"; with en_US.UTF-8 its first entry wins and the answer is
        // "ja".
        var got = Device.LanguageOf(n => env.GetValueOrDefault(n), culture);
        // On Windows the expected answer is the culture's language in all rows, whatever the
        // variables say.
        Assert.Equal(OperatingSystem.IsWindows() ? "de" : expected, got);
    }

    [Fact]
    public void The_command_line_beats_the_setting_which_beats_the_system()
    {
        Environment.SetEnvironmentVariable(Device.LanguageSetting, "ja");
        Assert.Equal("ja", Device.Language);
        Assert.True(Device.IsJapanese);
        Device.LanguageOverride = "en";
        Assert.Equal("en", Device.Language);
        Assert.False(Device.IsJapanese);
        Device.LanguageOverride = null;
        // Worked out through Choose rather than written down, because the system language differs
        // from machine to machine and must be matched to an available one.
        var system = Device.Choose(Languages.Available, Device.SystemLanguage);
        Environment.SetEnvironmentVariable(Device.LanguageSetting, null);
        Assert.Equal(system, Device.Language);
        // A setting of blanks counts as not set.
        Environment.SetEnvironmentVariable(Device.LanguageSetting, "  ");
        Assert.Equal(system, Device.Language);
    }

    [Theory]
    [InlineData("https://example.com/a?b=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData(" https://example.com ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("-e https://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened)
    {
        var handed = new List<Uri>();
        // The list stands in for the browser, so an accepted address is only collected.
        Device.UrlOpener = handed.Add;
        Assert.Equal(opened, Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        // Ties the log to the outcome: a refused address must leave the message, an accepted one
        // must not. Surrounding blanks and upper case are accepted, while a leading option such as
        // "-e" is refused.
        Assert.Equal(!opened, _w.LogLines.Any(l => l.StartsWith("link refused, only http and https addresses are opened", StringComparison.Ordinal)));
        if (opened) Assert.Contains(handed[0].Scheme, new[] { "http", "https" });
    }

    [Fact]
    public void The_headless_opener_records_the_address_in_the_trace()
    {
        // The list may already hold addresses, so only those added from here on are compared.
        int before = Device.OpenedUrls.Count;
        libGame.openLink("https://example.com/series");
        libGame.openLink("file:///etc/passwd");
        Assert.Equal(new[] { "https://example.com/series" }, Device.OpenedUrls.Skip(before));
        Assert.Contains(_w.Engine.Trace.Lines, l => l.EndsWith(" link https://example.com/series", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_cannot_start_is_logged_not_thrown()
    {
        // This is the exception that starting a process throws when the program is not found; the
        // caller must turn it into false and an error line.
        Device.UrlOpener = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(Device.OpenUrl("https://example.com"));
        Assert.Contains(_w.Errors, e => e.Contains("cannot be opened") && e.Contains("https://example.com/"));
    }

    [Fact]
    public void The_system_handler_gets_the_address_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "lc-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, "args");
        var marker = Path.Combine(dir, "pwned");
        var fake = Path.Combine(dir, "xdg-open");
        // The fake handler records the number of its arguments and then the first one, each on its
        // own line.
        File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // Put in front of the search path so that the fake is found before an installed xdg-open.
        Environment.SetEnvironmentVariable("PATH", dir + ":" + path);
        try
        {
            Device.UrlOpener = Device.OpenWithSystem;
            // A shell would run both touch commands and create the marker file; passed on as plain
            // text, they do nothing.
            var url = $"https://example.com/?a=1&b=$(touch {marker});c`touch {marker}`";
            Assert.True(Device.OpenUrl(url));
            // The handler is a separate process, so its record is awaited for up to 100 times 20
            // ms, about two seconds.
            for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(20);
            // The redirection creates the file before printf fills it, so its existence alone does
            // not mean the lines are there.
            Thread.Sleep(50);
            var lines = File.ReadAllLines(record);
            Assert.Equal("1", lines[0]);
            // Compared in escaped form, since the address goes out as a parsed Uri, in which a
            // blank becomes %20.
            Assert.Equal(new Uri(url).AbsoluteUri, lines[1]);
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "192.168.1.5", true)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Wireless80211, "2001:db8::5", true)]
    [InlineData(OperationalStatus.Down, NetworkInterfaceType.Ethernet, "192.168.1.5", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Loopback, "127.0.0.1", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "127.0.0.1", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "169.254.3.4", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "fe80::1", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "", false)]
    [InlineData(OperationalStatus.Up, NetworkInterfaceType.Ethernet, "fe80::1,10.0.0.2", true)]
    public void An_interface_counts_when_it_is_up_and_routable(OperationalStatus status, NetworkInterfaceType type, string addresses, bool reachable)
    {
        var list = addresses.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(IPAddress.Parse);
        Assert.Equal(reachable, Device.IsRoutable(status, type, list));
    }

    [Fact]
    public void NetworkOk_asks_the_probe()
    {
        // The probe is swapped between two calls, so the second answer also shows that the first
        // was not kept.
        Device.NetworkProbe = () => false;
        Assert.False(libGame.networkOk());
        Device.NetworkProbe = () => true;
        Assert.True(libGame.networkOk());
    }

    [Fact]
    public void Random_range_clock_platform_and_build()
    {
        Device.SeedRandom(5);
        var a = Enumerable.Range(0, 20).Select(_ => Device.RandomRange(3, 6)).ToList();
        // Seeding again with the same number must repeat the whole sequence.
        Device.SeedRandom(5);
        Assert.Equal(a, Enumerable.Range(0, 20).Select(_ => Device.RandomRange(3, 6)));
        // The upper bound is exclusive: a range of 3 to 6 gives 3, 4 or 5.
        Assert.All(a, v => Assert.InRange(v, 3, 5));
        Assert.Equal(4, Device.RandomRange(4, 4));
        // An empty or reversed range answers its lower argument instead of throwing.
        Assert.Equal(4, Device.RandomRange(4, -1));
        Assert.Equal(DateTimeKind.Utc, Device.UtcNow.Kind);
        var fixedTime = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Device.UtcClock = () => fixedTime;
        Assert.Equal(fixedTime, Device.UtcNow);
        Assert.Equal(OperatingSystem.IsLinux() ? DevicePlatform.Linux : Device.Platform, Device.Platform);
        Assert.Equal(Log.DebugBuild, Device.IsDebugBuild);
    }
}
