/*
 * Checks what SceneObject.Instantiate does with a tree of objects: which references move to the
 * copy, which values are carried over and when the copy wakes. The first test copies a tree built
 * by hand in the world, the second a template read from JSON. Both read the outcome from the
 * fields of Probe, whose journal is static and so is shared between tests.
 */
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Runtime;

public class CopyTests
{
    [Fact]
    public void A_copy_points_inside_references_at_its_own_parts_and_keeps_outside_ones()
    {
        using var w = TestWorld.WithFiles();
        var outside = w.AddObject("outside");
        var root = w.AddObject("train");
        var car = w.AddObject("car", root);
        var wheel = w.AddObject("wheel", car);
        var p = root.AddComponent<Probe>();
        var carProbe = car.AddComponent<Probe>();
        p.Tag = "root";
        p.Other = wheel;
        p.Peer = carProbe;
        // One target lies inside the copied tree and one outside, so a single list exercises both
        // rules.
        p.Targets = new List<SceneObject> { car, outside };
        p.Numbers = new[] { 1, 2, 3 };
        p.Cache["kept"] = 1;
        root.LocalPosition = new System.Numerics.Vector3(5, 6, 0);
        // The wheel's own flag must travel with the copy; FindChild still finds it while it is
        // inactive.
        wheel.SetActive(false);

        var copy = SceneObject.Instantiate(root);
        var cp = copy.GetComponent<Probe>()!;
        var copyCar = copy.FindChild("car")!;

        Assert.NotSame(root, copy);
        Assert.Equal("root", cp.Tag);
        Assert.Same(copyCar.FindChild("wheel"), cp.Other);
        Assert.Same(copyCar.GetComponent<Probe>(), cp.Peer);
        Assert.Same(copyCar, cp.Targets[0]);
        Assert.Same(outside, cp.Targets[1]);
        // The copy has a list of its own, so changing its targets leaves the source's list alone.
        Assert.NotSame(p.Targets, cp.Targets);
        Assert.Equal(p.Numbers, cp.Numbers);
        Assert.NotSame(p.Numbers, cp.Numbers);
        Assert.Empty(cp.Cache);                       // run-time state is not shared
        Assert.Equal(root.LocalPosition, copy.LocalPosition);
        Assert.False(copyCar.FindChild("wheel")!.ActiveSelf);
        Assert.True(copy.IsInWorld);
    }

    [Fact]
    public void A_copy_of_a_template_comes_to_life_while_the_template_stays_dormant()
    {
        using var w = TestWorld.WithFiles(("Prefabs/thing.json", """
            { "name": "thing", "components": [ { "type": "Probe", "Tag": "t", "Other": "part" } ],
              "children": [ { "name": "part" } ] }
            """));
        Probe.Journal.Clear();
        var template = Assets.LoadTemplate("Prefabs/thing")!;
        Assert.False(template.IsInWorld);
        // Loading a template builds its components without running their callbacks.
        Assert.Empty(Probe.Journal);
        var copy = SceneObject.Instantiate(template);
        // The entries carry the tag "t", so the fields were already filled when Awake ran.
        Assert.Equal(new[] { "t:Awake", "t:OnEnable" }, Probe.Journal);
        Assert.Same(copy.FindChild("part"), copy.GetComponent<Probe>()!.Other);
        // Redirecting the copy's reference must leave the template's own one untouched.
        Assert.Same(template.FindChild("part"), template.GetComponent<Probe>()!.Other);
        Assert.Same(template, Assets.LoadTemplate("Prefabs/thing")); // read once
    }
}
