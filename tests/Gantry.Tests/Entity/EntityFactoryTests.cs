/*
 * Checks the static entity factory as a registry by id: what it names and where it places an
 * entity, what replacing and releasing do, and which entities a group covers. Creation returns the
 * controller while lookup returns the scene object, so tests compare through `SceneObject`.
 * Entities hang two levels below the entities node, under a child root shared by name. Lookups
 * change as soon as a release is called, whereas checks of the scene tree step the host first so
 * that destruction can finish.
 */
using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Entity;

public sealed class EntityFactoryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static Transform EntitiesRoot => RootNodeManager.Instance!.GetNode(NodeType.Entities)!;

    /// <summary>
    /// Asks the registry, not the scene, so it answers correctly straight after a release, before
    /// any frame is stepped.
    /// </summary>
    private static bool Alive(int id) => EntityFactory.GetEntity(id) is not null;

    [Fact]
    public void A_destroyed_entity_is_let_go_while_a_new_one_under_its_id_stays()
    {
        // Creation and destruction happen in a helper, so this method never holds a strong
        // reference that would keep the entity alive.
        var destroyed = MadeAndDestroyed(1);
        EntityFactory.CreateEntity(2, "Old", "Heroes", "Root");
        // The second creation under id 2 replaces "Old". Its scene object is held here so the
        // lookup after the collection can be compared with it.
        var replacing = EntityFactory.CreateEntity(2, "New", "Heroes", "Root").SceneObject;
        host.Step();

        // An object with a finalizer survives the first collection and can be reclaimed only after
        // the finalizer has run, hence the wait and the second collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(destroyed.IsAlive);
        Assert.Null(EntityFactory.GetEntity(1));
        Assert.Same(replacing, EntityFactory.GetEntity(2));
    }

    /// <summary>
    /// A null or empty name leaves just the id, "7", with no leading space; a null or empty child
    /// root falls back to "UnKnow".
    /// </summary>
    [Theory]
    [InlineData("", "", "UnKnow", "7")]
    [InlineData(null, null, "UnKnow", "7")]
    [InlineData("Hero", "Battle", "Battle", "Hero 7")]
    public void An_entity_is_named_by_name_and_id_under_its_child_root(string? name, string? childRoot, string expectedRoot, string expectedName)
    {
        var entity = EntityFactory.CreateEntity(7, name, "Heroes", childRoot).SceneObject;

        Assert.Equal(expectedName, entity.Name);
        Assert.Same(EntitiesRoot, entity.Transform.Parent!.Parent);
        Assert.Equal(expectedRoot, entity.Transform.Parent.Name);
        // The lookup must apply the same fallback as creation, so a null or empty root name finds
        // the "UnKnow" node.
        Assert.Same(entity.Transform.Parent, EntityFactory.GetEntityChildRoot(childRoot));
    }

    [Fact]
    public void A_child_root_is_made_once_per_name_and_stays_after_its_entities_go()
    {
        EntityFactory.CreateEntity(1, "A", "G", "Battle");
        EntityFactory.CreateEntity(2, "B", "G", "Battle");
        EntityFactory.CreateEntity(3, "C", "G", "");
        // Asking for an unknown root gives null and must not create it; the list of roots below
        // would otherwise contain "City".
        Assert.Null(EntityFactory.GetEntityChildRoot("City"));

        EntityFactory.ReleaseEntities("G");
        // Lets the released entities leave the tree before the children are counted.
        host.Step();

        Assert.Equal(["Battle", "UnKnow"], Children(EntitiesRoot));
        Assert.Empty(Children(EntityFactory.GetEntityChildRoot("Battle")!));
    }

    [Fact]
    public void A_group_release_takes_exactly_the_entities_that_belong_to_the_group_now()
    {
        EntityFactory.CreateEntity(1, "a", "A", "");
        EntityFactory.CreateEntity(2, "a", "A", "");
        EntityFactory.CreateEntity(3, "b", "B", "");
        // Re-created in another group: it belongs to B alone now.
        EntityFactory.CreateEntity(4, "a", "A", "");
        EntityFactory.CreateEntity(4, "b", "B", "");
        // Released from the unnamed group and made again in C: releasing the unnamed group leaves it.
        EntityFactory.CreateEntity(5, "u", "", "");
        EntityFactory.ReleaseEntity(5);
        EntityFactory.CreateEntity(5, "c", "C", "");
        // A null group counts as the unnamed one, so releasing "" below takes this entity too.
        EntityFactory.CreateEntity(6, "u", null, "");

        EntityFactory.ReleaseEntities("A");
        EntityFactory.ReleaseEntities("");
        // Releasing a group that was never used is allowed and changes nothing.
        EntityFactory.ReleaseEntities("Nobody");

        // Releasing A takes 1 and 2, and the unnamed group takes 6. Entities 3 and 4 belong to B
        // and 5 to C, so they remain.
        Assert.Equal([false, false, true, true, true, false], Enumerable.Range(1, 6).Select(Alive));
        EntityFactory.ReleaseEntities("B");
        Assert.Equal([false, false, false, false, true, false], Enumerable.Range(1, 6).Select(Alive));
        // A released group name can be used again: id 3 joins B anew and goes with its next
        // release.
        EntityFactory.CreateEntity(3, "b", "B", "");
        EntityFactory.ReleaseEntities("B");
        Assert.False(Alive(3));
    }

    [Fact]
    public void A_replaced_entity_is_destroyed_first_and_tells_its_OnDisable_once_while_a_released_one_tells_nothing()
    {
        var told = new List<string>();
        var old = EntityFactory.CreateEntity(7, "Old", "G", "");
        old.RegisterDelegate(ENTITY_DELEGATE_EVENT.OnDisable, _ => told.Add("old"));

        // Creating under a used id destroys the old entity, and that path raises its OnDisable
        // delegate.
        var replacing = EntityFactory.CreateEntity(7, "New", "G", "");
        replacing.RegisterDelegate(ENTITY_DELEGATE_EVENT.OnDisable, _ => told.Add("new"));
        host.Step();
        Assert.Equal(["old"], told);
        Assert.False(EngineObject.IsAlive(old));
        Assert.Equal(["New 7"], Children(EntityFactory.GetEntityChildRoot("")!));

        EntityFactory.ReleaseEntity(7);
        host.Step();
        // The list still holds just "old": the explicit release did not call the delegate of the
        // new entity.
        Assert.Equal(["old"], told);
        Assert.Null(EntityFactory.GetEntity(7));
    }

    [Fact]
    public void The_layer_reaches_every_descendant_and_an_unknown_layer_or_id_changes_nothing()
    {
        var entity = EntityFactory.CreateEntity(1, "Hero", "G", "");
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(entity.Transform, false);
        // Inactive on purpose, so the layer has to be passed down to hidden descendants as well.
        hidden.SetActive(false);

        EntityFactory.SetEntityLayer(1, "NoSuchLayer");
        EntityFactory.SetEntityLayer(2, "Player");
        // Layer 0 is what a new object has, so neither the unknown layer nor the unknown id had
        // any effect.
        Assert.Equal(0, hidden.Layer);
        EntityFactory.SetEntityLayer(1, "Player");

        // Distinct leaves one value only if the entity, the hidden child and the head anchor share
        // the layer.
        Assert.Equal([Layers.NameToLayer("Player")], new[] { entity.SceneObject, hidden, entity.TopRoot.SceneObject }.Select(o => o.Layer).Distinct());
    }

    [Fact]
    public void The_position_accessors_raise_an_error_naming_the_operation_and_the_unknown_id()
    {
        var error = Assert.Throws<LuaException>(() => EntityFactory.GetEntityPosition(42, out _, out _, out _));

        Assert.Equal("EntityFactory.GetEntityPosition: no entity is registered under id 42", error.Message);
    }

    private static List<string> Children(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name).ToList();

    /// <summary>
    /// Kept out of line so the strong local stays in this method's frame; inlined into the caller,
    /// it could keep the entity reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference MadeAndDestroyed(int id)
    {
        var entity = EntityFactory.CreateEntity(id, "Hero", "Heroes", "Root").SceneObject;
        host.Step();
        EngineObject.Destroy(entity);
        return new WeakReference(entity);
    }
}
