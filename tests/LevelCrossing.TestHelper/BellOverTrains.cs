using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>
/// The crossing as a child first hears it, at the first-run volumes: the bell rings, and from half a second on each
/// train's music plays in turn while it rings on. Prints <c>ring F</c> for every ring the game starts and
/// <c>train NAME F</c> as each train's music starts, F counting frames of 1/60 s from the first ring, so that a
/// recording of the mix can be laid against them.
/// </summary>
internal static class BellOverTrains
{
    const double Lead = 0.5;
    static readonly (paramDat.TRAIN_PAT Train, string Name)[] Trains =
        { (paramDat.TRAIN_PAT.zairai, "Train_1"), (paramDat.TRAIN_PAT.shinkan, "Train_2"), (paramDat.TRAIN_PAT.sl, "Train_3") };

    public static int Run(string content, int bell, double secondsEach)
    {
        var (host, sound) = SoundWorld.Start(content, bell);
        var playing = new bool[sound.SeSources.Count];
        var clock = Stopwatch.StartNew();
        paramSE.lampSound_Flg(true);
        int frame = 0;
        NewRings(sound, playing, frame);
        for (int t = 0; t < Trains.Length; t++)
        {
            int start = (int)Math.Round((Lead + t * secondsEach) * 60);
            while (frame < start) frame = Step(host, sound, playing, clock, frame);
            paramBGM.trainPass(Trains[t].Train);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"train {Trains[t].Name} {frame}"));
        }
        int end = (int)Math.Round((Lead + Trains.Length * secondsEach) * 60);
        while (frame < end) frame = Step(host, sound, playing, clock, frame);
        paramSE.lampSound_Flg(false);
        sound.StopBGM();
        host.Engine.Shutdown();
        return 0;
    }

    static int Step(HeadlessHost host, libSound sound, bool[] playing, Stopwatch clock, int frame)
    {
        frame = SoundCuts.Pace(host, clock, frame, (frame + 1) / 60.0);
        NewRings(sound, playing, frame);
        return frame;
    }

    // The bell's clips end before the next ring, so each ring shows as an effect channel that starts to play.
    static void NewRings(libSound sound, bool[] playing, int frame)
    {
        for (int i = 0; i < playing.Length; i++)
        {
            bool now = sound.SeSources[i].IsPlaying;
            if (now && !playing[i]) Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ring {frame}"));
            playing[i] = now;
        }
    }
}
