namespace LevelCrossing.Platform;

/// <summary>Where the preferences live when nobody says otherwise: the user's configuration folder of the platform.</summary>
public static class PrefsLocation
{
    public const string AppFolder = "LevelCrossing";

    /// <summary>Linux and other Unix: $XDG_CONFIG_HOME (when absolute) or ~/.config; Windows: the roaming
    /// application data folder; macOS: ~/Library/Application Support. Each with the game's own folder.</summary>
    public static string DefaultFolder() => FolderFor(Device.Platform, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    internal static string FolderFor(DevicePlatform platform, Func<string, string?> env, string home, string appData)
    {
        switch (platform)
        {
            case DevicePlatform.Windows:
                return Path.Combine(appData, AppFolder);
            case DevicePlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolder);
            default:
                var xdg = env("XDG_CONFIG_HOME");
                var config = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config");
                return Path.Combine(config, AppFolder);
        }
    }
}
