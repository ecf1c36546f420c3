/*
 * Checks the sound runtime from file bytes to playback. The first tests turn WAV and Ogg data into
 * clips and expect either the right length and format or an InvalidDataException with the reason.
 * The later ones play clips on sources inside a TestWorld, step it frame by frame at 60 frames a
 * second and compare the sound lines of the engine's trace. The world must be made first, because
 * NewSource and the calls that write or load clips are not handed one.
 */
using System.Buffers.Binary;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Audio;

public class AudioRuntimeTests
{
    /// <summary>
    /// The stereo row would come out twice as long if single samples were counted as frames.
    /// Durations are compared to four decimal places.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 0.5)]
    [InlineData(2, 44100, 1.25)]
    [InlineData(1, 22050, 0.1)]
    public void A_clip_is_as_long_as_its_wav_data(int channels, int rate, double seconds)
    {
        var clip = AudioClip.FromWav(TestClips.Sine(seconds, channels, rate), "x");
        Assert.Equal(seconds, clip.Duration, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    /// <summary>
    /// The offsets follow the layout of the test WAV: the size of the format chunk is at byte 16,
    /// the data chunk starts at 36 and its size is at 40. A size of 0xFFFFFFFF would be -1 if read
    /// as a signed number. In the last row, 2 bytes are one 16-bit sample, while a stereo frame
    /// needs 4.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles() => new()
    {
        { "not RIFF", "just some text in a file"u8.ToArray(), "not a RIFF WAVE file" },
        { "8-bit", TestClips.Wav(new byte[100], 44100, 1, 8), "8-bit" },
        { "float", TestClips.Wav(new byte[400], 44100, 1, 32, 3), "not plain PCM" },
        { "truncated", TestClips.Sine(0.5)[..1000], "runs past the end" },
        { "no data", TestClips.Sine(0.5)[..36], "no data chunk" },
        { "six channels", TestClips.Wav(new byte[1200], 44100, 6, 16), "6 channels" },
        { "format chunk of 4 GiB", ChunkSize(TestClips.Sine(0.1), 16, 0xFFFFFFFF), "no data chunk" },
        { "data chunk of 4 GiB", ChunkSize(TestClips.Sine(0.1), 40, 0xFFFFFFFF), "runs past the end" },
        { "no samples", TestClips.Wav(Array.Empty<byte>(), 44100, 1, 16), "no samples" },
        { "less than a frame", TestClips.Wav(new byte[2], 44100, 2, 16), "no samples" },
    };

    /// <summary>
    /// Overwrites the four size bytes in the array it is given and returns that same array, so pass
    /// one made for the purpose.
    /// </summary>
    static byte[] ChunkSize(byte[] wav, int at, uint size)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(at), size);
        return wav;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unusable_wav_is_refused_with_the_reason(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(file, what));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>A music loop as the build wrote it.</summary>
    internal static byte[] BuiltOgg() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "Audio", "BGM", "Train_2.ogg"));

    /// <summary>
    /// Works on a copy, because the rows below share one array and a change in place would damage
    /// them all.
    /// </summary>
    static byte[] Changed(byte[] file, Action<byte[]> change)
    {
        var copy = file.ToArray();
        change(copy);
        return copy;
    }

    public static TheoryData<string, byte[], string> BadOggFiles()
    {
        var ogg = BuiltOgg();
        // The search starts at 4 to pass over the mark that opens the first page; adding 4 turns
        // the result back into a position in the file.
        int secondPage = ogg.AsSpan(4).IndexOf("OggS"u8) + 4;
        // The cut after the first page leaves an intact page, so only the missing end gives it
        // away. The XOR flips one bit, which is sure to change the byte, and the last row repeats
        // the first page behind a complete file.
        return new()
        {
            { "not Ogg", TestClips.Sine(0.1), "not an Ogg file" },
            { "cut in the middle of a page", ogg[..(ogg.Length / 2)], "cut short" },
            { "cut after its first page", ogg[..secondPage], "no last page" },
            { "a byte changed", Changed(ogg, b => b[b.Length / 3] ^= 0x10), "damaged" },
            { "more after its last page", [.. ogg, .. ogg[..secondPage]], "more follows" },
        };
    }

    [Theory]
    [MemberData(nameof(BadOggFiles))]
    public void A_compressed_clip_that_is_cut_short_or_damaged_is_refused_with_the_reason(string what, byte[] file, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromOggVorbis(file, what));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_compressed_clip_is_as_long_as_its_file_says_without_being_decoded()
    {
        var clip = AudioClip.FromOggVorbis(BuiltOgg(), "Train_2");
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        // 32 beats at 147 a minute, the length the source gives.
        Assert.Equal(32 * 60 * 44100 / 147, clip.Frames);
        // The clip holds just the compressed bytes. Its 576,000 stereo frames would take 2,304,000
        // bytes as 16-bit samples.
        Assert.Equal(BuiltOgg().Length, clip.HeldBytes);
    }

    [Fact]
    public void A_folder_gives_every_usable_clip_by_file_name_and_reports_the_others()
    {
        using var w = TestWorld.WithFiles();
        // Written with b before a, while the result is expected in name order.
        TestClips.Write(("Audio/SE/b", 0.1), ("Audio/SE/a", 0.2));
        TestClips.WriteFile("Audio/SE/broken.wav", "RIFF?"u8.ToArray());
        TestClips.WriteFile("Audio/SE/notes.txt", "not a clip"u8.ToArray());

        var clips = AudioClips.LoadFolder("Audio/SE");

        Assert.Equal(new[] { "a", "b" }, clips.Select(c => c.Name));
        Assert.Single(w.Errors, e => e.Contains("broken.wav"));
        // A missing folder gives an empty list and a reported error, not an exception.
        Assert.Empty(AudioClips.LoadFolder("Audio/None"));
        Assert.Contains(w.Errors, e => e.Contains("Audio/None"));
    }

    /// <summary>
    /// The object is created in the current world, so a test must have made its TestWorld before
    /// calling this.
    /// </summary>
    static AudioSource NewSource(string name = "src") => SceneObject.Create(name).AddComponent<AudioSource>();

    [Fact]
    public void A_clip_played_once_plays_for_its_length_then_ends_with_a_trace_line()
    {
        using var w = TestWorld.WithFiles();
        var clip = AudioClip.FromWav(TestClips.Sine(0.5), "ding"); // 30 frames
        // Created first so that it takes channel 0; fx then gets channel 1, the one the trace
        // lines must show.
        var music = NewSource("music");
        var fx = NewSource("fx");
        fx.Volume = 0.25f;
        w.Step();

        fx.PlayOneShot(clip);
        // Read before the next step, so it is the frame of the start line, and the end line must
        // come 30 frames later.
        long started = w.Engine.Clock.FrameCount;
        // 29 of the 30 frames: still playing here, over after one more step.
        w.Step(29);
        Assert.True(fx.IsPlaying);
        w.Step();
        Assert.False(fx.IsPlaying);

        Assert.Equal(new[] { $"{started} sound start ch=1 clip=ding vol=0.25", $"{started + 30} sound end ch=1 clip=ding" },
            TestClips.SoundLines(w.Engine));
        Assert.Equal(0, music.Channel);
    }

    [Fact]
    public void Looping_pause_resume_and_stop_are_traced_and_a_pause_holds_the_clip_where_it_was()
    {
        using var w = TestWorld.WithFiles();
        var clip = AudioClip.FromWav(TestClips.Sine(0.5), "tune");
        var src = NewSource();
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        // More than three times the clip's 30 frames, so only the loop can keep it playing.
        w.Step(100);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        src.Loop = false;
        src.Play();
        w.Step(10);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Longer than the whole clip: if paused frames counted, nothing would be left to resume.
        w.Step(100);
        src.Resume();
        w.Step(19);
        Assert.True(src.IsPlaying); // 10 + 19 frames of a 30-frame clip
        w.Step();
        Assert.False(src.IsPlaying);

        // Cuts off the frame number in front of each line, as only the order and the text matter
        // here.
        var lines = TestClips.SoundLines(w.Engine).Select(l => l[(l.IndexOf(' ') + 1)..]);
        Assert.Equal(new[]
        {
            "sound start ch=0 clip=tune vol=1 loop", "sound stop ch=0 clip=tune",
            "sound start ch=0 clip=tune vol=1", "sound pause ch=0 clip=tune", "sound resume ch=0 clip=tune", "sound end ch=0 clip=tune",
        }, lines);
    }

    [Fact]
    public void A_new_play_replaces_the_sound_before_and_one_shots_leave_the_clip_alone()
    {
        using var w = TestWorld.WithFiles();
        // 60 frames long, so it would still be sounding at the final check had the one-shot not
        // ended it.
        var a = AudioClip.FromWav(TestClips.Sine(1.0), "a");
        var b = AudioClip.FromWav(TestClips.Sine(0.1), "b");
        var src = NewSource();
        src.Clip = a;
        src.Play();
        w.Step(3);
        // The source's own volume is 1, so the trace shows the 0.5 given here.
        src.PlayOneShot(b, 0.5f);
        Assert.Same(a, src.Clip);
        // 0.1 seconds are 6 frames, just enough for b to end.
        w.Step(6);
        Assert.False(src.IsPlaying); // b has played out; a does not come back

        // The old sound is stopped before the new one starts, both on the source's one channel.
        Assert.Equal(new[] { "sound start ch=0 clip=a vol=1", "sound stop ch=0 clip=a", "sound start ch=0 clip=b vol=0.5", "sound end ch=0 clip=b" },
            TestClips.SoundLines(w.Engine).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }

    /// <summary>
    /// One value above the range, one below and one inside, which must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void A_source_keeps_its_volume_between_0_and_1(float set, float kept)
    {
        using var w = TestWorld.WithFiles();
        var src = NewSource();
        src.Volume = set;
        Assert.Equal(kept, src.Volume);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it()
    {
        using var w = TestWorld.WithFiles();
        var clip = AudioClip.FromWav(TestClips.Sine(1.0), "a");
        var one = NewSource("one");
        var two = NewSource("two");
        one.PlayOneShot(clip);
        two.PlayOneShot(clip);
        one.Enabled = false;
        SceneObject.Destroy(two.SceneObject);
        w.Step();
        Assert.False(one.IsPlaying);
        // The destroyed source is judged by the trace: one stop line for it and one for the
        // disabled source.
        Assert.Equal(2, TestClips.SoundLines(w.Engine).Count(l => l.Contains("sound stop")));
    }

    [Fact]
    public void The_listener_sets_the_volume_of_everything_and_without_one_nothing_is_heard()
    {
        using var w = TestWorld.WithFiles();
        var output = AudioOutput.Of(w.Engine);
        // No listener exists yet, so the master volume is 0.
        Assert.Equal(0f, output.MasterVolume);
        var first = SceneObject.Create("ears").AddComponent<AudioListener>();
        Assert.Equal(1f, output.MasterVolume);
        first.Volume = 0.4f;
        Assert.Equal(0.4f, output.MasterVolume);
        var second = SceneObject.Create("more ears").AddComponent<AudioListener>();
        second.Volume = 0.7f;
        // With the first listener off, the second one's volume takes over.
        first.Enabled = false;
        Assert.Equal(0.7f, output.MasterVolume);
        // Switching off the listener's object counts like disabling the listener itself, and no
        // other is left.
        second.SceneObject.SetActive(false);
        Assert.Equal(0f, output.MasterVolume);
    }

    [Fact]
    public void A_data_file_names_a_clip_by_its_resource_path()
    {
        // The clip is given as a path without its extension, and the loaded clip's name is the
        // last part of that path.
        using var w = TestWorld.WithFiles(("Prefabs/horn.json",
            """{ "name": "horn", "components": [ { "type": "AudioSource", "Clip": "Audio/SE/honk", "Loop": true } ] }"""));
        TestClips.Write(("Audio/SE/honk", 0.3));
        var copy = SceneObject.Instantiate(Assets.LoadTemplate("Prefabs/horn")!);
        var src = copy.GetComponent<AudioSource>()!;
        Assert.Equal("honk", src.Clip!.Name);
        Assert.True(src.Loop);
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void A_wav_with_extra_chunks_and_an_odd_chunk_size_is_read()
    {
        var sine = TestClips.Sine(0.2);
        // The size says 3 and does not count the pad byte. A reader that skips only 3 bytes is one
        // byte off and misses the data chunk behind it.
        var list = "LIST"u8.ToArray().Concat(new byte[] { 3, 0, 0, 0, 1, 2, 3, 0 }).ToArray(); // odd size, one pad byte
        // The extra chunk goes between the format chunk, which ends at byte 36, and the data
        // chunk.
        var file = sine[..36].Concat(list).Concat(sine[36..]).ToArray();
        // The RIFF size at byte 4 counts everything after the first 8 bytes, so it has to grow
        // with the 12 bytes put in.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        Assert.Equal(0.2, AudioClip.FromWav(file, "x").Duration, 4);
    }
}
