/*
 * Ties UI objects to things in the world. Head-top logos are created and retargeted by the
 * factory, while the other two methods configure a constraint component on the UI object itself.
 * Both reuse a component already present, so calling again retargets the object instead of
 * stacking a second follower.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.Util;
using Gantry.Util.Transforms;
using Gantry.UI.Services;

namespace Gantry.UI;

public static partial class UIUtils
{
    private static readonly Vector2 FollowThresholdW = new(-1, 11);
    private static readonly Vector2 FollowThresholdH = new(-2, 10);

    public static int CreateToplogo(string prefabPath, LuaTable? luaObj, EntityController? entity, float x, float y, string? targetMount) =>
        Factory?.CreateToplogo(prefabPath, luaObj, entity, x, y, targetMount) ?? NoUI;

    public static void SetLogoTarget(int logoId, Transform? transform) => Factory?.SetLogoTarget(logoId, transform);

    /// <summary>Keeps the UI object over a world target as the main camera sees it, drawn by the UI camera.</summary>
    public static WorldTo2DCameraConstraint? SetUiFollowTarget(SceneObject? uiObj, Transform? target, float x, float y, float z, bool forceUpdateOnInit)
    {
        // Needs the factory as well as the object, because the factory supplies the UI camera.
        if (uiObj is null || Factory is not { } factory) return null;
        var follower = uiObj.GetOrAddComponent<WorldTo2DCameraConstraint>();
        follower.updateMode = WorldTo2DCameraConstraint.UpdateLate;
        follower.targetCamera = UICameras.Main;
        follower.orthoCamera = factory.Camera2D;
        follower.offset = new Vector3(x, y, z);
        // The same distance the factory gives its root canvases; the two must stay equal for the
        // follower to match their plane.
        follower.canvasPlaneDistance = UIFactory.canvasPlaneDistance;
        follower.offscreenThreasholdW = FollowThresholdW;
        follower.offscreenThreasholdH = FollowThresholdH;
        follower.offScreenMode = OFFSCREEN_MODE.AutoHide;
        follower.SetTarget(target);
        // Comes last so that the forced update sees the cameras, offset and target set above.
        if (forceUpdateOnInit) follower.ForceUpdate();
        return follower;
    }

    /// <summary>Makes the UI object follow a world transform with an offset, before the UI layout.</summary>
    public static TransformConstraint? SetUiWorldPosition(SceneObject? uiObj, Transform? target, float offset_x, float offset_y, float offset_z)
    {
        if (uiObj is null) return null;
        var constraint = uiObj.GetOrAddComponent<TransformConstraint>();
        // Switched off while target, offset and mode are replaced, so a reused constraint isn't
        // enabled with a mix of old and new settings.
        constraint.Enabled = false;
        constraint.target = target;
        constraint.offsetVec = new Vector3(offset_x, offset_y, offset_z);
        constraint.updateMode = TransformConstraint.UpdateBeforeLayout;
        constraint.constrainRotation = true;
        constraint.Enabled = true;
        return constraint;
    }
}
