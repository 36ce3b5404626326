using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Util;
using Gantry.Util.Transforms;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// Puts a battle number over its owner's head: the head goes through the main camera's viewport to
/// the UI camera's world, the number sits there shifted by its offset (UI camera world units) and a
/// follow constraint keeps it there, hiding it while the head is far off screen.
/// </summary>
internal static class BattleNumPlacement
{
    private static readonly Vector2 OffscreenThresholdW = new(-1, 11);
    private static readonly Vector2 OffscreenThresholdH = new(-2, 10);

    /// <summary>The transform above the owner's head: its entity's top root, or the owner itself.</summary>
    public static Transform HeadOf(Component owner) =>
        owner.GetComponent<EntityController>() is { } entity && EngineObject.IsAlive(entity) ? entity.TopRoot : owner.Transform;

    /// <summary>A point of the square of side <paramref name="size"/> around the two centres, the next of the numbers' spread.</summary>
    public static Vector2 RandomOffset(Vector2 centerOffset, Vector2 center, float size) =>
        centerOffset + center + (BattleNumSpread.Next() - new Vector2(0.5f)) * size;

    /// <summary>Places the number at once; without both cameras it stays where it is.</summary>
    public static void Place(Transform number, Vector3 anchor, Vector2 offset)
    {
        if (Cameras() is not var (world, ui)) return;
        var viewport = world.WorldToViewportPoint(anchor);
        var point = ui.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, UICameras.CanvasPlaneDistance));
        number.Position = new Vector3(point.X + offset.X, point.Y + offset.Y, point.Z);
        number.LocalPosition = number.LocalPosition with { Z = 0 };
    }

    /// <summary>Keeps the number over <paramref name="follow"/>, or over the fixed anchor without one; inactive: the constraint is only disabled.</summary>
    public static void Follow(SceneObject number, bool active, Vector3 anchor, Vector2 offset, Transform? follow)
    {
        var constraint = number.GetOrAddComponent<WorldTo2DCameraConstraint>();
        if (!active)
        {
            constraint.Enabled = false;
            return;
        }
        var cameras = Cameras();
        constraint.updateMode = WorldTo2DCameraConstraint.UpdateLate;
        constraint.targetCamera = cameras?.World;
        constraint.orthoCamera = cameras?.UI;
        constraint.offsetMode = WorldTo2DCameraConstraint.OffsetViewportSpace;
        constraint.offset = ToViewport(offset, cameras?.UI.OrthographicSize ?? 0);
        constraint.canvasPlaneDistance = UICameras.CanvasPlaneDistance;
        constraint.offscreenThreasholdW = OffscreenThresholdW;
        constraint.offscreenThreasholdH = OffscreenThresholdH;
        constraint.offScreenMode = OFFSCREEN_MODE.AutoHide;
        if (EngineObject.IsAlive(follow)) constraint.SetTarget(follow);
        else
        {
            constraint.noTargetMode = ConstraintNoTargetMode.SetByScript;
            constraint.position = anchor;
        }
        constraint.Enabled = true;
    }

    // The UI camera shows 2 x its orthographic size high and the screen's aspect times that wide.
    private static Vector3 ToViewport(Vector2 offset, float orthoSize)
    {
        if (orthoSize <= 0 || ScreenUtils.height <= 0) return Vector3.Zero;
        var aspect = (float)ScreenUtils.width / ScreenUtils.height;
        return new Vector3(offset.X * 0.5f / (aspect * orthoSize), offset.Y * 0.5f / orthoSize, 0);
    }

    private static (Engine.Rendering.Cameras.Camera World, Engine.Rendering.Cameras.Camera UI)? Cameras()
    {
        var world = EngineObject.IsAlive(UICameras.WindowMain) ? UICameras.WindowMain : UICameras.Main;
        var ui = UICameras.Window2D;
        return EngineObject.IsAlive(world) && EngineObject.IsAlive(ui) ? (world!, ui!) : null;
    }
}
