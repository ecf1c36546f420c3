/*
 * Plays small inline controllers in a test world and checks the rules by which an animator chooses
 * its state: conditions, exit times, any-state transitions, layers, and what hiding or disabling
 * does. A test sets parameters, calls Step to advance a number of frames, then reads the state; a
 * new parameter value moves the state only during a later Step. The frame counts rest on 60 frames
 * a second. The frame that enters a state shows its clip at time 0, so a clip of 15 frames is over
 * 15 frames after that one.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

public class AnimatorRuleTests
{
    /// <summary>
    /// Wait is the hub, and the other states lead back to it. No condition out of Wait holds at the
    /// default n of 1, so the animator rests there until a test changes a parameter. Squash states
    /// no length and so lasts until its last key at 0.25 s, or 15 frames; "exit": 1 leaves Hit once
    /// that whole clip has played.
    /// </summary>
    const string Press = """
    {
      "parameters": { "t_Hit": "trigger", "b_On": "bool", "n": { "type": "int", "default": 1 } },
      "clips": { "Squash": { "curves": [ { "property": "scale.x", "keys": [ { "t": 0, "v": 2 }, { "t": 0.25, "v": 1 } ] } ] } },
      "layers": [ {
        "entry": "Wait",
        "states": {
          "Wait": { "tag": "Wait", "transitions": [ { "to": "Hit", "when": ["t_Hit"] }, { "to": "On", "when": ["b_On"] },
                                                   { "to": "Two", "when": ["n == 2"] }, { "to": "Many", "when": ["n >= 5"] } ] },
          "Hit": { "tag": "Hit", "clip": "Squash", "transitions": [ { "to": "Wait", "exit": 1 } ] },
          "On": { "tag": "On", "transitions": [ { "to": "Wait", "when": ["!b_On"] } ] },
          "Two": { "tag": "Two", "transitions": [ { "to": "Wait", "when": ["n != 2"] } ] },
          "Many": { "tag": "Many", "transitions": [ { "to": "Wait", "when": ["n < 5"] } ] }
        }
      } ]
    }
    """;

    [Fact]
    public void A_trigger_is_taken_once_and_one_set_while_it_cannot_be_taken_waits_for_its_transition()
    {
        using var w = AnimatorWorld.With(Press);
        var a = w.Play("btn");
        a.SetTrigger("t_Hit");
        // Setting a trigger twice before a frame runs still counts as one press, because a trigger
        // is a flag and not a counter.
        a.SetTrigger("t_Hit");
        w.Step();
        Assert.Equal("Hit", a.State());
        Assert.False(a.IsTriggerSet("t_Hit"));
        // Hit was entered at time 0 in the frame before, so 15 more frames bring the clip to 0.25
        // s and the exit is taken. The 30 frames after that would show a second press if the
        // doubled trigger had left one over.
        w.Step(15);
        Assert.Equal("Wait", a.State());
        w.Step(30);
        Assert.Equal("Wait", a.State());

        a.SetTrigger("t_Hit");
        w.Step();
        a.SetTrigger("t_Hit"); // while pressed: kept until the button is back in Wait
        // 14 frames make 0.233 s, just short of the exit, so Hit is still current and has no
        // transition that could use up the trigger.
        w.Step(14);
        Assert.True(a.IsTriggerSet("t_Hit"));
        // The exit back to Wait takes this frame, and the waiting trigger is used only in the next
        // one: a layer makes one transition per frame here.
        w.Step();
        Assert.Equal("Wait", a.State());
        w.Step();
        Assert.Equal("Hit", a.State());
        Assert.False(a.IsTriggerSet("t_Hit"));
    }

    [Fact]
    public void A_boolean_stays_set_until_it_is_changed()
    {
        using var w = AnimatorWorld.With(Press);
        var a = w.Play("btn");
        a.SetBool("b_On", true);
        // The condition holds in all 100 frames, yet reading a boolean does not clear it as taking
        // a trigger does. Only SetBool(false) lets the "!b_On" transition fire.
        w.Step(100);
        Assert.Equal("On", a.State());
        Assert.True(a.GetBool("b_On"));
        a.SetBool("b_On", false);
        w.Step();
        Assert.Equal("Wait", a.State());
    }

    /// <summary>
    /// The values sit on both sides of each condition: 2 meets "n == 2", 4 falls just below "n
    /// &gt;= 5", and 5 is the first to meet it.
    /// </summary>
    [Theory]
    [InlineData(1, "Wait")]
    [InlineData(2, "Two")]
    [InlineData(4, "Wait")]
    [InlineData(5, "Many")]
    [InlineData(9, "Many")]
    public void Integer_conditions_compare_the_value(int n, string state)
    {
        using var w = AnimatorWorld.With(Press);
        var a = w.Play("btn");
        Assert.Equal(1, a.GetInteger("n"));
        a.SetInteger("n", n);
        w.Step(3);
        Assert.Equal(state, a.State());
        // The value 1 satisfies both "n != 2" and "n < 5", so either state returns to Wait, and a
        // case that never left Wait stays there.
        a.SetInteger("n", 1);
        w.Step();
        Assert.Equal("Wait", a.State());
    }

    [Fact]
    public void An_exit_time_waits_for_that_much_of_the_clip_and_a_looping_clip_counts_its_passes()
    {
        // Without an "entry", the layer starts in the first state listed, A. Exit times are in
        // clip lengths, not seconds: 0.5 of Half is 0.25 s, and 2 of Spin is two passes, or 0.5 s.
        using var w = AnimatorWorld.With("""
        {
          "clips": {
            "Half": { "length": 0.5 },
            "Spin": { "length": 0.25, "loop": true, "curves": [ { "property": "rotation.z", "keys": [ { "t": 0, "v": 0 }, { "t": 0.25, "v": 90 } ] } ] }
          },
          "layers": [ { "states": {
            "A": { "clip": "Half", "transitions": [ { "to": "B", "exit": 0.5 } ] },
            "B": { "clip": "Spin", "transitions": [ { "to": "C", "exit": 2 } ] },
            "C": { }
          } } ]
        }
        """);
        var a = w.Play("o");
        w.Step(15); // the first frame shows the clip's start, so 0.25 s have passed after 16 frames
        Assert.Equal("A", a.State());
        w.Step();
        Assert.Equal("B", a.State());
        w.Step(9);
        Assert.Equal(54f, a.SceneObject.LocalEulerAngles.Z, 1e-3f); // 0.15 s into the 0.25 s turn
        Assert.Equal(0.6f, a.GetCurrentState().NormalizedTime, 1e-3f);
        // 9 + 20 = 29 frames in B make 0.483 s, or 1.93 passes, so the exit at 2 is not reached
        // until the next frame. The rotation wraps with each pass, but the normalized time used
        // for exits goes on counting.
        w.Step(20);
        Assert.Equal("B", a.State());
        w.Step();
        Assert.Equal("C", a.State());
    }

    [Fact]
    public void Any_state_transitions_leave_any_state_but_do_not_restart_the_one_they_lead_to()
    {
        using var w = AnimatorWorld.With("""
        {
          "parameters": { "b_Stop": "bool", "t_Go": "trigger" },
          "clips": { "Long": { "length": 10 } },
          "layers": [ {
            "any": [ { "to": "Stopped", "when": ["b_Stop"] } ],
            "states": {
              "Idle": { "transitions": [ { "to": "Run", "when": ["t_Go"] } ] },
              "Run": { "clip": "Long" },
              "Stopped": { "clip": "Long" }
            }
          } ]
        }
        """);
        var a = w.Play("o");
        a.SetTrigger("t_Go");
        w.Step();
        Assert.Equal("Run", a.State());
        a.SetBool("b_Stop", true);
        // The first of these frames enters Stopped and the other 30 play it for 0.5 s. b_Stop
        // stays true throughout, so a transition that re-entered its own target would hold the
        // time at 0.
        w.Step(31);
        Assert.Equal("Stopped", a.State());
        Assert.Equal(0.5f, a.GetCurrentState().NormalizedTime * 10f, 1e-3f); // 30 frames since it was entered
    }

    /// <summary>
    /// The order of Branch's transitions matters: "Open" has no condition and would win every time
    /// if it came before "Closed". Up and Down have a single key each, so the angle is 90 or 0 from
    /// the first frame of the state.
    /// </summary>
    const string Barrier = """
    {
      "parameters": { "b_Close": "bool", "t_Poke": "trigger" },
      "clips": {
        "Up": { "curves": [ { "property": "rotation.z", "keys": [ { "t": 0, "v": 90 } ] } ] },
        "Down": { "curves": [ { "property": "rotation.z", "keys": [ { "t": 0, "v": 0 } ] } ] }
      },
      "layers": [ {
        "entry": "Branch",
        "states": {
          "Branch": { "tag": "Branch", "transitions": [ { "to": "Closed", "when": ["b_Close"] }, { "to": "Open" } ] },
          "Open": { "tag": "Wait_Open", "clip": "Up", "transitions": [ { "to": "Closed", "when": ["b_Close"] }, { "to": "Poked", "when": ["t_Poke"] } ] },
          "Closed": { "tag": "Wait_Close", "clip": "Down", "transitions": [ { "to": "Open", "when": ["!b_Close"] } ] },
          "Poked": { "tag": "Poked" }
        }
      } ]
    }
    """;

    [Fact]
    public void Shown_again_an_animator_restarts_from_its_entry_with_triggers_cleared_and_booleans_kept()
    {
        using var w = AnimatorWorld.With(Barrier);
        var a = w.Play("bar");
        Assert.True(a.GetCurrentState().IsTag("Branch")); // current from the moment it is shown
        w.Step();
        Assert.True(a.GetCurrentState().IsTag("Wait_Open"));
        Assert.Equal(90f, a.SceneObject.LocalEulerAngles.Z);
        a.SetBool("b_Close", true);
        w.Step();
        Assert.True(a.GetCurrentState().IsTag("Wait_Close"));

        a.SceneObject.SetActive(false);
        Assert.False(a.GetCurrentState().IsValid);
        Assert.False(a.GetCurrentState().IsTag("Wait_Close"));
        // Both parameters are changed while hidden to tell their fates apart: the boolean must
        // survive, or Branch would lead to Closed again, and the trigger must not, or Open would
        // go on to Poked.
        a.SetBool("b_Close", false);
        a.SetTrigger("t_Poke");
        // 45 is an angle that neither clip produces, so any frame that ran while hidden would
        // overwrite it visibly.
        a.SceneObject.LocalEulerAngles = new Vector3(0, 0, 45);
        w.Step(10);
        Assert.Equal(45f, a.SceneObject.LocalEulerAngles.Z); // does not run while hidden

        a.SceneObject.SetActive(true);
        Assert.Equal("Branch", a.State());
        w.Step();
        Assert.Equal("Open", a.State());
        w.Step(5);
        Assert.Equal("Open", a.State()); // the trigger set while hidden is gone
        Assert.Equal(90f, a.SceneObject.LocalEulerAngles.Z);
    }

    [Fact]
    public void An_animator_under_an_inactive_parent_does_not_run_and_starts_when_the_parent_is_shown()
    {
        using var w = AnimatorWorld.With(Barrier);
        var parent = w.AddObject("unit");
        var a = w.Play("bar", parent: parent);
        // The parent is hidden before the first Step, so the animator has not yet left its entry
        // state. Its own object stays active; the inactive parent alone keeps it out of the
        // running count.
        parent.SetActive(false);
        a.SetBool("b_Close", true);
        w.Step(5);
        Assert.Equal(0f, a.SceneObject.LocalEulerAngles.Z);
        Assert.Equal(0, AnimatorSystem.Of(w.Engine).RunningCount);
        parent.SetActive(true);
        w.Step(2);
        Assert.True(a.GetCurrentState().IsTag("Wait_Close"));
        // Disabling the component takes it off the running count at once, without a Step.
        a.Enabled = false;
        Assert.Equal(0, AnimatorSystem.Of(w.Engine).RunningCount);
    }

    [Fact]
    public void Only_layer_zero_answers_for_the_object_and_each_layer_runs_its_own_states()
    {
        using var w = AnimatorWorld.With("""
        {
          "parameters": { "t_Next": "trigger" },
          "layers": [
            { "states": { "A": { "tag": "first", "transitions": [ { "to": "B", "when": ["t_Next"] } ] }, "B": { "tag": "second" } } },
            { "name": "glow", "states": { "G": { "tag": "glowing", "transitions": [ { "to": "H", "when": ["t_Next"] } ] }, "H": { "tag": "done" } } }
          ]
        }
        """);
        var a = w.Play("o");
        a.SetTrigger("t_Next");
        // Parameters are shared by the layers, which run in index order. Layer 0 uses up the
        // trigger, so layer 1 finds it clear in the same frame and stays in G.
        w.Step();
        Assert.Equal(("B", "G"), (a.State(0), a.State(1))); // layer 0 took the trigger first
        Assert.True(libAnim.chkTag(a.SceneObject, "second"));
        Assert.False(libAnim.chkTag(a.SceneObject, "glowing"));
        // There is no layer 2 here; asking for it gives an invalid state and does not throw.
        Assert.False(a.GetCurrentState(2).IsValid);
    }

    [Fact]
    public void An_unknown_parameter_or_a_wrong_kind_changes_nothing_and_is_reported_once()
    {
        using var w = AnimatorWorld.With(Press);
        var a = w.Play("btn");
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("b_Nope", true);
            // b_On exists but is a bool, so SetTrigger must neither set it nor move the animator
            // to On. The loop repeats both mistakes to show that each is reported a single time.
            a.SetTrigger("b_On");
        }
        w.Step(3);
        Assert.Equal("Wait", a.State());
        Assert.False(a.GetBool("b_On"));
        Assert.Single(w.Errors, e => e.Contains("'b_Nope'"));
        Assert.Single(w.Errors, e => e.Contains("'b_On' is a Bool"));
    }

    [Fact]
    public void An_animator_without_a_controller_reports_it_once_and_answers_no_state()
    {
        using var w = AnimatorWorld.With(Press);
        var o = w.AddObject("o");
        // The component is added directly, since Play would assign a controller. SetTrigger and
        // the two frames all meet the missing controller, yet one error is expected.
        var a = o.AddComponent<Animator>();
        a.SetTrigger("t_Hit");
        w.Step(2);
        Assert.False(a.GetCurrentState().IsValid);
        Assert.Single(w.Errors, e => e.Contains("without a controller"));
    }
}
