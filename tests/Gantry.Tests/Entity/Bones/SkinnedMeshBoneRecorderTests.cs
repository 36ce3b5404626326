/*
 * Tests how SkinnedMeshBoneRecorder stores a skinned weapon's bones as relative paths and binds
 * them again, and how WeaponTwinsHelper copies a weapon for the other hand. The constructor builds
 * one model with two hands and two weapons; the gun's recorder gets the left-hand gun as its extra
 * target, so its default set is the right hand and extra set 0 the left. Tests then call
 * BindBones, often after moving, renaming or cloning something, and check the renderer's bones,
 * root bone and bounds. Steps are needed only where a transform must follow its root bone.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;
using Gantry.Runtime;

namespace Gantry.Tests.Entity.Bones;

/// <summary>
/// A model with two hands of a hand bone and a grip bone each, a gun skinned to the right hand and a
/// left-hand gun whose bones give the recorder its one extra set; a second skeleton of the same
/// layout stands five units up.
/// </summary>
public sealed class SkinnedMeshBoneRecorderTests : IDisposable
{
    private static readonly Vector3 RightHand = new(1, 1, 0), LeftHand = new(-1, 1, 0), Grip = new(0, 0.2f, 0);

    /// <summary>
    /// Field initializers run in textual order, so the host exists before the model's scene object
    /// is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform model = new SceneObject("Model").Transform;
    private readonly Transform weapons;
    private readonly SkinnedMeshRenderer gun;

    public SkinnedMeshBoneRecorderTests()
    {
        // Clones copy the stored fields of registered types.
        FrameworkTypes.Register();
        var skeleton = AnimatedRig.Child(model, "Skeleton", Vector3.Zero);
        Hand(skeleton, "R_Hand", RightHand);
        Hand(skeleton, "L_Hand", LeftHand);
        weapons = AnimatedRig.Child(model, "Weapons", Vector3.Zero);
        // The left gun is built first because the right gun's recorder needs its transform as a
        // target.
        var left = Skinned("GunLeft", skeleton.Find("L_Hand")!);
        gun = Skinned("Gun", skeleton.Find("R_Hand")!, recorderTargets: left.Transform);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both hands name their child "Grip", so a search by bone name alone can match under either
    /// hand.
    /// </summary>
    private static void Hand(Transform skeleton, string name, Vector3 at) => AnimatedRig.Child(AnimatedRig.Child(skeleton, name, at), "Grip", Grip);

    /// <summary>A three-vertex mesh bound at the hand: the first vertex on the hand bone, the other two on the grip.</summary>
    private SkinnedMeshRenderer Skinned(string name, Transform hand, Transform? recorderTargets = null)
    {
        var weapon = new SceneObject(name);
        // The object stays off until mesh, bones and recorder are set, so that its components wake
        // with complete data and the recorder has bones to record.
        weapon.SetActive(false);
        weapon.Transform.SetParent(weapons, keepWorldPose: false);
        var grip = hand.Find("Grip")!;
        var renderer = weapon.AddComponent<SkinnedMeshRenderer>();
        // Vertices are given at the bones' world positions and the bind poses are the inverse
        // world matrices, so in the starting pose skinning leaves each vertex where it is. The
        // bounds then centre 0.05 along x and 0.1 up from the hand, halfway to the grip's 0.2.
        renderer.SharedMesh = new Mesh([hand.Position, grip.Position, grip.Position + Vector3.UnitX * 0.1f], [[0, 1, 2]],
            bindPoses: [Inverse(hand.LocalToWorldMatrix), Inverse(grip.LocalToWorldMatrix)], name: name,
            boneWeights: [new BoneWeight(0, 1), new BoneWeight(1, 1), new BoneWeight(1, 1)]);
        renderer.Bones = [hand, grip];
        renderer.RootBone = hand;
        if (recorderTargets is not null)
        {
            var recorder = weapon.AddComponent<SkinnedMeshBoneRecorder>();
            recorder.extraTargets = [recorderTargets];
            recorder.syncTransWithRootBone = true;
        }
        weapon.SetActive(true);
        return renderer;
    }

    /// <summary>
    /// The hands are only translated, so their matrices invert and the identity fallback is not
    /// reached here.
    /// </summary>
    private static Matrix4x4 Inverse(Matrix4x4 matrix) => Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;

    private static SkinnedMeshBoneRecorder RecorderOf(Component weapon) => weapon.SceneObject.GetComponent<SkinnedMeshBoneRecorder>()!;

    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_recorder_keeps_bones_as_paths_from_its_object_and_an_extra_set_per_target()
    {
        var recorder = RecorderOf(gun);

        // The two leading steps climb from Gun to Weapons and from there to Model, so the paths
        // hold for any model laid out the same way.
        Assert.Equal(["../../Skeleton/R_Hand", "../../Skeleton/R_Hand/Grip"], recorder._bones);
        Assert.Equal("../../Skeleton/R_Hand", recorder._rootBone);
        Assert.Equal(["../../Skeleton/L_Hand", "../../Skeleton/L_Hand/Grip"], recorder._extraBonesList);
        // The single entry matches the two paths of the one extra set.
        Assert.Equal([2], recorder._extraPosList);
    }

    [Fact]
    public void A_weapon_moved_to_a_second_skeleton_binds_its_bones_there_by_path_and_its_vertices_follow_them()
    {
        var second = AnimatedRig.Child(new SceneObject("Second").Transform, "Model", new Vector3(0, 5, 0));
        var skeleton = AnimatedRig.Child(second, "Skeleton", Vector3.Zero);
        Hand(skeleton, "R_Hand", RightHand);
        var secondWeapons = AnimatedRig.Child(second, "Weapons", Vector3.Zero);
        // Reparenting alone leaves the renderer on the first skeleton's bones; the BindBones call
        // below resolves the stored paths from the new place.
        gun.Transform.SetParent(secondWeapons, keepWorldPose: false);

        RecorderOf(gun).BindBones();

        Assert.Same(skeleton.Find("R_Hand/Grip"), gun.Bones[1]);
        Assert.Same(skeleton.Find("R_Hand"), gun.RootBone);
        // The centre is the hand plus (0.05, 0.1, 0), raised by the second model's 5 units.
        AssertNear(RightHand + new Vector3(0.05f, 5.1f, 0), gun.Bounds.Center);
    }

    [Theory]
    // one-handed types: the default set, then the other hand's; two-handed ones: the original binds
    // set type - 3 and its twin the other hand's for type 2, the default set above it
    [InlineData(0, false, "R_Hand")]
    [InlineData(1, false, "L_Hand")]
    [InlineData(2, false, "R_Hand")]
    [InlineData(2, true, "L_Hand")]
    [InlineData(3, false, "L_Hand")]
    [InlineData(3, true, "R_Hand")]
    public void Inside_a_model_its_weapon_bone_type_picks_the_set_whatever_set_is_asked_for(int weaponBoneType, bool clone, string rootBone)
    {
        model.SceneObject.AddComponent<Gantry.Entity.Models.ModelAux>().weaponBoneType = weaponBoneType;
        var recorder = RecorderOf(gun);
        recorder.SetIsClone(clone);

        // Set 5 was not recorded and the gun starts on the right hand, so the rows expecting
        // L_Hand pass only if the model's type overrides the argument.
        recorder.BindBones(5);

        Assert.Same(model.Find("Skeleton/" + rootBone), gun.RootBone);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_weapon_gets_its_twin_from_lua_only_when_its_model_holds_weapons_in_both_hands(int weaponBoneType, bool twinned)
    {
        model.SceneObject.AddComponent<Gantry.Entity.Models.ModelAux>().weaponBoneType = weaponBoneType;
        using var lua = new Gantry.Lua.LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("weapon", gun.Transform);

        // The call is made twice to show that repeating it does not leave a second twin.
        lua.DoString("WeaponTwinsHelper.CheckWeaponTwins(weapon) WeaponTwinsHelper.CheckWeaponTwins(weapon)");

        var twins = weapons.Children.Count(child => child.Name.StartsWith("Gun(Clone)", StringComparison.Ordinal));
        Assert.Equal(twinned ? 1 : 0, twins);
        // The pattern is false both when there is no helper component and when the helper has no
        // twin.
        Assert.Equal(twinned, gun.SceneObject.GetComponent<WeaponTwinsHelper>() is { twins: not null });
    }

    [Fact]
    public void An_extra_set_binds_the_other_hands_bones_and_the_weapon_follows_that_root_bone()
    {
        RecorderOf(gun).BindBones(0);
        // Moving the hand after binding tells a live binding from a position copied once: both the
        // skinned vertices and the weapon's own transform must show the 3 units.
        model.Find("Skeleton/L_Hand")!.Position += new Vector3(0, 0, 3);
        host.Step();

        Assert.Same(model.Find("Skeleton/L_Hand"), gun.RootBone);
        AssertNear(LeftHand + new Vector3(0.05f, 0.1f, 3), gun.Bounds.Center);
        AssertNear(LeftHand + new Vector3(0, 0, 3), gun.Transform.Position);
    }

    [Fact]
    public void A_bone_path_that_no_longer_resolves_leaves_that_bone_as_it_was_with_one_warning_and_an_unrecorded_set_changes_nothing()
    {
        using var log = EngineLog.Capture();
        var grip = model.Find("Skeleton/R_Hand/Grip")!;
        // Renaming the node breaks the recorded path while the bone itself stays alive, so the
        // renderer can keep it.
        grip.SceneObject.Name = "Renamed";
        var recorder = RecorderOf(gun);

        recorder.BindBones();
        recorder.BindBones(3);

        Assert.Same(grip, gun.Bones[1]);
        Assert.Same(model.Find("Skeleton/R_Hand"), gun.RootBone);
        // One warning comes from the unresolved grip path and one from set 3, which was never
        // recorded.
        Assert.Equal(2, log.Warnings.Count());
        Assert.Single(log.Warnings, line => line.Message.Contains("1 bone path(s) no longer resolve, first ../../Skeleton/R_Hand/Grip"));
    }

    [Fact]
    public void A_set_whose_root_is_gone_is_found_again_by_bone_names_from_the_grandparent_but_a_clone_finds_no_second_match()
    {
        var recorder = RecorderOf(gun);
        recorder._rootBone = "../../Skeleton/Missing";
        // Only the last path segments still name real nodes, and the root path is broken too,
        // which forces the search by name from Model, the gun's grandparent.
        recorder._bones = ["Gone/R_Hand", "Gone/Grip"];

        recorder.BindBones();
        // The bones are copied out here because the second bind, made as a clone, empties them.
        // R_Hand occurs just once under the model, so there is no second match for it.
        var bound = gun.Bones.ToArray();
        recorder.SetIsClone(true);
        recorder.BindBones();

        Assert.Equal([model.Find("Skeleton/R_Hand"), model.Find("Skeleton/R_Hand/Grip")], bound);
        Assert.Empty(gun.Bones);
    }

    [Fact]
    public void The_twin_is_a_copy_marked_as_clone_that_binds_the_other_hand_and_follows_it_and_goes_with_its_helper()
    {
        var helper = gun.SceneObject.AddComponent<WeaponTwinsHelper>();
        helper.AddTwins();
        var first = helper.twins!;
        // The second call must replace the first twin, which is checked below to be no longer
        // alive.
        helper.AddTwins();
        var twin = helper.twins!;
        var twinRecorder = twin.SceneObject.GetComponent<SkinnedMeshBoneRecorder>()!;
        twinRecorder.BindBones(0);
        model.Find("Skeleton/L_Hand")!.Position += new Vector3(0, 2, 0);
        host.Step();

        Assert.False(EngineObject.IsAlive(first));
        Assert.Same(weapons, twin.Parent);
        Assert.True(twinRecorder.IsClone && !RecorderOf(gun).IsClone);
        // The copy must not carry a helper of its own, although the weapon it was copied from has
        // one.
        Assert.Null(twin.SceneObject.GetComponent<WeaponTwinsHelper>());
        AssertNear(LeftHand + new Vector3(0, 2, 0), twin.Position);
        Assert.Same(model.Find("Skeleton/R_Hand"), gun.RootBone);

        // The helper owns its twin: destroying the component alone, with the gun left in place,
        // removes the twin as well.
        EngineObject.Destroy(helper);
        host.Step();
        Assert.False(EngineObject.IsAlive(twin));
    }
}
