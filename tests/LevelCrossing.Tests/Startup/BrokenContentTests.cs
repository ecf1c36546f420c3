/*
 * Damages one file in a copy of the game's content, boots the engine on it and checks that
 * start-up still reaches the first scene with a single error. Each row of Breakages pairs a file
 * with the action that spoils it, and the action runs on the copy before Boot. Afterwards the test
 * changes scene to show that the game still runs.
 */
using System.Buffers.Binary;
using LevelCrossing.Tests.Support;
using static LevelCrossing.Tests.Startup.StartupWorld;

namespace LevelCrossing.Tests.Startup;

/// <summary>One unusable content file fails alone: one error naming it, and the rest of start-up is done.</summary>
public class BrokenContentTests : LevelCrossing.Tests.Lib.MetricsReset
{
    /// <summary>
    /// Overwrites four bytes in place, little-endian as RIFF wants them. The file keeps its length,
    /// so the size it claims no longer matches what it holds.
    /// </summary>
    static void ChunkSize(string file, int at, uint size)
    {
        var bytes = File.ReadAllBytes(file);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), size);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Keeps the 44 header bytes and sets the data size at offset 40 to zero, so header and content
    /// agree that there are no samples. This needs a header without extra chunks.
    /// </summary>
    static void NoSamples(string file)
    {
        var bytes = File.ReadAllBytes(file)[..44];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 0);
        File.WriteAllBytes(file, bytes);
    }

    public static TheoryData<string, string, Action<string>> Breakages() => new()
    {
        { "a format chunk of 4 GiB", "Audio/SE/Ok1.wav", f => ChunkSize(f, 16, 0xFFFFFFFF) },
        { "a clip without samples", "Audio/SE/touch.wav", NoSamples },
        { "a broken cover controller", "Anim/DISPLAY_FADE_GROUP.json", f => File.WriteAllText(f, "{ \"layers\": [") },
        { "a broken cover template", "Prefabs/pfOverlaySet.json", f => File.WriteAllText(f, "{ \"name\": 3 }") },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_rest_of_start_up_is_done_and_scenes_still_change(string what, string file, Action<string> breakIt)
    {
        // Declared before the world so that it is disposed after it: the engine has preferences
        // attached that live in this folder.
        using var prefs = new TempDir();
        using var w = TestWorld.WithGameContentCopy(root => breakIt(Path.Combine(root, file)));
        Preferences.Open(prefs.Path).AttachTo(w.Engine);
        w.Engine.Display.SetDeviceSize(1137, 640);
        w.Engine.Boot();

        var error = Assert.Single(w.Errors);
        Assert.True(error.Contains(file, StringComparison.Ordinal) || error.Contains(Path.GetFileName(file), StringComparison.Ordinal), $"{what}: {error}");
        // Everything after the sound manager and the cover ran: resolution, frame rate, first scene.
        Assert.Equal((1137, 640, 60), (libGame.gm_width, libGame.gm_height, Time.TargetFrameRate));
        Assert.Equal("SceneSplash", w.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(canvasField.Instance!.nowCanvas);

        canvasField.Instance.chgScene(canvasField.GSTATE.TITLE, null);
        w.Host.StepUntil(() => w.Engine.Scenes.ActiveSceneName == "SceneTitle" && !canvasField.Instance.nowCoverAct(), 600);
        Assert.Equal("SceneTitle", w.Engine.Scenes.ActiveSceneName);
        // Counted again because changing scene must not report the broken file a second time.
        Assert.Single(w.Errors);
    }
}
