using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Startup;

/// <summary>The game started headless over its real content: a device screen of a given size, preferences in a
/// folder of the test's own, the language as the command line's --lang sets it (none: the system's), the start-up
/// hook run and the first scene loaded.</summary>
internal static class StartupWorld
{
    public static TestWorld Boot(string prefsDir, int width = 960, int height = 640, string? language = null)
    {
        var w = TestWorld.WithGameContent();
        Device.LanguageOverride = language;
        Preferences.Open(prefsDir).AttachTo(w.Engine);
        w.Engine.Display.SetDeviceSize(width, height);
        w.Engine.Boot();
        return w;
    }

    /// <summary>A fresh folder, removed at the end of the test.</summary>
    public sealed class TempDir : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lc-startup-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            try { if (Directory.Exists(Path)) Directory.Delete(Path, true); } catch (IOException) { }
        }
    }

    /// <summary>Sets an environment variable for the length of a test.</summary>
    public static IDisposable Env(string name, string? value)
    {
        var old = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        return new Restore(() => Environment.SetEnvironmentVariable(name, old));
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
