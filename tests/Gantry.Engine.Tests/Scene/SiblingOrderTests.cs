/*
 * Runs 3000 random changes on a parent's children and on the scene's roots, applying each one both
 * to the engine and to two plain lists that say what the order should be. At intervals the
 * engine's order is read in several ways and compared with the lists. A change must reach both
 * sides in the same step, or later comparisons fail far from the cause. A separate test covers
 * changing the children during enumeration.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

/// <summary>Child and root lists checked against plain lists through long seeded runs of changes and reads.</summary>
public class SiblingOrderTests
{
    /// <summary>
    /// The second number is the gap between reads: 1 compares after each step, while 40 lets
    /// changes pile up first. The fixed seeds make a failing run repeatable.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 4)]
    [InlineData(3, 40)]
    public void Child_and_root_order_follow_every_add_remove_move_and_swap_whatever_the_reads_between(int seed, int changesPerRead)
    {
        using var host = new HeadlessHost();
        var scene = host.World.ActiveScene;
        var random = new Random(seed);
        var parent = new SceneObject("parent").Transform;
        var children = new List<Transform>();
        // The parent is itself a root and stays at index 0.
        var roots = new List<SceneObject> { parent.SceneObject };
        var made = 0;
        for (var step = 0; step < 3000; step++)
        {
            // Adding has two of the six values, so the child list tends to grow. A case whose
            // guard fails leaves the step without a change.
            switch (random.Next(6))
            {
                case 0 or 1:
                    var child = new SceneObject("c" + made++).Transform;
                    child.SetParent(parent);
                    children.Add(child);
                    break;
                case 2 when children.Count > 0:
                    var doomed = children[random.Next(children.Count)];
                    children.Remove(doomed);
                    EngineObject.DestroyNow(doomed.SceneObject);
                    break;
                case 3 when children.Count > 0:
                    var moved = children[random.Next(children.Count)];
                    // The index is the place after removal. With [a, b, c], moving a to 2 removes
                    // it first and then inserts it at the end, giving [b, c, a].
                    var index = random.Next(children.Count);
                    children.Remove(moved);
                    children.Insert(index, moved);
                    moved.SiblingIndex = index;
                    break;
                case 4 when children.Count > 0:
                    var freed = children[random.Next(children.Count)];
                    children.Remove(freed);
                    freed.SetParent(null);
                    roots.Add(freed.SceneObject);
                    break;
                case 5 when roots.Count > 1:
                    // Skips index 0 so the parent is never destroyed or put under itself: with
                    // three roots the pick is 1 or 2.
                    var root = roots[1 + random.Next(roots.Count - 1)];
                    roots.Remove(root);
                    if (random.Next(2) == 0)
                    {
                        EngineObject.DestroyNow(root);
                    }
                    else
                    {
                        root.Transform.SetParent(parent);
                        children.Add(root.Transform);
                    }
                    break;
            }
            // True at steps 250, 750 and so on up to 2750, six times per run if there are enough
            // children.
            if (step % 500 == 250 && children.Count > 2)
            {
                // Swapping a transform for a rect transform keeps its place and its own children.
                var swapped = children[children.Count / 2].SceneObject;
                var grandchild = new SceneObject("g").Transform;
                grandchild.SetParent(swapped.Transform);
                var rect = swapped.AddComponent<RectTransform>();
                // The old transform is dead after the swap, so the list must hold the new one or
                // later steps would act on a stale reference.
                children[children.Count / 2] = rect;
                Assert.Equal([grandchild], rect.Children);
                Assert.Equal(0, grandchild.SiblingIndex);
                EngineObject.DestroyNow(grandchild.SceneObject);
            }
            if (step % changesPerRead == 0) AssertSameOrder(parent, children, scene, roots);
        }
        // Step 2999 is not a multiple of 4 or 40, so the last changes would otherwise go
        // unchecked.
        AssertSameOrder(parent, children, scene, roots);
    }

    /// <summary>
    /// Reads the same order as a whole, by index and from each child's own SiblingIndex, so that
    /// these views cannot drift apart unnoticed.
    /// </summary>
    private static void AssertSameOrder(Transform parent, List<Transform> children, GameScene scene, List<SceneObject> roots)
    {
        Assert.Equal(children, parent.Children);
        Assert.Equal(children.Count, parent.ChildCount);
        for (var i = 0; i < children.Count; i++)
        {
            Assert.Same(children[i], parent.GetChild(i));
            Assert.Equal(i, children[i].SiblingIndex);
        }
        Assert.Equal(roots, scene.RootObjects);
        Assert.Equal(roots, scene.GetRootObjects());
        for (var i = 0; i < roots.Count; i++) Assert.Equal(i, roots[i].Transform.SiblingIndex);
    }

    [Fact]
    public void Walking_the_children_while_one_is_destroyed_throws_as_a_list_does()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        for (var i = 0; i < 3; i++) new SceneObject("c" + i).Transform.SetParent(parent);

        Assert.Throws<InvalidOperationException>(() =>
        {
            // The first removal invalidates the enumeration, so the loop cannot go on to the next
            // child. Code that destroys while walking needs its own copy of the children.
            foreach (var child in parent.Children) EngineObject.DestroyNow(child.SceneObject);
        });
    }
}
