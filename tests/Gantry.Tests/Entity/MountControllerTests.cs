/*
 * Checks how a mount name is turned into a node on a small hero built from template text, whose
 * authored list holds good, empty and unnamed entries. Further controllers are made in code and
 * registered as children, which lookups then pass through. The tests cover which source wins, what
 * happens when a node or controller is destroyed, and that the links between controllers cannot
 * form a cycle.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Entity;
using Gantry.Runtime;

namespace Gantry.Tests.Entity;

/// <summary>A model's mounts: the authored list first, then registered controllers, then a remembered search.</summary>
public sealed class MountControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MountController mounts;
    private readonly Transform rightHand;
    private readonly Transform leftHand;

    // Hero (authored: "Weapon_R" → RightHand, an empty entry, "Weapon_L" → LeftHand, an unnamed entry → Back)
    //   Spine / RightHand, LeftHand, Back, Weapon_R_01
    public MountControllerTests()
    {
        // Has to come before the template is read and instantiated, since the template names
        // MountController as a component type.
        FrameworkTypes.Register();
        // Each ref points to the node with that id, so ref 3 is RightHand. The null entry is kept
        // in the text on purpose: lookups have to step over it.
        var template = TemplateReader.Read("""
            { "root": { "id": 1, "name": "Hero", "transform": {},
              "components": [ { "type": "MountController", "fields": { "mountInfos": [
                { "name": "Weapon_R", "transform": { "ref": 3 } }, null, { "name": "Weapon_L", "transform": { "ref": 4 } }, { "name": "", "transform": { "ref": 5 } } ] } } ],
              "children": [ { "id": 2, "name": "Spine", "transform": {}, "children": [
                { "id": 3, "name": "RightHand", "transform": {} }, { "id": 4, "name": "LeftHand", "transform": {} },
                { "id": 5, "name": "Back", "transform": {} }, { "name": "Weapon_R_01", "transform": {} } ] } ] } }
            """, "test/hero.prefab");
        mounts = Instantiator.Instantiate(template).GetComponent<MountController>()!;
        rightHand = mounts.Transform.Find("Spine/RightHand")!;
        leftHand = mounts.Transform.Find("Spine/LeftHand")!;
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Weapon_R_01", "RightHand")] // the request contains an authored name: the list wins over the node of that name
    [InlineData("Weapon_L", "LeftHand")]
    [InlineData("Back", "Back")] // an unnamed entry goes by its node's name and matches nothing else
    [InlineData("Spine", "Spine")] // not authored: found by search
    [InlineData("Tail", null)]
    public void A_mount_comes_from_the_authored_list_before_a_search(string request, string? found)
    {
        // An unknown name gives null, as for Tail, and the conditional access passes that on to
        // the comparison.
        Assert.Equal(found, mounts.GetMount(request)?.SceneObject.Name);
    }

    [Fact]
    public void Weapon_mounts_are_the_live_authored_entries_with_the_prefix_in_list_order()
    {
        // The prefix is compared with the entry names, not the node names: Weapon matches Weapon_R
        // and Weapon_L, while the null and the unnamed entry are passed over.
        Assert.Equal([rightHand, leftHand], mounts.GetWeaponMounts("Weapon"));

        // Destroys at once, so the next query meets an entry whose node is dead without a frame in
        // between.
        EngineObject.DestroyNow(rightHand.SceneObject);

        Assert.Equal([leftHand], mounts.GetWeaponMounts("Weapon_"));
        Assert.Empty(mounts.GetWeaponMounts("Helmet"));
    }

    [Fact]
    public void Registered_controllers_answer_latest_first_and_a_destroyed_one_is_dropped()
    {
        // Both controllers offer the same mount name, so only the order of registration can decide
        // between them.
        var (older, olderNode) = EffectMounts("Older", "Muzzle");
        var (newer, newerNode) = EffectMounts("Newer", "Muzzle");
        mounts.AddChildMountController(older);
        mounts.AddChildMountController(newer);
        // Registering the same controller twice must leave nothing behind: once it is destroyed,
        // the older one answers.
        mounts.AddChildMountController(newer);

        Assert.Same(newerNode, mounts.GetMountByConfig("Muzzle"));
        EngineObject.DestroyNow(newer.SceneObject);
        Assert.Same(olderNode, mounts.GetMount("Muzzle"));
    }

    [Fact]
    public void A_controller_that_would_close_a_loop_is_refused_and_lookups_still_end()
    {
        // Builds the chain hero, middle, leaf first, so the three refused calls below try to close
        // loops of one, two and three links.
        var (middle, _) = EffectMounts("Middle", "Muzzle");
        var (leaf, leafNode) = EffectMounts("Leaf", "Barrel");
        mounts.AddChildMountController(middle);
        middle.AddChildMountController(leaf);
        // Captures the logged errors, because a refusal is reported through the log and not by an
        // exception.
        using var capture = EngineLog.Capture();

        mounts.AddChildMountController(mounts);
        middle.AddChildMountController(mounts); // hero -> middle -> hero
        leaf.AddChildMountController(mounts); // hero -> middle -> leaf -> hero

        Assert.Equal(3, capture.Errors.Count(e => e.Message.Contains($"cannot take {mounts.SceneObject.Name} as a child", StringComparison.Ordinal)));
        // The permitted links still work after the refusals: the hero finds the leaf's mount two
        // levels down.
        Assert.Same(leafNode, mounts.GetMountByConfig("Barrel"));
        // Lookups go from parent to child only. Neither child finds the hero's own mount, which
        // shows that no link back was stored.
        Assert.Null(middle.GetMountByConfig("Weapon_R"));
        Assert.Null(leaf.GetMountByConfig("Weapon_R"));
    }

    [Fact]
    public void A_searched_mount_is_remembered_while_it_lives_and_searched_again_after()
    {
        var spine = mounts.GetMount("Spine")!;
        // After the rename a fresh search for Spine would find nothing, so getting the same node
        // proves that the result was remembered under the requested name.
        spine.SceneObject.Name = "Renamed";
        Assert.Same(spine, mounts.GetMount("Spine"));

        EngineObject.DestroyNow(spine.SceneObject);
        var replacement = new SceneObject("Spine").Transform;
        // Sits directly under the hero and not where the old node was. It is found by name once
        // the remembered node is dead.
        replacement.SetParent(mounts.Transform, keepWorldPose: false);

        Assert.Same(replacement, mounts.GetMount("Spine"));
    }

    /// <summary>
    /// Makes a controller with one authored entry pointing at its own child node, and returns both
    /// so that tests can compare the node by identity.
    /// </summary>
    private static (MountController Controller, Transform Node) EffectMounts(string name, string mountName)
    {
        var effect = new SceneObject(name).AddComponent<MountController>();
        var node = new SceneObject(mountName).Transform;
        node.SetParent(effect.Transform, keepWorldPose: false);
        effect.mountInfos.Add(new MountInfo { name = mountName, transform = node });
        return (effect, node);
    }
}
