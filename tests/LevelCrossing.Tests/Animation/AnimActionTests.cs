/*
 * Checks how code waits for an animated object to reach a state tag, by stepping a headless world
 * frame by frame. Tests start from Shown, which plays one small controller until it rests in
 * "Wait", then set parameters through libAnim or libGame and count frames until a callback runs.
 * Waits are Obj_endact components, armed directly with pushAct or through libGame's endAnimAction
 * and onAnimAction. A parameter set between steps moves the controller during the next step, after
 * that frame's updates, so a wait sees the new tag one step later; the exact step counts rest on
 * this order.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

/// <summary>The hand-shakes that set animation parameters and wait for a state tag.</summary>
public class AnimActionTests
{
    /// <summary>
    /// "Start" and "Hit" leave by themselves once their clip has played: 0.2 s is 12 frames and 0.1
    /// s is 6 at 60 frames per second. "Exit", "Dead" and "Three" have no way out, so only a
    /// restart of the controller leaves them. State name and tag differ for "Dead", whose tag is
    /// "end", the one an unarmed Obj_endact and Obj_enddel look for. Changing a clip length shifts
    /// the step counts in the tests.
    /// </summary>
    const string Button = """
    {
      "parameters": { "t_Hit": "trigger", "t_End": "trigger", "b_On": "bool", "n": "int", "t_Die": "trigger" },
      "clips": { "Press": { "length": 0.1 }, "Show": { "length": 0.2 } },
      "layers": [ {
        "entry": "Start",
        "states": {
          "Start": { "tag": "Start", "clip": "Show", "transitions": [ { "to": "Wait", "exit": 1 } ] },
          "Wait": { "tag": "Wait", "transitions": [ { "to": "Hit", "when": ["t_Hit"] }, { "to": "Exit", "when": ["t_End"] },
                                                   { "to": "Dead", "when": ["t_Die"] }, { "to": "Three", "when": ["n == 3"] } ] },
          "Hit": { "tag": "Hit", "clip": "Press", "transitions": [ { "to": "Wait", "exit": 1 } ] },
          "Exit": { "tag": "Exit" },
          "Dead": { "tag": "end" },
          "Three": { "tag": "Three" }
        }
      } ]
    }
    """;

    /// <summary>
    /// The caller owns the returned world and must dispose it. The tag is asserted here so that a
    /// change in timing fails at the set-up and not in the middle of a test.
    /// </summary>
    static (TestWorld w, SceneObject btn) Shown()
    {
        var w = AnimatorWorld.With(Button);
        var btn = w.Play("btn").SceneObject;
        w.Step(13); // past "Start"
        Assert.True(libAnim.chkTag(btn, "Wait"));
        return (w, btn);
    }

    /// <summary>
    /// "Wait" shows before the wait is armed, so the skipped first step is the wait's own doing.
    /// The five extra steps show that the callback doesn't repeat.
    /// </summary>
    [Fact]
    public void A_wait_armed_while_the_tag_already_shows_fires_on_its_second_step_not_its_first()
    {
        var (w, btn) = Shown();
        using (w)
        {
            int calls = 0;
            btn.AddComponent<Obj_endact>().pushAct(() => calls++, false, "Wait");
            w.Step();
            Assert.Equal(0, calls);
            w.Step();
            Assert.Equal(1, calls);
            Assert.Null(btn.GetComponent<Obj_endact>());
            w.Step(5);
            Assert.Equal(1, calls);
            Assert.False(btn.IsDestroyed);
        }
    }

    /// <summary>
    /// The button still bears "Wait" at the moment of the press, so a wait that looked at once
    /// would answer too early. The Press clip takes 6 frames and the way into "Hit" one more, hence
    /// at least 7.
    /// </summary>
    [Fact]
    public void A_press_answers_when_the_button_is_back_at_rest_not_at_once()
    {
        var (w, btn) = Shown();
        using (w)
        {
            // Zero stands for "not answered yet"; the frame count is already past it after the
            // steps in Shown.
            long at = 0;
            long pressed = Time.FrameCount;
            libGame.endAnimAction(btn, ListAnimParam.BTN1_T_HIT, ListAnimTag.BTN1_WAIT, () => at = Time.FrameCount);
            w.Step(2);
            Assert.True(libAnim.chkTag(btn, "Hit"));
            Assert.Equal(0, at);
            w.StepUntilCalled(() => at != 0);
            Assert.True(at - pressed >= 7, $"answered {at - pressed} frames after the press");
        }
    }

    [Fact]
    public void The_closing_hand_shake_on_an_inactive_object_sets_nothing_and_answers_once_it_is_shown_and_gets_there()
    {
        var (w, btn) = Shown();
        using (w)
        {
            int calls = 0;
            btn.SetActive(false);
            libGame.endAnimAction(btn, "t_End", "Exit", () => calls++);
            w.Step(30);
            btn.SetActive(true);
            w.Step(60);
            Assert.Equal(0, calls);
            Assert.True(libAnim.chkTag(btn, "Wait")); // the trigger was never set
            libAnim.setTrigger(btn, "t_End");
            w.Step(3);
            Assert.Equal(1, calls);
            Assert.True(btn.ActiveSelf); // the caller hides it where it wants to
        }
    }

    /// <summary>
    /// The button is first sent to "Exit", which has no transition out, so reaching "Wait" again
    /// proves the restart. "Start" shows right after the call, without a step; its clip then needs
    /// 12 frames, and the answer comes within the next two.
    /// </summary>
    [Fact]
    public void The_opening_hand_shake_shows_the_object_restarts_its_controller_and_waits_for_the_tag()
    {
        var (w, btn) = Shown();
        using (w)
        {
            libAnim.setTrigger(btn, "t_End");
            w.Step();
            btn.SetActive(false);
            int calls = 0;
            libGame.onAnimAction(btn, "Wait", () => calls++);
            Assert.True(btn.ActiveSelf);
            Assert.True(libAnim.chkTag(btn, "Start"));
            w.Step(12);
            Assert.Equal(0, calls);
            w.Step(2);
            Assert.Equal(1, calls);
        }
    }

    [Fact]
    public void Setters_look_at_the_objects_own_active_flag_only()
    {
        var (w, btn) = Shown();
        using (w)
        {
            var a = btn.GetComponent<Animator>()!;
            libAnim.setBool(btn, "b_On", true);
            btn.SetActive(false);
            libAnim.setBool(btn, "b_On", false);
            libAnim.setInt(btn, "n", 3);
            libAnim.setTrigger(btn, "t_Hit");
            // The values from before the hiding remain: true, 0 and unset.
            Assert.True(a.GetBool("b_On"));
            Assert.Equal(0, a.GetInteger("n"));
            Assert.False(a.IsTriggerSet("t_Hit"));

            btn.SetActive(true);
            var parent = w.AddObject("strip");
            btn.SetParent(parent);
            parent.SetActive(false);
            libAnim.setInt(btn, "n", 3); // the button itself is active: the value is set
            Assert.Equal(3, a.GetInteger("n"));
            // A null object is accepted: the setter does nothing and the tag check answers false.
            libAnim.setBool(null, "b_On", true);
            Assert.False(libAnim.chkTag(null, "Wait"));
        }
    }

    [Fact]
    public void A_trigger_is_changed_only_while_the_state_bears_one_of_the_tags()
    {
        var (w, btn) = Shown();
        using (w)
        {
            Assert.False(libAnim.chgTrigger(btn, new[] { "Hit", "Exit" }, "t_Hit"));
            // Had the refused call set the trigger after all, this step would have taken the
            // button to "Hit".
            w.Step();
            Assert.True(libAnim.chkTag(btn, "Wait"));
            Assert.True(libAnim.chgTrigger(btn, new[] { "Hit", "Wait" }, "t_Hit"));
            w.Step();
            Assert.True(libAnim.chkTag(btn, "Hit"));
            Assert.Equal("Hit", libAnim.getAnimatorStateInfo(btn).Name);
        }
    }

    /// <summary>
    /// Left alive, the button would be back at "Wait" well within the 60 steps, so the count of 0
    /// comes from the destruction.
    /// </summary>
    [Fact]
    public void A_destroyed_object_never_runs_its_pending_callback()
    {
        var (w, btn) = Shown();
        using (w)
        {
            int calls = 0;
            libGame.endAnimAction(btn, "t_Hit", "Wait", () => calls++);
            w.Step();
            SceneObject.Destroy(btn);
            w.Step(60);
            Assert.Equal(0, calls);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_callback_the_wait_removes_itself_or_with_end_del_the_whole_object(bool endDel)
    {
        var (w, btn) = Shown();
        using (w)
        {
            var child = w.AddObject("label", btn);
            bool objectAliveInCallback = false;
            btn.AddComponent<Obj_endact>().pushAct(() => objectAliveInCallback = !btn.IsDestroyed, endDel, "Wait");
            w.Step(2);
            Assert.True(objectAliveInCallback);
            Assert.Equal(endDel, btn.IsDestroyed);
            Assert.Equal(endDel, child.IsDestroyed);
            if (!endDel)
            {
                Assert.Null(btn.GetComponent<Obj_endact>());
                Assert.True(libAnim.chkTag(btn, "Wait"));
            }
        }
    }

    /// <summary>
    /// pushAct is never called here, so the wait has no callback and no tag of its own. It stays
    /// through ten steps of "Wait", and on "end" removes only itself, not the object.
    /// </summary>
    [Fact]
    public void An_unarmed_wait_looks_for_end_from_its_first_step_and_then_just_goes()
    {
        var (w, btn) = Shown();
        using (w)
        {
            var wait = btn.AddComponent<Obj_endact>();
            w.Step(10);
            Assert.False(wait.IsDestroyed);
            libAnim.setTrigger(btn, "t_Die");
            w.Step(); // the controller reaches "end" after this frame's updates
            Assert.False(wait.IsDestroyed);
            w.Step();
            Assert.True(wait.IsDestroyed);
            Assert.False(btn.IsDestroyed);
        }
    }

    [Fact]
    public void Two_waits_on_one_object_answer_each_for_its_own_tag_and_an_inactive_object_only_makes_them_wait_longer()
    {
        var (w, btn) = Shown();
        using (w)
        {
            var got = new List<string>();
            libGame.endAnimAction(btn, "t_Hit", "Hit", () => got.Add("hit"));
            libGame.endAnimAction(btn, null, "Wait", () => got.Add("wait"));
            // Hidden before any step, so the trigger set by the first call is not yet used up when
            // the restart clears it. That leaves the "Hit" wait pending until the trigger is set
            // again below.
            btn.SetActive(false);
            w.Step(20);
            Assert.Empty(got);
            btn.SetActive(true); // shown again it starts over from "Start", with the trigger cleared
            w.Step(2);
            Assert.Empty(got);
            w.Step(13);
            Assert.Equal(new[] { "wait" }, got);
            libAnim.setTrigger(btn, "t_Hit");
            w.Step(2);
            Assert.Equal(new[] { "wait", "hit" }, got);
        }
    }

    [Fact]
    public void An_object_carrying_the_end_watcher_is_destroyed_as_soon_as_it_reaches_end()
    {
        var (w, btn) = Shown();
        using (w)
        {
            btn.AddComponent<Obj_enddel>();
            w.Step(5);
            Assert.False(btn.IsDestroyed);
            libAnim.setTrigger(btn, "t_Die");
            w.Step(2);
            Assert.True(btn.IsDestroyed);
        }
    }
}

static class StepHelpers
{
    /// <summary>
    /// Gives up after 600 frames without throwing, so the caller must assert the outcome itself. In
    /// the press test a timeout leaves the answer frame at 0, and the check on the difference
    /// fails.
    /// </summary>
    public static void StepUntilCalled(this TestWorld w, Func<bool> done) => w.Host.StepUntil(done, 600);
}
