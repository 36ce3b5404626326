/*
 * Exercises lookups and lifetime rules of the scene graph: finding components and objects, walking
 * up and down the hierarchy, destroying, and moving between or unloading scenes. Each test builds
 * a small tree in a fresh HeadlessHost, whose world starts with an active scene that receives new
 * objects. Two empty behaviours serve as search targets. Much of what is checked turns on whether
 * an object is active in the hierarchy, which depends on its ancestors as well as on itself.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

public class SceneQueryTests
{
    /// <summary>
    /// Lets the tests search by an interface that is not itself a component type.
    /// </summary>
    private interface IMarked;

    private sealed class Marked : Behaviour, IMarked;

    private sealed class Other : Behaviour;

    [Fact]
    public void Components_are_found_by_type_base_type_and_interface_and_GetOrAdd_adds_only_when_missing()
    {
        using var host = new HeadlessHost();
        var sceneObject = new SceneObject("o");
        var marked = sceneObject.AddComponent<Marked>();
        Assert.Same(marked, sceneObject.GetComponent<IMarked>());
        Assert.Same(marked, sceneObject.GetComponent<Behaviour>());
        // The transform is a component too and comes before added ones, so the widest search finds
        // it first.
        Assert.Same(sceneObject.Transform, sceneObject.GetComponent<Component>());
        Assert.Null(sceneObject.GetComponent<Other>());
        Assert.Same(marked, sceneObject.GetOrAddComponent<Marked>());
        var other = sceneObject.GetOrAddComponent<Other>();
        // Results follow the order of adding. The transform is absent because it is not a
        // Behaviour.
        Assert.Equal([marked, other], sceneObject.GetComponents<Behaviour>());
        Assert.Same(other, sceneObject.GetComponent(typeof(Other)));
        Assert.IsType<Other>(sceneObject.AddComponent(typeof(Other)));
        Assert.Throws<ArgumentException>(() => sceneObject.AddComponent(typeof(string)));
        // An object already has its transform, so a plain second one is refused.
        Assert.Throws<InvalidOperationException>(() => sceneObject.AddComponent<Transform>());
    }

    [Fact]
    public void Child_and_parent_searches_honour_inactive_objects_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        SceneObject Child(string name, SceneObject parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o;
        }
        var a = Child("a", root);
        var a1 = Child("a1", a);
        var b = Child("b", root);
        var inA1 = a1.AddComponent<Marked>();
        var inB = b.AddComponent<Marked>();
        // This also makes a1 inactive in the hierarchy, though its own flag is untouched, so inA1
        // drops out of the default searches.
        a.SetActive(false);

        Assert.Same(inB, root.GetComponentInChildren<Marked>());
        Assert.Same(inA1, root.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Equal([inB], root.GetComponentsInChildren<Marked>());
        // Depth first: the whole branch under a comes before b, so inA1 precedes inB.
        Assert.Equal([inA1, inB], root.GetComponentsInChildren<Marked>(includeInactive: true));
        // The starting object gets no exemption: a is inactive, so nothing is found from it.
        Assert.Null(a.GetComponentInChildren<Marked>());

        var top = root.AddComponent<Other>();
        var onInactive = a.AddComponent<Other>();
        Assert.Same(top, a1.GetComponentInParent<Other>()); // the inactive "a" is passed over
        Assert.Same(onInactive, a1.GetComponentInParent<Other>(includeInactive: true));
        Assert.Same(top, inB.GetComponentInParent<Other>());
        // The upward search begins at the component's own object, not at its parent.
        Assert.Same(inB, inB.GetComponentInParent<Marked>());
    }

    [Fact]
    public void The_world_finds_active_components_and_objects_by_name_path_and_tag()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Marked>();
        hidden.SetActive(false);
        var ui = new SceneObject("_UI");
        var window = new SceneObject("Window") { Tag = "UINode" };
        window.Transform.SetParent(ui.Transform);
        var marked = window.AddComponent<Marked>();

        Assert.Same(marked, host.World.FindActive<Marked>());
        // The interface search must leave out the Marked on the hidden object, which would
        // otherwise make two results.
        Assert.Equal([marked], host.World.FindAllActive<IMarked>());
        Assert.Null(host.World.FindActive<Other>());
        // A bare name matches at any depth, while a name with slashes is a path from a root, with
        // the leading slash optional. That is why the reversed path below finds nothing.
        Assert.Same(window, host.World.FindObject("Window"));
        Assert.Same(window, host.World.FindObject("_UI/Window"));
        Assert.Same(window, host.World.FindObject("/_UI/Window"));
        Assert.Null(host.World.FindObject("hidden"));
        Assert.Null(host.World.FindObject("Window/_UI"));
        Assert.Equal([window], host.World.FindWithTag("UINode"));
    }

    [Fact]
    public void Stale_references_report_the_object_gone_everywhere()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var marked = child.AddComponent<Marked>();
        var transform = child.Transform;

        // Destroying the parent takes its child, their components and both transforms with it,
        // although the test still holds references to them.
        EngineObject.DestroyNow(parent);

        Assert.All(new EngineObject[] { parent, child, marked, transform, parent.Transform }, o => Assert.False(EngineObject.IsAlive(o)));
        // Null counts as not alive, so callers need no separate null check.
        Assert.False(EngineObject.IsAlive(null));
        Assert.Null(host.World.FindActive<Marked>());
        Assert.Empty(host.World.ActiveScene.RootObjects);
        // Destroying again, or destroying what is already gone, is harmless.
        EngineObject.Destroy(parent);
        EngineObject.DestroyNow(marked);
        Assert.Throws<InvalidOperationException>(() => child.AddComponent<Other>());
    }

    [Fact]
    public void Scenes_keep_their_roots_and_the_active_scene_receives_new_objects()
    {
        using var host = new HeadlessHost();
        // Taken before the switch below, because ActiveScene later returns the second scene.
        var first = host.World.ActiveScene;
        var early = new SceneObject("early");
        var second = host.World.CreateScene("Second");
        host.World.ActiveScene = second;
        var late = new SceneObject("late");
        var child = new SceneObject("child");
        child.Transform.SetParent(late.Transform);

        Assert.Equal([early], first.RootObjects);
        Assert.Equal([late], second.RootObjects);
        Assert.Same(second, child.Scene);
        // Unparenting makes the child a root of the scene it is in, added after the existing
        // roots.
        child.Transform.SetParent(null);
        Assert.Equal([late, child], second.GetRootObjects());
        // For a root, the sibling index is its place in the scene's root list.
        child.Transform.SiblingIndex = 0;
        Assert.Equal([child, late], second.GetRootObjects());

        var unloaded = new List<GameScene>();
        host.World.SceneUnloaded += unloaded.Add;
        // Unloading destroys the scene's objects and, since this scene was active, makes the first
        // one active again.
        host.World.UnloadScene(second);
        Assert.False(EngineObject.IsAlive(late));
        Assert.False(second.IsLoaded);
        Assert.Same(first, host.World.ActiveScene);
        Assert.Equal([second], unloaded);
        Assert.Throws<InvalidOperationException>(() => host.World.UnloadScene(first));
    }

    [Fact]
    public void Layers_are_named_and_checked()
    {
        using var host = new HeadlessHost();
        string[] names = ["Default", "UI", "UI3D", "UIHide", "UINoBlur", "Player", "MainPlayer", "NPC", "Effect", "Drag",
            "DragField", "Preview", "Reflection", "ParticleRT", "Hide", "UINoReflection", "BoundMoveField", "DistortionFX"];
        // Only the round trip from name to index and back is checked, so the layer numbers may
        // change without breaking this.
        Assert.All(names, n => Assert.Equal(n, Layers.LayerToName(Layers.NameToLayer(n))));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // The unknown name must add no bit. Shifting by its index would not do, because in C# 1 <<
        // -1 sets bit 31.
        Assert.Equal((1 << Layers.NameToLayer("UI")) | (1 << Layers.NameToLayer("UIHide")), Layers.Mask("UI", "UIHide", "Nope"));
        var sceneObject = new SceneObject("o");
        // Layers are bits of a 32-bit mask, so 31 is the highest accepted and 32 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => sceneObject.Layer = 32);
        sceneObject.Layer = 31;
        // A valid layer without a name gives an empty string, not null.
        Assert.Equal("", Layers.LayerToName(31));
    }

    [Fact]
    public void MoveToScene_moves_a_live_root_and_a_destroyed_object_cannot_be_moved_back_into_a_scene()
    {
        using var host = new HeadlessHost();
        var other = host.World.CreateScene("Other");
        var (moved, gone, goneChild) = (new SceneObject("Moved"), new SceneObject("Gone"), new SceneObject("Gone child"));
        goneChild.Transform.SetParent(gone.Transform);
        host.World.MoveToScene(moved, other);
        EngineObject.DestroyNow(gone);

        Assert.Throws<ArgumentException>(() => host.World.MoveToScene(gone, other));
        // The child died with its parent. Unparenting it must neither throw nor put it back among
        // the scene's roots, which the next check would show.
        using (EngineLog.Capture()) goneChild.Transform.SetParent(null);

        Assert.Empty(host.World.ActiveScene.GetRootObjects());

        Assert.Same(other, moved.Scene);
        Assert.Equal([moved], other.GetRootObjects());
    }

    [Fact]
    public void Setting_another_active_scene_or_unloading_the_active_one_tells_the_old_and_new_scene_once()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var first = world.ActiveScene;
        var second = world.CreateScene("Second");
        var changes = new List<(string, string)>();
        // The names are read inside the handler, so the old scene must still give its name while
        // it is being unloaded.
        world.ActiveSceneChanged += (old, now) => changes.Add((old.Name, now.Name));

        // This scene is already active, so no change is reported. The two entries expected below
        // come from the next two lines.
        world.ActiveScene = first;
        world.ActiveScene = second;
        world.UnloadScene(second);

        Assert.Equal([(first.Name, "Second"), ("Second", first.Name)], changes);
        Assert.Same(first, world.ActiveScene);
    }
}
