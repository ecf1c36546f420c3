using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Jobs the tests run in a process of their own:
///   prefs-loop DIR                    save preferences in DIR over and over until killed
///   bell CONTENT OPTION SECONDS       ring the crossing bell through the desktop sound output, in real time
///   bell-trains CONTENT OPTION SECONDS   ring the bell while each train's music plays SECONDS in turn (BellOverTrains)
///   sound-cuts CONTENT                stop and replace sounds in the middle through the desktop sound output (SoundCuts)
///   crossing-shots DIR                draw the crossing's pictures in a window and write them to DIR (CrossingShots)
///   option-shots DIR                  draw the open option panel in a window and write the pictures to DIR (OptionShots)
///   ad-shots DIR                      draw the title's banner and the full-screen card and write them to DIR (AdShots)
///   ad-shot FILE WxH LANG banner|card N   draw the title's banner or the full-screen card, its N-th card (0 to 2), in LANG
///   play-shot FILE a|b WxH LANG F [camera] [panel] [japan1..world2] [right|left|rl] [zairai|shinkan|sl] [bg1..bg3] [areas]
///                                     draw a play scene with a train passing, F frames after the touches, in camera
///                                     mode with test cameras, with the option panel open, with that crossing type,
///                                     direction, style A train and background (PlayShots); with areas the boxes to look at beside it
///   dialog-shot FILE WxH LANG camera|homepage   draw the title's camera or homepage question (DialogShots)
///   review-shots DIR                  draw every screen and its variations at five window shapes in both languages (ReviewShots)
///   camera-textures ROUNDS            switch between two test cameras and a background, drawing, and print the
///                                     renderer's texture bytes each round (CameraTextures)
///   train-pages                       style B drawn, then a train of each type: the pages read on the main thread (TrainPages)
///   title-place NAME WxH              where the title's button NAME lies in a window of that size, "X Y" (TitlePlace)
///   helper-programs                   open a web link and look a font family up, as the window does
///   monkey SEED FRAMES [TRACE]        seeded random play of the whole game headless for FRAMES frames (Monkey)
///   kill-saves N PARALLEL             the game killed N times while it saves, over PARALLEL folders (KillSaves)
///   log-lines DIR TAG COUNT           COUNT numbered lines into the log file in DIR, after a line on standard input (LogLines)
/// </summary>
public static class Program
{
    /// <summary>The number of slots each save of the loop writes, all with the same round number.</summary>
    public const int LoopSlots = 2048;

    public static int Main(string[] args)
    {
        try
        {
            return args switch
            {
                ["prefs-loop", var dir] => PrefsLoop(dir),
                ["bell", var content, var option, var seconds] =>
                    Bell(content, int.Parse(option, CultureInfo.InvariantCulture), double.Parse(seconds, CultureInfo.InvariantCulture)),
                ["bell-trains", var content, var option, var seconds] =>
                    BellOverTrains.Run(content, int.Parse(option, CultureInfo.InvariantCulture), double.Parse(seconds, CultureInfo.InvariantCulture)),
                ["sound-cuts", var content] => SoundCuts.Run(content),
                ["crossing-shots", var dir] => CrossingShots.Run(dir),
                ["option-shots", var dir] => OptionShots.Run(dir),
                ["ad-shots", var dir] => AdShots.Run(dir),
                ["ad-shot", var file, var size, var lang, var kind, var card] when size.Contains('x') && kind is "banner" or "card" =>
                    AdShots.One(file, int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture),
                        lang, kind == "card", int.Parse(card, CultureInfo.InvariantCulture)),
                ["play-shot", var file, var style, var size, var lang, var frames, .. var rest] when style is "a" or "b" && size.Contains('x')
                    && PlayChoices.TryRead(rest.Where(r => r is not ("camera" or "panel" or "areas")), out var choices) =>
                    PlayShots.Run(file, style == "b", int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture),
                        int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture), lang, int.Parse(frames, CultureInfo.InvariantCulture),
                        camera: rest.Contains("camera"), panel: rest.Contains("panel"), choices, areas: rest.Contains("areas")),
                ["dialog-shot", var file, var size, var lang, var which] when size.Contains('x') && which is "camera" or "homepage" =>
                    DialogShots.Run(file, int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture),
                        int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture), lang, which == "camera"),
                ["review-shots", var dir] => ReviewShots.Run(dir),
                ["camera-textures", var rounds] => CameraTextures.Run(int.Parse(rounds, CultureInfo.InvariantCulture)),
                ["train-pages"] => TrainPages.Run(),
                ["title-place", var name, var size] when size.Contains('x') =>
                    TitlePlace.Run(name, int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture)),
                ["helper-programs"] => HelperPrograms(),
                ["kill-saves", var n, var parallel] =>
                    KillSaves.Run(int.Parse(n, CultureInfo.InvariantCulture), int.Parse(parallel, CultureInfo.InvariantCulture)),
                ["log-lines", var dir, var tag, var count] => LogLines.Run(dir, tag, int.Parse(count, CultureInfo.InvariantCulture)),
                ["monkey", var seed, var frames, .. var trace] when trace.Length <= 1 =>
                    Monkey.Run(int.Parse(seed, CultureInfo.InvariantCulture), long.Parse(frames, CultureInfo.InvariantCulture), trace.FirstOrDefault()),
                _ => Usage(),
            };
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return Usage();
        }
    }

    /// <summary>The exit status of a window job: 0, or 1 with its failure written out.</summary>
    internal static int Outcome(string? failure)
    {
        if (failure is null) return 0;
        Console.Error.WriteLine(failure);
        return 1;
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: prefs-loop DIR | bell CONTENT OPTION SECONDS | bell-trains CONTENT OPTION SECONDS | sound-cuts CONTENT | crossing-shots DIR | option-shots DIR | ad-shots DIR | ad-shot FILE WxH LANG banner|card N | play-shot FILE a|b WxH LANG F [camera] [panel] [CROSSING] [DIRECTION] [TRAIN] [BACKGROUND] [areas] | dialog-shot FILE WxH LANG camera|homepage | review-shots DIR | camera-textures ROUNDS | train-pages | title-place NAME WxH | helper-programs | monkey SEED FRAMES [TRACE] | kill-saves N PARALLEL | log-lines DIR TAG COUNT");
        return 2;
    }

    /// <summary>Starts the two outside programs the window uses, so that a test can see which copies run.</summary>
    static int HelperPrograms()
    {
        Device.UrlOpener = Device.OpenWithSystem;
        Device.OpenUrl("https://example.com/");
        LevelCrossing.Desktop.Rendering.FontLocator.Find("Some Family Nobody Has");
        return 0;
    }

    /// <summary>Every save holds "round" = n, "slotI" = n for every slot and a text naming n; "ready" is printed after the first.</summary>
    static int PrefsLoop(string dir)
    {
        var prefs = Preferences.Open(dir);
        var keys = new string[LoopSlots];
        for (int i = 0; i < keys.Length; i++) keys[i] = "slot" + i.ToString(CultureInfo.InvariantCulture);
        for (int round = 1; ; round++)
        {
            prefs.SetInt("round", round);
            foreach (var k in keys) prefs.SetInt(k, round);
            prefs.SetFloat("half", round * 0.5f);
            prefs.SetString("text", "round " + round.ToString(CultureInfo.InvariantCulture));
            prefs.Save();
            prefs.WaitForWrites();
            if (round == 1) Console.Out.WriteLine("ready");
        }
    }

    /// <summary>Lays the first-run defaults, picks the bell sound and switches the bell on for the given time,
    /// stepping the world at 60 frames per second of wall time.</summary>
    static int Bell(string content, int option, double seconds)
    {
        var (host, _) = SoundWorld.Start(content, option);
        var engine = host.Engine;
        paramSE.lampSound_Flg(true);
        SoundCuts.Pace(host, Stopwatch.StartNew(), 0, seconds);
        paramSE.lampSound_Flg(false);
        engine.Shutdown();
        return 0;
    }
}
