namespace LevelCrossing.Desktop;

/// <summary>What both hosts do before the world starts: where content is and which components exist.</summary>
internal static class GameSetup
{
    public static System.Reflection.Assembly GameAssembly => typeof(LevelCrossing.Lib.libGame).Assembly;

    public static void Prepare(Options o)
    {
        if (o.ContentDir is not null) Assets.Root = Path.GetFullPath(o.ContentDir);
        Device.LanguageOverride = o.Language;
        ComponentTypes.Register(typeof(Engine).Assembly);
        ComponentTypes.Register(GameAssembly);
    }
}
