using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.Effects;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// The scripts' tools over virtual cameras: the brains' custom blends by camera name, noise and
/// volume profiles, lenses, paths, stages, and brains updated by hand. Null or destroyed brains and
/// cameras change nothing; a negative blend time is no blend to set.
/// </summary>
[LuaExport]
public static class VirtualCameraUtils
{
    private static readonly EngineSlot<BlendDefinition> fallbackBlend = new(() => new BlendDefinition(BlendStyle.Linear, 0f));

    /// <summary>The blend every lookup made here falls back to.</summary>
    public static BlendDefinition defaultBlendDefinition
    {
        get => fallbackBlend.Value;
        set => fallbackBlend.Value = value;
    }

    /// <summary>Sets the pair's time, keeping the style and curve it has now.</summary>
    public static void SetCameraBlendTime(VirtualCameraBrain? brain, string? cameraFrom, string? cameraTo, float time)
    {
        if (BlendsToEdit(brain, cameraFrom, cameraTo, time) is not { } blends) return;
        var current = blends.Lookup(cameraFrom!, cameraTo!, defaultBlendDefinition);
        if (current.Time == time) return;
        Replace(blends, cameraFrom!, cameraTo!, current with { Time = time });
    }

    public static void SetCameraBlendTime(VirtualCameraBrain? brain, string? cameraFrom, string? cameraTo, float time, int style, AnimationCurve? curve)
    {
        if (BlendsToEdit(brain, cameraFrom, cameraTo, time) is not { } blends) return;
        var current = blends.Lookup(cameraFrom!, cameraTo!, defaultBlendDefinition);
        if (current.Time == time && (int)current.Style == style) return;
        Replace(blends, cameraFrom!, cameraTo!, new BlendDefinition((BlendStyle)style, time, curve));
    }

    public static void SetCameraBlendInTime(VirtualCameraBrain? brain, string? cameraTo, float time, int style, AnimationCurve? curve) =>
        SetCameraBlendTime(brain, CustomBlends.AnyCamera, cameraTo, time, style, curve);

    public static void SetCameraBlendOutTime(VirtualCameraBrain? brain, string? cameraFrom, float time, int style, AnimationCurve? curve) =>
        SetCameraBlendTime(brain, cameraFrom, CustomBlends.AnyCamera, time, style, curve);

    /// <summary>The brain's default blend, and its any-to-any entry, become (style, time, curve); a time below 0 counts as 0.</summary>
    public static void SetDefaultBlendTime(VirtualCameraBrain? brain, float time, int style, AnimationCurve? curve)
    {
        if (!EngineObject.IsAlive(brain)) return;
        time = Math.Max(0f, time);
        brain!.DefaultBlend = new BlendDefinition((BlendStyle)style, time, curve);
        SetCameraBlendTime(brain, CustomBlends.AnyCamera, CustomBlends.AnyCamera, time, style, curve);
    }

    /// <summary>Removes every custom entry that names the camera on either side.</summary>
    public static void RemoveCameraBlendTime(VirtualCameraBrain? brain, string? name)
    {
        if (!EngineObject.IsAlive(brain) || name is null || brain!.CustomBlends is not { } blends) return;
        blends.Blends.RemoveAll(entry => entry.From == name || entry.To == name);
    }

    /// <summary>The first enabled virtual camera of that name; the brain is not consulted.</summary>
    public static VirtualCameraBase? GetCameraByName(VirtualCameraBrain? brain, string? name) =>
        name is null ? null : VirtualCameraSystem.Current.Cameras.FirstOrDefault(camera => camera.SceneObject.Name == name);

    /// <summary>The last active brain that shows the camera, alone or in a blend.</summary>
    public static VirtualCameraBrain? GetLiveBrain(VirtualCameraBase? vcam) =>
        EngineObject.IsAlive(vcam) ? VirtualCameraBrain.ActiveBrains.LastOrDefault(brain => brain.IsLive(vcam!)) : null;

    public static bool IsInBlend(VirtualCameraBase? vcam) => GetLiveBrain(vcam)?.IsBlending == true;

    /// <summary>Updates the brain (the main camera's when none is given) now, so a change shows in this frame.</summary>
    public static void ManualUpdate(VirtualCameraBrain? brain)
    {
        if (!EngineObject.IsAlive(brain)) brain = BaseCameraManager.Instance?.mainCameraBrain;
        if (EngineObject.IsAlive(brain)) brain!.ManualUpdate();
    }

    /// <summary>Puts <paramref name="lh"/> where <paramref name="rh"/> shows now, and gives it that shot's lens.</summary>
    public static void SyncCamera(VirtualCamera? lh, VirtualCameraBase? rh, bool syncTransform, bool syncLens)
    {
        if (EngineObject.IsAlive(lh) && EngineObject.IsAlive(rh)) SyncCamera(lh!, rh!.State, syncTransform, syncLens);
    }

    /// <summary>Puts the camera at a shot's final pose and gives it that shot's lens.</summary>
    internal static void SyncCamera(VirtualCamera lh, CameraState state, bool syncTransform, bool syncLens)
    {
        if (syncTransform) lh.ForceCameraPosition(state.FinalPosition, state.FinalOrientation);
        if (syncLens) lh.Lens = state.Lens;
    }

    /// <summary>Destroys the camera's components of each stage in the mask, Body, Aim, Noise, then Finalize.</summary>
    public static void RemvoeCameraComponentsByMask(VirtualCamera? camera, int mask)
    {
        foreach (var stage in Enum.GetValues<CameraStage>())
        {
            if ((mask & (1 << (int)stage)) != 0) DestroyCinemachineComponentByStage(camera, stage);
        }
    }

    public static void DestroyCinemachineComponentByStage(VirtualCamera? camera, CameraStage stage)
    {
        if (EngineObject.IsAlive(camera)) camera!.DestroyPipelineComponents(stage);
    }

    /// <summary>Loads the noise profile onto the camera's noise component, then sets its two gains.</summary>
    public static void LoadNoise(VirtualCamera? virtualCamera, string? settingPath, float ampGain, float freqGain)
    {
        if (!EngineObject.IsAlive(virtualCamera)) return;
        virtualCamera!.SceneObject.GetOrAddComponent<VirtualCameraCompanion>().LoadNoise(settingPath);
        if (virtualCamera.GetPipelineComponent(CameraStage.Noise) is not CameraNoise noise) return;
        noise.AmplitudeGain = ampGain;
        noise.FrequencyGain = freqGain;
    }

    public static void UnloadNoise(VirtualCamera? virtualCamera, string? settingPath)
    {
        if (EngineObject.IsAlive(virtualCamera)) virtualCamera!.GetComponent<VirtualCameraCompanion>()?.UnloadNoise(settingPath);
    }

    public static void LoadVolumeProfile(VirtualCamera? virtualCamera, string? path)
    {
        if (EngineObject.IsAlive(virtualCamera)) virtualCamera!.SceneObject.GetOrAddComponent<VirtualCameraCompanion>().LoadVolumePofile(path);
    }

    public static void UnloadVolumeProfile(VirtualCamera? virtualCamera, string? path)
    {
        if (EngineObject.IsAlive(virtualCamera)) virtualCamera!.GetComponent<VirtualCameraCompanion>()?.UnloadVolumePofile(path);
    }

    /// <summary>
    /// The vertical field of view of a plain virtual camera's lens, or of the real camera an external
    /// one wraps; with a duration above 0 it is tweened there from where it is.
    /// </summary>
    public static void SetFOV(VirtualCameraBase? camera, float fov, float duration)
    {
        Func<float>? get = null;
        Action<float>? set = null;
        switch (camera)
        {
            case VirtualCamera shot when EngineObject.IsAlive(shot):
                get = () => shot.Lens.FieldOfView;
                set = value => { if (EngineObject.IsAlive(shot)) shot.Lens = shot.Lens with { FieldOfView = value }; };
                break;
            case ExternalCamera { Camera: { } real } when EngineObject.IsAlive(real):
                get = () => real.FieldOfView;
                set = value => { if (EngineObject.IsAlive(real)) real.FieldOfView = value; };
                break;
        }
        if (get is null || set is null) return;
        if (duration <= 0f) set(fov);
        else Tweens.To(get, set, fov, duration).SetTarget(camera);
    }

    public static void SetHorizontalFOV(VirtualCamera? camera, float hFOV)
    {
        if (!EngineObject.IsAlive(camera)) return;
        var lens = camera!.Lens;
        camera.Lens = lens with { FieldOfView = CameraLens.VerticalFromHorizontal(hFOV, lens.Aspect > 0 ? lens.Aspect : camera.OutputAspect) };
    }

    public static void SetCameraPerspective(VirtualCamera? camera, int mode)
    {
        if (EngineObject.IsAlive(camera) && Enum.IsDefined((LensMode)mode)) camera!.Lens = camera.Lens with { ModeOverride = (LensMode)mode };
    }

    public static void SetNearFarClipPlane(VirtualCamera? camera, float near, float far)
    {
        if (EngineObject.IsAlive(camera)) camera!.Lens = camera.Lens with { NearClipPlane = near, FarClipPlane = far };
    }

    /// <summary>The damping of the first body found of follow-offset, framing and track-dolly.</summary>
    public static void SetDamping(VirtualCamera? virtualCamera, Vector3 damping)
    {
        if (!EngineObject.IsAlive(virtualCamera)) return;
        if (virtualCamera!.GetComponent<FollowOffsetBody>() is { } follow) follow.Damping = damping;
        else if (virtualCamera.GetComponent<FramingBody>() is { } framing) framing.Damping = damping;
        else if (virtualCamera.GetComponent<TrackDollyBody>() is { } dolly) dolly.Damping = damping;
    }

    /// <summary>The smooth path on the object gets one waypoint per position, in order, with no roll.</summary>
    public static void SetCinemachineSmoothPath(Transform? tr, List<Vector3>? posTable)
    {
        if (!EngineObject.IsAlive(tr) || posTable is null || tr!.GetComponent<SmoothPath>() is not { } path) return;
        path.Waypoints = [.. posTable.Select(position => new PathWaypoint { Position = position })];
    }

    /// <summary>The line renderer on the object draws through the positions, in order.</summary>
    public static void SetLineRenderPath(Transform? tr, List<Vector3>? posTable)
    {
        if (!EngineObject.IsAlive(tr) || posTable is null || tr!.GetComponent<LineRenderer>() is not { } line) return;
        line.SetPositions(posTable);
    }

    private static CustomBlends? BlendsToEdit(VirtualCameraBrain? brain, string? from, string? to, float time)
    {
        if (!(time >= 0f) || !EngineObject.IsAlive(brain) || from is null || to is null) return null;
        return brain!.CustomBlends ??= new CustomBlends();
    }

    private static void Replace(CustomBlends blends, string from, string to, BlendDefinition blend)
    {
        blends.Blends.RemoveAll(entry => entry.From == from && entry.To == to);
        blends.Blends.Add(new CustomBlend { From = from, To = to, Blend = blend });
    }
}
