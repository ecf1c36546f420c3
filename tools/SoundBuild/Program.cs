/*
 * Runs the build from the command line: it reads the two folders, builds the clips, writes the
 * review files and the table, then lists the failed checks. The exit code is 0 when every clip
 * passes, 1 for a missing source folder, a source error or a failed check, and 2 for wrong usage.
 */
using LevelCrossing.Tools.SoundBuild.Review;
using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild;

/// <summary>Builds every sound clip from its source: <c>--src content/sound --out artifacts/content/</c>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? source = null, output = null;
        // Stopping at i + 1 keeps an option without a value from reading past the end.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--src": source = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
            }
        }
        if (source == null || output == null || args.Length != 4)
        {
            Console.Error.WriteLine("usage: LevelCrossing.SoundBuild --src <sound sources> --out <content output>");
            return 2;
        }
        if (!Directory.Exists(source))
        {
            Console.Error.WriteLine($"{source}: error: the sound source folder does not exist");
            return 1;
        }

        try
        {
            var clips = ContentBuild.Run(source, output);
            var table = LoudnessReport.Format(clips);
            var review = Path.Combine(output, "review");
            ReviewFiles.Write(clips, review);
            File.WriteAllText(Path.Combine(review, "loudness.txt"), table);
            Console.Write(table);
            // The review files are written first, so a refused clip can be looked at and heard.
            foreach (var clip in clips)
            {
                // The exception is never thrown here; it only lends its message format, so faults
                // read like source errors.
                foreach (var fault in clip.Faults)
                    Console.Error.WriteLine(new SourceException(clip.SourcePath, 1, $"{clip.Name} {fault}").Message);
            }
            return clips.Any(c => c.Faults.Count > 0) ? 1 : 0;
        }
        catch (SourceException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
