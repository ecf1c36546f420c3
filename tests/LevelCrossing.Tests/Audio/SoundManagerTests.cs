/*
 * Checks the game's sound manager by what it leaves behind: the state of its channels and the
 * sound lines in the engine's trace. A test makes a world first, because the clips are loaded from
 * that world's content folder, then builds the manager with NewSound, calls it and steps frames.
 * The expected frame counts rest on 60 frames to a second of game time, so a fade of 0.9 a second
 * takes 0.015 off the volume per frame. The clips are mostly short generated sines; the last test
 * runs over the game's built content instead.
 */
using LevelCrossing.Sound;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// Needs a current world with its clips, preferences and output already in place, since init
    /// reads them. Calling init here makes the channels and clips ready on return, without stepping
    /// a frame.
    /// </summary>
    internal static libSound NewSound()
    {
        var s = SceneObject.Create("sound").AddComponent<libSound>();
        s.init();
        return s;
    }

    /// <summary>The music channel first, then the effect channels.</summary>
    internal static List<AudioSource> Channels(libSound s) => s.SeSources.Prepend(s.BgmSource!).ToList();

    /// <summary>The sound lines written since <paramref name="from"/>, each without its frame number.</summary>
    static List<string> SoundSince(TestWorld w, int from) =>
        TestClips.SoundLines(w.Engine).Skip(from).Select(l => l[(l.IndexOf(' ') + 1)..]).ToList();

    [Fact]
    public void Start_builds_a_listener_and_eleven_channels_at_full_volume_with_empty_preferences()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        var ch = Channels(s);

        // The object was created as "sound"; the manager renames it.
        Assert.Equal("libSound", s.SceneObject.Name);
        Assert.True(s.SceneObject.IsPersistent);
        Assert.NotNull(s.GetComponent<AudioListener>());
        Assert.Equal(11, ch.Count);
        Assert.True(ch[0].Loop);
        Assert.All(ch, c => Assert.Equal(1f, c.Volume));
        Assert.All(ch, c => Assert.False(c.IsPlaying));
        // A channel's place in the list is its number, the same one the trace writes as "ch=": 0
        // for music, 1 to 10 for effects.
        Assert.Equal(Enumerable.Range(0, 11), ch.Select(c => c.Channel));
    }

    /// <summary>
    /// A back end that notes the clips it is asked to ready and whose voices do nothing, so the
    /// list shows the loading alone.
    /// </summary>
    sealed class PreparingOutput : AudioOutput
    {
        public readonly List<string> Prepared = new();
        public override void Prepare(AudioClip clip) => Prepared.Add(clip.Name);
        protected override AudioVoice CreateVoice(int channel) => new Silent(channel);

        sealed class Silent(int channel) : AudioVoice(channel)
        {
            public override void Play(AudioClip clip, bool loop, float volume) { }
            public override void Stop() { }
            public override void Pause() { }
            public override void Resume() { }
            public override void SetVolume(float volume) { }
            public override bool IsPlaying => false;
            public override bool IsPaused => false;
        }
    }

    [Fact]
    public void Start_hands_every_clip_it_loads_to_the_back_end_to_ready_before_anything_plays()
    {
        using var w = TestClips.GameClipWorld();
        var output = new PreparingOutput();
        // Has to come before NewSound, which hands the clips over while it starts.
        AudioOutput.Use(w.Engine, output);
        NewSound();
        // Ordinal order puts capitals first, hence "pi" and "touch" at the end. The exact list
        // also fails on a clip handed over twice.
        Assert.Equal(["Back", "Effect", "Keihou_1", "Keihou_2", "Keihou_3", "Ok1", "Ok2", "Train_1", "Train_2", "Train_3", "pi", "touch"],
            output.Prepared.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_second_sound_manager_removes_itself()
    {
        using var w = TestClips.GameClipWorld();
        var first = NewSound();
        // init is not called on this one: the duplicate has to go without it.
        var second = SceneObject.Create("other").AddComponent<libSound>();
        w.Step();
        // The variable still holds its reference, so this relies on the component's own == to
        // report it as destroyed; Assert.Null would look at the bare reference.
        Assert.True(second == null);
        Assert.Same(first, libSound.Instance);
    }

    [Fact]
    public void Changed_volumes_are_stored_and_come_back_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = TestClips.GameClipWorld())
            {
                Preferences.Open(dir).AttachTo(w.Engine);
                var s = NewSound();
                // Music first, then effects. The two values differ so that a swap would show.
                s.ChangeVolume(0.5f, 0.0f);
                var ch = Channels(s);
                Assert.Equal(0.5f, ch[0].Volume);
                Assert.All(ch.Skip(1), c => Assert.Equal(0f, c.Volume));
                w.Engine.Shutdown(); // not flushed by the change itself; the quit writes it
            }
            using (var w = TestClips.GameClipWorld())
            {
                Preferences.Open(dir).AttachTo(w.Engine);
                // Read before the second manager exists, so the value must come from the folder
                // the first world wrote.
                Assert.Equal(0.5f, Prefs.GetFloat(libSound.BGM_VOLUME_KEY));
                var ch = Channels(NewSound());
                Assert.Equal(0.5f, ch[0].Volume);
                Assert.All(ch.Skip(1), c => Assert.Equal(0f, c.Volume));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Playing_the_music_that_already_plays_leaves_it_alone()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        s.PlayBGM("Train_1", 0.9f);
        w.Step(40);
        int mark = TestClips.SoundLines(w.Engine).Count;
        s.PlayBGM("Train_1", 0.9f);
        // Longer than a whole fade (67 frames) and than the 2 s clip (120 frames), so neither a
        // late fade nor the loop's own turn may write a line.
        w.Step(200);
        Assert.Empty(SoundSince(w, mark));
        Assert.True(Channels(s)[0].IsPlaying);
        Assert.Equal(1f, Channels(s)[0].Volume);
    }

    /// <summary>
    /// From full volume, 1 / (0.9 / 60) = 66.7, so silence comes in frame 67; at half the rate
    /// 133.3 gives frame 134.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 67)]
    [InlineData(0.45f, 134)]
    public void Other_music_fades_the_old_out_at_the_rate_then_starts_from_the_beginning_at_the_stored_volume(float rate, int frames)
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        var music = Channels(s)[0];
        s.PlayBGM("Train_1", 0.9f);
        w.Step(10);
        int mark = TestClips.SoundLines(w.Engine).Count;
        s.PlayBGM("Train_2", rate);
        w.Step(frames - 1);
        Assert.Equal("Train_1", music.Clip!.Name);
        // One frame before the end less than one frame's step is left: 1 − 66 × 0.015 = 0.01, or 1
        // − 133 × 0.0075 = 0.0025. The 0.0001 allows for rounding and, as the lower bound, rules
        // out silence already reached.
        Assert.InRange(music.Volume, 0.0001f, rate / 60 + 0.0001f);
        w.Step();
        Assert.Equal(new[] { "sound stop ch=0 clip=Train_1", "sound start ch=0 clip=Train_2 vol=1 loop" }, SoundSince(w, mark));
        Assert.Equal(1f, music.Volume);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.7f, 0.7f)]
    public void A_stopping_fade_from_0_4_is_silent_after_27_frames_and_restores_the_stored_volume(float? stored, float restored)
    {
        using var w = TestClips.GameClipWorld();
        // Stored before the manager starts; with null nothing is stored and the volume falls back
        // to 1.
        if (stored is { } v) Prefs.SetFloat(libSound.BGM_VOLUME_KEY, v);
        var s = NewSound();
        var music = Channels(s)[0];
        s.PlayBGM("Train_3", 0.9f);
        // Moves the channel without storing: the volume restored below is 1 or 0.7, not 0.4.
        s.ChangeVolumeBGM(0.4f);
        s.FadeOutBGM(0.9f, true);
        w.Step(26); // 0.4 − 26 × 0.015 = 0.01
        Assert.True(music.IsPlaying);
        Assert.Equal(0.01f, music.Volume, 4);
        w.Step();
        Assert.False(music.IsPlaying);
        Assert.Equal(restored, music.Volume);
    }

    [Fact]
    public void Fades_follow_game_time()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        var music = Channels(s)[0];
        s.PlayBGM("Train_1", 0.9f);
        // Time scale is static, so the finally block must put it back or later tests would run at
        // half speed.
        Time.TimeScale = 0.5f;
        try
        {
            s.FadeOutBGM(0.9f, false);
            w.Step(133); // twice the 67 frames of full speed
            Assert.True(music.Volume > 0f);
            w.Step();
            // A fade that does not stop the music leaves it running at zero, without restoring the
            // stored volume.
            Assert.Equal(0f, music.Volume);
            Assert.True(music.IsPlaying); // not a stopping fade
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Stopping_the_music_cancels_a_fade_out_and_the_music_it_was_leading_to()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        s.PlayBGM("Train_1", 0.9f);
        s.PlayBGM("Train_2", 0.9f);
        w.Step(10);
        s.StopBGM();
        // The fade had 57 frames left, so Train_2 would have started well within these 100.
        w.Step(100);
        Assert.False(Channels(s)[0].IsPlaying);
        Assert.DoesNotContain(TestClips.SoundLines(w.Engine), l => l.Contains("Train_2"));
    }

    [Fact]
    public void Pause_mutes_and_holds_the_music_and_unpausing_fades_it_in_to_the_stored_volume()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        var music = Channels(s)[0];
        s.PlayBGM("Train_1", 0.9f);
        s.PauseBGM();
        Assert.Equal(0f, music.Volume);
        Assert.True(music.IsPaused);
        w.Step(30);
        s.FadeInBGM_UnPause(0.45f);
        // 133 × 0.0075 = 0.9975, just short of full; the next frame reaches 1 and must not pass
        // it.
        w.Step(133);
        Assert.True(music.Volume < 1f);
        w.Step();
        Assert.Equal(1f, music.Volume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Eleven_effects_in_one_frame_play_ten_and_drop_the_eleventh()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        // No frame is stepped between the calls, so no channel comes free and the eleventh finds
        // none.
        for (int i = 0; i < 11; i++) s.PlaySE_V("touch", 0.6f, false);
        var starts = TestClips.SoundLines(w.Engine).Where(l => l.Contains("start")).ToList();
        Assert.Equal(10, starts.Count);
        Assert.Equal(Enumerable.Range(1, 10).Select(c => $"ch={c} clip=touch vol=0.6"), starts.Select(l => l[(l.IndexOf("ch=", StringComparison.Ordinal))..]));
        w.Step(12); // 0.2 s later every channel is free again
        s.PlaySE_V("touch", 0.6f, false);
        Assert.EndsWith("sound start ch=1 clip=touch vol=0.6", TestClips.SoundLines(w.Engine)[^1]);
    }

    [Fact]
    public void A_channel_keeps_the_volume_it_was_last_given()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        s.PlaySE_V("Ok1", 0.4f, false);
        w.Step(12);
        // The 0 is a delay, not a volume. PlaySE sets no volume, so channel 1, free again after
        // 0.2 s, still has the 0.4 from before.
        s.PlaySE("Ok2", 0f);
        Assert.EndsWith("sound start ch=1 clip=Ok2 vol=0.4", TestClips.SoundLines(w.Engine)[^1]);
    }

    [Fact]
    public void The_remembered_channel_is_stopped_only_while_it_plays()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        // The last argument makes the manager remember the channel for stopSE_L; the second ring
        // passes false and so does not take its place.
        s.PlaySE_V("Keihou_1", 1f, true);
        s.PlaySE_V("Keihou_1", 1f, false);
        s.stopSE_L();
        // Skips the two start lines.
        Assert.Equal(new[] { "sound stop ch=1 clip=Keihou_1" }, SoundSince(w, 2));
        Assert.True(Channels(s)[2].IsPlaying); // the other ring plays on

        s.PlaySE_V("Ok1", 1f, true);
        // One frame more than the 0.2 s clip lasts, so the remembered channel has already ended
        // and stopping it must write nothing.
        w.Step(13);
        int mark = TestClips.SoundLines(w.Engine).Count;
        s.stopSE_L();
        Assert.Empty(SoundSince(w, mark));
    }

    [Fact]
    public void A_delayed_effect_waits_in_game_time_and_two_pending_ones_both_play_the_name_given_last()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        Time.TimeScale = 0.5f;
        try
        {
            s.PlaySE("Ok1", 0.5f);
            s.PlaySE("Back", 0.5f);
            // Half a second of game time at half speed is 60 frames; one short of that nothing may
            // sound.
            w.Step(59);
            Assert.Empty(TestClips.SoundLines(w.Engine));
            w.Step();
            // Ok1 is not heard: the name is taken when a delay runs out, and by then the second
            // call has replaced it.
            Assert.Equal(new[] { "sound start ch=1 clip=Back vol=1", "sound start ch=2 clip=Back vol=1" }, SoundSince(w, 0));
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void A_missing_name_is_logged_and_plays_nothing()
    {
        using var w = TestClips.GameClipWorld();
        var s = NewSound();
        s.PlaySE("Horn", 0f);
        s.PlaySE_V("Horn", 1f, true);
        s.PlayBGM("Waltz", 0.9f);
        Assert.Equal(2, w.LogLines.Count(l => l == "Hornという名前のSEがありません"));
        Assert.Contains("Waltzという名前のBGMがありません", w.LogLines);
        Assert.Empty(TestClips.SoundLines(w.Engine));
    }

    [Fact]
    public void A_music_file_cut_short_is_refused_with_one_line_and_that_music_stays_silent_as_a_missing_one()
    {
        using var w = TestClips.GameClipWorld();
        // The generated WAV files go first, so that these names can be found as the Ogg files
        // alone.
        File.Delete(Assets.PathOf("Audio/BGM/Train_1.wav"));
        File.Delete(Assets.PathOf("Audio/BGM/Train_2.wav"));
        var ogg = AudioRuntimeTests.BuiltOgg();
        TestClips.WriteFile("Audio/BGM/Train_1.ogg", ogg[..(ogg.Length - 100)]);
        // The same data uncut, to show that the refusal comes from the missing 100 bytes and not
        // from the format.
        TestClips.WriteFile("Audio/BGM/Train_2.ogg", ogg);
        var s = NewSound();

        Assert.Single(w.Errors, e => e.Contains("Train_1.ogg") && e.Contains("cut short"));
        s.PlayBGM("Train_1", 0.9f);
        Assert.Contains("Train_1という名前のBGMがありません", w.LogLines);
        Assert.Empty(TestClips.SoundLines(w.Engine));
        s.PlayBGM("Train_2", 0.9f);
        Assert.Equal(new[] { "sound start ch=0 clip=Train_2 vol=1 loop" }, SoundSince(w, 0));
    }

    [Fact]
    public void Every_clip_the_game_names_is_found_in_the_built_content()
    {
        using var w = TestWorld.WithGameContent();
        var s = NewSound();
        foreach (var n in new[] { "Ok1", "Ok2", "pi", "Back", "Effect", "touch", "Keihou_1", "Keihou_2", "Keihou_3" })
            s.PlaySE_V(n, 1f, false);
        s.PlayBGM("Train_1", 0.9f);
        // Stopped between tracks because other music would first fade the old one out, and no
        // frame is stepped here to let it.
        s.StopBGM();
        s.PlayBGM("Train_2", 0.9f);
        s.StopBGM();
        s.PlayBGM("Train_3", 0.9f);
        Assert.Empty(w.Errors);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("がありません"));
        // Nine effects, which fit the ten channels within one frame, and three pieces of music.
        Assert.Equal(12, TestClips.SoundLines(w.Engine).Count(l => l.Contains("start")));
    }
}
