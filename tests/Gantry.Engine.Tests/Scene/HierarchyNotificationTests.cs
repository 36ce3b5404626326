/*
 * Checks which changes among its children a parent's behaviour is told about. ChildListener sits
 * on the parent and writes one word to Heard for each callback, so the tests can compare both the
 * kind and the order of the notifications.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

public class HierarchyNotificationTests
{
    [Fact]
    public void A_parent_hears_when_children_come_go_move_or_switch_on_and_off()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var listener = parent.AddComponent<ChildListener>();
        var a = new SceneObject("A");
        var b = new SceneObject("B");

        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        b.Transform.SetAsFirstSibling();
        a.SetActive(false);
        // The child is already off, so this changes nothing and adds no entry: two "active"
        // entries come from three calls.
        a.SetActive(false);
        a.SetActive(true);
        // Destroying a child and moving one out both count as a change of children, which gives
        // the last two entries.
        EngineObject.DestroyNow(b);
        a.Transform.SetParent(null);

        Assert.Equal(["children", "children", "children", "active", "active", "children", "children"], listener.Heard);
    }

    [Fact]
    public void A_disabled_listener_hears_nothing()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var listener = parent.AddComponent<ChildListener>();
        // Disabled before the child arrives, so the new parent link is the change that must go
        // unheard.
        listener.Enabled = false;

        new SceneObject("A").Transform.SetParent(parent.Transform);

        Assert.Empty(listener.Heard);
    }

    private sealed class ChildListener : Behaviour
    {
        public List<string> Heard { get; } = [];

        protected override void OnChildrenChanged() => Heard.Add("children");

        protected override void OnChildActiveChanged() => Heard.Add("active");
    }
}
