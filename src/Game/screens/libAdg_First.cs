namespace LevelCrossing.Screens;

/// <summary>Creates the advertising controller once per run, on the first title visit.</summary>
public static class libAdg_First
{
    static bool _first_init;
    // The flag belongs to one running world: a new world (a test, a restart) starts without a controller.
    static Engine? _first_world;

    /// <summary>True when the controller existed before this call; false when this call created it.</summary>
    public static bool init()
    {
        if (_first_init && ReferenceEquals(_first_world, Engine.Current)) return true;
        SceneObject.Create("libAdg").AddComponent<libAdg>();
        _first_init = true;
        _first_world = Engine.Current;
        return false;
    }

    public static void _chk_setup() => init();
}
