using System.Globalization;

namespace LevelCrossing.Lib;

/// <summary>
/// The game's toolbox: shared odds and ends: the screen metrics that start-up records, the safe-area edges in master
/// coordinates, the debug log, random numbers, small integer and angle arithmetic, number and time
/// texts, rectangle tests, colour, platform queries and links.
/// </summary>
public static partial class libGame
{
    public const int mst_width = 960;
    public const int mst_height = 640;

    public static int sc_width = 960, sc_height = 640;
    public static int gm_width = 960, gm_height = 640;
    public static int safe_width = 960, safe_height = 640;
    public static float gm_aspect = 1.5f;
    public static int gfps = 60;
    public static long rn_holder = 1;

    const float PI = 3.1415927f;
    const float Deg2Rad = 0.017453292f;
    const float Rad2Deg = 57.29578f;

    // ---- debug log -----------------------------------------------------------------------------------

    /// <summary>A debug line; debug builds only.</summary>
    public static void log(string str) => Log.Debug(str);

    public static string logs_cp(CPoint pos) => "[" + Num(pos.x) + " , " + Num(pos.y) + "]";

    internal static string Num(float f) => f.ToString(CultureInfo.InvariantCulture);

    // ---- screen metrics ------------------------------------------------------------------------------

    /// <summary>The metrics of the master screen, for a new world: its start-up records its own.</summary>
    internal static void worldReset()
    {
        sc_width = gm_width = safe_width = mst_width;
        sc_height = gm_height = safe_height = mst_height;
        gm_aspect = 1.5f;
        gfps = 60;
        rn_holder = 1;
    }

    /// <summary>Records the device and game sizes at start-up, then reads the safe area.</summary>
    public static void setGmdisp(int scw, int sch, int w, int h, float asp)
    {
        sc_width = scw; sc_height = sch;
        gm_width = w; gm_height = h;
        safe_width = w; safe_height = h;
        gm_aspect = asp;
        safeUpdate();
    }

    /// <summary>The safe area taken as symmetric: the deeper inset of each axis counts on both sides.</summary>
    public static void safeUpdate()
    {
        var (x, y, w, h) = Screen.SafeArea;
        float yMin = y, yMax = y + h, xMin = x, xMax = x + w;
        float vInset = yMin >= gm_height - yMax ? yMin : gm_height - yMax;
        float hInset = xMin >= gm_width - xMax ? xMin : gm_width - xMax;
        safe_height = (int)(gm_height - 2 * vInset);
        safe_width = (int)(gm_width - 2 * hInset);
    }

    // Safe-area edges in master coordinates (origin top-left of the centred master area, y down).
    public static int pHU() => (mst_height - safe_height) / 2;
    public static int pHD() => (safe_height - mst_height) / 2 + mst_height;
    public static int pWL() => (mst_width - safe_width) / 2;
    public static int pWR() => (safe_width - mst_width) / 2 + mst_width;

    // ---- random numbers ------------------------------------------------------------------------------

    /// <summary>The engine's generator: 0 to <paramref name="max"/> − 1.</summary>
    public static int rand(int max) => Device.RandomRange(0, max);

    /// <summary>The own generator: a repeatable sequence 0–32767, independent of the engine's.</summary>
    public static int o_rand()
    {
        rn_holder = unchecked(rn_holder * 214013 + 2531011);
        return (int)((rn_holder >> 16) & 0x7FFF);
    }

    public static int o_rand(int max) => max == 0 ? o_rand() : o_rand() % max;

    public static void o_srand(long s) => rn_holder = s;

    public static float rndn() => rand(1000) * 0.001f;

    public static int rndpm() => rand(2) == 0 ? 1 : -1;

    public static float grndn(float n) => rndn() * n;

    public static float grndnp(float n)
    {
        float v = rndn() * n;
        return v * rndpm();
    }

    // ---- integers ------------------------------------------------------------------------------------

    public static int abs(int n) => n < 0 ? unchecked(-n) : n;

    public static int absmax(int n, int max)
    {
        int m = abs(max);
        if (abs(n) < m) return n;
        return n < 0 ? unchecked(-m) : m;
    }

    public static int mark(int n) => n < 0 ? -1 : 1;

    /// <summary>Moves toward zero by <paramref name="m"/>, without stopping there.</summary>
    public static int minus(int n, int m) => unchecked(n < 0 ? n + m : n - m);

    /// <summary>A step that jumps to the other end when it leaves the range.</summary>
    public static int chgnumLoop(int n, int m, int min, int max)
    {
        int v = unchecked(n + m);
        if (v > max) v = min;
        if (v < min) v = max;
        return v;
    }

    public static int chgnumLimit(int n, int m, int min, int max)
    {
        int v = unchecked(n + m);
        if (v > max) v = max;
        if (v < min) v = min;
        return v;
    }

    public static void limitCheck(ref int n, int max, int min)
    {
        if (n > max) n = max;
        if (n < min) n = min;
    }

    public static int bignum(int a, int b) => a > b ? a : b;

    public static int smallnum(int a, int b) => a < b ? a : b;

    /// <summary>Decimal digits of |num|; 1 for 0.</summary>
    public static int KetaGet(int num)
    {
        long a = Math.Abs((long)num);
        int d = 1;
        while (a >= 10) { a /= 10; d++; }
        return d;
    }

    /// <summary>The largest number of <paramref name="keta"/> digits; 0 below one digit.</summary>
    public static int KetaMax(int keta)
    {
        if (keta < 1) return 0;
        int v = 1;
        for (int i = 0; i < keta; i++) v = unchecked(v * 10);
        return unchecked(v - 1);
    }

    /// <summary>Sorts the first <paramref name="len"/> elements ascending in place (−1: all of them).</summary>
    public static int[] sortSmall(int[] push, int len)
    {
        if (len == -1) len = push.Length;
        if (len <= 0) return push;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(len, push.Length);
        Array.Sort(push, 0, len);
        return push;
    }

    /// <summary>The next shown value of a counter running toward <paramref name="sc"/>: big steps while far,
    /// slower near the target, never past it.</summary>
    public static int ChgScore(int sc, int np)
    {
        if (sc == np) return sc;
        long a = Math.Abs((long)sc - np);
        long b = 0;
        for (int i = KetaGet((int)Math.Min(a, int.MaxValue)); i > 0; i--) b = b * 10 + 1;
        long step = a < 2 * b && b >= 11 ? b / 5 : b;
        return (int)(sc > np ? np + step : np - step);
    }

    // ---- frame rate and angles -----------------------------------------------------------------------

    public static float getfps()
    {
        float dt = Time.UnscaledDeltaTime;
        return dt > 0 ? 1f / dt : 0f;
    }

    public static float get_1fps() => 1f / gfps;

    public static float screenRate() => (float)Screen.Height / Screen.Width;

    public static float getNonf(int ctt, int max) => (float)ctt / max;

    /// <summary>One full sine period over <paramref name="max"/> counts.</summary>
    public static float getSinfC(int ctt, int max) => MathF.Sin(Steps(ctt, 360, max) * PI / 180f);

    /// <summary>A single hump 0 → 1 → 0 over <paramref name="max"/> counts.</summary>
    public static float getSinf360(int ctt, int max) => MathF.Sin(Steps(ctt, 360, max) * PI / 360f);

    /// <summary>A quarter period 0 → 1 over <paramref name="max"/> counts.</summary>
    public static float getSinf180(int ctt, int max) => MathF.Sin(Steps(ctt, 180, max) * PI / 360f);

    static int Steps(int ctt, int span, int max) => max == 0 ? 0 : unchecked(ctt * span) / max;

    public static float getCosf(int rot) => MathF.Cos(rot % 360 * Deg2Rad);

    public static float getSinf(int rot) => MathF.Sin(rot % 360 * Deg2Rad);

    public static CPoint anglePos(CPoint pos, int rot, float len)
    {
        float r = rot % 360 * Deg2Rad;
        return new CPoint(pos.x - len * MathF.Cos(r), pos.y + len * MathF.Sin(r));
    }

    /// <summary>Direction from <paramref name="p1"/> to <paramref name="p2"/> in whole degrees 0–359, y down.</summary>
    public static int angleGet(CPoint p1, CPoint p2)
    {
        int deg = (int)(MathF.Atan2(-(p2.y - p1.y), p2.x - p1.x) * Rad2Deg);
        return deg < 0 ? deg + 360 : deg;
    }

    // ---- texts ---------------------------------------------------------------------------------------

    /// <summary><paramref name="num"/> padded with zeros to <paramref name="keta"/> digits.</summary>
    public static string AddZeroNum(int num, int keta)
    {
        var s = num.ToString(CultureInfo.InvariantCulture);
        int zeros = 0;
        long p = 10;
        for (int i = 1; i < keta; i++)
        {
            if (p > num) zeros++;
            if (p <= long.MaxValue / 10) p *= 10;
        }
        return zeros == 0 ? s : new string('0', zeros) + s;
    }

    public static string CommaNum(int num) => num.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Stores the value of each group of eight digits, lowest group first.</summary>
    public static void strNumInt_set(string setnum, int[] put)
    {
        if (setnum.Length == 0) { put[0] = 0; return; }
        int i = 0;
        for (int end = setnum.Length; end > 0; end -= 8, i++)
        {
            int start = Math.Max(0, end - 8);
            put[i] = int.Parse(setnum.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Frames (sixtieths) as h:mm:ss.t, held at 9:59:59.9 from ten hours on.</summary>
    public static string strTime(int t)
    {
        if (t >= 2160000) return "9:59:59.9";
        return $"{t / 216000}:{t / 3600 % 60:00}:{t / 60 % 60:00}.{t % 60 / 6}";
    }

    public static string strTimeM(int t) => $"{t / 3600 % 100:00}:{t / 60 % 60:00}.{t % 60 / 6}";

    /// <summary>Frames as m:ss.t with one minute digit, held at 9:59.9 from ten minutes on (minutes wrap at 100).</summary>
    public static string strTimeM1(int t)
    {
        int m = t / 3600 % 100;
        return m < 10 ? $"{m}:{t / 60 % 60:00}.{t % 60 / 6}" : "9:59.9";
    }

    // ---- rectangles and colour -----------------------------------------------------------------------

    /// <summary>Left and top edges inside, right and far edges outside.</summary>
    public static bool BoxCheck(CPoint pos, CRect r) =>
        r.x <= pos.x && pos.x < r.x + r.w && r.y <= pos.y && pos.y < r.y + r.h;

    /// <summary>Overlap or touch, all edges inclusive.</summary>
    public static bool BoxHitChk(CRect p1, CRect p2) =>
        p2.x <= p1.x + p1.w && p1.x <= p2.x + p2.w && p2.y <= p1.y + p1.h && p1.y <= p2.y + p2.h;

    /// <summary><paramref name="c"/> read as packed 24-bit red-green-blue, with alpha <paramref name="a"/>.</summary>
    public static Rgba ColorGet(int c, float a) =>
        new(((c >> 16) & 0xFF) / 255f, ((c >> 8) & 0xFF) / 255f, (c & 0xFF) / 255f, a);

    // ---- platform and links --------------------------------------------------------------------------

    /// <summary>There is no editor host: the desktop build is the product itself.</summary>
    public static bool isEditor() => false;

    public static bool networkOk() => Device.NetworkReachable;

    public static void openLink(string url) => Device.OpenUrl(url);

    public static string appLink(int app_no) =>
        gmInfo.app_info_site + "/app/?info=app&ano=" + app_no.ToString(CultureInfo.InvariantCulture) + "&type=an";

    public static void openVorel() => openLink(gmInfo.publisher_search_link);
}
