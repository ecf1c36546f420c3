namespace LevelCrossing.Desktop;

/// <summary>What both hosts do around their world: where content and preferences are, the language, the game's assembly.</summary>
internal static class GameSetup
{
    public static System.Reflection.Assembly GameAssembly => typeof(LevelCrossing.Lib.libGame).Assembly;

    public static void Prepare(Options o)
    {
        if (o.ContentDir is not null) Assets.Root = Path.GetFullPath(o.ContentDir);
        Device.LanguageOverride = o.Language;
        // Every run has a seed, so that any run can be replayed with --seed.
        o.Seed ??= Random.Shared.Next();
        Device.SeedRandom(o.Seed.Value);
    }

    /// <summary>The world's preferences: the file in --prefs DIR, else in the user's configuration folder.</summary>
    public static void AttachPreferences(Engine engine, Options o) =>
        Preferences.Open(o.PrefsDir ?? PrefsLocation.DefaultFolder()).AttachTo(engine);
}
