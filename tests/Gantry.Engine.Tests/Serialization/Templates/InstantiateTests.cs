/*
 * Checks what Instantiator produces from live objects, single components and templates read from
 * JSON: a separate tree whose inner references point within the copy, placed by the parent and
 * pose arguments. Waking is watched through a counter on the Widget component, which shows whether
 * and how often an instance has woken. An instance wakes only once it is active in the hierarchy,
 * so both its own flag and its parent's state matter.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using static Gantry.Engine.Tests.Core.RotationTests;

namespace Gantry.Engine.Tests.Serialization.Templates;

public class InstantiateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and
    /// must be repeatable.
    /// </summary>
    public InstantiateTests() => TestTypes.Ensure();

    [Fact]
    public void Cloning_a_live_object_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Layer = 5;
        var widget = root.AddComponent<Widget>();
        var childWidget = child.AddComponent<Widget>();
        widget.count = 42;
        widget.target = child;
        widget.partner = childWidget;
        // Mixes a reference out of the tree with one into it: the copy must keep outside as it is
        // but replace root with the clone.
        widget.links = [outside, root];
        widget.steps = [new Step { label = "a" }];
        childWidget.Enabled = false;
        root.AddComponent<Marker>();

        var clone = Instantiator.Instantiate(root);

        // Only the top object gets the suffix; the child keeps its name.
        Assert.Equal("root(Clone)", clone.Name);
        var cloneChild = clone.Transform.GetChild(0).SceneObject;
        Assert.Equal(("child", 5), (cloneChild.Name, cloneChild.Layer));
        var cloneWidget = clone.GetComponent<Widget>()!;
        Assert.Equal(42, cloneWidget.count);
        Assert.Same(cloneChild, cloneWidget.target);
        Assert.Same(cloneChild.GetComponent<Widget>(), cloneWidget.partner);
        Assert.Equal([outside, clone], cloneWidget.links);
        // Plain data objects are copied too, so editing a step on the clone leaves the source
        // alone.
        Assert.NotSame(widget.steps[0], cloneWidget.steps[0]);
        Assert.Equal("a", cloneWidget.steps[0].label);
        Assert.False(cloneChild.GetComponent<Widget>()!.Enabled);
        Assert.NotNull(clone.GetComponent<Marker>());
        // The clone wakes once on its own account. A count carried over from a source that had
        // already woken would make this 2.
        Assert.Equal(1, cloneWidget.awakeCount);
        Assert.Equal(["outside", "root", "root(Clone)"], host.World.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void A_cloned_component_comes_back_as_the_matching_component_of_the_copy()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("o").AddComponent<Widget>();
        // Passing a component clones its whole object, and the result is the counterpart on the
        // new object.
        var copy = Instantiator.Instantiate(original);
        Assert.NotSame(original, copy);
        Assert.Equal("o(Clone)", copy.SceneObject.Name);
    }

    [Fact]
    public void Placement_follows_the_parent_and_keep_world_pose()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder").Transform;
        holder.Position = new Vector3(100, 0, 0);
        var original = new SceneObject("o").Transform;
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(0, 5, 0);
        original.SetParent(parent);
        // Under a parent at (0, 5, 0) this makes the local position (1, 0, 0), so world and local
        // placement give different answers below.
        original.Position = new Vector3(1, 5, 0);

        AssertClose(new Vector3(1, 5, 0), Instantiator.Instantiate(original.SceneObject).Transform.Position);
        // By default the local position is kept under the new parent: 100 + 1 = 101, with y back
        // to 0.
        AssertClose(new Vector3(101, 0, 0), Instantiator.Instantiate(original.SceneObject, holder).Transform.Position);
        AssertClose(new Vector3(1, 5, 0), Instantiator.Instantiate(original.SceneObject, holder, keepWorldPose: true).Transform.Position);
    }

    [Fact]
    public void An_instance_made_inactive_wakes_only_when_activated()
    {
        using var host = new HeadlessHost();
        var template = TemplateReader.Read("""{ "root": { "name": "T", "components": [ { "type": "TestWidget" } ] } }""", "t.prefab");
        var holder = new SceneObject("holder");
        holder.SetActive(false);

        // The instance's own flag stays on; only the inactive holder keeps it from waking.
        var underInactive = Instantiator.Instantiate(template, holder.Transform);
        var leftInactive = Instantiator.Instantiate(template, active: false);

        Assert.True(underInactive.ActiveSelf);
        Assert.Equal(0, underInactive.GetComponent<Widget>()!.awakeCount);
        Assert.False(leftInactive.ActiveSelf);
        Assert.Equal(0, leftInactive.GetComponent<Widget>()!.awakeCount);
        // Leaving the inactive holder makes the instance active in the hierarchy, which wakes it
        // without any call to SetActive.
        underInactive.Transform.SetParent(null);
        leftInactive.SetActive(true);
        Assert.Equal(1, underInactive.GetComponent<Widget>()!.awakeCount);
        Assert.Equal(1, leftInactive.GetComponent<Widget>()!.awakeCount);
    }

    [Fact]
    public void Destroyed_objects_cannot_be_cloned()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject("gone");
        EngineObject.DestroyNow(gone);
        Assert.Throws<ArgumentException>(() => Instantiator.Instantiate(gone));
    }
}
