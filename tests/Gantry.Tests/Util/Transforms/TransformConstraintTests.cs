/*
 * Checks the constraints that TransformUtils attaches to a node so that it follows a target, keeps
 * a world scale or stays still. The pattern is to attach, move the target or parent, run a frame
 * with host.Step and compare poses, since the constraints act during the frame. The targets start
 * away from the origin and turned, while node starts at the origin unrotated, so a channel that
 * should not follow shows up as a change.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Util.Transforms;

public sealed class TransformConstraintTests : IDisposable
{
    /// <summary>
    /// Stays first: initialisers run in textual order, so the host exists before the scene objects
    /// below are made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform node = new SceneObject("node").Transform;
    private readonly Transform first = Placed("first", new Vector3(1, 2, 3), 30);
    private readonly Transform second = Placed("second", new Vector3(-4, 0, 8), 90);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_new_position_target_replaces_the_old_one_and_removing_lets_the_node_go()
    {
        TransformUtils.AddPositionConstrain(node, first);
        TransformUtils.AddPositionConstrain(node, second);
        host.Step();
        // Taken before the removal, to compare with the node after the target has moved on. Had
        // both targets stayed active with equal weight, the node would sit midway at (-1.5, 1,
        // 5.5).
        var followed = node.Position;
        TransformUtils.RemovePositionConstrain(node);
        host.Step();
        second.Position += Vector3.One;
        host.Step();

        // second has since moved by one on each axis, so that is taken off again to get its
        // position at the time of the first step.
        Assert.Equal(second.Position - Vector3.One, followed);
        Assert.Equal(followed, node.Position);
        Assert.Null(node.SceneObject.GetComponent<PositionConstraint>());
        Assert.Equal(Quaternion.Identity, node.Rotation);
    }

    [Fact]
    public void Rotation_and_parent_constraints_carry_the_node_with_the_target()
    {
        var rider = new SceneObject("rider").Transform;
        TransformUtils.AddRotationConstrain(node, first);
        // With reset the rider sits on the target itself; keeping its starting distance from (1,
        // 2, 3) would leave it short of (5, 5, 5).
        TransformUtils.AddParentConstraint(rider, first, reset: true);
        host.Step();
        first.Position = new Vector3(5, 5, 5);
        first.Rotation = Rotations.Euler(new Vector3(0, 60, 0));
        host.Step();

        AssertNear(first.Position, rider.Position);
        Assert.True(Quaternion.Dot(first.Rotation, rider.Rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(first.Rotation, node.Rotation) > 0.9999f);
        // The rotation constraint must not move the node.
        Assert.Equal(Vector3.Zero, node.Position);
    }

    [Fact]
    public void A_world_scale_pin_holds_against_the_parents_scale_without_moving_the_node()
    {
        node.SetParent(first, keepWorldPose: false);
        first.LocalScale = new Vector3(4, 1, 2);
        node.LocalPosition = new Vector3(1, 0, 0);
        // Read after the parent's scale is set, because that scale also stretches the node's local
        // offset.
        var position = node.Position;

        TransformUtils.SetWorldScaleConstraint(node, new Vector3(2, 2, 2));
        host.Step();

        AssertNear(new Vector3(2, 2, 2), node.LossyScale);
        AssertNear(position, node.Position);
    }

    [Fact]
    public void The_follow_constraint_follows_only_the_chosen_channels()
    {
        first.LocalScale = new Vector3(3, 3, 3);

        TransformUtils.SetTranformConstraint(node, first, position: true, rotation: false, scale: true);
        host.Step();

        AssertNear(first.Position, node.Position);
        AssertNear(first.LossyScale, node.LossyScale);
        Assert.Equal(Quaternion.Identity, node.Rotation);
    }

    /// <summary>
    /// The node starts on its parent at (1, 2, 3) and stays there while the parent moves 10 along
    /// x. Release must not make up for that move: the next 10 bring the node to (11, 2, 3), not
    /// (21, 2, 3).
    /// </summary>
    [Fact]
    public void A_still_node_keeps_its_world_pose_until_released()
    {
        node.SetParent(first, keepWorldPose: false);
        var frozen = node.Position;

        TransformUtils.SetTransformStill(node, true);
        first.Position += new Vector3(10, 0, 0);
        host.Step();
        var whileStill = node.Position;
        TransformUtils.SetTransformStill(node, false);
        first.Position += new Vector3(10, 0, 0);
        host.Step();

        AssertNear(frozen, whileStill);
        AssertNear(whileStill + new Vector3(10, 0, 0), node.Position);
    }

    [Fact]
    public void On_a_skinned_model_the_root_bone_is_held_still_and_released_with_the_model()
    {
        var hips = new SceneObject("hips").Transform;
        hips.SetParent(first, keepWorldPose: false);
        // With a skinned renderer on the node, the constraint goes on the root bone, which here
        // hangs below first and not below the node.
        node.SceneObject.AddComponent<Engine.Rendering.Renderers.SkinnedMeshRenderer>().RootBone = hips;
        var frozen = hips.Position;

        TransformUtils.SetTransformStill(node, true);
        first.Position += new Vector3(0, 5, 0);
        node.Position += new Vector3(0, 0, 7);
        host.Step();
        var whileStill = hips.Position;
        TransformUtils.SetTransformStill(node, false);
        first.Position += new Vector3(10, 0, 0);
        host.Step();

        AssertNear(frozen, whileStill);
        // The model's own transform is not held and keeps the 7 it was moved.
        AssertNear(new Vector3(0, 0, 7), node.Position);
        // Release switches the component off and leaves it on the bone.
        Assert.False(hips.SceneObject.GetComponent<StillConstraint>()!.Enabled);
        AssertNear(whileStill + new Vector3(10, 0, 0), hips.Position);
    }

    private static Transform Placed(string name, Vector3 position, float yaw)
    {
        var transform = new SceneObject(name).Transform;
        transform.SetPositionAndRotation(position, Rotations.Euler(new Vector3(0, yaw, 0)));
        return transform;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
