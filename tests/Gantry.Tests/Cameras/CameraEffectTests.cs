/*
 * Checks what an effect does to the cameras of its group from the moment it is added until it is
 * reverted. By default an effect works on a clone of the group's top camera, and the brain blends
 * to that clone and back; with camera creation switched off it edits the source camera itself.
 * Adding an effect sets its applied camera at once, while the brain's choice of camera, tweens and
 * delayed destruction move on with the host's frames. Settings that shape the clone are therefore
 * made before AddEffect, and the host is stepped before the brain is read.
 */
using System.Numerics;
using Gantry.Cameras.Groups;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras;

public sealed class CameraEffectTests : IDisposable
{
    /// <summary>
    /// The rig advances 0.1 s per frame unless told otherwise, so durations below translate
    /// directly into steps: 0.5 s is five frames.
    /// </summary>
    private readonly CameraRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Built from the enum itself, so a newly added kind is put through the clone and blend test
    /// without a change here.
    /// </summary>
    public static TheoryData<CameraEffectType> Kinds => [.. Enum.GetValues<CameraEffectType>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_clones_the_top_camera_without_the_masked_stages_above_it_and_the_brain_blends_in_and_out_by_its_times(CameraEffectType kind)
    {
        var group = rig.LiveGroup("Rig");
        var top = group.baseCamera!;
        top.AddPipelineComponent<FollowOffsetBody>();
        top.AddPipelineComponent<HardLookAtAim>();
        top.AddPipelineComponent<CameraNoise>();
        var effect = CameraBridge.CreateEffect((int)kind, 7)!;
        // Must precede AddEffect, which makes the clone. Aim and Noise are masked and Body is not,
        // so one clone shows both a dropped and a copied stage.
        effect.SetComponentIgnoreMask((int)(ComponentStageMask.Aim | ComponentStageMask.Noise));
        effect.SetBlendTime(0.4f, 0.6f);

        group.AddEffect(effect);
        rig.Host.Step();
        var clone = effect.appliedCamera!;

        Assert.NotSame(top, clone);
        Assert.Equal((effect.name, 7), (clone.SceneObject.Name, clone.Priority));
        Assert.Same(group.Transform, clone.Transform.Parent);
        Assert.IsType<FollowOffsetBody>(clone.GetPipelineComponent(CameraStage.Body));
        Assert.Null(clone.GetPipelineComponent(CameraStage.Aim));
        Assert.Null(clone.GetPipelineComponent(CameraStage.Noise));
        // The mask applies to the clone; the source camera has to keep its own stages.
        Assert.NotNull(top.GetPipelineComponent(CameraStage.Aim));
        Assert.Same(clone, group.topmostCamera);
        Assert.Same(clone, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseIn, 0.4f), rig.Brain.ActiveBlend!.Definition);

        // The effect is removed while its 0.4 s blend in is one frame old, so the blend out starts
        // from an unfinished blend.
        group.RemoveEffect(effect);
        rig.Host.Step();
        Assert.Same(top, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseOut, 0.6f), rig.Brain.ActiveBlend!.Definition);
        // The clone has to outlive its removal, because the brain is still blending away from it.
        Assert.True(EngineObject.IsAlive(clone));

        // Eight more frames are 0.8 s, which is past the 0.6 s blend out. By then the clone is
        // destroyed and the blend entries under the effect's name are gone, so they cannot pile up
        // in the brain.
        rig.Host.Step(8);
        Assert.False(EngineObject.IsAlive(clone));
        Assert.DoesNotContain(rig.Brain.CustomBlends!.Blends, entry => entry.From == effect.name || entry.To == effect.name);
    }

    [Fact]
    public void An_effect_that_makes_no_camera_changes_the_source_and_reverting_leaves_it_enabled()
    {
        var group = rig.LiveGroup("Rig");
        var target = new SceneObject("Target").Transform;
        var follow = (CameraEffectFollow)CameraBridge.CreateEffect((int)CameraEffectType.Follow)!;
        // Without a clone the applied camera is the base camera, so the target and the follow body
        // land on it directly.
        follow.SetCreateCamera(false);
        follow.SetTarget(target);
        follow.SetOffset(new Vector3(0, 2, -4), 0f);

        group.AddEffect(follow);
        Assert.Same(group.baseCamera, follow.appliedCamera);
        Assert.Same(target, group.baseCamera!.Follow);
        Assert.IsType<FollowOffsetBody>(group.baseCamera.GetPipelineComponent(CameraStage.Body));

        group.RemoveEffect(follow);
        rig.Host.Step();
        // Reverting disables an effect's own clone. Here the applied camera belongs to the group,
        // so it must stay enabled and must not keep a destroy helper.
        Assert.True(group.baseCamera.Enabled);
        Assert.Null(group.baseCamera.GetPipelineComponent(CameraStage.Body));
        Assert.Null(group.baseCamera.GetComponent<VirtualCameraDestroyHelper>());
    }

    [Fact]
    public void The_follow_offset_tween_ends_on_its_offset_and_a_second_one_first_jumps_the_first_to_its_end()
    {
        var group = rig.LiveGroup("Rig");
        var follow = (CameraEffectFollow)CameraBridge.CreateEffect((int)CameraEffectType.Follow, 1)!;
        follow.SetTarget(new SceneObject("Target").Transform);
        // A duration of 0 sets the offset without a tween, so the body already holds it right
        // after AddEffect, before a frame has run.
        follow.SetOffset(new Vector3(0, 0, -10), 0f);
        group.AddEffect(follow);
        var body = (FollowOffsetBody)follow.appliedCamera!.GetPipelineComponent(CameraStage.Body)!;
        Assert.Equal(new Vector3(0, 0, -10), body.FollowOffset);

        follow.SetOffset(new Vector3(0, 4, -10), 0.5f);
        // Two frames are 0.2 s of the 0.5 s tween. The wide range shows that Y is on its way from
        // 0 to 4 without fixing the easing curve.
        rig.Host.Step(2);
        Assert.InRange(body.FollowOffset.Y, 0.1f, 3.9f);
        follow.SetOffset(new Vector3(2, 4, -10), 0.5f);
        // No frame runs between the second call and this check, so the jump to the first tween's
        // end happens inside SetOffset.
        Assert.Equal(new Vector3(0, 4, -10), body.FollowOffset);

        // Seven frames are 0.7 s, enough for the 0.5 s tween to finish; the end value must then be
        // exact.
        rig.Host.Step(7);
        Assert.Equal(new Vector3(2, 4, -10), body.FollowOffset);
    }

    [Fact]
    public void A_relative_translate_moves_a_camera_without_a_follow_body_by_its_position_and_turns_it_in_its_own_frame()
    {
        var group = rig.LiveGroup("Rig");
        group.cameraTransform!.Position = new Vector3(0, 2, 0);
        var translate = (CameraEffectTranslate)CameraBridge.CreateEffect((int)CameraEffectType.Translate, 1)!;
        translate.SetOffsetMode(true);
        translate.SetPosition(new Vector3(0, 1, 0));
        translate.SetRotation(Rotations.Euler(0, 90, 0));

        group.AddEffect(translate);

        var moved = translate.appliedCamera!.Transform;
        // The offset adds to the source position: 2 + 1 gives a height of 3. The yaw of 90 degrees
        // turns forward from +Z to +X, and the tolerance absorbs rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), moved.Position) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, moved.Forward) < 1e-5f);
        Assert.Equal(new Vector3(0, 2, 0), group.cameraTransform.Position);
    }

    /// <summary>
    /// The target starts at x 5.3 but the bounds hold the camera at x 5. The drags would put the
    /// unconfined camera at 5.05, 5.45 and 5.55, so 0.05, 0.45 and 0.55 away from the confined
    /// shot. The first two are accepted and the last is refused, which places the limit between
    /// 0.45 and 0.55.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, true)]
    [InlineData(0.15f, true)]
    [InlineData(0.25f, false)]
    public void A_confined_drag_moves_the_follow_point_only_while_the_camera_stays_within_the_maximum_distance_of_the_confined_shot(float drag, bool moves)
    {
        var group = rig.LiveGroup("Rig");
        // The collider has to exist before SetPoints, which changes nothing on a group without
        // one.
        group.AddCollider("Bounds");
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(5.3f, 0, 0);
        var confined = (CameraEffectCollider2D)CameraBridge.CreateEffect((int)CameraEffectType.Collider, 1)!;
        confined.SetBounding2D(group);
        confined.SetPoints([new(-5, -5), new(5, -5), new(5, 5), new(-5, 5)]);
        confined.SetTarget(target);
        confined.SetOffset(new Vector3(0, 0, -10), 0f);
        confined.SetDamping(0, 0, 0);
        group.AddEffect(confined);
        // The confiner needs a frame to work out the confined position that the drag is measured
        // against. With zero damping it arrives there in this single frame.
        rig.Host.Step();
        Assert.True(Vector3.Distance(new Vector3(5, 0, -10), confined.confiner!.ConfinedState.FinalPosition) < 1e-4f);

        confined.SetPosition(target, new Vector3(drag, 0, 0));

        // The vector passed to SetPosition is a shift and not a destination. A refused drag leaves
        // the target where it was instead of moving it part of the way.
        Assert.Equal(moves ? 5.3f + drag : 5.3f, target.Position.X, 4);
    }

    [Fact]
    public void An_animation_that_cannot_play_takes_its_effect_out_of_the_group_again()
    {
        var group = rig.LiveGroup("Rig");
        var effect = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 4)!;
        using var log = EngineLog.Capture();

        effect.PlayAnimation(group, "camera/anim/missing.anim");
        // A null group is accepted too: the call must not throw, and the effect must still belong
        // to no group.
        effect.PlayAnimation(null, "camera/anim/missing.anim");

        Assert.False(group.IsEffectActive(effect));
        Assert.Null(effect.cameraGroup);
        Assert.Same(group.baseCamera, group.topmostCamera);
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void A_reverted_effect_can_be_added_again_and_makes_a_new_clone()
    {
        var group = rig.LiveGroup("Rig");
        var custom = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 2)!;
        group.AddEffect(custom);
        var first = custom.appliedCamera!;
        custom.RemoveFromCurrentGroup();
        Assert.Null(custom.cameraGroup);
        group.AddEffect(custom);

        // The first clone was given up when the effect was reverted, so adding the effect again
        // must not bring it back.
        Assert.NotSame(first, custom.appliedCamera);
        Assert.True(custom.isActive);
        Assert.Same(group, custom.cameraGroup);
    }
}
