using System.Text.Json;

namespace LevelCrossing.Frame;

/// <summary>
/// The fixed numbers of the game and the settings of the build: advertising and its units, the series homepage
/// and the window's safe-area insets. The settings come from "gmInfo.json" in the content folder, read at
/// start-up; an environment variable of the same setting overrides the file.
/// </summary>
public static class gmInfo
{
    public const int GM_MUSTER_WIDTH = 960;
    public const int GM_MUSTER_HEIGHT = 640;
    public const float GM_MUSTER_ASPECT = 1.5f;
    public const int APP_NO = 172;
    public const bool ADMOB_POS_U = false;

    /// <summary>The unit identifier of a build without an advertising account: the game's own house
    /// advertisements are shown in place of the service's.</summary>
    public const string HOUSE_AD_UNIT = "house";

    public const string SETTINGS_FILE = "gmInfo.json";
    public const string ENV_BANNER_ID = "LEVELCROSSING_AD_BANNER_ID";
    public const string ENV_INTER_ID = "LEVELCROSSING_AD_INTER_ID";
    public const string ENV_HOMEPAGE = "LEVELCROSSING_HOMEPAGE";
    /// <summary>"on", "off", or "fail" (the house advertisements fail to load, to try the retries).</summary>
    public const string ENV_ADS = "LEVELCROSSING_ADS";
    /// <summary>"left,bottom,right,top" in logical pixels.</summary>
    public const string ENV_SAFE_INSET = "LEVELCROSSING_SAFE_INSET";

    const string DEFAULT_HOMEPAGE = "https://apps.example.com/apps/pikora/index.html";
    const string DEFAULT_APP_INFO_SITE = "https://apps.example.com";
    const string DEFAULT_PUBLISHER_SEARCH = "https://apps.example.com/search";

    public static string admob_banner_id { get; private set; } = HOUSE_AD_UNIT;
    public static string admob_inter_id { get; private set; } = HOUSE_AD_UNIT;

    /// <summary>Advertising is shown at all; off, there is no banner and no interstitial.</summary>
    public static bool ads_on { get; private set; } = true;

    /// <summary>The house advertisements fail every load (a setting for trying the retries).</summary>
    public static bool ads_fail { get; private set; }

    /// <summary>The series homepage that the title offers.</summary>
    public static string homepage_url { get; private set; } = DEFAULT_HOMEPAGE;

    /// <summary>Scheme and host of the maker's app-information site.</summary>
    public static string app_info_site { get; private set; } = DEFAULT_APP_INFO_SITE;

    /// <summary>The app store's search for the publisher's apps.</summary>
    public static string publisher_search_link { get; private set; } = DEFAULT_PUBLISHER_SEARCH;

    /// <summary>Insets of the safe area from the left, bottom, right and top edge, in logical pixels;
    /// all 0 on the desktop, where the whole window is safe.</summary>
    public static (float left, float bottom, float right, float top) safe_inset { get; private set; }

    /// <summary>Reads the settings of the build. A missing or unreadable file, or a bad value, keeps the
    /// house values and says so once in the log; it never stops the start.</summary>
    public static void load() => load(Environment.GetEnvironmentVariable);

    internal static void load(Func<string, string?> env)
    {
        HouseValues();
        ReadFile();
        if (Text(env(ENV_BANNER_ID)) is { } banner) admob_banner_id = banner;
        if (Text(env(ENV_INTER_ID)) is { } inter) admob_inter_id = inter;
        if (Text(env(ENV_ADS)) is { } ads) SetAds(ads, ENV_ADS, allowFail: true);
        if (Text(env(ENV_HOMEPAGE)) is { } page) SetHomepage(page, ENV_HOMEPAGE);
        if (Text(env(ENV_SAFE_INSET)) is { } inset) SetInset(inset, ENV_SAFE_INSET);
    }

    static void HouseValues()
    {
        admob_banner_id = HOUSE_AD_UNIT;
        admob_inter_id = HOUSE_AD_UNIT;
        ads_on = true;
        ads_fail = false;
        homepage_url = DEFAULT_HOMEPAGE;
        app_info_site = DEFAULT_APP_INFO_SITE;
        publisher_search_link = DEFAULT_PUBLISHER_SEARCH;
        safe_inset = default;
    }

    static string? Text(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    static void ReadFile()
    {
        try
        {
            using var doc = Assets.ReadDataFile(SETTINGS_FILE);
            if (doc is null)
            {
                Log.Info($"{SETTINGS_FILE} is missing: the house settings are used");
                return;
            }
            var file = new DataFile(SETTINGS_FILE);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw file.Error("", "must be an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string text() => file.ReadString(p.Value, p.Name);
                switch (p.Name)
                {
                    case "admob_banner_id": admob_banner_id = Text(text()) ?? HOUSE_AD_UNIT; break;
                    case "admob_inter_id": admob_inter_id = Text(text()) ?? HOUSE_AD_UNIT; break;
                    case "advertising": SetAds(text(), SETTINGS_FILE, allowFail: false); break;
                    case "homepage_url": SetHomepage(text(), SETTINGS_FILE); break;
                    case "app_info_site": app_info_site = Address(text(), app_info_site, p.Name); break;
                    case "publisher_search_link": publisher_search_link = Address(text(), publisher_search_link, p.Name); break;
                    case "safe_inset": SetInset(text(), SETTINGS_FILE); break;
                    default: Log.Error($"{SETTINGS_FILE}: unknown setting '{p.Name}' is ignored"); break;
                }
            }
        }
        catch (ContentException e)
        {
            HouseValues();
            Log.Error($"the build settings cannot be read: {e.Message}; the house settings are used");
        }
    }

    /// <summary>Only a web address is taken: the title hands it to the system's link opener.</summary>
    static void SetHomepage(string text, string from) => homepage_url = Address(text, homepage_url, "homepage", from);

    static string Address(string text, string kept, string what, string from = SETTINGS_FILE)
    {
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            return text.Trim();
        Log.Error($"{from}: the {what} '{text}' is not an http or https address; kept {kept}");
        return kept;
    }

    static void SetAds(string text, string from, bool allowFail)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "on": ads_on = true; ads_fail = false; break;
            case "off": ads_on = false; ads_fail = false; break;
            case "fail" when allowFail: ads_on = true; ads_fail = true; break;
            default:
                Log.Error($"{from}: advertising '{text}' is not {(allowFail ? "on, off or fail" : "on or off")}; kept {(ads_on ? "on" : "off")}");
                break;
        }
    }

    static void SetInset(string text, string from)
    {
        var parts = text.Split(',');
        var v = new float[4];
        bool ok = parts.Length == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i])
                 && v[i] >= 0 && float.IsFinite(v[i]);
        if (ok) safe_inset = (v[0], v[1], v[2], v[3]);
        else Log.Error($"{from}: the safe inset '{text}' is not four numbers 'left,bottom,right,top' of 0 or more; the whole screen stays safe");
    }
}
