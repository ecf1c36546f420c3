using System.Diagnostics;

namespace LevelCrossing.Tests.Audio;

/// <summary>
/// The sound device going away while the game plays: the bell rings through a private sound server, which is
/// killed in the middle. The game goes on silent to the end, says so once, and ends normally.
/// </summary>
[Collection(nameof(SoundDeviceLossTests))]
public class SoundDeviceLossTests
{
    const string Server = "/usr/bin/pulseaudio";

    [SkippableFact]
    public void A_sound_server_killed_while_the_bell_rings_leaves_the_game_silent_with_one_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(Server), "pulseaudio is needed (bash tools/setup.sh installs it)");
        var dir = Path.Combine(Path.GetTempPath(), "lc-loss-" + Guid.NewGuid().ToString("N"));
        var run = Path.Combine(dir, "run");
        Directory.CreateDirectory(run);
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var socket = Path.Combine(dir, "native");
        using var server = StartServer(dir, run, socket);
        try
        {
            var killer = Task.Run(() =>
            {
                // Once the game's stream plays on the server, and a moment later: as a crashed server or an
                // unplugged device, with no goodbye.
                var clock = Stopwatch.StartNew();
                while (!Playing(socket) && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(100);
                Thread.Sleep(1000);
                server.Kill();
            });
            var (code, err) = MixRecordingTests.RunHelper(dir, "[general]\ndrivers=pulse\n",
                new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket, ["XDG_RUNTIME_DIR"] = run, ["HOME"] = dir },
                "bell", Path.Combine(AppContext.BaseDirectory, "content"), "0", "8");
            killer.Wait();

            Assert.True(code == 0, err);
            Assert.DoesNotContain("no sound device", err); // the bell did start on the server
            Assert.Single(err.Split('\n'), l => l.Contains("the sound device was lost; the game goes on silent"));
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Whether a stream plays on the server (its list of sink inputs is not empty).</summary>
    static bool Playing(string socket)
    {
        var psi = new ProcessStartInfo("pactl") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--server", "unix:" + socket, "list", "short", "sink-inputs" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output.Trim().Length > 0;
    }

    static Process StartServer(string dir, string run, string socket)
    {
        var psi = new ProcessStartInfo(Server) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
                     "--load=module-null-sink", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = run;
        psi.Environment["HOME"] = dir;
        var server = Process.Start(psi)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited || clock.Elapsed > TimeSpan.FromSeconds(15))
                throw new InvalidOperationException("the private sound server did not start");
            Thread.Sleep(50);
        }
        return server;
    }
}
