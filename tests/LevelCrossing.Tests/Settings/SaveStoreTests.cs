/*
 * Exercises the store of numbered integer slots and time stamps, from first start through change,
 * save and deletion, against a real preferences file in a temporary folder. A test builds a world
 * with a fixed clock, usually runs the start sequence, then acts through libSave, paramSave or
 * paramDat and compares the values in memory with the preferences keys, and at times with the file
 * itself. The values in memory are static, so they outlive a world; a simulated restart therefore
 * has to run the start sequence again before it reads anything. File checks first wait for pending
 * writes.
 */
using System.Globalization;
using LevelCrossing.Settings;
using LevelCrossing.Tests.Support;
using DAT = LevelCrossing.Settings.paramSave.DAT;

namespace LevelCrossing.Tests.Settings;

public sealed class SaveStoreTests
{
    static readonly DateTime Now = new(2031, 5, 17, 8, 30, 0, DateTimeKind.Utc);

    /// <summary>A world over the preferences of <paramref name="folder"/> with the clock standing at <see cref="Now"/>.</summary>
    static TestWorld World(PrefsFolder folder)
    {
        // Callers declare the folder before the world: using variables are disposed in reverse, so
        // the world is gone before its folder is deleted.
        var w = TestWorld.WithFiles();
        Device.UtcClock = () => Now;
        Preferences.Open(folder.Dir).AttachTo(w.Engine);
        return w;
    }

    /// <summary>The start sequence: load, and lay the defaults on a first run.</summary>
    static bool Start()
    {
        // The result is true as long as no first-run flag is stored. The defaults must follow the
        // load, which sets up 2048 slots and four time stamps.
        bool first = libSave.dataInit((int)DAT.all_max, 4);
        if (first) paramSave.dInit(false);
        return first;
    }

    /// <summary>
    /// Builds the expected text independently of the store. Ticks stay below 2^62, so the addition
    /// just sets bit 62, which marks UTC in the form DateTime.ToBinary gives; the argument must
    /// therefore be a UTC time.
    /// </summary>
    static string Packed(DateTime utc) => (utc.Ticks + (1L << 62)).ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_first_start_lays_the_defaults_and_they_reach_the_file_together_with_the_flag()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Assert.True(Start());
        for (int i = 0; i < (int)DAT.all_max; i++)
            Assert.Equal(i switch { 210 or 211 => 5, 213 => 1, _ => 0 }, paramSave.dGet((DAT)i));
        Assert.Equal(1, Prefs.GetInt(libSave.KEY_DATA_INIT));
        Assert.Equal(0, libSave.data_init); // the value that was read

        Prefs.Current.WaitForWrites();
        var stored = folder.Stored();
        Assert.Equal(PrefValue.Of(1), stored["data_init"]);
        Assert.Equal(PrefValue.Of(5), stored["other_data210"]);
        Assert.Equal(PrefValue.Of(1), stored["other_data213"]);
        // The integers are the 2048 slots and the flag; slots holding zero are written too.
        Assert.Equal(2048 + 1, stored.Count(kv => kv.Value.Kind == PrefValue.Kinds.Int));
    }

    [Fact]
    public void A_first_start_cut_short_before_the_defaults_runs_again_next_time()
    {
        using var folder = new PrefsFolder();
        using (var w = World(folder))
        {
            Assert.True(libSave.dataInit((int)DAT.all_max, 4));
            // Nothing laid the defaults, so the flag must not have reached the file; otherwise the
            // next start would skip them and the volume would read 0 instead of 5.
            w.Engine.Shutdown(); // the process ends before the defaults are laid
        }
        using (World(folder))
        {
            Assert.True(Start());
            Assert.Equal(5, paramDat.volFumi_get());
            Assert.True(paramDat.styleB_Get());
        }
    }

    [Fact]
    public void A_second_start_keeps_every_stored_value_including_the_ones_set_to_zero()
    {
        using var folder = new PrefsFolder();
        using (var w = World(folder))
        {
            Start();
            // Both values differ from their defaults of 5 and on, so a restart that laid the
            // defaults again, or took a stored zero for a missing key, would show.
            paramDat.volFumi_set(0);
            paramDat.styleB_Set(false);
            paramSave.dSet((DAT)104, 3);
            w.Engine.Shutdown();
        }
        using (World(folder))
        {
            Assert.False(Start());
            Assert.Equal(1, libSave.data_init);
            Assert.Equal(0, paramDat.volFumi_get());
            Assert.Equal(5, paramDat.volOther_get());
            Assert.False(paramDat.styleB_Get());
            Assert.Equal(3, paramSave.dGet((DAT)104));
        }
    }

    [Fact]
    public void An_absent_slot_key_reads_zero()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        // Setting the flag by hand makes the start a later one, which only loads. Slot 37 is left
        // out between two stored neighbours, so its zero comes from the missing key.
        Prefs.SetInt("data_init", 1);
        Prefs.SetInt("other_data36", 4);
        Prefs.SetInt("other_data38", 6);
        Assert.False(Start());
        Assert.Equal(0, paramSave.dGet((DAT)37));
        Assert.Equal(4, paramSave.dGet((DAT)36));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_or_empty_time_stamp_is_the_load_time_and_the_next_full_save_writes_it(string? stored)
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Prefs.SetInt("data_init", 1);
        if (stored is not null) Prefs.SetString("time_data2", stored);
        Start();
        Assert.Equal(Now, libSave.last_datetime[2]);
        Assert.Equal(DateTimeKind.Utc, libSave.last_datetime[2].Kind);
        // The load puts the clock's time in memory; the full save then writes it as packed text,
        // 19 digits long for this date.
        paramSave.save();
        Assert.Equal(Packed(Now), Prefs.GetString("time_data2"));
        Assert.Equal(19, Prefs.GetString("time_data2").Length);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("time"));
    }

    [Fact]
    public void A_stored_time_text_is_written_back_unchanged_by_a_load_and_a_full_save()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        // A leap day with a fraction of a second: a format that rounds to seconds or milliseconds
        // would not give the same text back.
        var then = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567);
        Prefs.SetInt("data_init", 1);
        Prefs.SetString("time_data1", Packed(then));
        Start();
        Assert.Equal(then, libSave.last_datetime[1]);
        paramSave.save();
        Assert.Equal(Packed(then), Prefs.GetString("time_data1"));
        Assert.Equal(then.ToBinary().ToString(CultureInfo.InvariantCulture), Prefs.GetString("time_data1")); // the platform's own packed form
    }

    /// <summary>
    /// The top two bits of the 64-bit number hold the kind and must be 01. The second text would be
    /// a valid UTC stamp but for its leading space, so the parse has to be strict about white space
    /// as well as about kind and range.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData(" 5249156479282409472")]
    [InlineData("12345")]                 // kind 00: a time of no stated zone
    [InlineData("-8988458787292966912")]  // kind 10: a local time
    [InlineData("9223372036854775807")]   // kind 01 with ticks beyond the calendar
    [InlineData("99999999999999999999")]  // beyond 64 bits
    public void A_time_text_that_is_no_utc_stamp_gives_the_load_time_with_a_log_line(string text)
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Prefs.SetInt("data_init", 1);
        Prefs.SetString("time_data0", text);
        Start();
        Assert.Equal(Now, libSave.last_datetime[0]);
        Assert.Single(w.LogLines, l => l.Contains("time_data0"));
    }

    /// <summary>
    /// An age of 125 s is 2 min 5 s and gives 5, not 125; a full hour gives 0. A stamp in the
    /// future gives a negative span, whose component is negative too.
    /// </summary>
    [Theory]
    [InlineData(125, 5)]
    [InlineData(59, 59)]
    [InlineData(3600, 0)]
    [InlineData(-125, -5)]
    public void The_seconds_of_a_time_span_are_its_seconds_component(int age, int seconds)
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Prefs.SetInt("data_init", 1);
        Prefs.SetString("time_data3", Packed(Now.AddSeconds(-age)));
        Start();
        Assert.Equal(TimeSpan.FromSeconds(age), libSave.timeSpanGet(3));
        Assert.Equal(seconds, libSave.timeSpanSeconds(3));
    }

    [Fact]
    public void Resetting_a_time_stamp_stays_in_memory_until_it_is_saved_with_a_flush()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        var later = Now.AddMinutes(3);
        Device.UtcClock = () => later;
        libSave.timeReset(1);
        // The first start stored the stamp of its own load time, and the reset has not touched
        // that key. Only the save moves the new time into the preferences and on to the file.
        Assert.Equal(Packed(Now), Prefs.GetString("time_data1"));
        libSave.timeSave(1);
        Prefs.Current.WaitForWrites();
        Assert.Equal(PrefValue.Of(Packed(later)), folder.Stored()["time_data1"]);
    }

    /// <summary>
    /// The order shows when min lies above max: 4 + 3 = 7 is capped to 5, then raised to 7.
    /// Clamping the other way round would end at 5. In the third row 2 - 5 = -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 5, 0, 5)]
    [InlineData(4, 3, 5, 7, 7)]
    [InlineData(2, -5, 5, 0, 0)]
    [InlineData(2, 1, 5, 0, 3)]
    public void A_clamped_change_caps_at_max_and_then_raises_to_min(int value, int chg, int max, int min, int stored)
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        paramSave.dSet((DAT)50, value);
        paramSave.dChg((DAT)50, chg, max, min);
        Assert.Equal(stored, paramSave.dGet((DAT)50));
        Assert.Equal(stored, Prefs.GetInt("other_data50"));
    }

    [Fact]
    public void Deleting_clears_every_key_but_not_the_values_in_memory_and_delete_lays_the_defaults_again()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        // This key belongs to the sound volume and not to the slots, so its absence below shows
        // that the deletion takes in all preferences.
        Prefs.SetFloat("BGM_VOLUME_KEY", 0.5f);
        paramDat.volFumi_set(1);
        libSave.dataDelete();
        Assert.False(Prefs.HasKey("BGM_VOLUME_KEY") || Prefs.HasKey("data_init") || Prefs.HasKey("other_data210"));
        Assert.Equal(1, paramDat.volFumi_get());

        // Unlike the plain deletion, this resets the value in memory as well as the key.
        paramSave.delete();
        Assert.Equal(5, paramDat.volFumi_get());
        Assert.Equal(5, Prefs.GetInt("other_data210"));
    }

    [Fact]
    public void A_slot_or_time_outside_the_store_is_ignored_with_a_log_line()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        paramSave.dSet((DAT)2048, 9);
        Assert.Equal(0, paramSave.dGet((DAT)2048));
        Assert.Equal(0, paramSave.dGet((DAT)(-1)));
        libSave.timeReset(4);
        Assert.Equal(TimeSpan.Zero, libSave.timeSpanGet(-2));
        Assert.False(Prefs.HasKey("other_data2048"));
        // One error for each of the five calls above: three on slots 2048 and -1, two on stamps 4
        // and -2. Valid stamps are 0 to 3.
        Assert.Equal(5, w.Errors.Count);
    }

    [Fact]
    public void The_store_component_is_kept_across_loads_and_a_second_one_removes_itself()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        var first = SceneObject.Create("save").AddComponent<libSave>();
        var second = SceneObject.Create("save 2").AddComponent<libSave>();
        // The removal is checked only after a frame has run. The single log line shows that just
        // one of the two components did its initialisation.
        w.Step();
        Assert.True(first.SceneObject.IsPersistent);
        Assert.True(second == null);
        Assert.Single(w.LogLines, l => l == "libsave_init");
    }

    /// <summary>
    /// Slot 0 starts at 0, which means off, so one toggle turns the effects on and a second mutes
    /// them. Channel 0 carries the music and must stay at full volume.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1f)]
    [InlineData(2, false, 0f)]
    public void The_effects_switch_toggles_slot_0_and_mutes_or_restores_the_effects(int toggles, bool on, float effects)
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        var sound = Audio.SoundManagerTests.NewSound();
        for (int i = 0; i < toggles; i++) paramSave.seChg();
        Assert.Equal(on, paramSave.seGet());
        Assert.Equal(on ? 1 : 0, paramSave.dGet(DAT.OTHERD_SE));
        var ch = Audio.SoundManagerTests.Channels(sound);
        Assert.Equal(1f, ch[0].Volume);
        Assert.All(ch.Skip(1), c => Assert.Equal(effects, c.Volume));
        // The fallback of -1 tells a stored volume of 0 from a key that was never written.
        Assert.Equal(effects, Prefs.GetFloat("SE_VOLUME_KEY", -1f));
    }

    [Fact]
    public void The_music_switch_toggles_slot_1_and_mutes_the_music_when_off()
    {
        using var folder = new PrefsFolder();
        using var w = World(folder);
        Start();
        var ch = Audio.SoundManagerTests.Channels(Audio.SoundManagerTests.NewSound());
        paramSave.bgmChg();
        Assert.True(paramSave.bgmGet());
        Assert.Equal(1f, ch[0].Volume);
        paramSave.bgmChg();
        Assert.False(paramSave.bgmGet());
        Assert.Equal(0f, ch[0].Volume);
        Assert.Equal(1f, ch[1].Volume);
        // Muting is stored as a volume of its own, beside the switch in slot 1.
        Assert.Equal(0f, Prefs.GetFloat("BGM_VOLUME_KEY", -1f));
    }
}
