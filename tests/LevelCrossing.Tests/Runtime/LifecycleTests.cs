/*
 * Checks when component callbacks run, how activation and destruction spread through a tree, how
 * errors are contained, what lookups see and how work reaches the main thread. Probes write
 * entries of the form "tag:callback" to one static journal, which tests clear between phases so
 * that an assertion sees just what the last phase added. An entry that begins with a colon comes
 * from a probe whose tag was not set yet.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>
    /// Returns the shared journal itself and not a copy, so the caller's variable shows later
    /// entries and clearing it clears the journal. Call it before adding the probes whose entries
    /// matter.
    /// </summary>
    static List<string> Fresh()
    {
        Probe.Journal.Clear();
        return Probe.Journal;
    }

    [Fact]
    public void Steps_run_in_order_and_start_waits_for_the_next_frame()
    {
        using var w = TestWorld.WithFiles();
        var j = Fresh();
        var o = w.AddObject("a");
        var p = o.AddComponent<Probe>();
        p.Tag = "a";
        // Both callbacks run inside AddComponent, before the next statement sets the tag.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, j); // created at once, tag set afterwards
        j.Clear();
        w.Step();
        Assert.Equal(new[] { "a:Start", "a:Update" }, j);

        // Added during a frame: starts on a later frame, not in the frame it was added.
        j.Clear();
        Probe? late = null;
        // The check for null makes the probe add one component; without it each update would add
        // another.
        p.OnUpdate = () => { if (late is null) { late = o.AddComponent<Probe>(); late.Tag = "late"; } };
        w.Step();
        Assert.DoesNotContain("late:Start", j);
        j.Clear();
        w.Step();
        // Waiting starts run ahead of the frame's updates, so "late:Start" comes before "a:Update"
        // although late was added after a.
        Assert.Equal(new[] { "late:Start", "a:Update", "late:Update" }, j);
    }

    [Fact]
    public void Activation_follows_the_parents_and_awake_waits_for_the_first_activation()
    {
        using var w = TestWorld.WithFiles();
        var j = Fresh();
        var parent = w.AddObject("parent");
        var child = w.AddObject("child", parent);
        parent.SetActive(false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(j);
        // ActiveSelf is the object's own flag; ActiveInHierarchy also needs its parents to be
        // active.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, j);
        w.Step();
        Assert.Equal(1, p.Updates);

        j.Clear();
        parent.SetActive(false);
        w.Step(3);
        Assert.Equal(new[] { ":OnDisable" }, j);
        Assert.Equal(1, p.Updates);

        j.Clear();
        parent.SetActive(true);
        Assert.Equal(new[] { ":OnEnable" }, j); // awake runs once only
        // The object stays active here; switching off the component alone is enough to stop its
        // updates.
        p.Enabled = false;
        w.Step();
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_answers_as_none()
    {
        using var w = TestWorld.WithFiles();
        var j = Fresh();
        var o = w.AddObject("doomed");
        var child = w.AddObject("child", o);
        var p = child.AddComponent<Probe>();
        SceneObject? seenDuringFrame = null;
        // The killer is a root of its own, so it is not destroyed along with its victim.
        var killer = w.AddObject("killer").AddComponent<Probe>();
        w.Step();
        // The lookup follows Destroy within the same update, which shows that the object can still
        // be found until the frame ends.
        killer.OnUpdate = () => { SceneObject.Destroy(o); seenDuringFrame = SceneObject.Find("doomed"); };
        w.Step();
        Assert.NotNull(seenDuringFrame);          // still there during the frame
        // The variable still holds a reference, so Assert.Null would fail; the == of these types
        // answers true for a destroyed object.
        Assert.True(o == null);                   // gone after it
        Assert.True(p == null);
        Assert.Null(SceneObject.Find("doomed"));
        Assert.Contains(":OnDestroy", j);
        Assert.DoesNotContain(w.Engine.Roots, r => r.Name == "doomed");
    }

    [Fact]
    public void A_removed_component_stops_at_once_and_a_new_one_can_take_its_place()
    {
        using var w = TestWorld.WithFiles();
        Fresh();
        var o = w.AddObject("a");
        var p = o.AddComponent<Probe>();
        w.Step();
        SceneObject.Destroy(p);
        // A destroyed component disappears from lookups without waiting for the end of the frame,
        // unlike a destroyed object.
        Assert.Null(o.GetComponent<Probe>());
        w.Step();
        Assert.Equal(1, p.Updates);
        Assert.True(p == null);
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_game_goes_on()
    {
        using var w = TestWorld.WithFiles();
        Fresh();
        w.AddObject("bad one").AddComponent<Thrower>();
        var good = w.AddObject("good").AddComponent<Probe>();
        w.Step(3);
        Assert.Equal(3, good.Updates);
        // Three errors in three frames: the component goes on being called after it first throws.
        Assert.Equal(3, w.Errors.Count);
        Assert.Contains("bad one", w.Errors[0]);
        Assert.Contains("boom", w.Errors[0]);
    }

    [Fact]
    public void Find_by_type_and_by_name_see_active_objects_only()
    {
        using var w = TestWorld.WithFiles();
        var a = w.AddObject("a");
        var hidden = w.AddObject("hidden", a);
        hidden.AddComponent<Probe>().Tag = "hidden";
        var shown = w.AddObject("shown", a);
        shown.AddComponent<Probe>().Tag = "shown";
        hidden.SetActive(false);

        // The hidden probe was added first, so getting "shown" proves that inactive objects are
        // passed over.
        Assert.Equal("shown", w.Engine.FindObjectOfType<Probe>()!.Tag);
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(shown, SceneObject.Find("shown"));
        // Find takes a bare name at some depth as well as a path from a root.
        Assert.Same(shown, SceneObject.Find("a/shown"));
        Assert.Same(hidden, a.FindChild("hidden"));   // below an object, inactive ones too
        Assert.Single(a.GetComponentsInChildren<Probe>());
        Assert.Equal(2, a.GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void Callbacks_from_other_threads_run_on_the_main_thread_at_the_next_frame()
    {
        using var w = TestWorld.WithFiles();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => w.Engine.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes sure that Post has been called before the check, so the -1 shows that posting
        // queues the work and doesn't run it.
        t.Join();
        Assert.Equal(-1, ranOn);
        w.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
