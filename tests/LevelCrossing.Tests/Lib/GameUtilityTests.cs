/*
 * Pins down the static helpers of libGame: screen metrics, random numbers, bounded arithmetic,
 * digit and time texts, angles and box tests. Most cases are pure calls with worked values; those
 * that depend on the display or on frames create a TestWorld first. The metrics and the own
 * generator live in static fields shared by the tests, so MetricsReset restores them after each
 * one.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Lib;

/// <summary>Puts the screen metrics and the own generator back to their start values after each test.</summary>
public abstract class MetricsReset : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, also after a failed one. The values match those that
    /// Metrics_start_at_the_master_screen expects of a new world.
    /// </summary>
    public virtual void Dispose()
    {
        libGame.sc_width = libGame.gm_width = libGame.safe_width = 960;
        libGame.sc_height = libGame.gm_height = libGame.safe_height = 640;
        libGame.gm_aspect = 1.5f;
        libGame.rn_holder = 1;
        GC.SuppressFinalize(this);
    }
}

public class GameUtilityTests : MetricsReset
{
    [Fact]
    public void Metrics_start_at_the_master_screen()
    {
        // The fields are spoiled on purpose before the world is made, so the test proves that
        // creating a world resets them.
        libGame.sc_width = libGame.gm_width = 1137;
        libGame.rn_holder = 7;
        using var fresh = TestWorld.WithFiles();
        Assert.Equal((960, 640, 960, 640, 960, 640), (libGame.sc_width, libGame.sc_height, libGame.gm_width, libGame.gm_height, libGame.safe_width, libGame.safe_height));
        Assert.Equal((1.5f, 60, 1L), (libGame.gm_aspect, libGame.gfps, libGame.rn_holder));
        Assert.Equal((0, 640, 0, 960), (libGame.pHU(), libGame.pHD(), libGame.pWL(), libGame.pWR()));
    }

    /// <summary>
    /// The left edge is (960 - safe width) / 2 and the right edge 960 minus that: 1138 gives -89
    /// and 1049. With 44 px on both sides the safe width is 1050, giving -45 and 1005. In the last
    /// row the safe height is 560, so the edges are 40 and 600.
    /// </summary>
    [Theory]
    [InlineData(1138, 640, 0, 0, -89, 1049, 0, 640)]     // a wide game area without insets
    [InlineData(1138, 640, 44, 0, -45, 1005, 0, 640)]    // 44 px inset left and right
    [InlineData(960, 639, 0, 0, 0, 960, 0, 640)]         // (640 - 639) / 2 and (639 - 640) / 2 truncate to 0
    [InlineData(960, 641, 0, 0, 0, 960, 0, 640)]         // (640 - 641) / 2 truncates to 0
    [InlineData(960, 600, 0, 20, 0, 960, 40, 600)]
    public void Safe_area_edges(int w, int h, int insetX, int insetY, int wl, int wr, int hu, int hd)
    {
        using var world = TestWorld.WithFiles();
        // The resolution and the safe area must be set before setGmdisp, because the safe size it
        // stores depends on them.
        world.Engine.Display.SetResolution(w, h, false);
        world.Engine.Display.SetSafeArea((insetX, insetY, w - 2 * insetX, h - 2 * insetY));
        libGame.setGmdisp(w, h, w, h, 1f);
        Assert.Equal((wl, wr, hu, hd), (libGame.pWL(), libGame.pWR(), libGame.pHU(), libGame.pHD()));
    }

    /// <summary>
    /// The safe size is the screen less twice the deeper inset. Row one: 1138 - 2 * 40 = 1058. Row
    /// two has 38 px on the right: 1138 - 76 = 1062. Row three: 640 - 2 * 30 = 580. In row four the
    /// left inset is -20 and the right one 20, so 1138 - 40 = 1098.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 1098f, 640f, 1058, 640)]    // a cut-out on the left only counts on both sides
    [InlineData(0f, 0f, 1100f, 640f, 1062, 640)]     // on the right only
    [InlineData(0f, 30f, 1138f, 600f, 1138, 580)]    // bottom 30, top 10: the deeper one twice
    [InlineData(-20f, 0f, 1138f, 640f, 1098, 640)]   // an edge beyond the screen: the other side's inset is used
    public void SafeUpdate_takes_the_deeper_inset_of_each_axis_twice(float x, float y, float sw, float sh, int safeW, int safeH)
    {
        using var world = TestWorld.WithFiles();
        world.Engine.Display.SetResolution(1138, 640, false);
        world.Engine.Display.SetSafeArea((x, y, sw, sh));
        // The first pair is stored as the screen, the second as the game area, and the aspect is
        // kept as passed; here it is 640 / 1080.
        libGame.setGmdisp(1920, 1080, 1138, 640, 0.5925926f);
        Assert.Equal((1920, 1080, 1138, 640, 0.5925926f), (libGame.sc_width, libGame.sc_height, libGame.gm_width, libGame.gm_height, libGame.gm_aspect));
        Assert.Equal((safeW, safeH), (libGame.safe_width, libGame.safe_height));
    }

    [Fact]
    public void The_own_generator_repeats_its_sequence()
    {
        // Seed 1 gives 41 first. With a limit the answer is the remainder, so 10 gives 1; a limit
        // of 0 returns the number undivided, and -7 works like 7. The seed is set again before
        // each call because each call moves the generator on.
        libGame.o_srand(1);
        Assert.Equal(41, libGame.o_rand());
        libGame.o_srand(1);
        Assert.Equal(1, libGame.o_rand(10));
        libGame.o_srand(1);
        Assert.Equal(41, libGame.o_rand(0));
        libGame.o_srand(1);
        Assert.Equal(41 % 7, libGame.o_rand(-7));
        var first = Enumerable.Range(0, 50).Select(_ => libGame.o_rand()).ToList();
        libGame.o_srand(1);
        // One number is skipped because the first list began after o_rand(-7) had already taken
        // one from the seed.
        libGame.o_rand();
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => libGame.o_rand()).ToList());
        Assert.All(first, v => Assert.InRange(v, 0, 32767));
    }

    [Fact]
    public void Engine_random_numbers_stay_in_their_ranges()
    {
        // A fixed seed makes the draws repeatable, so the check that all five values turn up
        // cannot fail by chance. The limit 5 itself is not among them.
        Device.SeedRandom(7);
        var rands = Enumerable.Range(0, 2000).Select(_ => libGame.rand(5)).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rands.Distinct().OrderBy(v => v));
        for (int i = 0; i < 500; i++)
        {
            Assert.InRange(libGame.rndn(), 0f, 0.999f);
            Assert.Contains(libGame.rndpm(), new[] { -1, 1 });
            Assert.InRange(libGame.grndn(10), 0f, 9.99f);
            Assert.InRange(libGame.grndnp(10), -9.99f, 9.99f);
        }
        Device.SeedRandom(3);
        var a = libGame.grndnp(100);
        Device.SeedRandom(3);
        // grndnp takes the size first and the sign second. The same seed gives the same number
        // only if both are drawn in that order, hence the separate statement.
        float n = libGame.rndn() * 100;
        Assert.Equal(n * libGame.rndpm(), a);
    }

    /// <summary>
    /// A step past one end lands on the other end: 5 + 1 passes 5 and gives 0, and 0 - 1 gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, 5, 0)]
    [InlineData(0, -1, 0, 5, 5)]
    [InlineData(2, 1, 0, 5, 3)]
    public void ChgnumLoop(int n, int m, int min, int max, int expected) => Assert.Equal(expected, libGame.chgnumLoop(n, m, min, max));

    /// <summary>
    /// The sum is held at the bounds instead of wrapping: 5 + 1 stays 5.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, 5, 5)]
    [InlineData(0, -1, 0, 5, 0)]
    [InlineData(3, 1, 6, 2, 6)]   // min wins when max < min
    public void ChgnumLimit(int n, int m, int min, int max, int expected) => Assert.Equal(expected, libGame.chgnumLimit(n, m, min, max));

    /// <summary>
    /// The maximum comes before the minimum in the arguments, unlike in chgnumLimit, and the value
    /// is changed in place through ref.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 0, 2)]
    [InlineData(-3, 2, 0, 0)]
    [InlineData(1, 2, 0, 1)]
    public void LimitCheck(int n, int max, int min, int expected)
    {
        libGame.limitCheck(ref n, max, min);
        Assert.Equal(expected, n);
    }

    /// <summary>
    /// Zero is treated like a positive number, so 0 with 3 gives -3. A value nearer to zero than
    /// the step passes it: 1 - 3 = -2.
    /// </summary>
    [Theory]
    [InlineData(0, 3, -3)]
    [InlineData(-5, 3, -2)]
    [InlineData(5, 3, 2)]
    [InlineData(1, 3, -2)]
    public void Minus_moves_toward_zero_without_stopping(int n, int m, int expected) => Assert.Equal(expected, libGame.minus(n, m));

    /// <summary>
    /// The size of n is capped at the size of the limit and n keeps its sign; the sign of the limit
    /// has no effect, so 7 with -20 stays 7.
    /// </summary>
    [Theory]
    [InlineData(-50, 20, -20)]
    [InlineData(7, -20, 7)]
    [InlineData(20, 20, 20)]
    [InlineData(0, 0, 0)]
    [InlineData(-20, -20, -20)]
    public void Absmax(int n, int max, int expected) => Assert.Equal(expected, libGame.absmax(n, max));

    /// <summary>
    /// Zero has the mark 1, not 0. int.MinValue has no positive counterpart in an int and comes
    /// back unchanged, where Math.Abs would throw.
    /// </summary>
    [Theory]
    [InlineData(-4, 4, -1)]
    [InlineData(0, 0, 1)]
    [InlineData(9, 9, 1)]
    [InlineData(int.MinValue, int.MinValue, -1)]
    public void Abs_and_mark(int n, int abs, int mark) => Assert.Equal((abs, mark), (libGame.abs(n), libGame.mark(n)));

    [Fact]
    public void Bignum_and_smallnum() => Assert.Equal((9, -2, 4, 4), (libGame.bignum(9, -2), libGame.smallnum(9, -2), libGame.bignum(4, 4), libGame.smallnum(4, 4)));

    /// <summary>
    /// Zero has one digit and a minus sign is not counted. int.MinValue has ten digits, although
    /// its magnitude does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-45, 2)]
    [InlineData(999999999, 9)]
    [InlineData(100, 3)]
    [InlineData(int.MinValue, 10)]
    public void KetaGet_counts_digits_of_the_magnitude(int num, int digits) => Assert.Equal(digits, libGame.KetaGet(num));

    /// <summary>
    /// The answer is the largest number with that many digits, 10 to the power keta less 1; zero or
    /// fewer digits give 0.
    /// </summary>
    [Theory]
    [InlineData(3, 999)]
    [InlineData(1, 9)]
    [InlineData(9, 999999999)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void KetaMax(int keta, int expected) => Assert.Equal(expected, libGame.KetaMax(keta));

    /// <summary>
    /// A length of -1 stands for the whole array, 3 sorts only 9, 3, 5 and leaves 1, 2 where they
    /// are, and 0 or -4 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 1, 2, 3, 5, 9 })]
    [InlineData(3, new[] { 3, 5, 9, 1, 2 })]
    [InlineData(0, new[] { 9, 3, 5, 1, 2 })]
    [InlineData(-4, new[] { 9, 3, 5, 1, 2 })]
    public void SortSmall_sorts_the_first_elements_in_place(int len, int[] expected)
    {
        var a = new[] { 9, 3, 5, 1, 2 };
        Assert.Same(a, libGame.sortSmall(a, len));
        Assert.Equal(expected, a);
    }

    [Fact]
    public void SortSmall_beyond_the_array_is_out_of_range() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => libGame.sortSmall(new[] { 2, 1 }, 3));

    /// <summary>
    /// The first argument is the target and the second the value shown now; the answer is the next
    /// value to show. The step grows with the gap, whichever way it goes: 222 for 1000, 22 for 100,
    /// 2 for 10 and 1 for 5. At the target the value stays.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 22)]
    [InlineData(5, 0, 1)]
    [InlineData(35, 0, 11)]
    [InlineData(0, 1000, 778)]
    [InlineData(0, 12, 10)]
    [InlineData(7, 7, 7)]
    [InlineData(-10, 0, -2)]
    public void ChgScore_worked_values(int sc, int np, int expected) => Assert.Equal(expected, libGame.ChgScore(sc, np));

    [Fact]
    public void ChgScore_reaches_its_target_without_overshooting()
    {
        foreach (var (target, start) in new[] { (123456, 0), (0, 98765), (1, 0), (-500, 500) })
        {
            int v = start, steps = 0;
            while (v != target)
            {
                int next = libGame.ChgScore(target, v);
                // Each step must bring the value strictly nearer, or a counter on screen would
                // never come to rest.
                Assert.True(Math.Abs(target - next) < Math.Abs(target - v));
                // The gap may close to zero but not change sign, which would mean the value had
                // run past its target.
                Assert.NotEqual(-Math.Sign(target - v), Math.Sign(target - next));
                v = next;
                // The cap turns a sequence that does not end into a failure instead of a hanging
                // test.
                Assert.True(++steps < 1000);
            }
        }
    }

    /// <summary>
    /// The three kinds cover different parts of a sine wave as the count runs to max: "C" a whole
    /// wave, "360" the half from 0 up to 1 and back, "180" the rising quarter, so half way it
    /// stands at sin 45°. A max of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData("C", 15, 60, 1f)]
    [InlineData("C", 30, 60, 0f)]
    [InlineData("C", 45, 60, -1f)]
    [InlineData("360", 30, 60, 1f)]
    [InlineData("360", 60, 60, 0f)]
    [InlineData("180", 60, 60, 1f)]
    [InlineData("180", 30, 60, 0.7071068f)]
    [InlineData("C", 10, 0, 0f)]
    [InlineData("360", 10, 0, 0f)]
    [InlineData("180", 10, 0, 0f)]
    public void Sine_curves_over_counts(string kind, int ctt, int max, float expected)
    {
        float v = kind switch { "C" => libGame.getSinfC(ctt, max), "360" => libGame.getSinf360(ctt, max), _ => libGame.getSinf180(ctt, max) };
        Assert.Equal(expected, v, 5);
    }

    [Fact]
    public void Frame_rate_and_screen_figures()
    {
        using var world = TestWorld.WithFiles();
        // A frame has to pass before a frame rate can be read.
        world.Step();
        Assert.Equal(60f, libGame.getfps(), 3);
        Assert.Equal(1f / 60, libGame.get_1fps());
        world.Engine.Display.SetResolution(1138, 640, false);
        // The rate is height divided by width, not the other way round.
        Assert.Equal(640f / 1138, libGame.screenRate());
        Assert.Equal(0.25f, libGame.getNonf(15, 60));
    }

    /// <summary>
    /// Angles beyond a full turn and negative ones are allowed: 450 is 360 + 90. Five decimals are
    /// compared because the radians are rounded.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(90, 1f, 0f)]
    [InlineData(450, 1f, 0f)]
    [InlineData(-90, -1f, 0f)]
    public void Sin_and_cos_of_whole_degrees(int rot, float sin, float cos)
    {
        Assert.Equal(sin, libGame.getSinf(rot), 5);
        Assert.Equal(cos, libGame.getCosf(rot), 5);
    }

    /// <summary>
    /// The cosine part is subtracted from x and the sine part added to y. At 90 degrees the point
    /// moves from (10, 10) to (10, 15), at 360 to (5, 10).
    /// </summary>
    [Fact]
    public void AnglePos_goes_against_x_and_along_y()
    {
        var p = libGame.anglePos(new CPoint(10, 10), 90, 5);
        Assert.Equal(10f, p.x, 4);
        Assert.Equal(15f, p.y, 4);
        var q = libGame.anglePos(new CPoint(10, 10), 360, 5);
        Assert.Equal((5f, 10f), (q.x, q.y));
    }

    /// <summary>
    /// With y growing downward, a target above the start has a smaller y and lies at 90 degrees.
    /// Directions below come out as 270 or 315 rather than as negative angles.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0)]
    [InlineData(0f, -10f, 90)]
    [InlineData(0f, 10f, 270)]
    [InlineData(-10f, 0f, 180)]
    [InlineData(10f, -10f, 45)]
    [InlineData(10f, 10f, 315)]
    public void AngleGet_in_whole_degrees_with_y_down(float x, float y, int expected) =>
        Assert.Equal(expected, libGame.angleGet(new CPoint(0, 0), new CPoint(x, y)));

    /// <summary>
    /// The text is filled up to the width but not cut: 123 in two places stays "123".
    /// </summary>
    [Theory]
    [InlineData(5, 3, "005")]
    [InlineData(0, 3, "000")]
    [InlineData(123, 2, "123")]
    [InlineData(42, 1, "42")]
    [InlineData(7, 12, "000000000007")]
    public void AddZeroNum(int num, int keta, string expected) => Assert.Equal(expected, libGame.AddZeroNum(num, keta));

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    public void CommaNum(int num, string expected) => Assert.Equal(expected, libGame.CommaNum(num));

    /// <summary>
    /// Slot 0 takes the last eight digits: "123456789" gives 23456789 and then 1. Zeros inside a
    /// group vanish, as 00000002 becomes 2. Slots that are not needed keep their old value, here
    /// -1, while an empty text still writes 0 into the first.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 0, -1, -1 })]
    [InlineData("12345678", new[] { 12345678, -1, -1 })]
    [InlineData("123456789", new[] { 23456789, 1, -1 })]
    [InlineData("10000000200000003", new[] { 3, 2, 1 })]
    public void StrNumInt_set_splits_groups_of_eight_from_the_right(string digits, int[] expected)
    {
        var put = new[] { -1, -1, -1 };
        libGame.strNumInt_set(digits, put);
        Assert.Equal(expected, put);
    }

    /// <summary>
    /// A sign is refused like any other character that is not a digit. Nine digits need two slots,
    /// so an array of one is too short.
    /// </summary>
    [Fact]
    public void StrNumInt_set_refuses_other_characters_and_a_short_array()
    {
        Assert.Throws<FormatException>(() => libGame.strNumInt_set("12a4", new int[1]));
        Assert.Throws<FormatException>(() => libGame.strNumInt_set("+12", new int[1]));
        Assert.Throws<IndexOutOfRangeException>(() => libGame.strNumInt_set("123456789", new int[1]));
    }

    /// <summary>
    /// Times are counted in frames, 60 to the second: 3661 seconds and 30 frames make 219690.
    /// </summary>
    const int HourMinuteSecondAndAHalf = (3600 + 60 + 1) * 60 + 30;

    /// <summary>
    /// Six frames make a tenth, and the rest is cut off: 59 frames show .9. "h" stops at 9:59:59.9,
    /// which 2159999 reaches and larger counts keep. "m" starts again after 100 minutes, so 100
    /// minutes and 65 frames show 00:01.0. "m1" holds 9:59.9 from ten minutes on, yet shows 0:00.0
    /// at 100 minutes.
    /// </summary>
    [Theory]
    [InlineData("h", 0, "0:00:00.0")]
    [InlineData("h", HourMinuteSecondAndAHalf, "1:01:01.5")]
    [InlineData("h", 2159999, "9:59:59.9")]
    [InlineData("h", 2160000, "9:59:59.9")]
    [InlineData("h", int.MaxValue, "9:59:59.9")]
    [InlineData("m", HourMinuteSecondAndAHalf, "61:01.5")]
    [InlineData("m", 0, "00:00.0")]
    [InlineData("m", 100 * 3600 + 65, "00:01.0")]
    [InlineData("m1", 10 * 3600, "9:59.9")]
    [InlineData("m1", 100 * 3600, "0:00.0")]
    [InlineData("m1", 9 * 3600 + 59 * 60 + 59, "9:59.9")]
    [InlineData("m1", 3 * 3600 + 7 * 60 + 12, "3:07.2")]
    public void Time_texts(string kind, int t, string expected)
    {
        var s = kind switch { "h" => libGame.strTime(t), "m" => libGame.strTimeM(t), _ => libGame.strTimeM1(t) };
        Assert.Equal(expected, s);
    }

    /// <summary>
    /// The box runs from 100 to 150 on both axes; 100 is inside and 150 is outside, so boxes side
    /// by side do not both claim a point.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(149.9f, 149.9f, true)]
    [InlineData(150f, 120f, false)]
    [InlineData(120f, 150f, false)]
    [InlineData(99.9f, 120f, false)]
    public void BoxCheck_left_and_top_inside_right_and_far_outside(float x, float y, bool inside) =>
        Assert.Equal(inside, libGame.BoxCheck(new CPoint(x, y), new CRect(100, 100, 50, 50)));

    /// <summary>
    /// Here a shared edge or corner counts as a hit, unlike the far edges in BoxCheck.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f, true)]    // shares the right edge
    [InlineData(100f, 150f, true)]    // shares the far edge
    [InlineData(50f, 50f, true)]      // shares a corner
    [InlineData(150.1f, 100f, false)]
    [InlineData(120f, 120f, true)]
    [InlineData(0f, 0f, false)]
    public void BoxHitChk_counts_touching_edges(float x, float y, bool hit) =>
        Assert.Equal(hit, libGame.BoxHitChk(new CRect(100, 100, 50, 50), new CRect(x, y, 50, 50)));

    /// <summary>
    /// Each colour byte is divided by 255. The alpha comes only from the second argument: the top
    /// byte 7F of the last value has no effect.
    /// </summary>
    [Fact]
    public void ColorGet_reads_packed_red_green_blue()
    {
        Assert.Equal(new Rgba(1, 0, 0, 1), libGame.ColorGet(0xFF0000, 1));
        Assert.Equal(new Rgba(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 0.5f), libGame.ColorGet(0x123456, 0.5f));
        Assert.Equal(new Rgba(0, 0, 1, 0), libGame.ColorGet(0x7F0000FF, 0));
    }

    [Fact]
    public void Logs_cp_writes_the_point()
    {
        Assert.Equal("[1.5 , -2]", libGame.logs_cp(new CPoint(1.5f, -2)));
        Assert.Equal("[0 , 0]", new CPoint().ToString());
    }

    [Fact]
    public void Log_writes_only_in_a_debug_build()
    {
        var lines = new List<string>();
        void Listen(LogKind k, string m) { if (k == LogKind.Debug) lines.Add(m); }
        Log.Written += Listen;
        try
        {
            Log.DebugBuild = true;
            libGame.log("seen");
            Log.DebugBuild = false;
            libGame.log("not seen");
        }
        finally { Log.Written -= Listen; }
        Assert.Equal(new[] { "seen" }, lines);
    }

    [Fact]
    public void AppLink_builds_the_app_information_address()
    {
        Assert.Equal(gmInfo.app_info_site + "/app/?info=app&ano=172&type=an", libGame.appLink(172));
        Assert.False(libGame.isEditor());
    }
}
