/*
 * Holds the game's real controller files against the constant tables ListAnimParam and
 * ListAnimTag, then plays them. The file names in content/Anim are the link: each is also the
 * prefix of its constants. The first two tests compare names in both directions, the third runs
 * each controller through scripted steps with the game's own hand-shake calls, and the last two
 * measure the movement of the barriers and the cover. A new controller therefore needs a file, its
 * constants, an entry in the prefix list and a row of steps.
 */
using System.Reflection;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

/// <summary>The game's controller files (content/Anim): names as the constant tables give them, and each one
/// driven through the hand-shakes to the tags the game waits for.</summary>
public class GameControllerTests
{
    static string AnimFolder => Path.Combine(AppContext.BaseDirectory, "content", "Anim");

    /// <summary>
    /// Ordinal order does not depend on the machine's culture or on the order of the file system,
    /// which matters where this list is compared element by element.
    /// </summary>
    static string[] ControllerNames() =>
        Directory.GetFiles(AnimFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The cases come from the folder, so a new file is checked against the tables without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Controllers() => new(ControllerNames());

    /// <summary>
    /// Picks the constants whose name is the prefix, an underscore and the value in capitals: for
    /// BTN1, a constant BTN1_T_HIT holding "t_Hit" is taken. One whose name and value disagree is
    /// dropped, and shows up as a missing name in the comparison that uses this set.
    /// </summary>
    static HashSet<string> Values(Type table, string prefix) =>
        table.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .Select(f => (name: f.Name, value: (string)f.GetRawConstantValue()!))
            .Where(c => c.name == prefix + "_" + c.value.ToUpperInvariant())
            .Select(c => c.value)
            .ToHashSet();

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Each_controller_file_loads_with_exactly_the_parameters_and_tags_of_its_table_entry(string name)
    {
        using var w = TestWorld.WithGameContent();
        var c = AnimationController.Load("Anim/" + name)!;
        // Sets are compared, so order and repeated tags do not matter, but a name too many on
        // either side fails. Tags are read from layer 0 alone, the layer that answers for the
        // object.
        Assert.Equal(Values(typeof(ListAnimParam), name), c.Parameters.Select(p => p.Name).ToHashSet());
        Assert.Equal(Values(typeof(ListAnimTag), name), c.Layers[0].States.Select(s => s.Tag).ToHashSet());
        // The name prefix decides the kind: "t_" must be a trigger and anything else a bool, so an
        // integer parameter in a game file would fail here.
        foreach (var p in c.Parameters)
            Assert.Equal(p.Name.StartsWith("t_") ? AnimatorParameterKind.Trigger : AnimatorParameterKind.Bool, p.Kind);
    }

    [Fact]
    public void Every_controller_of_the_tables_has_its_file()
    {
        var prefixes = new[] { "BTN1", "BTN2", "BTN3", "BTN4", "DISPLAY_FADE_GROUP", "DISPLAY_FADE_BG", "HAIKEI", "OPT_FLAG",
            "SHADANKI1_BAR", "SHADANKI2_BAR", "SHADANKI3_BAR", "SHADANKI4_BAR", "SHADANKI1_LAMP", "SHADANKI3_LAMP", "UI",
            "TRAIN_1_ZAIRAI", "TRAIN_2_SHINKAN", "TRAIN_3_SL", "DENSHA3_SL_SHARIN" };
        Assert.Equal(prefixes.Order(StringComparer.Ordinal), ControllerNames());
        // Collects the constants that belong to no controller. The underscore after the prefix
        // keeps a longer name such as BTN10 from passing as BTN1.
        var named = typeof(ListAnimTag).GetFields().Concat(typeof(ListAnimParam).GetFields())
            .Where(f => !prefixes.Any(p => f.Name.StartsWith(p + "_", StringComparison.Ordinal)));
        Assert.Empty(named);
    }

    /// <summary>
    /// Steps, run in order: "show>TAG" shows the object with the opening hand-shake and waits for TAG; "t_X>TAG" the
    /// closing hand-shake with trigger t_X; "b_X=1>TAG" sets a boolean and arms a wait; "b_X=1" only sets it;
    /// "TAG" steps until the current state bears TAG.
    /// </summary>
    [Theory]
    [InlineData("BTN1", "show>Wait", "t_Hit>Wait", "t_Hit>Wait")]
    [InlineData("BTN2", "show>Wait", "t_Hit>Wait", "b_On=1", "t_Hit>Exit")]
    [InlineData("BTN3", "show>Wait", "t_Hit>Exit")]
    [InlineData("BTN4", "show>Wait", "t_Hit>Wait", "t_Hit>Wait")]
    [InlineData("DISPLAY_FADE_GROUP", "show>Wait", "t_End>Exit")]
    [InlineData("HAIKEI", "show>Wait", "t_End>Exit")]
    [InlineData("UI", "show>Wait", "t_End>Exit")]
    [InlineData("OPT_FLAG", "show>Wait", "t_On>On", "Wait")]
    [InlineData("SHADANKI1_BAR", "show>Wait_Open", "b_Close=1>Wait_Close", "b_Close=0>Wait_Open", "b_Close=1>Wait_Close")]
    [InlineData("SHADANKI2_BAR", "show>Wait_Open", "b_Close=1>Wait_Close", "b_Close=0>Wait_Open")]
    [InlineData("SHADANKI3_BAR", "show>Wait_Open", "b_Close=1>Wait_Close", "b_Close=0>Wait_Open")]
    [InlineData("SHADANKI4_BAR", "show>Wait_Open", "b_Close=1>Wait_Close", "b_Close=0>Wait_Open")]
    [InlineData("SHADANKI1_LAMP", "show>Stop", "b_Blink=1>Blink", "b_Blink=0>Stop")]
    [InlineData("SHADANKI3_LAMP", "show>", "b_On=1>")]
    [InlineData("DISPLAY_FADE_BG", "show>Loop")]
    [InlineData("TRAIN_1_ZAIRAI", "show>Loop")]
    [InlineData("TRAIN_2_SHINKAN", "show>Loop")]
    [InlineData("TRAIN_3_SL", "show>Loop")]
    [InlineData("DENSHA3_SL_SHARIN", "show>")]
    public void Each_controller_reaches_the_tags_the_game_waits_for(string name, params string[] steps)
    {
        using var w = TestWorld.WithGameContent();
        var obj = w.AddObject(name);
        // Image and CanvasGroup give curves for colour, picture or group opacity something to
        // drive; a curve without its target could log an error and fail the final check.
        obj.AddComponent<Image>();
        obj.AddComponent<CanvasGroup>();
        obj.SetActive(false);
        obj.AddComponent<Animator>().Controller = AnimationController.Load("Anim/" + name);
        foreach (var step in steps)
        {
            // The number of parts tells the forms apart: "show>Wait" gives two, "b_On=1" and
            // "Wait" one. "show>" also gives two, the second empty, so it still goes through the
            // hand-shake.
            var parts = step.Split('>');
            if (parts.Length == 1 && step.Contains('='))
            {
                // The last two characters are cut off as "=1" or "=0", so "b_On=1" sets b_On to
                // true. The value must be a single digit.
                libAnim.setBool(obj, step[..^2], step[^1] == '1');
                continue;
            }
            if (parts.Length == 1)
            {
                w.Host.StepUntil(() => libAnim.chkTag(obj, step), 600);
                continue;
            }
            var (action, tag) = (parts[0], parts[1]);
            // Declared inside the loop so that each step has its own flag, and a late callback
            // from an earlier step cannot answer for this one.
            bool answered = false;
            if (action == "show") libGame.onAnimAction(obj, tag, () => answered = true);
            else if (action.StartsWith("t_")) libGame.endAnimAction(obj, action, tag, () => answered = true);
            else
            {
                libAnim.setBool(obj, action[..^2], action[^1] == '1');
                obj.AddComponent<Obj_endact>().pushAct(() => answered = true, false, tag);
            }
            int frames = w.Host.StepUntil(() => answered, 600);
            // A step such as "t_Hit>Wait" starts in the very tag it waits for. An answer within
            // the first frame would come from the old state, before the press had played.
            Assert.True(frames >= 2, $"{name} '{step}' answered after {frames} frames");
        }
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("SHADANKI1_BAR")]
    [InlineData("SHADANKI2_BAR")]
    [InlineData("SHADANKI3_BAR")]
    [InlineData("SHADANKI4_BAR")]
    public void A_barrier_rests_up_and_takes_about_two_seconds_to_come_down_to_horizontal(string name)
    {
        using var w = TestWorld.WithGameContent();
        var arm = w.AddObject("bar");
        arm.SetActive(false);
        arm.AddComponent<Animator>().Controller = AnimationController.Load("Anim/" + name);
        arm.SetActive(true);
        w.Step();
        Assert.True(libAnim.chkTag(arm, "Wait_Open"));
        Assert.InRange(arm.LocalEulerAngles.Z, 75f, 90f);
        libAnim.setBool(arm, "b_Close", true);
        // At 60 frames a second, 100 to 140 frames are about 1.7 to 2.3 s. The angle must be
        // exactly 0 when Wait_Close appears, so the tag may not come before the arm is down.
        int frames = w.Host.StepUntil(() => libAnim.chkTag(arm, "Wait_Close"));
        Assert.InRange(frames, 100, 140);
        Assert.Equal(0f, arm.LocalEulerAngles.Z);
    }

    [Fact]
    public void The_cover_comes_in_from_beyond_the_right_edge_covers_and_leaves_beyond_the_left_edge()
    {
        using var w = TestWorld.WithGameContent();
        var cover = w.AddObject("df_fade");
        cover.SetActive(false);
        cover.AddComponent<Animator>().Controller = AnimationController.Load("Anim/DISPLAY_FADE_GROUP");
        bool covered = false, gone = false;
        // The hand-shake shows the hidden cover and calls back when it bears Wait. One frame later
        // the entry clip is at its start, with the cover still beyond the right edge.
        libGame.onAnimAction(cover, "Wait", () => covered = true);
        w.Step();
        Assert.True(cover.LocalPosition.X > 2100);
        w.Host.StepUntil(() => covered);
        Assert.Equal(0f, cover.LocalPosition.X);
        // Two seconds without a trigger: the cover must stay at exactly 0 and leave only when
        // t_End is set below.
        w.Step(120);
        Assert.Equal(0f, cover.LocalPosition.X); // holds while the next scene loads
        libGame.endAnimAction(cover, "t_End", "Exit", () => gone = true);
        w.Host.StepUntil(() => gone);
        Assert.True(cover.LocalPosition.X < -2100);
    }
}
