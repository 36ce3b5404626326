using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>The scripts' one door to camera groups, camera effects, the default blend and the base cameras; it keeps nothing itself.</summary>
[LuaExport]
public static class CameraBridge
{
    public static CameraGroup? CreateGroup(string? name) => CameraGroupManager.Instance?.CreateGroup(name);

    public static void DestroyGroup(string? name) => CameraGroupManager.Instance?.DestroyGroup(name);

    public static void ActiveGroup(CameraGroup? cameraGroup) => CameraGroupManager.Instance?.ActiveGroup(cameraGroup);

    public static CameraGroup? GetGroup(string? name) => CameraGroupManager.Instance?.GetGroup(name);

    /// <summary>The function the main brain calls with each new live camera; the one it replaces is released.</summary>
    public static void AddEventVirtualCameraChange(LuaFunction? lua)
    {
        if (BaseCameraManager.Instance is { } cameras) cameras.cameraActivatedEvent = lua;
        else lua?.Dispose();
    }

    public static CameraEffectBase? CreateEffect(int effectType) => CameraEffectFactory.CreateEffect(effectType);

    public static CameraEffectBase? CreateEffect(int effectType, int priority)
    {
        var effect = CameraEffectFactory.CreateEffect(effectType);
        effect?.SetPriority(priority);
        return effect;
    }

    /// <summary>Where the main camera shows a world point: x, y in pixels, z the distance in front; zero without a main camera.</summary>
    public static Vector3 GetScreenPos(Vector3 pos) =>
        BaseCameraManager.Instance?.mainCamera is { } camera && EngineObject.IsAlive(camera) ? camera.WorldToScreenPoint(pos) : Vector3.Zero;

    public static void SetVirtualCameraDefaultBlendTime(float time, int style, AnimationCurve? curve) =>
        VirtualCameraUtils.SetDefaultBlendTime(BaseCameraManager.Instance?.mainCameraBrain, time, style, curve);

    /// <summary>Whether the main brain shows the top camera of the group activated last.</summary>
    public static bool IsActiveVirtualCameraManaged()
    {
        var group = CameraGroupManager.Instance?.activeCameraGroup;
        var live = BaseCameraManager.Instance?.mainCameraBrain?.ActiveVirtualCamera;
        return EngineObject.IsAlive(group) && live is not null && live == group!.topmostCamera;
    }
}
