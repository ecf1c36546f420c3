/*
 * Tests how the scene manager base class schedules its start, first, update and back-key hooks
 * when waits, holds and fades interrupt them. JournalManager overrides those hooks and writes each
 * call down, mostly with its frame number; World puts it into a test engine beside a fade, and the
 * tests step frames and compare the journal. The last test covers the lookup of the single fade
 * instance.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Frame;

/// <summary>A scene manager that writes down its steps by frame.</summary>
public sealed class JournalManager : gmManager
{
    public readonly List<string> Steps = new();
    public bool HoldAtStart;
    public Action<JournalManager>? OnUpdate;

    /// <summary>
    /// Holding from inside the start hook means that not even the first frame's work runs until
    /// waitEnd.
    /// </summary>
    protected override void startEx()
    {
        Steps.Add("start");
        if (HoldAtStart) waitStop();
    }
    protected override void firstEx() => Steps.Add($"first {Time.FrameCount}");
    protected override void updateEx()
    {
        Steps.Add($"update {Time.FrameCount}");
        OnUpdate?.Invoke(this);
    }
    /// <summary>
    /// Only a true argument is recorded, so a call without a key press leaves no trace.
    /// </summary>
    protected override void backAct(bool back) { if (back) Steps.Add($"back {Time.FrameCount}"); }

    public int Wait => wait_time;
}

public class SceneManagerBaseTests
{
    /// <summary>
    /// The configured object serves as a template: the hold flag is set before Instantiate, and the
    /// manager handed back is the one the engine finds, not the local one.
    /// </summary>
    static (TestWorld w, JournalManager m) World(bool holdAtStart = false)
    {
        var w = TestWorld.WithFiles();
        SceneObject.Create("fade").AddComponent<libSceneFade>();
        var o = new SceneObject("manager");
        var m = o.AddComponent<JournalManager>();
        m.HoldAtStart = holdAtStart;
        SceneObject.Instantiate(o);
        return (w, w.Engine.FindObjectOfType<JournalManager>()!);
    }

    /// <summary>
    /// Turns entries such as "update 6" into 6 and drops the others.
    /// </summary>
    static List<long> UpdateFrames(JournalManager m) =>
        m.Steps.Where(s => s.StartsWith("update")).Select(s => long.Parse(s.Split(' ')[1])).ToList();

    [Fact]
    public void A_wait_of_three_skips_three_frames_of_frame_work()
    {
        var (w, m) = World();
        using var _ = w;
        // The wait is set during frame 2, so frames 3, 4 and 5 are skipped and work resumes in
        // frame 6.
        m.OnUpdate = x => { if (Time.FrameCount == 2) x.wait(3); };
        w.Step(7);
        Assert.Equal(new long[] { 1, 2, 6, 7 }, UpdateFrames(m));
        Assert.Equal("first 1", m.Steps[1]);
    }

    [Fact]
    public void Held_frame_work_waits_for_waitEnd_while_the_back_key_is_still_reported()
    {
        var (w, m) = World(holdAtStart: true);
        using var _ = w;
        w.Step(3);
        w.Host.PressBack();
        w.Step();
        Assert.Equal(new[] { "start", "back 4" }, m.Steps);
        Assert.True(m.waitFlg());
        // After the release, the delayed first step and the normal update both fall in the next
        // frame, 5.
        m.waitEnd();
        w.Step();
        Assert.Equal(new[] { "start", "back 4", "first 5", "update 5" }, m.Steps);
    }

    [Fact]
    public void A_fade_freezes_frame_work_back_key_and_wait_counters()
    {
        var (w, m) = World();
        using var _ = w;
        w.Step();
        m.wait(2);
        libSceneFade.Instance!.Change("Nowhere", 0.5f);
        w.Host.PressBack();
        // Fifty frames would long have used up a wait of 2, so a counter still at 2 shows that the
        // fade stopped it.
        w.Step(50);
        Assert.True(libSceneFade.Instance!.IsFading);
        Assert.Equal(2, m.Wait);
        Assert.DoesNotContain(m.Steps, s => s.StartsWith("back"));
        Assert.Single(UpdateFrames(m));
    }

    [Fact]
    public void The_back_key_is_never_reported_where_the_machine_has_none()
    {
        var (w, m) = World();
        using var _ = w;
        Device.HasBackKey = false;
        w.Host.PressBack();
        w.Step();
        Assert.DoesNotContain(m.Steps, s => s.StartsWith("back"));
    }

    [Fact]
    public void Instance_finds_the_next_one_after_destruction_or_logs_that_there_is_none()
    {
        using var w = TestWorld.WithFiles();
        var first = SceneObject.Create("a").AddComponent<libSceneFade>();
        Assert.Same(first, libSceneFade.Instance);
        var second = SceneObject.Create("b").AddComponent<libSceneFade>();
        w.Step();
        // The variable still holds a reference, so this relies on the type's own comparison, which
        // treats a removed component as null.
        Assert.True(second == null); // a second one removes itself
        SceneObject.Destroy(first.SceneObject);
        w.Step();
        Assert.Null(libSceneFade.Instance);
        Assert.Contains("libSceneFadeis nothing", w.Errors);

        // An earlier failed lookup must not stick: a fade created later is found.
        var third = SceneObject.Create("c").AddComponent<libSceneFade>();
        Assert.Same(third, libSceneFade.Instance);
    }
}
