using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Cameras;

/// <summary>
/// The scripts' per-camera switches: lens, clip planes and layers, the pipeline data's requests,
/// pointer raycasts, binding one camera to another, hiding, and two viewport measures. A null or
/// destroyed camera or target is ignored with one warning.
/// </summary>
[LuaExport]
public static class CameraUtils
{
    public const string EditorOnlyTag = "EditorOnly";
    public const string UntaggedTag = "Untagged";

    public static void SetFOV(Camera? camera, float fov)
    {
        if (Live(camera, nameof(SetFOV))) camera!.FieldOfView = fov;
    }

    public static void SetCameraShadow(Camera? camera, bool enabled) => WithPipeline(camera, nameof(SetCameraShadow), data => data.RenderShadows = enabled);

    public static void SetCameraStopNaN(Camera? camera, bool enabled) => WithPipeline(camera, nameof(SetCameraStopNaN), data => data.StopNaN = enabled);

    public static void SetCameraClearDepth(Camera? camera, bool clearDepth) => WithPipeline(camera, nameof(SetCameraClearDepth), data => data.ClearDepth = clearDepth);

    public static void SetCameraPostEffect(Camera? camera, bool enabled) => WithPipeline(camera, nameof(SetCameraPostEffect), data => data.RenderPostProcessing = enabled);

    public static void SetNearFarClipPlane(Camera? camera, float near, float far)
    {
        if (!Live(camera, nameof(SetNearFarClipPlane))) return;
        camera!.NearClipPlane = near;
        camera.FarClipPlane = far;
    }

    /// <summary>Sets or clears the culling bit of a layer; a negative layer changes nothing and one above 31 acts on bit (layer &amp; 31).</summary>
    public static void SetLayerActive(Camera? camera, int layer, bool active)
    {
        if (layer < 0 || !Live(camera, nameof(SetLayerActive))) return;
        var bit = 1 << (layer & 31);
        camera!.CullingMask = active ? camera.CullingMask | bit : camera.CullingMask & ~bit;
    }

    /// <summary>Gives the plain virtual camera live in the camera's brain the vertical field of view that shows <paramref name="hFOV"/> across its lens.</summary>
    public static void SetCameraHorizontalFOV(Camera? camera, float hFOV)
    {
        if (!Live(camera, nameof(SetCameraHorizontalFOV))) return;
        if (camera!.GetComponent<VirtualCameraBrain>()?.ActiveVirtualCamera is not VirtualCamera shot) return;
        var lens = shot.Lens;
        lens.FieldOfView = CameraLens.VerticalFromHorizontal(hFOV, lens.Aspect > 0 ? lens.Aspect : camera.Aspect);
        shot.Lens = lens;
    }

    public static void SetPhysicsRaycasterActive(Camera? camera, bool active)
    {
        if (!Live(camera, nameof(SetPhysicsRaycasterActive))) return;
        if (active) camera!.SceneObject.GetOrAddComponent<PhysicsRaycaster>().Enabled = true;
        else if (camera!.GetComponent<PhysicsRaycaster>() is { } raycaster) raycaster.Enabled = false;
    }

    /// <summary>
    /// Active: camera A follows camera B's transform (none when B is null). Inactive: A lets go when
    /// B is null or is what A follows.
    /// </summary>
    public static void BindCameraTo(Camera? cameraA, Camera? cameraB, bool active)
    {
        if (!Live(cameraA, nameof(BindCameraTo))) return;
        var targetOfB = EngineObject.IsAlive(cameraB) ? cameraB!.Transform : null;
        if (active)
        {
            var constraint = cameraA!.SceneObject.GetOrAddComponent<CameraConstraint>();
            constraint.Target = targetOfB;
            constraint.ConstraintActive = true;
            constraint.Enabled = true;
            return;
        }
        if (cameraA!.GetComponent<CameraConstraint>() is not { } bound) return;
        if (targetOfB is not null && bound.Target != targetOfB) return;
        bound.Target = null;
        bound.ConstraintActive = false;
        bound.Enabled = false;
    }

    public static void SetCameraConstraintFov(Camera? cm, bool active)
    {
        if (Live(cm, nameof(SetCameraConstraintFov)) && cm!.GetComponent<CameraConstraint>() is { } constraint) constraint.ConstrainFieldOfView = active;
    }

    public static void SetCameraHidden(Camera? camera, bool hide)
    {
        if (Live(camera, nameof(SetCameraHidden))) camera!.SceneObject.GetOrAddComponent<CameraCompanion>().SetHidden(hide);
    }

    /// <summary>Sets the pipeline data's anti-aliasing; temporal anti-aliasing at quality 0 also sharpens fully.</summary>
    public static void SetAA(Camera? camera, int antialiasingMode, int quality)
    {
        if (!Live(camera, nameof(SetAA)) || camera!.GetComponent<CameraPipelineData>() is not { } data) return;
        data.AntiAliasing = (AntiAliasingMode)antialiasingMode;
        data.AntiAliasingQuality = quality;
        if (data.AntiAliasing == AntiAliasingMode.Temporal && quality == 0) data.TemporalSharpen = 1f;
    }

    /// <summary>Active: culling features use the sphere (x, y, z centre, w radius); inactive: none, and the sphere is zeroed.</summary>
    public static void SetCustomCullingSphere(Camera? camera, bool active, Vector4 customCullingSphereData)
    {
        if (!Live(camera, nameof(SetCustomCullingSphere)) || camera!.GetComponent<CameraPipelineData>() is not { } data) return;
        data.CustomCullingSphere = active ? customCullingSphereData : null;
    }

    /// <summary>How far (world x, y) the target lies from the viewport corner's line of sight at the target's depth.</summary>
    public static Vector2 AlignCameraViewTo(Camera? camera, Vector2 alignCorner, Transform? target)
    {
        if (!Live(camera, nameof(AlignCameraViewTo)) || !LiveTarget(target, nameof(AlignCameraViewTo))) return Vector2.Zero;
        var position = target!.Position;
        var depth = camera!.WorldToViewportPoint(position).Z;
        var corner = camera.ViewportToWorldPoint(new Vector3(alignCorner, depth));
        return new Vector2(position.X - corner.X, position.Y - corner.Y);
    }

    /// <summary>
    /// The world x, y move between where the main camera's lines of sight through two viewport points
    /// meet a UI object's plane (through its position, facing its forward axis); zero when either
    /// misses the plane.
    /// </summary>
    public static Vector2 GetCameraPosOffSetIn3dUI(Vector2 preViewPos, Vector2 curViewPos, Transform? uiTr)
    {
        var camera = BaseCameraManager.Instance?.mainCamera;
        if (!Live(camera, nameof(GetCameraPosOffSetIn3dUI)) || !LiveTarget(uiTr, nameof(GetCameraPosOffSetIn3dUI))) return Vector2.Zero;
        if (PlaneHit(camera!, preViewPos, uiTr!) is not { } from || PlaneHit(camera!, curViewPos, uiTr!) is not { } to) return Vector2.Zero;
        return new Vector2(to.X - from.X, to.Y - from.Y);
    }

    /// <summary>"Untagged" for a camera offered to brains as an external camera, "EditorOnly" otherwise.</summary>
    [LuaHide]
    public static string Get3rdCameraTag(Camera camera) => camera.GetComponent<ExternalCamera>() is null ? EditorOnlyTag : UntaggedTag;

    private static Vector3? PlaneHit(Camera camera, Vector2 viewport, Transform plane)
    {
        var ray = camera.ScreenPointToRay(ToVector2(camera.ViewportToScreenPoint(new Vector3(viewport, 0))));
        if (!MathUtils.LinePlaneIntersection(plane.Position, plane.Forward, ray.Origin, ray.Direction, out var point)) return null;
        return Vector3.Dot(point - ray.Origin, ray.Direction) >= 0 ? point : null;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private static void WithPipeline(Camera? camera, string lever, Action<CameraPipelineData> change)
    {
        if (Live(camera, lever)) change(camera!.SceneObject.GetOrAddComponent<CameraPipelineData>());
    }

    private static bool Live(Camera? camera, string lever) => LiveTarget(camera, lever, "camera");

    private static bool LiveTarget(EngineObject? target, string lever, string what = "target")
    {
        if (EngineObject.IsAlive(target)) return true;
        EngineLog.Warning($"CameraUtils.{lever}: no {what} (null or destroyed); nothing changed");
        return false;
    }
}
