using LevelCrossing.Desktop;

namespace LevelCrossing.Tests.Audio;

/// <summary>The desktop mixer without a device: what it writes for the stream, frame by frame.</summary>
public class SoftMixerTests
{
    const int Block = MixStream.BlockFrames;
    // The limiter looks ahead: what goes in comes out this many frames later.
    static readonly int Delay = SoftMixer.Rate / 500 - 1;

    /// <summary>A stereo clip holding one value throughout (so the output shows the gain itself), or counting up.</summary>
    static AudioClip Flat(short value, int frames, int rate = SoftMixer.Rate, bool counting = false)
    {
        var pcm = new byte[frames * 4];
        for (int i = 0; i < frames; i++)
        {
            short v = counting ? (short)(i % 30000) : value;
            BitConverter.TryWriteBytes(pcm.AsSpan(i * 4), v);
            BitConverter.TryWriteBytes(pcm.AsSpan(i * 4 + 2), v);
        }
        return new AudioClip("flat", pcm, rate, 2);
    }

    static SoftMixer Mixer()
    {
        var m = new SoftMixer(Block);
        m.SetMaster(1);
        Run(m, 1);
        return m;
    }

    /// <summary>The left side of <paramref name="blocks"/> blocks.</summary>
    static List<int> Run(SoftMixer m, int blocks)
    {
        var block = new short[2 * Block];
        var left = new List<int>();
        for (int b = 0; b < blocks; b++)
        {
            m.Mix(block, Block);
            for (int f = 0; f < Block; f++) left.Add(block[2 * f]);
        }
        return left;
    }

    public static TheoryData<string> EarlyEnds => new() { "stop", "replace", "pause", "voice gone" };

    [Theory]
    [MemberData(nameof(EarlyEnds))]
    public void A_sound_ended_early_falls_smoothly_to_silence_over_the_cut_time(string how)
    {
        var m = Mixer();
        var ch = m.AddChannel();
        ch.Play(Flat(20000, SoftMixer.Rate), true, 1f);
        var before = Run(m, 2);
        Assert.All(before.Skip(Delay + 1), v => Assert.Equal(20000, v));
        switch (how)
        {
            case "stop": ch.Stop(); break;
            case "replace": ch.Play(Flat(0, SoftMixer.Rate), true, 1f); break;
            case "pause": ch.Pause(); break;
            case "voice gone": m.Remove(ch); break;
        }
        var after = Run(m, 4).Skip(Delay).ToList();
        int silent = after.FindIndex(v => v == 0);
        Assert.InRange(silent, SoftMixer.CutFrames - 4, SoftMixer.CutFrames + 1);
        // An S-curve: half way down at half time, never steeper than one and a half times the mean slope,
        // and leaving and reaching its levels gently (no corner).
        double mean = 20000.0 / SoftMixer.CutFrames;
        Assert.Equal(10000.0, after[SoftMixer.CutFrames / 2], 2 * mean);
        for (int i = 1; i <= silent; i++)
            Assert.InRange(after[i - 1] - after[i], 0, 1.5 * mean + 2);
        Assert.True(after[0] - after[2] < mean / 4 && after[silent - 2] < mean / 4, "a corner at an end of the fade");
        Assert.All(after.Skip(silent), v => Assert.Equal(0, v));
        Assert.Equal(how != "replace", m.Idle);
    }

    [Fact]
    public void A_new_clip_starts_at_once_at_full_level_while_the_old_one_fades_under_it()
    {
        var m = Mixer();
        var ch = m.AddChannel();
        ch.Play(Flat(10000, SoftMixer.Rate), true, 1f);
        Run(m, 2);
        ch.Play(Flat(5000, SoftMixer.Rate), true, 1f);
        var after = Run(m, 2).Skip(Delay).ToList();
        Assert.Equal(15000.0, after[0], 30.0);
        Assert.Equal(10000.0, after[SoftMixer.CutFrames / 2], 60.0);
        Assert.All(after.Skip(SoftMixer.CutFrames + 1), v => Assert.Equal(5000, v));
    }

    [Fact]
    public void A_paused_clip_goes_on_where_it_was_held_and_fades_back_in()
    {
        var m = Mixer();
        var ch = m.AddChannel();
        ch.Play(Flat(0, SoftMixer.Rate, counting: true), false, 1f);
        Run(m, 2);
        ch.Pause();
        Run(m, 4);
        int at = 2 * Block + SoftMixer.CutFrames; // the clip went on through the fade, then held
        ch.Resume();
        var resumed = Run(m, 3).Skip(Delay).ToList();
        // Fading in, the clip's own counting shows through the gain: value = position × gain along the S-curve.
        for (int i = 1; i < SoftMixer.CutFrames; i += 50)
        {
            double t = (i + 1.0) / SoftMixer.CutFrames;
            Assert.Equal((at + i) * t * t * (3 - 2 * t), resumed[i], (at + i) * 0.01 + 4);
        }
        Assert.Equal(at + SoftMixer.CutFrames + 100.0, resumed[SoftMixer.CutFrames + 100], 4.0);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(1f, 0f)]
    public void A_volume_change_ramps_over_the_ramp_time_and_then_holds(float from, float to)
    {
        var m = Mixer();
        var ch = m.AddChannel();
        ch.Play(Flat(20000, SoftMixer.Rate), true, from);
        Run(m, 2);
        ch.SetVolume(to);
        var after = Run(m, 2).Skip(Delay).ToList();
        int r = SoftMixer.RampFrames;
        Assert.Equal(20000.0 * (from + (to - from) / 2), after[r / 2 - 1], 60.0);
        Assert.All(after.Skip(r), v => Assert.Equal(20000.0 * to, v, 1.0));
    }

    [Theory]
    [InlineData(SoftMixer.Rate, 100)]
    [InlineData(SoftMixer.Rate / 2, 50)]
    public void A_loop_runs_on_across_its_join_at_its_own_rate(int rate, int frames)
    {
        var m = Mixer();
        var ch = m.AddChannel();
        ch.Play(Flat(0, frames, rate, counting: true), true, 1f);
        var played = Run(m, 8).Skip(Delay).ToList();
        double step = (double)rate / SoftMixer.Rate;
        for (int i = 0; i < 1500; i++)
        {
            double pos = i * step % frames;
            int a = (int)pos, b = (a + 1) % frames;
            Assert.Equal(a + (b - a) * (pos - a), played[i], 1.0);
        }
    }

    [Fact]
    public void The_music_steps_back_under_an_effect_and_comes_back_after_it()
    {
        var m = Mixer();
        var music = m.AddChannel();
        music.Play(Flat(10000, SoftMixer.Rate), true, 1f);
        Run(m, 2);
        // A silent effect, so the output is the music's gain alone.
        int effect = 40 * Block;
        m.AddChannel().Play(Flat(0, effect), false, 1f);
        var after = Run(m, 40 + (MusicDuck.HoldFrames + MusicDuck.UpFrames) / Block + 2).Skip(Delay).ToList();
        double ducked = 10000 * MusicDuck.Ducked;
        Assert.Equal((10000 + ducked) / 2, after[MusicDuck.DownFrames / 2], 60.0);
        Assert.All(after.Skip(MusicDuck.DownFrames + 1).Take(effect - MusicDuck.DownFrames - 1), v => Assert.Equal(ducked, v, 1.0));
        // Through the hold (counted in whole blocks), then up along the S-curve, which leaves its level gently: it
        // starts at the block before the first frame seen to rise.
        int up = after.FindIndex(effect, v => v > ducked + 1) / Block * Block;
        Assert.InRange(up, effect + MusicDuck.HoldFrames, effect + MusicDuck.HoldFrames + 2 * Block);
        Assert.Equal((10000 + ducked) / 2, after[up + MusicDuck.UpFrames / 2], 60.0);
        Assert.All(after.Skip(up + MusicDuck.UpFrames), v => Assert.Equal(10000, v));
    }

    [Fact]
    public void Loud_sounds_together_are_held_under_the_ceiling_with_a_gain_that_never_jumps()
    {
        var m = Mixer();
        // Both played once, so the music's step back under the effects leaves the sum as it is.
        var quiet = m.AddChannel();
        quiet.Play(Flat(12000, SoftMixer.Rate), false, 1f);
        var under = Run(m, 2).Skip(Delay).ToList();
        Assert.All(under, v => Assert.Equal(12000, v));

        var loud = m.AddChannel();
        loud.Play(Flat(30000, SoftMixer.Rate / 10), false, 1f);
        var over = Run(m, 30).Skip(Delay - 5).ToList();
        int ceiling = (int)Math.Ceiling(PeakLimiter.Ceiling * 32768);
        Assert.All(over, v => Assert.InRange(v, 0, ceiling));
        Assert.Equal(ceiling, over.Max(), 2.0);
        // What went in: the loud clip from the sixth frame on, for a tenth of a second. The gain (what came out
        // over what went in) moves by at most a window's share a frame, and starts to move before the loud frames.
        double Gain(int i) => over[i] / (i >= 5 && i < 5 + SoftMixer.Rate / 10 ? 42000.0 : 12000.0);
        Assert.True(Gain(0) < 0.99, $"the gain is {Gain(0)} just before the loud frames");
        for (int i = 1; i < over.Count; i++)
            Assert.True(Math.Abs(Gain(i) - Gain(i - 1)) <= 1.0 / (SoftMixer.Rate / 500) + 1e-3, $"the gain jumps by {Gain(i) - Gain(i - 1):0.0000} at {i}");
        Assert.Equal(12000, over[^1]);
        Assert.True(m.Peak > 1.2f && m.LeastGain < 0.7f, $"peak {m.Peak}, least gain {m.LeastGain}");
    }

    [Fact]
    public void Mixing_and_the_calls_of_the_game_allocate_nothing_once_running()
    {
        var m = Mixer();
        var music = m.AddChannel();
        var bell = m.AddChannel();
        var loop = Flat(9000, 300);
        var ring = Flat(20000, 2000);
        var block = new short[2 * Block];
        music.Play(loop, true, 1f);
        m.Mix(block, Block);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            if (i % 7 == 0) bell.Play(ring, false, 1f);
            if (i % 11 == 0) bell.Stop();
            if (i % 13 == 0) music.SetVolume(i % 2 == 0 ? 0.5f : 1f);
            if (i % 17 == 0) music.Pause();
            if (i % 17 == 3) music.Resume();
            if (i % 19 == 0) m.SetMaster(i % 2 == 0 ? 0.8f : 1f);
            m.Mix(block, Block);
            Assert.False(m.Idle && i % 17 > 3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The shortest music loop as built, and every frame it decodes to (the build's reading of it).</summary>
    static (AudioClip Clip, LevelCrossing.Tools.SoundBuild.Audio.Sound Decoded) BuiltLoop()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Audio", "BGM", "Train_2.ogg");
        var bytes = File.ReadAllBytes(path);
        return (AudioClip.FromOggVorbis(bytes, "Train_2"), LevelCrossing.Tools.SoundBuild.Audio.OggVorbis.Decode(bytes, path));
    }

    [Fact]
    public void A_compressed_loop_plays_the_frames_it_decodes_to_on_round_its_join_twice()
    {
        var (clip, decoded) = BuiltLoop();
        Assert.Null(clip.Pcm);
        Assert.Equal(decoded.Length, clip.Frames);
        var m = Mixer();
        var music = m.AddChannel();
        var block = new short[2 * Block];
        music.Play(clip, true, 1f);
        var played = new List<short>(2 * (2 * clip.Frames + 4 * Block));
        for (int b = 0; b < 2 * clip.Frames / Block + 2; b++)
        {
            m.Mix(block, Block);
            for (int f = 0; f < Block; f++)
            {
                played.Add(block[2 * f]);
                played.Add(block[2 * f + 1]);
            }
        }
        // The limiter passes the music unchanged (it peaks well under the ceiling), a window late.
        for (int i = 0; i + Delay < played.Count / 2; i++)
        {
            for (int c = 0; c < 2; c++)
            {
                double want = decoded.Channels[c][i % clip.Frames] * 32768;
                if (Math.Abs(played[2 * (i + Delay) + c] - want) > 1)
                    Assert.Fail($"frame {i} (lap {i / clip.Frames}, {i % clip.Frames} into it) channel {c}: {played[2 * (i + Delay) + c]}, decoded {want:0.0}");
            }
        }
    }

    [Fact]
    public void A_compressed_clip_is_opened_by_the_mix_not_by_the_call_that_starts_it_and_once_for_a_start_replaced_at_once()
    {
        var (clip, _) = BuiltLoop();
        List<int> Started(bool twice)
        {
            var m = Mixer();
            var music = m.AddChannel();
            music.Play(clip, false, 1f);
            if (twice) music.Play(clip, false, 1f);
            Assert.Equal(0, m.StreamsOpened);
            var played = Run(m, 12);
            Assert.Equal(1, m.StreamsOpened);
            Assert.True(m.Problems.IsEmpty);
            // Played once, it ends: nothing of the replaced start is left waiting in the mix.
            Run(m, clip.Frames / Block);
            Assert.True(m.Idle);
            return played;
        }
        var once = Started(false);
        Assert.Contains(once, v => v != 0);
        // The start replaced before its first block is not heard under the new one.
        Assert.Equal(once, Started(true));
    }

    [Fact]
    public void A_compressed_loop_at_half_the_rate_steps_from_its_last_frame_to_its_first_across_the_join()
    {
        // 1350 whole periods of 450 Hz at 22050 Hz: a loop that joins, encoded as the build encodes music, long enough
        // (more than one page) for the decoder to come back to its first frame exactly.
        var dir = Directory.CreateTempSubdirectory("lc-ogg-").FullName;
        try
        {
            var wav = Path.Combine(dir, "tone.wav");
            var ogg = Path.Combine(dir, "tone.ogg");
            File.WriteAllBytes(wav, TestClips.Tone(450, 3, 2, 0.3, 0, 0, rate: SoftMixer.Rate / 2));
            LevelCrossing.Tools.SoundBuild.Audio.OggVorbis.Encode(wav, ogg);
            var bytes = File.ReadAllBytes(ogg);
            var clip = AudioClip.FromOggVorbis(bytes, "tone");
            var x = LevelCrossing.Tools.SoundBuild.Audio.OggVorbis.Decode(bytes, ogg, out var restartsExactly).Channels[0];
            Assert.Equal(x.Length, clip.Frames);
            Assert.True(restartsExactly);

            var m = Mixer();
            m.AddChannel().Play(clip, true, 1f);
            var played = Run(m, 3 * clip.Frames / Block + 2).Skip(Delay).ToList();
            for (int i = 0; i < 3 * clip.Frames; i++)
            {
                int a = i / 2 % clip.Frames, b = (a + 1) % clip.Frames;
                double want = (i % 2 == 0 ? x[a] : (x[a] + x[b]) / 2) * 32768;
                if (Math.Abs(played[i] - want) > 1)
                    Assert.Fail($"output frame {i} (clip frame {a}, {(i % 2 == 0 ? "on it" : "half way to " + b)}): {played[i]}, decoded {want:0.0}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
