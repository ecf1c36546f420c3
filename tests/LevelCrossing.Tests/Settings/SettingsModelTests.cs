/*
 * Tests the typed settings laid over the numbered slots: options, volumes, switches, and the
 * static state of camera mode, train run and button delay. The constructor lays the first-run
 * defaults and resets the static state before each test, and Dispose undoes what a test may have
 * left in it. Tests then set values through the option and volume setters, or write raw slots to
 * get past the setters' limits, and check what the readers make of them.
 */
using LevelCrossing.Settings;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Settings.paramDat;
using DAT = LevelCrossing.Settings.paramSave.DAT;

namespace LevelCrossing.Tests.Settings;

public sealed class SettingsModelTests : IDisposable
{
    readonly TestWorld _w = TestWorld.WithFiles();

    /// <summary>A world with the first-run defaults laid, out of camera mode, no train running.</summary>
    public SettingsModelTests()
    {
        // The load comes first because it sets up the slots that the defaults are written into;
        // its result is ignored, as the defaults are laid in either case.
        libSave.dataInit((int)DAT.all_max, 4);
        paramSave.dInit(false);
        mode_camera = false;
        cameraNum_Set(0);
        endTrain(false);
    }

    public void Dispose()
    {
        mode_camera = false;
        // Empty callbacks replace those of the test, so that its counters are no longer reached
        // through static state.
        trainCb_Start(() => { });
        trainCb_End(() => { });
        _w.Dispose();
    }

    /// <summary>What the readers of the options answer: background, automatic mode, effect, bell, crossing type,
    /// direction, train type, lettering.</summary>
    static object[] Readers() =>
        new object[] { optD_getBg(), opt_FumiAuto(), optD_getEfc(), optD_getKankan(), optD_getFumi(), opt_Arrow(), optD_getTrain(), optD_getKyakusha() };

    /// <summary>
    /// Must keep the order of Readers. The values are compared as boxed objects, so the types count
    /// too: the crossing type is cast to int because its reader answers an int.
    /// </summary>
    static readonly object[] FirstChoices =
        { 0, true, EFCT_SET.star, KANKAN_SND_SET.sound1, (int)SHADANKI_SET.japan1, ARROW_PAT.right, TRAIN_PAT.zairai, KYAKUSHA_PAT.onaji };

    [Fact]
    public void After_the_first_run_every_option_reads_its_first_choice_and_both_volumes_are_full()
    {
        for (var o = OPT.bg_chg; o < OPT.max; o++) Assert.Equal(0, optD_get(o));
        Assert.Equal(FirstChoices, Readers());
        Assert.Equal(5, volFumi_get());
        Assert.Equal(1f, volOther_getF());
        Assert.True(styleB_Get());
        Assert.False(camera_Get());
    }

    [Fact]
    public void Options_live_in_slot_100_plus_their_number()
    {
        optD_set(OPT.sousa, 1);
        optD_set(OPT.kyakusha, 3);
        Assert.Equal(1, paramSave.dGet((DAT)101));
        Assert.Equal(3, paramSave.dGet((DAT)107));
        Assert.False(opt_FumiAuto());
        Assert.Equal(KYAKUSHA_PAT.abcd, optD_getKyakusha());
        Assert.Equal(3, Prefs.GetInt("other_data107")); // written at once
    }

    [Fact]
    public void In_camera_mode_the_background_lives_in_slot_109_while_the_direct_reader_stays_on_100()
    {
        optD_set(OPT.bg_chg, 2);
        mode_camera = true;
        // Two cameras give the background five choices, so 4 is in range here; with one camera it
        // would read as 0.
        cameraNum_Set(2);
        optD_set(OPT.bg_chg, 4);
        Assert.Equal(4, paramSave.dGet((DAT)109));
        Assert.Equal(2, paramSave.dGet((DAT)100));
        Assert.Equal(4, optD_get(OPT.bg_chg));
        Assert.Equal(2, optD_getBg());
        mode_camera = false;
        Assert.Equal(2, optD_get(OPT.bg_chg));
    }

    [Fact]
    public void A_stored_value_outside_an_options_choices_reads_as_the_first_choice_while_its_slot_keeps_it()
    {
        // Written straight to the slots; 7 lies above the choices of each option and -1 below
        // them. The readers fall back to 0 without correcting the slot.
        for (var o = OPT.bg_chg; o < OPT.max; o++) paramSave.dSet(DAT.OTHERD_OPT + (int)o, 7);
        paramSave.dSet(DAT.OTHERD_OPT + (int)OPT.effect, -1);
        for (var o = OPT.bg_chg; o < OPT.max; o++) Assert.Equal(0, optD_get(o));
        Assert.Equal(FirstChoices, Readers());
        Assert.Equal(7, paramSave.dGet(DAT.OTHERD_OPT + (int)OPT.arrow));
        Assert.Equal(-1, paramSave.dGet(DAT.OTHERD_OPT + (int)OPT.effect));

        // The last choice is still in range; in camera mode the bound follows the cameras.
        optD_set(OPT.kyakusha, 3);
        Assert.Equal(KYAKUSHA_PAT.abcd, optD_getKyakusha());
        mode_camera = true;
        cameraNum_Set(1);
        // With one camera the choices are 0 to 3, so 4 reads as 0, but the slot keeps it. The
        // second camera raises the bound and the same 4 becomes readable without being set again.
        optD_set(OPT.bg_chg, 4);
        Assert.Equal(0, optD_get(OPT.bg_chg));
        Assert.Equal(0, optD_get(OPT.camera));
        cameraNum_Set(2);
        Assert.Equal(4, optD_get(OPT.bg_chg));
        Assert.Equal(4, optD_get(OPT.camera));
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(-2, 0)]
    public void A_stored_volume_level_outside_0_to_5_reads_as_the_nearest_level(int stored, int level)
    {
        // Goes past the volume setters, which clamp by themselves, so this tests the clamp on
        // reading. Unlike an option, a level out of range goes to the nearest end and not to the
        // first choice.
        paramSave.dSet(DAT.OTHERD_VOL_FUMI, stored);
        paramSave.dSet(DAT.OTHERD_VOL_OTHER, stored);
        Assert.Equal((level, level), (volFumi_get(), volOther_get()));
        Assert.Equal(level * 0.2f, volOther_getF(), 5);
    }

    /// <summary>
    /// Outside camera mode there are 3 backgrounds whatever the camera count. In camera mode it is
    /// 3 plus the cameras, counted as at least one and at most two: 0 cameras give 4, 9 give 5.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 4)]
    [InlineData(true, 1, 4)]
    [InlineData(true, 2, 5)]
    [InlineData(true, 3, 5)]
    [InlineData(true, 9, 5)]
    [InlineData(false, 0, 3)]
    [InlineData(false, 2, 3)]
    public void The_background_has_a_view_per_camera_up_to_two_in_camera_mode(bool camera, int cameras, int choices)
    {
        mode_camera = camera;
        cameraNum_Set(cameras);
        Assert.Equal(choices, optbtnPatMax(OPT.bg_chg));
    }

    /// <summary>The options after the background, each with the count of the choices its reader can answer.</summary>
    public static TheoryData<OPT, int> ReaderChoices => new()
    {
        { OPT.sousa, 2 }, // automatic or by hand
        { OPT.effect, (int)EFCT_SET.max },
        { OPT.sound, (int)KANKAN_SND_SET.max },
        { OPT.shadanki, (int)SHADANKI_SET.max },
        { OPT.arrow, (int)ARROW_PAT.max },
        { OPT.train, (int)TRAIN_PAT.max },
        { OPT.kyakusha, (int)KYAKUSHA_PAT.max },
    };

    /// <summary>
    /// For an option with 4 choices, 3 is read back as 3 and a stored 4 as 0. Camera mode is on by
    /// then, so the bound is shown not to follow the cameras as the background's does.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReaderChoices))]
    public void The_other_options_offer_every_choice_their_reader_knows_in_camera_mode_too(OPT option, int choices)
    {
        Assert.Equal(choices, optbtnPatMax(option));
        mode_camera = true;
        cameraNum_Set(2);
        Assert.Equal(choices, optbtnPatMax(option));
        // The last choice is kept and the one past it reads as the first.
        optD_set(option, choices - 1);
        Assert.Equal(choices - 1, optD_get(option));
        paramSave.dSet(DAT.OTHERD_OPT + (int)option, choices);
        Assert.Equal(0, optD_get(option));
    }

    /// <summary>
    /// Here the setter clamps before it stores: 9 arrives in the slot as 5. Volumes are compared to
    /// five decimals because fifths are not exact in binary.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 1f)]
    [InlineData(-3, 0, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 0.2f)]
    [InlineData(3, 3, 0.6f)]
    [InlineData(5, 5, 1f)]
    public void Volume_levels_are_clamped_to_0_to_5_and_played_at_a_fifth_each(int set, int level, float volume)
    {
        volFumi_set(set);
        volOther_set(set);
        Assert.Equal(level, paramSave.dGet(DAT.OTHERD_VOL_FUMI));
        Assert.Equal(level, paramSave.dGet(DAT.OTHERD_VOL_OTHER));
        Assert.Equal(volume, volFumi_getF(), 5);
        Assert.Equal(volume, volOther_getF(), 5);
    }

    [Fact]
    public void The_camera_and_style_switches_are_slots_212_and_213()
    {
        camera_Set(true);
        styleB_Set(false);
        Assert.Equal(1, paramSave.dGet(DAT.OTHERD_CAM_CHECK));
        Assert.Equal(0, paramSave.dGet(DAT.OTHERD_STYLE_B));
        Assert.True(camera_Get());
        Assert.False(styleB_Get());
        setWidth(1136);
        Assert.Equal(1136f, getWidth());
    }

    [Fact]
    public void A_train_run_starts_once_until_it_ends_and_only_an_acting_end_calls_back()
    {
        int starts = 0, ends = 0;
        trainCb_Start(() => starts++);
        trainCb_End(() => ends++);
        startTrain();
        // Ignored, as a run is already under way. The run must be ended, with or without the
        // callback, before a start counts again.
        startTrain();
        Assert.Equal(1, starts);
        Assert.True(nowTrain());
        endTrain(false);
        Assert.Equal(0, ends);
        Assert.False(nowTrain());
        startTrain();
        Assert.Equal(2, starts);
        endTrain(true);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Counts the frames in which the manager is updated, which stop while it is held.
    /// </summary>
    sealed class Held : gmManager
    {
        public int Frames;
        protected override void updateEx() => Frames++;
    }

    [Fact]
    public void The_button_delay_holds_the_manager_for_a_third_of_a_second_of_real_time()
    {
        var mng = SceneObject.Create("mng").AddComponent<Held>();
        _w.Step();
        bool called = false;
        // Stops game time, so the delay can only run out if it counts real time. It has to be set
        // back afterwards because it is static.
        Time.TimeScale = 0f;
        try
        {
            btnAct(mng, mng.SceneObject, () => called = true);
            Assert.True(mng.waitFlg());
            _w.Step(17);
            Assert.False(called);
            int held = mng.Frames;
            _w.Step();
            Assert.True(called);
            Assert.False(mng.waitFlg());
            // The callback came in the 18th frame, and the manager was still not updated in that
            // one.
            Assert.Equal(held, mng.Frames);
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void The_audio_update_only_writes_its_debug_line()
    {
        audioUpd();
        Assert.Equal("audio updzzzz!!", _w.LogLines[^1]);
    }

    [Fact]
    public void A_new_world_starts_with_no_train_shown_no_camera_mode_and_no_callbacks_of_the_last_one()
    {
        int starts = 0;
        trainCb_Start(() => starts++);
        mode_camera = true;
        setWidth(1234);
        startTrain();
        Assert.True(nowTrain());

        // Creating a world resets the static state, even with the earlier one not yet disposed.
        // The count stays at 1 below because the old start callback is gone.
        using var next = TestWorld.WithFiles();
        Assert.False(nowTrain());
        Assert.False(mode_camera);
        Assert.Equal(960f, getWidth());
        startTrain();
        Assert.Equal(1, starts);
    }
}
