/*
 * Checks how gmInfo.load settles its values: the house values stand first, the settings file
 * replaces them, and the environment replaces the file. Each test opens a TestWorld with the files
 * it needs, calls load with a lookup function in place of the real environment, then reads
 * gmInfo's static members and the world's log. Because those members are static, they outlast a
 * test, and each test must load before it reads.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Startup;

public class BuildSettingsTests
{
    /// <summary>
    /// Answers null for any name, which load takes as not set, so variables on the machine running
    /// the tests cannot change a result.
    /// </summary>
    static readonly Func<string, string?> NoEnv = _ => null;

    [Fact]
    public void The_builds_own_file_chooses_house_advertising_and_the_series_homepage()
    {
        using var w = TestWorld.WithGameContent();
        gmInfo.load(NoEnv);
        Assert.Equal((gmInfo.HOUSE_AD_UNIT, gmInfo.HOUSE_AD_UNIT), (gmInfo.admob_banner_id, gmInfo.admob_inter_id));
        Assert.Equal("https://apps.example.com/apps/pikora/index.html", gmInfo.homepage_url);
        Assert.Equal((0f, 0f, 0f, 0f), gmInfo.safe_inset);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_file_sets_each_value_and_the_environment_overrides_the_file()
    {
        using var w = TestWorld.WithFiles((gmInfo.SETTINGS_FILE, """
            // comments are allowed
            { "admob_banner_id": "unit-banner-7", "admob_inter_id": "unit-inter-7",
              "homepage_url": "https://trains.example.org/home", "safe_inset": "12, 0, 8.5, 4" }
            """));
        // The file is read with its comment line in place, so the parser must accept comments.
        gmInfo.load(NoEnv);
        Assert.Equal(("unit-banner-7", "unit-inter-7"), (gmInfo.admob_banner_id, gmInfo.admob_inter_id));
        Assert.Equal("https://trains.example.org/home", gmInfo.homepage_url);
        Assert.Equal("https://apps.example.com", gmInfo.app_info_site); // not in that file: the house value
        Assert.Equal((12f, 0f, 8.5f, 4f), gmInfo.safe_inset);

        // The spaces around env-inter must be trimmed, and an inset of four zeros must count as a
        // value that replaces the file's, not as an unset one.
        var env = new Dictionary<string, string>
        {
            [gmInfo.ENV_BANNER_ID] = "env-banner",
            [gmInfo.ENV_INTER_ID] = " env-inter ",
            [gmInfo.ENV_HOMEPAGE] = "http://local.example/page",
            [gmInfo.ENV_SAFE_INSET] = "0,0,0,0",
        };
        // Names missing from the dictionary give null. The file is still there, so this second
        // load shows the environment winning over it.
        gmInfo.load(k => env.GetValueOrDefault(k));
        Assert.Equal(("env-banner", "env-inter"), (gmInfo.admob_banner_id, gmInfo.admob_inter_id));
        Assert.Equal("http://local.example/page", gmInfo.homepage_url);
        Assert.Equal((0f, 0f, 0f, 0f), gmInfo.safe_inset);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Each row pairs a file with one part of the expected message, so a file appears twice where
    /// two parts are checked. The rows cover wrong or missing address schemes, insets of the wrong
    /// count, below zero or not a number, wrong JSON types, a cut-off file and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("""{ "homepage_url": "javascript:alert(1)" }""", "is not an http or https address")]
    [InlineData("""{ "homepage_url": "file:///etc/passwd" }""", "is not an http or https address")]
    [InlineData("""{ "homepage_url": "apps.example.com/no-scheme" }""", "is not an http or https address")]
    [InlineData("""{ "safe_inset": "40,0,0" }""", "is not four numbers")]
    [InlineData("""{ "safe_inset": "-5,0,0,0" }""", "is not four numbers")]
    [InlineData("""{ "safe_inset": "NaN,0,0,0" }""", "is not four numbers")]
    [InlineData("""{ "admob_banner_id": 12 }""", "cannot be read")]
    [InlineData("""{ "admob_banner_id": 12 }""", "gmInfo.json: admob_banner_id: must be a string")]
    [InlineData("""[ "admob_banner_id" ]""", "gmInfo.json: must be an object")]
    [InlineData("""{ "admob_banner_id": "x" """, "cannot be read")]
    [InlineData("""[ "admob_banner_id" ]""", "cannot be read")]
    [InlineData("""{ "banner": "x" }""", "unknown setting 'banner'")]
    public void A_bad_value_or_a_broken_file_keeps_the_house_values_and_says_why(string file, string message)
    {
        using var w = TestWorld.WithFiles((gmInfo.SETTINGS_FILE, file));
        gmInfo.load(NoEnv);
        // The same house values are expected for each row, whichever setting was bad.
        Assert.Equal((gmInfo.HOUSE_AD_UNIT, gmInfo.HOUSE_AD_UNIT), (gmInfo.admob_banner_id, gmInfo.admob_inter_id));
        Assert.Equal("https://apps.example.com/apps/pikora/index.html", gmInfo.homepage_url);
        Assert.Equal((0f, 0f, 0f, 0f), gmInfo.safe_inset);
        Assert.Contains(w.Errors, e => e.Contains(message));
    }

    [Fact]
    public void Without_the_file_the_house_values_stand_and_the_log_says_so_once()
    {
        // Another file is present, so the world has content and only the settings are missing.
        using var w = TestWorld.WithFiles(("other.json", "{}"));
        gmInfo.load(NoEnv);
        Assert.Equal(gmInfo.HOUSE_AD_UNIT, gmInfo.admob_banner_id);
        // A missing file is noted in the log but is not an error, unlike a broken one.
        Assert.Single(w.LogLines, l => l.Contains("gmInfo.json is missing"));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The columns are the file's value, the environment's, the two expected switches and the
    /// number of errors. The environment wins, with spaces and capitals ignored. A value that is
    /// not accepted costs one error and leaves advertising on, so "maybe" with "sometimes" gives
    /// two.
    /// </summary>
    [Theory]
    [InlineData("off", null, false, false, 0)]
    [InlineData("off", "on", true, false, 0)]
    [InlineData("on", "off", false, false, 0)]
    [InlineData("on", " Fail ", true, true, 0)]
    [InlineData("fail", null, true, false, 1)] // failing loads are for trying things out, not a build setting
    [InlineData("maybe", "sometimes", true, false, 2)]
    public void Advertising_is_switched_by_the_file_and_the_environment(string file, string? env, bool on, bool fail, int errors)
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON.
        using var w = TestWorld.WithFiles((gmInfo.SETTINGS_FILE, $$"""{ "advertising": "{{file}}" }"""));
        gmInfo.load(name => name == gmInfo.ENV_ADS ? env : null);
        Assert.Equal((on, fail), (gmInfo.ads_on, gmInfo.ads_fail));
        Assert.Equal(errors, w.Errors.Count);
        // Loads again without the environment, so that a simulated failure set by the " Fail " row
        // does not stay in the static members for later tests.
        gmInfo.load(NoEnv);
    }
}
