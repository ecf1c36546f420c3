using LevelCrossing.TestHelper;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

/// <summary>
/// The window-picture tests' one way to their pictures: a job of the test helper draws them with the window's renderer
/// on the class's own display (skipped where there is none) into screens/FOLDER beside the tests, where they stay for
/// a person to look at, and the test reads them back.
/// </summary>
internal static class WindowPictures
{
    public delegate bool Colour(string kind, byte r, byte g, byte b);

    static string FolderOf(string name) => Path.Combine(AppContext.BaseDirectory, "screens", name);

    /// <summary>Runs a helper job (its name and arguments) and answers what it wrote; a job that fails fails the test.</summary>
    public static string Job(string args, int timeoutMs)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        var helper = Path.Combine(AppContext.BaseDirectory, "LevelCrossing.TestHelper.dll");
        var (code, output) = VirtualDisplay.Run("dotnet", $"\"{helper}\" {args}", timeoutMs);
        Assert.True(code == 0, $"exit {code}: {output}");
        return output;
    }

    /// <summary>A job that writes a set of pictures and their areas into the folder, emptied first; answers the folder.</summary>
    public static string Set(string folder, string job, int timeoutMs)
    {
        var dir = FolderOf(folder);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Job($"{job} \"{dir}\"", timeoutMs);
        return dir;
    }

    /// <summary>One picture of the play-shot job (<paramref name="args"/> after its file) as screens/FOLDER/NAME.png, read
    /// back; the job's output goes to <paramref name="output"/>.</summary>
    public static (int w, int h, byte[] rgba) PlayShot(string folder, string name, string args, out string output)
    {
        var dir = FolderOf(folder);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name + ".png");
        output = Job($"play-shot \"{file}\" {args}", 120000);
        return PngFile.Read(file);
    }

    /// <summary>Checks picture <paramref name="name"/> of the play-shot job in screens/FOLDER at the areas the job wrote beside
    /// it; answers them, for a test to see that what it looks for is among them.</summary>
    public static List<PictureArea> CheckPlayShot(string folder, string name, int width, int height)
    {
        var dir = FolderOf(folder);
        var areas = PictureArea.Read(dir, name);
        Check(dir, name, width, height, areas, PlayShotAreas.Passes);
        return areas;
    }

    /// <summary>Reads picture <paramref name="name"/> of <paramref name="folder"/> back and checks each of its areas for the
    /// colour it must mostly have.</summary>
    public static void Check(string folder, string name, int width, int height, IEnumerable<PictureArea> areas, Colour passes)
    {
        var (w, h, rgba) = PngFile.Read(Path.Combine(folder, name + ".png"));
        Assert.Equal((width, height), (w, h));
        foreach (var a in areas)
        {
            int n = 0, hits = 0;
            for (int y = (int)a.Top; y < (int)a.Bottom; y++)
                for (int x = (int)a.Left; x < (int)a.Right; x++)
                {
                    int i = (y * w + x) * 4;
                    n++;
                    if (passes(a.Kind, rgba[i], rgba[i + 1], rgba[i + 2])) hits++;
                }
            Assert.True(n > 0 && hits >= a.Share * n, $"{name}: {a.What} in ({a.Left}, {a.Top})-({a.Right}, {a.Bottom}): {hits} of {n} pixels");
        }
    }
}
