using System.Globalization;
using LevelCrossing.Lib;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Where a button of the title lies in a window of a given size, for window tests that click it in the real game:
/// the title laid out headless at that size, the centre of the button's hit area in window pixels, printed as "X Y".
/// </summary>
public static class TitlePlace
{
    public static int Run(string name, int width, int height)
    {
        var host = new HeadlessHost(Path.Combine(AppContext.BaseDirectory, "content"), typeof(libGame).Assembly);
        host.Engine.StartupAssemblies.Add(typeof(libGame).Assembly);
        Preferences.InMemory().AttachTo(host.Engine);
        host.Engine.Display.SetDeviceSize(width, height);
        host.Engine.Boot();
        host.Engine.Scenes.Load("SceneTitle");
        host.Step(2);
        var found = ScreenPlace.FindActive(host.Engine, name);
        if (found is null) return Program.Outcome($"the title shows no {name}");
        var p = host.Engine.Display.LogicalToDevice(ScreenPlace.TapPoint(found));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}"));
        return 0;
    }
}
