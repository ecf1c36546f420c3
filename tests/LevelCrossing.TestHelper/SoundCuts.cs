using System.Diagnostics;
using System.Globalization;
using LevelCrossing.Desktop;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Every way the game ends a sound early, through the desktop sound output in real time, both levels at their
/// top: the bell switched off in the middle of a ring, a train's music cut for the next train's (while the bell
/// rings over it), the music stopped outright, the music faded out by the game, and the program ending with the
/// bell ringing.
/// </summary>
internal static class SoundCuts
{
    public static int Run(string content)
    {
        var (host, sound) = SoundWorld.Start(content, 0);
        var engine = host.Engine;
        paramDat.volFumi_set(paramDat.OPT_VOL_MAX);
        paramDat.volOther_set(paramDat.OPT_VOL_MAX);

        var clock = Stopwatch.StartNew();
        int frame = 0;
        void Until(double seconds) => frame = Pace(host, clock, frame, seconds);

        // The times the recording tests look at (seconds from the first ring; the bell rings every 0.95 s).
        paramSE.lampSound_Flg(true);
        Until(1.2);                                     // a quarter of a second into the second ring
        paramSE.lampSound_Flg(false);
        Until(1.6);
        paramBGM.trainPass(paramDat.TRAIN_PAT.zairai);
        Until(2.3);
        paramSE.lampSound_Flg(true);                    // the bell over the music, both at their top level
        Until(3.2);
        paramBGM.trainPass(paramDat.TRAIN_PAT.shinkan); // the next train's music in place of this one's
        Until(4.3);
        sound.StopBGM();
        Until(4.45);
        paramSE.lampSound_Flg(false);
        Until(4.6);
        paramBGM.trainPass(paramDat.TRAIN_PAT.zairai);
        Until(5.0);
        paramBGM.stop();                                // the game's own fade, 1.1 s long
        Until(6.3);
        paramSE.lampSound_Flg(true);
        Until(6.6);                                     // the program ends while the bell rings
        if (engine.GetService<AudioOutput>() is MonoGameAudio { Mixer: var mixer })
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"mix peak {20 * Math.Log10(mixer.Peak):0.00} dBFS, limiter cut {Math.Abs(20 * Math.Log10(mixer.LeastGain)):0.00} dB"));
        engine.Shutdown();
        return 0;
    }

    /// <summary>Steps the world at 60 frames per second of wall time up to <paramref name="seconds"/>; the frame reached.</summary>
    internal static int Pace(HeadlessHost host, Stopwatch clock, int frame, double seconds)
    {
        int last = (int)Math.Round(seconds * 60);
        for (int f = frame + 1; f <= last; f++)
        {
            var due = TimeSpan.FromSeconds(f / 60.0);
            while (clock.Elapsed < due)
            {
                var left = due - clock.Elapsed;
                if (left > TimeSpan.FromMilliseconds(2)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1));
            }
            host.Step();
        }
        return Math.Max(frame, last);
    }
}
