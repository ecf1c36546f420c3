namespace LevelCrossing.Frame;

/// <summary>Going to another screen without a cover: small scene-loading helpers that leave a trace of every scene
/// name in the debug log.</summary>
public static class libSceneAct
{
    public static string getSceneName(string s_name)
    {
        libGame.log("scene load!!!! " + s_name);
        return s_name;
    }

    public static void LoadScene(string s_name)
    {
        libGame.log("scene load!!!! " + s_name);
        Scenes.Load(s_name);
    }
}
