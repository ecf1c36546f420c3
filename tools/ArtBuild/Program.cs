/*
 * Command line entry to the art build: it reads option pairs, runs ArtBuilder.Build once and
 * prints its report. The exit code is 0 on success, 1 when the build reports source problems and 2
 * for bad arguments; other exceptions are not caught here.
 */
namespace LevelCrossing.Tools.ArtBuild;

public static class Program
{
    const string Usage = "usage: LevelCrossing.ArtBuild --src <content/art> [--lang <content/lang>] --out <artifacts/content/>";

    public static int Main(string[] args)
    {
        string? src = null, output = null, lang = null;
        // Steps over option and value together, so a repeated option keeps its last value.
        for (var i = 0; i + 1 < args.Length; i += 2)
            switch (args[i])
            {
                case "--src": src = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                case "--lang": lang = args[i + 1]; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        // The loop never looks at a last argument without a value: with "--src a --out b --lang"
        // it stops after four of five, and only the odd count rejects it.
        if (src is null || output is null || args.Length % 2 != 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var report = ArtBuilder.Build(src, output, lang);
            foreach (var (atlas, pages) in report.PageSizes)
            {
                // First always finds a sheet, because Build derives PageSizes from these same
                // Sheets.
                var count = report.Sheets.First(s => s.Atlas == atlas).Sprites.Length;
                Console.WriteLine($"art: {atlas}: {count} pictures on {pages.Count} page(s) {string.Join(", ", pages.Select(p => $"{p.Width}x{p.Height}"))}");
            }
            Console.WriteLine($"art: contact sheet {report.ContactSheet}");
            // Null when the art folder has no icon source, which is not an error.
            if (report.Icon is not null) Console.WriteLine($"art: icon {report.Icon}");
            Console.WriteLine($"art: done in {report.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (ArtBuildException e)
        {
            foreach (var p in e.Problems) Console.WriteLine(p);
            return 1;
        }
    }
}
