using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

/// <summary>What one world changed of the machine's settings does not reach the next world.</summary>
public class WorldStateTests
{
    /// <summary>Whether the network is reachable in a world made after one whose script said "network on" or "off".</summary>
    static bool ReachableAfterAScriptSaid(string onOrOff)
    {
        using (var first = TestWorld.WithFiles())
        {
            first.Host.Script = InputScript.Parse($"1 network {onOrOff}\n");
            first.Step(2);
            Assert.Equal(onOrOff == "on", Device.NetworkReachable);
        }
        using var next = TestWorld.WithFiles();
        return Device.NetworkReachable;
    }

    [Fact]
    public void A_network_line_in_one_worlds_script_is_not_in_effect_in_the_next_world()
    {
        // Whatever this machine's network is, the next world sees the same after either line.
        Assert.Equal(ReachableAfterAScriptSaid("on"), ReachableAfterAScriptSaid("off"));
    }

    [Fact]
    public void A_new_world_has_the_systems_clock_language_links_and_back_key_and_the_builds_debug_lines()
    {
        bool debugLines;
        using (var first = TestWorld.WithFiles())
        {
            debugLines = Log.DebugBuild;
            Log.DebugBuild = !debugLines;
            Device.UtcClock = () => new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            Device.LanguageOverride = "ja";
            Device.HasBackKey = false;
            Assert.True(Device.OpenUrl("https://example.com/first"));
            Device.UrlOpener = _ => throw new InvalidOperationException("the first world's opener");
        }
        using var next = TestWorld.WithFiles();
        Assert.Equal(debugLines, Log.DebugBuild);
        Assert.NotEqual(2000, Device.UtcNow.Year);
        Assert.Null(Device.LanguageOverride);
        Assert.True(Device.HasBackKey);
        Assert.Empty(Device.OpenedUrls);
        Assert.True(Device.OpenUrl("https://example.com/next"));
        Assert.Equal(new[] { "https://example.com/next" }, Device.OpenedUrls);
        Assert.Empty(next.Errors);
    }
}
