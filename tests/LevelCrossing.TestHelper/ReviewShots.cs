using LevelCrossing.Desktop.Rendering;
using LevelCrossing.Sound;
using static LevelCrossing.Settings.paramDat;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The whole set of pictures to look the game over by, drawn by the window's renderer at every window shape the game
/// is reviewed at and in both languages: the title in both styles with each banner card, the full-screen cards, the
/// play scenes with each crossing type over the backgrounds and each train with and without lettering, camera mode
/// over test cameras, the option panel and the two questions. Named SIZE_LANGUAGE_WHAT.png.
/// </summary>
public static class ReviewShots
{
    static readonly (int Width, int Height)[] Windows = [(960, 640), (1024, 768), (1280, 720), (1920, 1080), (2560, 1080)];
    static readonly string[] Languages = ["ja", "en"];

    /// <summary>A picture of the set: its name without the size and language, and how it is made.</summary>
    sealed record Kind(string What, Func<int, int, string, HeadlessHost> Make);

    static IEnumerable<Kind> Kinds()
    {
        string[] cards = ["style", "camera", "hold"];
        for (int card = 0; card < cards.Length; card++)
        {
            int c = card;
            // The first banner over the title of style A, the others over style B.
            yield return new($"title_{(c == 0 ? "a" : "b")}_banner_{cards[c]}",
                (w, h, lang) => AdShots.Title(new AdShots.Shot("", lang, w, h, false, c, StyleA: c == 0), Prefs()));
            yield return new($"card_{cards[c]}", (w, h, lang) => AdShots.Title(new AdShots.Shot("", lang, w, h, true, c), Prefs()));
        }
        // Each crossing type over a background in turn, each train choice (the last: no train) with another lettering.
        string[] trains = ["commuter", "bullet", "steam", "notrain"], letters = ["plain", "hiragana", "numbers", "alphabet"];
        for (int type = 0; type < (int)SHADANKI_SET.max; type++)
        {
            int t = type;
            yield return new($"play_a_crossing{t + 1}_bg{t % (int)BG_SET.max + 1}_{trains[t]}_{letters[t]}",
                (w, h, lang) => PlayShots.Play(false, w, h, lang, 100, false, false, prefs: Prefs(), choose: () =>
                {
                    optD_set(OPT.shadanki, t);
                    optD_set(OPT.bg_chg, t % (int)BG_SET.max);
                    optD_set(OPT.train, t);
                    optD_set(OPT.kyakusha, t);
                }));
        }
        yield return new("play_b_letters", (w, h, lang) => PlayShots.Play(true, w, h, lang, 40, false, false, prefs: Prefs()));
        yield return new("play_b_plain_bg2", (w, h, lang) => PlayShots.Play(true, w, h, lang, 40, false, false, prefs: Prefs(), choose: () =>
        {
            optD_set(OPT.kyakusha, (int)KYAKUSHA_PAT.onaji);
            optD_set(OPT.bg_chg, (int)BG_SET.bg2);
        }));
        yield return new("camera_a", (w, h, lang) => PlayShots.Play(false, w, h, lang, 40, true, false, prefs: Prefs()));
        yield return new("camera_b", (w, h, lang) => PlayShots.Play(true, w, h, lang, 40, true, false, prefs: Prefs()));
        yield return new("panel_a", (w, h, lang) => PlayShots.Play(false, w, h, lang, 40, false, true, prefs: Prefs()));
        yield return new("panel_b", (w, h, lang) => PlayShots.Play(true, w, h, lang, 40, false, true, prefs: Prefs()));
        yield return new("question_camera", (w, h, lang) => DialogShots.Title(w, h, lang, true, Prefs()));
        yield return new("question_homepage", (w, h, lang) => DialogShots.Title(w, h, lang, false, Prefs()));
    }

    static readonly List<string> Folders = new();

    static string Prefs()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-review-" + Guid.NewGuid().ToString("N"));
        Folders.Add(dir);
        return dir;
    }

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        var jobs = from window in Windows
                   from lang in Languages
                   from kind in Kinds()
                   let name = $"{window.Width}x{window.Height}_{lang}_{kind.What}"
                   select new WindowJob(name, window.Width, window.Height, (device, renderer) =>
                   {
                       var host = kind.Make(window.Width, window.Height, lang);
                       renderer.Draw(host.Engine);
                       Screenshot.Save(device, Path.Combine(folder, name + ".png"));
                       paramSE.lampSound_Flg(false);
                       host.Engine.Shutdown();
                   });
        try { return RendererWindow.Run(jobs.ToArray()); }
        finally
        {
            foreach (var dir in Folders)
                try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
