using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.VirtualCameras;
using Gantry.Resource.Companions;

namespace Gantry.Cameras.Virtual;

/// <summary>
/// Owns the noise and volume profiles loaded for one virtual camera. A load replaces the profile
/// of its kind only once the new one has loaded: a path that fails leaves the camera's current
/// profile (the loader says why). Everything is given back when the companion goes.
/// </summary>
public sealed class VirtualCameraCompanion : LoadCompanionBase
{
    private VirtualCamera? _vCam;
    private LoadFileRecorder<NoiseProfile> _noiseLoadRecorder = new();
    private LoadFileRecorder<VolumeProfile> _volumeLoadRecorder = new();

    /// <summary>Puts the profile at the path on the camera's noise component, adding one when it has none.</summary>
    public void LoadNoise(string? path)
    {
        if (Load(ref _noiseLoadRecorder, path) is not { } profile || Camera() is not { } camera) return;
        var noise = camera.GetPipelineComponent(CameraStage.Noise) as CameraNoise ?? camera.AddPipelineComponent<CameraNoise>();
        noise.Profile = profile;
    }

    public void UnloadNoise(string? path) => _noiseLoadRecorder.UnloadFile(path, profile =>
    {
        if (Camera()?.GetComponent<CameraNoise>() is { } noise && profile is not null && noise.Profile == profile) noise.Profile = null;
    });

    public void LoadVolumePofile(string? path)
    {
        if (Load(ref _volumeLoadRecorder, path) is not { } profile || Camera() is not { } camera) return;
        camera.SceneObject.GetOrAddComponent<VolumeSettingsExtension>().Profile = profile;
    }

    public void UnloadVolumePofile(string? path) => _volumeLoadRecorder.UnloadFile(path, profile =>
    {
        if (Camera()?.GetComponent<VolumeSettingsExtension>() is { } volume && profile is not null && volume.Profile == profile) volume.Profile = null;
    });

    protected override void Awake()
    {
        base.Awake();
        _vCam = GetComponent<VirtualCamera>();
    }

    protected override void OnDestroy()
    {
        _noiseLoadRecorder.UnloadAllFiles();
        _volumeLoadRecorder.UnloadAllFiles();
    }

    /// <summary>Loads into a fresh recorder that takes the place of the old one only on success.</summary>
    private T? Load<T>(ref LoadFileRecorder<T> recorder, string? path) where T : EngineObject
    {
        var next = new LoadFileRecorder<T>();
        var asset = next.LoadFile(this, path);
        if (asset is null)
        {
            if (next.GetLoader(path) is not null) EngineLog.Warning($"VirtualCameraCompanion: {path} is not a {typeof(T).Name}; the camera keeps its profile", this);
            next.UnloadAllFiles();
            return null;
        }
        recorder.UnloadAllFiles();
        recorder = next;
        return asset;
    }

    private VirtualCamera? Camera()
    {
        if (!EngineObject.IsAlive(_vCam)) _vCam = GetComponent<VirtualCamera>();
        return _vCam;
    }
}
