using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;

namespace Gantry.Cameras.Groups;

/// <summary>
/// A named rig: a base virtual camera "{group}_BaseCamera" at priority 0 and the camera effects
/// stacked on it by name, in the order they were added. The topmost camera is the one of highest
/// priority; of equal ones the base camera, then the effect added first.
/// </summary>
[LuaExport]
public sealed class CameraGroup : Behaviour
{
    public const string BaseCameraSuffix = "_BaseCamera";

    private readonly OrderedDictionary<string, CameraEffectBase> _effectDict = new(StringComparer.Ordinal);
    private int _layer;

    public Transform? cameraTransform { get; set; }

    public VirtualCamera? baseCamera { get; set; }

    public VirtualCamera? topmostCamera { get; set; }

    /// <summary>The bounding shape collider effects confine to, once <see cref="AddCollider"/> made it.</summary>
    public PolygonCollider2D? collider { get; private set; }

    /// <summary>The layer of the group's cameras; setting it moves them all there.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            _layer = value;
            Relayer();
        }
    }

    public void ResetTransform()
    {
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        if (EngineObject.IsAlive(cameraTransform)) cameraTransform!.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public void SetFOV(float fov)
    {
        if (EngineObject.IsAlive(baseCamera)) baseCamera!.Lens = baseCamera.Lens with { FieldOfView = fov };
    }

    /// <summary>Blends into and out of every camera of the group take <paramref name="time"/> seconds (below 0 counts as 0), on the brain that would show each.</summary>
    public void SetBlendTime(float time)
    {
        time = Math.Max(0f, time);
        SetBlendTime(baseCamera, time);
        foreach (var effect in _effectDict.Values) SetBlendTime(effect.effectCamera, time);
    }

    public void AddEffect(CameraEffectBase? effect) => AddEffect(effect?.name, effect);

    /// <summary>Applies the effect under the name, after reverting one already there.</summary>
    public void AddEffect(string? name, CameraEffectBase? effect)
    {
        if (name is null || effect is null)
        {
            EngineLog.Warning($"CameraGroup.AddEffect on {SceneObject.Name}: no effect to add", this);
            return;
        }
        RemoveEffectByName(name);
        _effectDict[name] = effect;
        effect.Apply(this);
        UpdateTopmostCamera();
        Relayer();
    }

    /// <summary>Makes the group's 2D bounding shape on a child of that name; a group keeps its first one.</summary>
    public void AddCollider(string? name)
    {
        if (EngineObject.IsAlive(collider)) return;
        var holder = new SceneObject(string.IsNullOrEmpty(name) ? "Collider" : name);
        holder.Transform.SetParent(Transform, keepWorldPose: false);
        collider = holder.GetOrAddComponent<PolygonCollider2D>();
    }

    public void RemoveEffect(CameraEffectBase? effect)
    {
        var index = effect is null ? -1 : _effectDict.Values.ToList().IndexOf(effect);
        if (index >= 0)
        {
            effect!.Revert();
            _effectDict.RemoveAt(index);
        }
        UpdateTopmostCamera();
    }

    public void RemoveEffectByName(string? name)
    {
        if (name is not null && _effectDict.Remove(name, out var effect)) effect.Revert();
        UpdateTopmostCamera();
    }

    public bool IsEffectActive(CameraEffectBase? effect) => effect is not null && _effectDict.Values.Contains(effect) && effect.isActive;

    public void RemoveAllEffects()
    {
        foreach (var effect in _effectDict.Values.ToList()) effect.Revert();
        _effectDict.Clear();
        UpdateTopmostCamera();
    }

    public void Reset()
    {
        ResetTransform();
        RemoveAllEffects();
    }

    protected override void Awake()
    {
        var cameraObject = new SceneObject(SceneObject.Name + BaseCameraSuffix);
        cameraObject.Transform.SetParent(Transform, keepWorldPose: false);
        baseCamera = cameraObject.AddComponent<VirtualCamera>();
        baseCamera.Priority = 0;
        cameraTransform = cameraObject.Transform;
        topmostCamera = baseCamera;
        ResetTransform();
        Relayer();
    }

    private void UpdateTopmostCamera()
    {
        VirtualCamera? top = baseCamera;
        foreach (var effect in _effectDict.Values)
        {
            if (!effect.createCamera || effect.appliedCamera is not { } camera || !EngineObject.IsAlive(camera)) continue;
            if (top is null || top.Priority < camera.Priority) top = camera;
        }
        topmostCamera = top;
    }

    private void Relayer()
    {
        if (EngineObject.IsAlive(baseCamera)) baseCamera!.SceneObject.Layer = _layer;
        foreach (var effect in _effectDict.Values) effect.layer = _layer;
    }

    private static void SetBlendTime(VirtualCameraBase? camera, float time)
    {
        if (!EngineObject.IsAlive(camera) || VirtualCameraBrain.BrainFor(camera!) is not { } brain) return;
        var name = camera!.SceneObject.Name;
        VirtualCameraUtils.SetCameraBlendTime(brain, name, CustomBlends.AnyCamera, time);
        VirtualCameraUtils.SetCameraBlendTime(brain, CustomBlends.AnyCamera, name, time);
    }
}
