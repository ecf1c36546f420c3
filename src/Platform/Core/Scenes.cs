/*
 * Forwards each use to the scene service of the current engine, looked up anew, so a change of
 * engine redirects later calls.
 */
namespace LevelCrossing.Platform;

/// <summary>Scene loading of the running world.</summary>
public static class Scenes
{
    static SceneService S => Engine.Current.Scenes;
    public static void Load(string name) => S.Load(name);
    public static SceneLoadOperation LoadAsync(string name) => S.LoadAsync(name);
    public static IReadOnlyList<string> LoadedSceneNames => S.LoadedSceneNames;
    public static string ActiveSceneName => S.ActiveSceneName;
}
