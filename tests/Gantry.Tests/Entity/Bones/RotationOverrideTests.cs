/*
 * Tests how RotationOverride replaces a bone's animated angles, blends in and out, and carries
 * nearby bones along as followers. Each test adds the component to the rig's arm, switches it with
 * SetActiveRecord, steps the host and compares the resulting pose. Because the looping clip writes
 * the bones again on each frame, a pose that survives stepping shows that the override is applied
 * after the animation. Host and rig are built anew for each test.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;

namespace Gantry.Tests.Entity.Bones;

/// <summary>Overrides on the bones of <see cref="AnimatedRig"/>, whose clip poses them again every frame; frames last a sixtieth of a second.</summary>
public sealed class RotationOverrideTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AnimatedRig rig = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds the three limit flags and the angles they must give. The clip holds (20, 45,
    /// 5) and the override is (10, 200, 300), so limiting y alone yields (20, 200, 5).
    /// </summary>
    public static TheoryData<bool, bool, bool, Vector3> LimitedAxes => new()
    {
        { false, true, false, new Vector3(20, 200, 5) },
        { true, false, true, new Vector3(10, 45, 300) },
        { true, true, true, new Vector3(10, 200, 300) },
    };

    [Theory]
    [MemberData(nameof(LimitedAxes))]
    public void The_limited_world_axes_take_the_override_angles_and_the_others_keep_the_animation(bool x, bool y, bool z, Vector3 expected)
    {
        var arm = rig.Arm.SceneObject.AddComponent<RotationOverride>();
        (arm.limitX, arm.limitY, arm.limitZ) = (x, y, z);
        arm.overrideAngles = new Vector3(10, 200, 300);

        arm.SetActiveRecord(true, 0f, false);
        host.Step(2);

        AssertAngles(expected, rig.Arm.EulerAngles);
        Assert.False(arm.IsUnAbleOrLerp());
    }

    [Fact]
    public void It_blends_in_over_its_duration_and_switched_off_blends_back_to_the_animation()
    {
        var arm = rig.Arm.SceneObject.AddComponent<RotationOverride>();
        arm.overrideAngles = new Vector3(0, 135, 0);

        arm.SetActiveRecord(true, 0.5f, false);
        // Fifteen frames are 0.25 of the 0.5 seconds, so yaw is halfway from 45 to 135, which is
        // 90. The next 25 make 40 frames, past the 30 that the blend lasts.
        host.Step(15);
        AssertAngles(new Vector3(20, 90, 5), rig.Arm.EulerAngles);
        Assert.True(arm.IsUnAbleOrLerp());
        host.Step(25);
        AssertAngles(new Vector3(20, 135, 5), rig.Arm.EulerAngles);
        Assert.False(arm.IsUnAbleOrLerp());

        arm.SetActiveRecord(false, 0.5f, false);
        host.Step(15);
        AssertAngles(new Vector3(20, 90, 5), rig.Arm.EulerAngles);
        host.Step(25);
        AssertAngles(AnimatedRig.ArmAngles, rig.Arm.EulerAngles);
        // The query answers true during a blend and again once the override is off, and false
        // while it is fully on.
        Assert.True(arm.IsUnAbleOrLerp());
    }

    [Fact]
    public void Followers_ride_on_the_bone_face_their_point_and_switch_on_and_off_with_it()
    {
        // One frame lets the clip pose the bones before followers are attached.
        host.Step();
        var arm = rig.Arm.SceneObject.AddComponent<RotationOverride>();
        arm.SetActiveRecord(true, 0f, true);
        var gun = rig.Gun.SceneObject.GetComponent<RotationOverride>()!;
        Assert.True(gun.isTargetOverride);
        Assert.Same(arm, gun.targetForwardRoot);
        Assert.Null(rig.Pad.SceneObject.GetComponent<RotationOverride>());
        Assert.Null(rig.Hand.SceneObject.GetComponent<RotationOverride>());

        var point = new Vector3(40, 1, -30);
        gun.FaceLerpToPoint(point, 0f);
        host.Step();
        var toPoint = point - rig.Gun.Position;
        Assert.Equal(rig.Arm.TransformPoint(gun.targetOffset), rig.Gun.Position);
        // Atan2 gives a bearing between -180 and 180 degrees, so it is wrapped into 0 to 360 to
        // compare with the reported yaw.
        Assert.Equal(EngineMath.Repeat(MathF.Atan2(toPoint.X, toPoint.Z) * EngineMath.Rad2Deg, 360f), rig.Gun.EulerAngles.Y, 2);

        arm.SetActiveRecord(false, 0f, false);
        host.Step();
        Assert.Equal(AnimatedRig.GunYaw, rig.Gun.EulerAngles.Y, 2);
        Assert.True(gun.IsUnAbleOrLerp());

        arm.SetActiveRecord(true, 0f, false);
        host.Step();
        // Switched on again, the gun shows the arm's yaw of 45, neither its own animated 30 nor
        // the bearing to the earlier point.
        Assert.Equal(AnimatedRig.ArmAngles.Y, rig.Gun.EulerAngles.Y, 2);
        Assert.False(gun.IsUnAbleOrLerp());
    }

    [Fact]
    public void A_follower_whose_forward_root_is_gone_leaves_its_bone_to_the_animation_with_one_warning()
    {
        var arm = rig.Arm.SceneObject.AddComponent<RotationOverride>();
        arm.SetActiveRecord(true, 0f, true);
        var gun = rig.Gun.SceneObject.GetComponent<RotationOverride>()!;
        using var log = EngineLog.Capture();

        EngineObject.Destroy(arm);
        host.Step(3);

        Assert.Equal(AnimatedRig.GunYaw, rig.Gun.EulerAngles.Y, 2);
        Assert.Single(log.Warnings);
        gun.FaceLerpToPoint(Vector3.One, 0f);
        // The count is still one after three frames and a further call, so the lost root is not
        // reported again each time.
        Assert.Single(log.Warnings);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        // Compares rotations instead of components, since different Euler triples can describe the
        // same turn.
        Assert.True(Rotations.Angle(Rotations.Euler(expected), Rotations.Euler(actual)) < 0.05f, $"expected {expected}, got {actual}");
    }
}
