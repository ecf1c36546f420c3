/*
 * Starts the real game once for each row of a table of bad files and checks that it runs and ends
 * as if nothing were there. Plant puts the bad file into a fresh Place, and the game is pointed at
 * that Place by its preferences folder, XDG_STATE_HOME and XDG_RUNTIME_DIR. The test gathers
 * standard error until the first frame, asks the window to close, and counts the lines after the
 * process has ended. A case that cannot be set up on this machine is skipped with the reason Plant
 * returns. The bad file must be in place before the game starts, and the game must be gone before
 * Place removes its folders.
 */
using System.Diagnostics;
using System.Text.Json;
using LevelCrossing.Desktop;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Desktop;

/// <summary>
/// Bad files where the window keeps its log and its one-window lock: whatever is found there, the game starts,
/// says so in one line, plays, ends as usual with status 0 and leaves the preferences and any file a link points
/// to as they were.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(nameof(HostileFileWindowTests))]
[OwnDisplay]
public class HostileFileWindowTests
{
    /// <summary>
    /// Pieces of the expected line, looked for with Contains: the two log texts start with the
    /// game's name, the two lock texts sit somewhere inside their line.
    /// </summary>
    const string NoLog = "LevelCrossing: no log file in ", LogStops = "LevelCrossing: the log file ",
        NoLock = "the one-window lock cannot be made", NoNumber = "the one-window lock holds, but its file cannot take the process number";

    /// <summary>
    /// Each row holds the case's name, the text that picks out the line, and the reason that must
    /// stand in that same line. The name is also the key of the switch in Plant, so a new row needs
    /// a case there with exactly the same spelling.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "log: a pipe", NoLog, "not a regular file" },
        { "log: a link to /dev/full", NoLog, "it is a link" },
        { "log: a link planted to another file", NoLog, "it is a link" },
        { "log: a folder others may write in", NoLog, "can be written by other users" },
        { "log: a read-only folder", NoLog, "Read-only file system" },
        { "log: a full disk", LogStops, "No space left on device" },
        { "lock: a pipe", NoLock, "not a regular file" },
        { "lock: a folder", NoLock, "Is a directory" },
        { "lock: a link planted to another file", NoLock, "it is a link" },
        { "lock: a read-only folder", NoLock, "Read-only file system" },
        { "lock: a full folder", NoNumber, "No space left on device" },
    };

    /// <summary>The game's folders for one case: preferences, the state folder and the runtime folder, with the
    /// small disks mounted for it.</summary>
    sealed class Place : IDisposable
    {
        /// <summary>
        /// Folders that have a small disk over them; one is added after its mount succeeded, so
        /// Dispose unmounts nothing else.
        /// </summary>
        readonly List<string> _mounts = new();
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "lc-hostile-" + Guid.NewGuid().ToString("N"));
        public string Prefs => Path.Combine(Root, "prefs");
        public string State => Path.Combine(Root, "state");
        public string Runtime => Path.Combine(Root, "run");
        public string LogFolder => Path.Combine(State, PrefsLocation.AppFolder);
        public string LockFolder => Path.Combine(Runtime, "LevelCrossing");
        /// <summary>
        /// The lock's name depends on the full path of the preferences folder. It has to be worked
        /// out through the game's own KeyOf, or the bad file would lie beside the lock and the case
        /// would test nothing.
        /// </summary>
        public string LockPath => Path.Combine(LockFolder, $"instance-{SingleInstance.KeyOf(Path.GetFullPath(Prefs))}.lock");
        public string Other => Path.Combine(Root, "other.txt");

        public Place()
        {
            // Owner rights alone, so that write access for others is met in the one case that sets
            // it.
            foreach (var d in new[] { Prefs, LogFolder, LockFolder }) Directory.CreateDirectory(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // A readable preferences file with a note in it; the test looks for "kept" again after
            // the game has ended.
            File.WriteAllText(Path.Combine(Prefs, Preferences.FileName),
                "{ \"format\": \"level-crossing-preferences 1\", \"int\": {}, \"float\": {}, \"text\": { \"parents_note\": \"kept\" } }");
            // The target of the planted links. Its text is compared at the end, so a write through
            // a link shows.
            File.WriteAllText(Other, "someone else's file\n");
        }

        /// <summary>A small disk of 64 KB at <paramref name="folder"/>, read-only or filled to the last byte; the
        /// reason when none can be mounted here.</summary>
        public string? Mount(string folder, bool readOnly)
        {
            // Asked first, so that without root the case is skipped with a clear reason and mount
            // is not run.
            if (Environment.UserName != "root") return "mounting a small disk needs root";
            // The mount hides the folder beneath it and brings its own rights. Without mode=0700 a
            // tmpfs is open to all users, and the log cases could then meet the reason for a
            // shared folder instead of their own.
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k,mode=0700" + (readOnly ? ",ro" : ""), "tmpfs", folder);
            if (code != 0) return $"mount cannot make a small disk here: {output}";
            _mounts.Add(folder);
            if (readOnly) return null;
            try
            {
                // 64 KB hold at most 16 blocks of 4096 bytes, so a later write throws the
                // IOException caught below, which is the way out of the endless loop. An empty
                // file can still be made on the full disk, but no byte can be written to it.
                using var fill = File.OpenWrite(Path.Combine(folder, "fill"));
                var block = new byte[4096];
                while (true) fill.Write(block);
            }
            catch (IOException) { }
            return null;
        }

        /// <summary>
        /// Unmounting comes first, since a folder with a disk mounted on it cannot be deleted. The
        /// lazy -l detaches the disk even if something still has a file open there.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _mounts) Run("umount", "-l", m);
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error. Arguments are passed one by one, so a path with a space in it stays one
    /// argument.
    /// </summary>
    static (int code, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>Puts the case's bad file in place; the reason when that cannot be done here.</summary>
    static string? Plant(Place place, string name)
    {
        switch (name)
        {
            // Opening a pipe for writing waits until somebody reads from it, so a game that opened
            // this one like a plain file would hang before its first frame.
            case "log: a pipe": return Run("mkfifo", Path.Combine(place.LogFolder, LogFile.FileName)).code == 0 ? null : "mkfifo failed";
            // Each write to /dev/full fails for lack of space, yet the row expects "it is a link":
            // the link has to be noticed before anything is written.
            case "log: a link to /dev/full": File.CreateSymbolicLink(Path.Combine(place.LogFolder, LogFile.FileName), "/dev/full"); return null;
            case "log: a link planted to another file": File.CreateSymbolicLink(Path.Combine(place.LogFolder, LogFile.FileName), place.Other); return null;
            // 0x1FF is octal 0777, read, write and search for everyone.
            case "log: a folder others may write in": File.SetUnixFileMode(place.LogFolder, (UnixFileMode)0x1FF); return null;
            case "log: a read-only folder": return place.Mount(place.LogFolder, readOnly: true);
            case "log: a full disk": return place.Mount(place.LogFolder, readOnly: false);
            case "lock: a pipe": return Run("mkfifo", place.LockPath).code == 0 ? null : "mkfifo failed";
            case "lock: a folder": Directory.CreateDirectory(place.LockPath); return null;
            case "lock: a link planted to another file": File.CreateSymbolicLink(place.LockPath, place.Other); return null;
            case "lock: a read-only folder": return place.Mount(place.LockFolder, readOnly: true);
            // Unlike the read-only folder, a full one lets the empty lock file be made and locked;
            // what fails is writing the process number, hence the different line expected for this
            // case.
            case "lock: a full folder": return place.Mount(place.LockFolder, readOnly: false);
        }
        // Reached by a name without a case above, so a misspelt row fails instead of passing with
        // nothing planted.
        throw new ArgumentException(name);
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_says_so_once_and_ends_as_usual(string name, string line, string reason)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var place = new Place();
        var cannot = Plant(place, name);
        // Skipping throws, so the using above still removes the folders.
        Skip.If(cannot is not null, cannot);

        var env = new Dictionary<string, string?> { ["DISPLAY"] = VirtualDisplay.Name, ["XDG_STATE_HOME"] = place.State, ["XDG_RUNTIME_DIR"] = place.Runtime };
        using var game = WindowLifecycleTests.StartGame(place.Prefs, env, "--windowed", "--mute");
        // Filled by the process's reader events on other threads, which is why each access takes
        // the lock.
        var lines = new List<string>();
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        // Standard output is read and dropped; left unread, a full pipe would block the game.
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        string Errors() { lock (lines) return string.Join('\n', lines); }
        try
        {
            // Waits up to 30 seconds for the first frame, but stops early when the game has ended,
            // so that a crash is reported at once with its output.
            var sw = Stopwatch.StartNew();
            while (!Errors().Contains(DesktopGame.FirstFrameLine) && !game.HasExited && sw.ElapsedMilliseconds < 30000) Thread.Sleep(100);
            Assert.True(Errors().Contains(DesktopGame.FirstFrameLine), $"the game did not start (ended: {game.HasExited}):\n{Errors()}");
            var (code, windows) = VirtualDisplay.Run("xdotool", $"search --pid {game.Id} --name \"Level Crossing\"");
            Assert.True(code == 0, "no game window: " + windows);
            // A close request instead of a kill takes the game through its usual ending, which
            // gives the exit status checked below a meaning. If xdotool lists several windows, the
            // first is used.
            X11.RequestClose(VirtualDisplay.Name!, ulong.Parse(windows.Split('\n')[0].Trim()));
            Assert.True(game.WaitForExit(15000), "the game did not end after its window was closed:\n" + Errors());
            // The wait with a time limit can return before the last error lines were delivered.
            // This one without a limit also waits for the end of the redirected streams, so the
            // count below sees every line.
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);

            string[] said;
            // Exactly one line may hold the text, and the reason must be in it: a line repeated
            // for each failed write fails the case as surely as a missing one.
            lock (lines) said = lines.Where(l => l.Contains(line)).ToArray();
            Assert.True(said.Length == 1 && said[0].Contains(reason), $"wanted one line with '{line}' and '{reason}':\n{Errors()}");
            Assert.Equal("someone else's file\n", File.ReadAllText(place.Other));
            using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(place.Prefs, Preferences.FileName)));
            Assert.Equal("kept", prefs.RootElement.GetProperty("text").GetProperty("parents_note").GetString());
            Assert.Empty(Directory.GetFiles(place.Prefs, Preferences.FileName + ".unreadable-*"));
        }
        finally
        {
            // After a failed assertion the game may still run; it is ended here, before its
            // folders are unmounted and deleted.
            if (!game.HasExited) game.Kill(true);
        }
    }
}
