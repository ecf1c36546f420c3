using LevelCrossing.Lib;

namespace LevelCrossing.TestHelper;

/// <summary>The game started for a picture as the window starts it: its content and start-up, preferences in a folder
/// of the picture's own, the device size and language of the picture.</summary>
internal static class ShotWorld
{
    /// <param name="services">what the picture needs set before the start-up runs (cameras, dialogs, the network).</param>
    public static HeadlessHost Boot(int width, int height, string language, string prefs, Action<Engine>? services = null)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"), typeof(libGame).Assembly);
        // A new world starts in the system's language: the picture's is set once the world is made.
        Device.LanguageOverride = language;
        host.Engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        Preferences.Open(prefs).AttachTo(host.Engine);
        services?.Invoke(host.Engine);
        host.Engine.Display.SetDeviceSize(width, height);
        host.Engine.Boot();
        return host;
    }
}
