using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Lua;
using Gantry.Runtime;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>
/// Keeps, per camera, the objects that need its depth texture, and has the camera ask for one
/// exactly while that set is not empty. Destroyed cameras and owners are dropped at the next change.
/// </summary>
[LuaExport]
public sealed class DepthRegisterManager : DestroyableSingleton<DepthRegisterManager>
{
    private readonly Dictionary<EngineCamera, HashSet<EngineObject>> _depthRegDict = [];
    private readonly List<EngineCamera> _toRemoveCache = [];
    private bool _isDirty;

    /// <summary>Registers on the main camera; nothing without one.</summary>
    public void Register(EngineObject owner) => RegisterWithCamera(owner, BaseCameraManager.Instance?.mainCamera);

    public void RegisterWithCamera(EngineObject owner, EngineCamera? camera)
    {
        if (camera is null) return;
        if (!_depthRegDict.TryGetValue(camera, out var owners)) _depthRegDict[camera] = owners = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        owners.Add(owner);
        SetDirty();
        UpdateState();
    }

    public void UnRegister(EngineObject owner)
    {
        foreach (var camera in _depthRegDict.Where(entry => entry.Value.Contains(owner)).Select(entry => entry.Key).ToList()) UnRegisterWithCamera(owner, camera);
    }

    public void UnRegisterWithCamera(EngineObject owner, EngineCamera? camera)
    {
        if (camera is not null && _depthRegDict.TryGetValue(camera, out var owners)) owners.Remove(owner);
        SetDirty();
        UpdateState();
    }

    public void SetDirty() => _isDirty = true;

    public void UpdateState()
    {
        if (!_isDirty) return;
        _toRemoveCache.Clear();
        foreach (var (camera, owners) in _depthRegDict)
        {
            if (!EngineObject.IsAlive(camera)) _toRemoveCache.Add(camera);
            else owners.RemoveWhere(owner => !EngineObject.IsAlive(owner));
        }
        foreach (var camera in _toRemoveCache) _depthRegDict.Remove(camera);
        _toRemoveCache.Clear();
        foreach (var (camera, owners) in _depthRegDict)
        {
            Request(camera, owners.Count > 0);
            if (owners.Count == 0) _toRemoveCache.Add(camera);
        }
        foreach (var camera in _toRemoveCache) _depthRegDict.Remove(camera);
        _isDirty = false;
    }

    /// <summary>Clears the map and switches off the requests it made, so no camera keeps a depth texture after teardown.</summary>
    public override void Destroy()
    {
        foreach (var camera in _depthRegDict.Keys.Where(EngineObject.IsAlive)) Request(camera, false);
        _depthRegDict.Clear();
    }

    private static void Request(EngineCamera camera, bool on) => camera.SceneObject.GetOrAddComponent<CameraPipelineData>().RequiresDepthTexture = on;
}
