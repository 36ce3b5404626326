/*
 * Covers the bookkeeping of camera groups and their effects: which group is active, which camera
 * is on top, and what happens on name clashes, unknown names and repeated calls. The manager
 * creates groups inactive and looks them up by name, and a group compares the priorities of its
 * base camera and its effects' cameras to find the top one. Most of this state changes within the
 * call; the tests step the host where the brain's choice or the destruction of an object is
 * checked.
 */
using Gantry.Cameras.Groups;
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Runtime;

namespace Gantry.Tests.Cameras;

public sealed class CameraGroupTests : IDisposable
{
    private readonly CameraRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Activating_a_group_deactivates_the_other_group_of_its_layer_only_and_the_brain_shows_its_top_camera()
    {
        var a = rig.Groups.CreateGroup("A")!;
        var b = rig.Groups.CreateGroup("B")!;
        var far = rig.Groups.CreateGroup("Far")!;
        // A layer the main camera does not see, so its base camera cannot take the brain.
        far.layer = GameConfig.HideLayer;
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal("A_BaseCamera", a.baseCamera!.SceneObject.Name);
        Assert.Equal(0, a.baseCamera.Priority);
        Assert.Same(RootNodeManager.Instance!.GetNode(NodeType.Cameras), a.Transform.Parent);

        // Far sits alone on its layer and stays active throughout. A and B share a layer, so
        // activating B switches A off again.
        rig.Groups.ActiveGroup(far);
        rig.Groups.ActiveGroup(a);
        rig.Groups.ActiveGroupByName("B");
        rig.Host.Step();

        Assert.Equal((false, true, true), (a.SceneObject.ActiveSelf, b.SceneObject.ActiveSelf, far.SceneObject.ActiveSelf));
        Assert.Same(b, rig.Groups.activeCameraGroup);
        // Setting the layer on the group has to reach its base camera as well, since the camera's
        // own layer decides whether the brain may use it.
        Assert.Equal(GameConfig.HideLayer, far.baseCamera!.SceneObject.Layer);
        Assert.Same(b.topmostCamera, rig.Brain.ActiveVirtualCamera);
        Assert.True(CameraBridge.IsActiveVirtualCameraManaged());
    }

    [Fact]
    public void The_topmost_camera_is_the_highest_priority_and_ties_keep_the_earlier_camera()
    {
        var group = rig.LiveGroup("Rig");
        // Priority 0 equals that of the base camera, which was there first and therefore stays on
        // top.
        var tie = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 0)!;
        group.AddEffect(tie);
        Assert.Same(group.baseCamera, group.topmostCamera);

        var first = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 5)!;
        var second = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 5)!;
        group.AddEffect(first);
        group.AddEffect(second);
        Assert.Same(first.appliedCamera, group.topmostCamera);

        // No frame is needed here: the top camera is already the next one when RemoveEffect
        // returns.
        group.RemoveEffect(first);
        Assert.Same(second.appliedCamera, group.topmostCamera);
        group.RemoveAllEffects();
        Assert.Same(group.baseCamera, group.topmostCamera);
    }

    [Fact]
    public void A_second_effect_under_a_taken_name_reverts_the_first_and_a_second_group_under_a_name_replaces_the_first()
    {
        var group = rig.LiveGroup("Rig");
        var first = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 3)!;
        var second = CameraBridge.CreateEffect((int)CameraEffectType.Custom, 4)!;
        group.AddEffect("shot", first);
        group.AddEffect("shot", second);

        Assert.False(first.isActive);
        // The reverted clone is switched off at once, so it cannot compete with the camera of the
        // effect that took its name.
        Assert.False(first.effectCamera!.Enabled);
        Assert.True(group.IsEffectActive(second));
        Assert.False(group.IsEffectActive(first));

        var replaced = rig.Groups.CreateGroup("Rig")!;
        rig.Host.Step();
        Assert.False(EngineObject.IsAlive(group));
        // The replacement starts inactive like any new group, even though the group it replaces
        // was active. Callers have to activate it again.
        Assert.False(replaced.SceneObject.ActiveSelf);
        Assert.Same(replaced, rig.Groups.GetGroup("Rig"));
    }

    [Fact]
    public void Unknown_names_and_effect_kinds_give_nothing_with_one_warning_each()
    {
        using var log = EngineLog.Capture();

        Assert.Null(rig.Groups.GetGroup("Nowhere"));
        rig.Groups.ActiveGroupByName("Nowhere");
        Assert.Null(CameraBridge.CreateEffect(9));
        Assert.Null(CameraBridge.CreateEffect(-1, 3));

        // Four calls, four warnings: the failed lookup, the failed activation and the two kinds
        // outside the enum. The failed activation also leaves no group active.
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Null(rig.Groups.activeCameraGroup);
        Assert.False(CameraBridge.IsActiveVirtualCameraManaged());
    }

    [Fact]
    public void A_collider_is_made_once_and_SetPoints_without_one_changes_nothing()
    {
        var group = rig.LiveGroup("Rig");
        var confined = (CameraEffectCollider2D)CameraBridge.CreateEffect((int)CameraEffectType.Collider)!;
        confined.SetBounding2D(group);
        using (var log = EngineLog.Capture())
        {
            confined.SetPoints([new(0, 0), new(1, 0), new(0, 1)]);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no collider"));
        }

        // The effect was bound to the group before this collider existed, yet the next SetPoints
        // finds it without another SetBounding2D.
        group.AddCollider("Bounds");
        var collider = group.collider!;
        // A second call keeps the existing collider together with its name, so references to it
        // stay valid.
        group.AddCollider("Other");
        confined.SetPoints([new(0, 0), new(2, 0), new(0, 2)]);

        Assert.Same(collider, group.collider);
        Assert.Equal("Bounds", collider.SceneObject.Name);
        Assert.Equal([new(0, 0), new(2, 0), new(0, 2)], collider.Points);
    }
}
