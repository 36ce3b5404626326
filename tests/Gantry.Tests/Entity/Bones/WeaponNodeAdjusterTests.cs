/*
 * Tests two components that place a node at a fixed offset from a reference:
 * MuzzleFlashPosAdjuster, which works from the root bone of the skinned mesh beside it, and
 * WeaponPartUINodePosAdjuster, which finds its nodes by name. Each test builds its nodes under the
 * shared weapon, steps the host and compares the node with the reference's TransformPoint of the
 * offset. References are turned as well as moved, so an offset merely added in world axes would
 * fail.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Entity.Bones;

namespace Gantry.Tests.Entity.Bones;

/// <summary>
/// A weapon "Weapon_model" under a model, with two skeletons: "Armature/Root_A" beside its muzzle
/// "Bone_Weapon01", and "Armature2/Root_B" beside "Bone_Weapon02", each turned and moved apart.
/// </summary>
public sealed class WeaponNodeAdjusterTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 0.5f, 2);

    private readonly HeadlessHost host = new();
    private readonly Transform model = new SceneObject("Model").Transform;
    private readonly Transform weapon;

    public WeaponNodeAdjusterTests() => weapon = AnimatedRig.Child(model, "Weapon_model", new Vector3(1, 0, 0));

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_muzzle_sits_at_its_offset_from_the_current_root_bone_also_after_the_mesh_is_bound_to_another()
    {
        var (rootA, muzzleA) = Skeleton("Armature", "Root_A", "Bone_Weapon01", new Vector3(0, 1, 0), 30f);
        var (rootB, muzzleB) = Skeleton("Armature2", "Root_B", "Bone_Weapon02", new Vector3(2, 0, -1), 120f);
        var mesh = AnimatedRig.Child(weapon, "Mesh", Vector3.Zero).SceneObject;
        var skinned = mesh.AddComponent<SkinnedMeshRenderer>();
        skinned.RootBone = rootA;
        var adjuster = mesh.AddComponent<MuzzleFlashPosAdjuster>();
        adjuster.offset = Offset;

        host.Step();
        AssertNear(rootA.TransformPoint(Offset), muzzleA.Position);

        skinned.RootBone = rootB;
        // The old muzzle's place is noted before the next frame, to show that it is left alone
        // once the mesh uses the other skeleton.
        var leftAt = muzzleA.Position;
        host.Step();

        // The muzzle is looked up again after the root bone changes: the adjuster now holds the
        // node beside Root_B, although its name differs from the first.
        Assert.Same(muzzleB, adjuster.muzzleFlashBoneNode);
        AssertNear(rootB.TransformPoint(Offset), muzzleB.Position);
        Assert.Equal(leftAt, muzzleA.Position);
    }

    [Fact]
    public void A_mesh_without_root_bone_moves_nothing_and_warns_once()
    {
        var mesh = AnimatedRig.Child(weapon, "Mesh", Vector3.Zero).SceneObject;
        mesh.AddComponent<SkinnedMeshRenderer>();
        // Capture starts before the adjuster is added, so a warning given on waking would count as
        // well as one from the three frames.
        using var log = EngineLog.Capture();

        mesh.AddComponent<MuzzleFlashPosAdjuster>();
        host.Step(3);

        Assert.Single(log.Warnings);
    }

    [Theory]
    [InlineData("Grip", "Handle")]
    [InlineData("", "Model")]
    public void The_UI_node_is_found_by_mount_name_and_placed_at_the_offset_from_its_reference(string refPath, string reference)
    {
        var handle = AnimatedRig.Child(weapon, "Handle", new Vector3(0, -1, 0.3f));
        handle.LocalEulerAngles = new Vector3(0, 90, 0);
        // The mount name "Grip" differs from the node name "Handle", so the first row succeeds
        // only through the mount list and not by a search for a node of that name.
        weapon.SceneObject.AddComponent<MountController>().mountInfos = [new MountInfo { name = "Grip", transform = handle }];
        var uiNode = AnimatedRig.Child(model, "UI_Node", Vector3.Zero);
        // Rolling the whole model turns both possible references, so the row that expects the
        // model itself also tests a rotated offset.
        model.LocalEulerAngles = new Vector3(0, 0, 45);
        var part = new SceneObject("Part");
        // The part stays off until its paths and offset are set, so the adjuster does not wake
        // with empty fields.
        part.SetActive(false);
        part.Transform.SetParent(weapon, keepWorldPose: false);
        var adjuster = part.AddComponent<WeaponPartUINodePosAdjuster>();
        (adjuster.targetPath, adjuster.refPath, adjuster.offset) = ("UI_Node", refPath, Offset);

        part.SetActive(true);
        host.Step();

        Assert.Same(uiNode, adjuster.targetNode);
        Assert.Equal(reference, adjuster.refTrans!.Name);
        AssertNear(adjuster.refTrans.TransformPoint(Offset), uiNode.Position);
    }

    private (Transform Root, Transform Muzzle) Skeleton(string armature, string root, string muzzle, Vector3 at, float yaw)
    {
        var rig = AnimatedRig.Child(weapon, armature, Vector3.Zero);
        var rootBone = AnimatedRig.Child(rig, root, at);
        rootBone.LocalEulerAngles = new Vector3(0, yaw, 10);
        // The muzzle is a sibling of the root bone and starts at the armature's origin, so it
        // inherits none of the bone's turn and reaches the expected place only if the adjuster
        // moves it.
        return (rootBone, AnimatedRig.Child(rig, muzzle, Vector3.Zero));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
