/*
 * Checks what clips write to the scene: which property of which object a curve drives, how values
 * between keys are worked out, and what happens at a clip's end. Controllers and sprite sheets are
 * given as inline files, an animator plays them, and Step moves time on by 1/60 s a frame, the
 * first frame showing time 0. The last test goes through scene loading and copying instead, to
 * show that a controller is shared while playback belongs to each animator.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

public class ClipTests
{
    const float Tol = 1e-3f;

    /// <summary>
    /// The sheet holds only Lamp_On and Lamp_Off; the Lamp_Gone key in the clip below names a
    /// picture that is not here.
    /// </summary>
    const string Sheet = """
    { "atlas": "pics", "pixelsPerUnit": 1, "pages": ["pics-0.png"],
      "sprites": [ { "name": "Lamp_On", "page": 0, "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "Lamp_Off", "page": 0, "x": 8, "y": 0, "w": 8, "h": 8 } ] }
    """;

    /// <summary>
    /// Paths start from the object with the animator, and a curve without a path drives that object
    /// itself. Lamp_Gone and Nobody are deliberate misses: each should give one error and leave the
    /// other curves working.
    /// </summary>
    const string Everything = """
    {
      "clips": {
        "All": {
          "length": 1,
          "curves": [
            { "property": "position", "keys": [ { "t": 0, "v": [0, 0] }, { "t": 1, "v": [10, 20, 5] } ] },
            { "property": "rotation.z", "keys": [ { "t": 0, "v": 0, "ease": "InQuad" }, { "t": 1, "v": 100 } ] },
            { "path": "Arm", "property": "scale", "keys": [ { "t": 0, "v": [1, 1] }, { "t": 0.5, "v": [1, 1] }, { "t": 0.5, "v": [3, 3] } ] },
            { "path": "Arm/Light", "property": "color", "keys": [ { "t": 0, "v": "#000000" }, { "t": 1, "v": [1, 0.5, 0, 0.5] } ] },
            { "path": "Arm/Light", "property": "fill", "keys": [ { "t": 0, "v": 0 }, { "t": 1, "v": 1 } ] },
            { "path": "Arm/Light", "property": "sprite", "keys": [ { "t": 0, "v": "Lamp_Off" }, { "t": 0.5, "v": "Lamp_On" }, { "t": 0.75, "v": "Lamp_Gone" } ] },
            { "path": "Arm", "property": "groupAlpha", "keys": [ { "t": 0, "v": 1 }, { "t": 1, "v": 0 } ] },
            { "path": "Arm/Light", "property": "active", "keys": [ { "t": 0, "v": false }, { "t": 0.25, "v": true } ] },
            { "path": "Nobody", "property": "alpha", "keys": [ { "t": 0, "v": 0 } ] }
          ]
        }
      },
      "layers": [ { "states": { "Play": { "clip": "All" } } } ]
    }
    """;

    [Fact]
    public void A_clip_drives_placement_colour_fill_picture_group_opacity_and_child_activation_by_path()
    {
        using var w = AnimatorWorld.With(Everything, ("Sheets/pics.json", Sheet));
        var root = w.AddObject("unit");
        // The unit stays inactive until its children and controller are in place, so the animator
        // starts with all of them present.
        root.SetActive(false);
        root.LocalEulerAngles = new Vector3(7, 8, 0);
        var arm = w.AddObject("Arm", root);
        var group = arm.AddComponent<CanvasGroup>();
        var light = w.AddObject("Light", arm);
        var img = light.AddComponent<Image>();
        var a = root.AddComponent<Animator>();
        a.Controller = AnimationController.Load("Anim/T");
        root.SetActive(true);

        w.Step();
        // This is time 0: the light is switched off by its "active" curve, and its picture is
        // still set while it is inactive.
        Assert.False(light.ActiveSelf);
        Assert.Equal("Lamp_Off", img.Sprite!.Name);
        // Now at 0.5 s. Position is halfway, with the z missing from the first key taken as 0,
        // hence 2.5. InQuad gives 0.5 squared of 100, or 25. Alpha goes from the 1 implied by
        // "#000000" to 0.5, so 0.75. Sprite and active do not blend; they hold the latest key
        // reached.
        w.Step(30);
        Assert.Equal(new Vector3(5, 10, 2.5f), root.LocalPosition);
        Assert.Equal(new Vector3(7, 8, 25), root.LocalEulerAngles); // only z, eased in
        Assert.Equal(new Vector3(3, 3, 1), arm.LocalScale);          // two keys at 0.5 s: a jump
        Assert.Equal(new Rgba(0.5f, 0.25f, 0, 0.75f), img.Color);
        Assert.Equal(0.5f, img.FillAmount, Tol);
        Assert.Equal(0.5f, group.Alpha, Tol);
        Assert.True(light.ActiveSelf);
        Assert.Equal("Lamp_On", img.Sprite!.Name);
        w.Step(30);
        Assert.Equal("Lamp_On", img.Sprite!.Name); // a missing picture changes nothing
        // The clip is 1 s long and this reaches 1.5 s, so the end values must hold, and the
        // missing picture and child must not be reported again.
        w.Step(30);
        Assert.Equal(new Vector3(10, 20, 5), root.LocalPosition); // held at the end
        Assert.Single(w.Errors, e => e.Contains("Lamp_Gone"));
        Assert.Single(w.Errors, e => e.Contains("no child 'Nobody'"));
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_one_played_once_holds_its_last_frame()
    {
        using var w = AnimatorWorld.With("""
        {
          "parameters": { "t_Stop": "trigger" },
          "clips": {
            "Spin": { "length": 0.5, "loop": true, "curves": [ { "property": "rotation.z", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": -360 } ] } ] },
            "Once": { "curves": [ { "property": "rotation.z", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 90 } ] } ] }
          },
          "layers": [ { "states": {
            "Spinning": { "clip": "Spin", "transitions": [ { "to": "Settle", "when": ["t_Stop"] } ] },
            "Settle": { "clip": "Once" }
          } } ]
        }
        """);
        var a = w.Play("wheel");
        // One frame for time 0 and 45 more make 0.75 s. That is 0.25 s into the second pass of a
        // 0.5 s clip, half of -360.
        w.Step(1 + 45);
        Assert.Equal(-180f, a.SceneObject.LocalEulerAngles.Z, Tol); // 0.75 s: half way round the second turn
        a.SetTrigger("t_Stop");
        // One frame enters Settle at time 0 and 60 more play 1 s, twice the length of Once, which
        // does not loop and so stays at 90.
        w.Step(61);
        Assert.Equal(90f, a.SceneObject.LocalEulerAngles.Z, Tol);
    }

    [Fact]
    public void Controllers_are_named_from_scene_files_and_copies_play_the_same_controller_from_the_start()
    {
        using var w = AnimatorWorld.With("""
        {
          "parameters": { "t_Go": "trigger" },
          "layers": [ { "states": { "Idle": { "tag": "Wait", "transitions": [ { "to": "Gone", "when": ["t_Go"] } ] }, "Gone": { "tag": "Exit" } } } ]
        }
        """,
        ("scenes.json", """{ "scenes": ["S"] }"""),
        ("Scenes/S.json", """{ "objects": [ { "name": "btn", "components": [ { "type": "Animator", "Controller": "Anim/T" } ] } ] }"""));
        w.Engine.Boot();
        var btn = SceneObject.Find("btn")!;
        var a = btn.GetComponent<Animator>()!;
        w.Step();
        a.SetTrigger("t_Go");
        w.Step();
        Assert.True(libAnim.chkTag(btn, "Exit"));
        // The source is in Gone when it is copied. The copy shares the controller object but not
        // the current state, so after one frame it is in Idle, tagged Wait.
        var copy = SceneObject.Instantiate(btn);
        var b = copy.GetComponent<Animator>()!;
        Assert.Same(a.Controller, b.Controller);
        w.Step();
        Assert.True(libAnim.chkTag(copy, "Wait"));
    }
}
