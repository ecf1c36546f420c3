/*
 * Checks which clip, channel and volume the game's sound calls lead to, from paramSE for the bell
 * and cues and paramBGM for train music. A test builds a CueWorld, sets options or levels in
 * paramDat, makes the calls, steps the world and compares the trace lines. The settings and the
 * bell switch are reached through static members and so outlast a world, which is why CueWorld
 * resets them. Music plays on channel 0 and the other sounds from channel 1 up; levels go in steps
 * of 0.2, so 3 gives vol=0.6.
 */
using LevelCrossing.Settings;
using LevelCrossing.Sound;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Audio;

public class SoundCueTests
{
    /// <summary>A world with the game's clip names, the first-run settings and a sound manager; the bell is off at both ends.</summary>
    sealed class CueWorld : IDisposable
    {
        public readonly TestWorld W;
        public readonly libSound Sound;

        public CueWorld(double bellSeconds = 0.4)
        {
            W = TestClips.GameClipWorld();
            // Gives all three bells the same chosen length, so a test can decide whether a ring
            // ends before the next one starts.
            foreach (var n in new[] { "Keihou_1", "Keihou_2", "Keihou_3" }) TestClips.Write(($"Audio/SE/{n}", bellSeconds));
            if (libSave.dataInit((int)paramSave.DAT.all_max, 4)) paramSave.dInit(false);
            paramDat.mode_camera = false;
            Sound = SoundManagerTests.NewSound();
            paramSE.lampSound_Flg(false);
            // Cleared last, so that nothing traced during the setup counts as a sound of the test.
            W.Engine.Trace.Clear();
        }

        /// <summary>
        /// Splits a line into its frame number and the text after the word "sound": the 7 skips the
        /// space, that word and the space behind it. "12 sound end ch=1 clip=a" becomes (12, "end
        /// ch=1 clip=a").
        /// </summary>
        public List<(long frame, string text)> Sounds() => TestClips.SoundLines(W.Engine)
            .Select(l => (long.Parse(l[..l.IndexOf(' ')]), l[(l.IndexOf(' ') + 7)..])).ToList();

        /// <summary>
        /// The space after the name keeps a clip from matching a longer name that begins the same
        /// way; in a start line the volume always follows it.
        /// </summary>
        public List<(long frame, string text)> Starts(string clip) => Sounds().Where(s => s.text.StartsWith("start") && s.text.Contains($"clip={clip} ")).ToList();

        public void Dispose()
        {
            // The bell is switched off while its world still exists, and the time scale is put
            // back because a test may have slowed it for those that follow.
            paramSE.lampSound_Flg(false);
            Time.TimeScale = 1f;
            W.Dispose();
        }
    }

    [Theory]
    [InlineData(0, "Keihou_1", 57)]
    [InlineData(1, "Keihou_2", 69)]
    [InlineData(2, "Keihou_3", 30)]
    [InlineData(7, "Keihou_1", 57)] // a stored value outside the choices rings as the first bell, as the option panel shows it
    public void The_bell_rings_at_once_and_then_on_its_interval_in_real_time(int option, string clip, int interval)
    {
        using var c = new CueWorld();
        paramDat.optD_set(paramDat.OPT.sound, option);
        Time.TimeScale = 0.25f; // the bell does not slow down with the game
        paramSE.lampSound_Flg(true);
        // The first ring comes at frame 0, so four intervals hold five rings, and the extra frame
        // is too short for a sixth. At 60 frames a second, 57 frames are 0.95 s. A bell that
        // followed the time scale of 0.25 would need 228 frames between rings.
        c.W.Step(interval * 4 + 1);

        var rings = c.Starts(clip);
        Assert.Equal(5, rings.Count);
        Assert.All(rings.Zip(rings.Skip(1)), p => Assert.Equal(interval, p.Second.frame - p.First.frame));
        Assert.All(rings, r => Assert.EndsWith("vol=1", r.text));
    }

    [Fact]
    public void Switching_on_twice_starts_one_bell_and_switching_off_twice_is_harmless()
    {
        using var c = new CueWorld();
        paramSE.lampSound_Flg(true);
        paramSE.lampSound_Flg(true);
        // Just past one interval of 57 frames: one bell has rung twice by now, two bells would
        // have left four starts.
        c.W.Step(58);
        Assert.Equal(2, c.Starts("Keihou_1").Count);
        paramSE.lampSound_Flg(false);
        paramSE.lampSound_Flg(false);
        c.W.Step(200);
        Assert.Equal(2, c.Starts("Keihou_1").Count);
        Assert.Empty(c.W.Errors);
    }

    [Fact]
    public void Rings_longer_than_the_interval_overlap_and_switching_off_stops_only_the_latest()
    {
        using var c = new CueWorld(bellSeconds: 1.2);
        paramDat.optD_set(paramDat.OPT.sound, 2);
        paramSE.lampSound_Flg(true);
        // Rings start at 0, 30 and 60. Each lasts 1.2 s or 72 frames, so at frame 70 all three
        // still sound and each needs its own channel.
        c.W.Step(70);
        Assert.Equal(new[] { 1, 2, 3 }, c.Starts("Keihou_3").Select(r => int.Parse(r.text.Split(' ')[1][3..])));

        paramSE.lampSound_Flg(false);
        // Long enough for the first two rings to play out, at about frames 72 and 102; only the
        // third was stopped.
        c.W.Step(80);
        var after = c.Sounds().SkipWhile(s => s.text.StartsWith("start")).Select(s => s.text).ToList();
        Assert.Equal(new[] { "stop ch=3 clip=Keihou_3", "end ch=1 clip=Keihou_3", "end ch=2 clip=Keihou_3" }, after);
    }

    [Fact]
    public void A_new_bell_option_waits_for_the_next_switch_on_but_a_new_bell_level_is_heard_at_the_next_ring()
    {
        using var c = new CueWorld();
        paramSE.lampSound_Flg(true);
        paramDat.optD_set(paramDat.OPT.sound, 2);
        paramDat.volFumi_set(2);
        c.W.Step(57);
        Assert.Equal(new[] { "vol=1", "vol=0.4" }, c.Starts("Keihou_1").Select(r => r.text.Split(' ')[^1]));
        Assert.Empty(c.Starts("Keihou_3"));

        paramSE.lampSound_Flg(false);
        paramSE.lampSound_Flg(true);
        // The new option rings without a step in between, since switching on rings at once.
        Assert.Single(c.Starts("Keihou_3"));
    }

    /// <summary>
    /// The rows with null expect silence: the bell patterns are not played by this call, and a
    /// number outside the enum is ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(paramSE.PAT.all_oky, "Ok1")]
    [InlineData(paramSE.PAT.all_okn, "Ok2")]
    [InlineData(paramSE.PAT.all_pi, "pi")]
    [InlineData(paramSE.PAT.back, "Back")]
    [InlineData(paramSE.PAT.effect, "Effect")]
    [InlineData(paramSE.PAT.t_efc, "touch")]
    [InlineData(paramSE.PAT.keihou1, null)]
    [InlineData(paramSE.PAT.keihou2, null)]
    [InlineData(paramSE.PAT.keihou3, null)]
    [InlineData((paramSE.PAT)42, null)]
    public void A_cue_plays_its_sound_once_at_the_other_sounds_level(paramSE.PAT pat, string? clip)
    {
        using var c = new CueWorld();
        paramDat.volOther_set(3);
        paramSE.play(pat);
        var lines = c.Sounds().Select(s => s.text);
        Assert.Equal(clip is null ? Array.Empty<string>() : new[] { $"start ch=1 clip={clip} vol=0.6" }, lines);
    }

    [Fact]
    public void Trying_the_bell_plays_it_once_at_the_bell_level_without_remembering_the_channel()
    {
        using var c = new CueWorld();
        paramDat.optD_set(paramDat.OPT.sound, 1);
        paramDat.volFumi_set(4);
        paramSE.lampPlay(false);
        // Stops the bell channel that was remembered. The trial ring did not store one, so no stop
        // line may follow its start.
        c.Sound.stopSE_L();
        Assert.Equal(new[] { "start ch=1 clip=Keihou_2 vol=0.8" }, c.Sounds().Select(s => s.text));
    }

    [Fact]
    public void A_train_with_no_type_takes_the_option_and_the_option_none_stops_the_music_and_starts_none()
    {
        using var c = new CueWorld();
        paramDat.optD_set(paramDat.OPT.train, (int)paramDat.TRAIN_PAT.shinkan);
        paramBGM.trainPass(paramDat.TRAIN_PAT.none);
        paramDat.optD_set(paramDat.OPT.train, (int)paramDat.TRAIN_PAT.none);
        // The same call as before, but now the option is none too: the running music is stopped
        // and no start line follows.
        paramBGM.trainPass(paramDat.TRAIN_PAT.none);
        Assert.Equal(new[] { "start ch=0 clip=Train_2 vol=1 loop", "stop ch=0 clip=Train_2" }, c.Sounds().Select(s => s.text));
    }

    [Fact]
    public void A_second_train_cuts_the_first_ones_music_and_starts_its_own_from_the_beginning()
    {
        using var c = new CueWorld();
        paramBGM.trainPass(paramDat.TRAIN_PAT.sl);
        c.W.Step(30);
        paramBGM.trainPass(paramDat.TRAIN_PAT.zairai);
        c.W.Step(30);
        // The same train again is not taken as already playing; its music is stopped and started
        // anew.
        paramBGM.trainPass(paramDat.TRAIN_PAT.zairai);
        Assert.Equal(new[]
        {
            "start ch=0 clip=Train_3 vol=1 loop", "stop ch=0 clip=Train_3", "start ch=0 clip=Train_1 vol=1 loop",
            "stop ch=0 clip=Train_1", "start ch=0 clip=Train_1 vol=1 loop",
        }, c.Sounds().Select(s => s.text));
    }

    [Fact]
    public void Every_trains_music_plays_at_the_other_sounds_level_also_after_a_stopping_fade_and_during_one()
    {
        using var c = new CueWorld();
        var music = SoundManagerTests.Channels(c.Sound)[0];
        paramDat.volOther_set(2);
        paramBGM.trainPass(paramDat.TRAIN_PAT.zairai);
        Assert.Equal(0.4f, music.Volume, 4);

        paramBGM.stop();
        c.W.Step(30); // 0.4 at 0.015 a frame: silent and reset after 27 frames
        Assert.False(music.IsPlaying);
        Assert.Equal(1f, music.Volume); // the stopped channel holds the stored music volume
        paramBGM.trainPass(paramDat.TRAIN_PAT.shinkan);
        Assert.Equal(0.4f, music.Volume, 4);

        paramBGM.stop();
        // Ten frames into the fade the volume is about 0.4 - 10 × 0.015 = 0.25, which the next
        // train must not inherit.
        c.W.Step(10);
        paramBGM.trainPass(paramDat.TRAIN_PAT.sl); // during a fade-out: not at the partly faded volume
        // More frames than a whole fade takes, so a fade still running under the new music would
        // show as a lower volume.
        c.W.Step(60);
        Assert.Equal(0.4f, music.Volume, 4);
        // The volume is picked as the fourth word, not the last, because looped music has "loop"
        // at the end of its line.
        Assert.Equal(new[] { "vol=0.4", "vol=0.4", "vol=0.4" }, c.Sounds().Where(s => s.text.StartsWith("start")).Select(s => s.text.Split(' ')[3]));
    }

    [Fact]
    public void Stopping_when_no_music_plays_does_nothing()
    {
        using var c = new CueWorld();
        paramBGM.stop();
        paramBGM.play(paramBGM.PAT.max);
        // Leaves time for a fade or a late start to show itself in the trace.
        c.W.Step(100);
        Assert.Empty(c.Sounds());
        Assert.Empty(c.W.Errors);
    }
}
