/*
 * Checks that SceneTree.Attach throws for an object that already has a parent instead of moving
 * it.
 */
namespace LevelCrossing.Tests.Runtime;

public class SceneTreeTests
{
    [Fact]
    public void An_object_with_a_parent_is_refused_and_stays_listed_once_under_its_parent()
    {
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        var child = new SceneObject("Child");
        SceneTree.Attach(child, first);

        var e = Assert.Throws<InvalidOperationException>(() => SceneTree.Attach(child, second));
        Assert.Contains("'Child' is under 'First'", e.Message);
        Assert.Same(first, child.Parent);
        // A count of 0 on second shows that the refused call added nothing before it threw.
        Assert.Equal((1, 0), (first.ChildCount, second.ChildCount));
    }
}
