namespace LevelCrossing.Frame;

/// <summary>The game waking up: what runs once at start, before the first scene: the long-lived services, the saved data and
/// the language, the global canvas, the rendering resolution and the frame rate.</summary>
public static class libInit
{
    /// <summary>The one place where the game's process-wide state is put back for a new world.</summary>
    [WorldStart]
    internal static void newWorld()
    {
        libGame.worldReset();
        paramDat.worldReset();
        paramSE.worldReset();
    }

    [BeforeFirstScene]
    public static void LoadManagerScene()
    {
        libGame.log("start-up");
        gmInfo.load();

        SceneObject.Create("libSound").AddComponent<libSound>();
        SceneObject.Create("libSceneFade").AddComponent<libSceneFade>();
        SceneObject.Create("canvasField").AddComponent<canvasField>();

        gmDat.init();
        libSound.Instance?.init();
        canvasField.Instance?.PushStart();

        var (scw, sch, w, h, s) = gameResolution(Screen.DeviceWidth, Screen.DeviceHeight);
        Time.TargetFrameRate = libGame.gfps;
        // The flag asks the phone for its whole screen; the desktop keeps the window mode the user chose.
        Screen.SetResolution(w, h, true, libGame.gfps);
        applySafeInset();
        libGame.setGmdisp(scw, sch, w, h, s);
        libGame.log($"display: screen {scw}x{sch}, resolution {w}x{h}, scale {libGame.Num(s)}, safe {libGame.safe_width}x{libGame.safe_height}");
    }

    /// <summary>The rendering size for a device screen: 640 high on a landscape screen, the width following
    /// its shape; 960 wide on a screen at least 1.5 times as high as wide. Sizes are the exact products cut
    /// towards zero: s × H in floats gives 639 on a window 1101 pixels high.</summary>
    public static (int scw, int sch, int w, int h, float s) gameResolution(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        float r = (float)height / width;
        if (r < 1.5f)
            return (width, height, (int)(640L * width / height), 640, 640f / height);
        return (width, height, 960, (int)(960L * height / width), 960f / width);
    }

    /// <summary>The safe area of the settings' insets on the logical screen just chosen.</summary>
    static void applySafeInset()
    {
        var (l, b, r, t) = gmInfo.safe_inset;
        if (l == 0 && b == 0 && r == 0 && t == 0)
        {
            Engine.Current.Display.SetSafeArea(null);
            return;
        }
        Engine.Current.Display.SetSafeArea((l, b, MathF.Max(0, Screen.Width - l - r), MathF.Max(0, Screen.Height - b - t)));
    }
}
