using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Animation;

/// <summary>Small helpers for animator tests: a world with controller files, objects that play them.</summary>
static class AnimatorWorld
{
    /// <summary>A world holding one controller file, "Anim/T.json".</summary>
    public static TestWorld With(string controller, params (string path, string text)[] more) =>
        TestWorld.WithFiles(more.Prepend(("Anim/T.json", controller)).ToArray());

    /// <summary>An object (under <paramref name="parent"/>) playing the controller at <paramref name="name"/>.</summary>
    public static Animator Play(this TestWorld w, string objectName, string name = "Anim/T", SceneObject? parent = null)
    {
        var o = w.AddObject(objectName, parent);
        o.SetActive(false);
        var a = o.AddComponent<Animator>();
        a.Controller = AnimationController.Load(name) ?? throw new InvalidOperationException($"no controller {name}");
        o.SetActive(true);
        return a;
    }

    public static string State(this Animator a, int layer = 0) => a.GetCurrentState(layer).Name;
}
