using Gantry.Engine.Rendering.PostProcessing;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Carries the volume profile that goes with the shot; it does not change the shot's state.</summary>
public sealed class VolumeSettingsExtension : VirtualCameraExtension
{
    public VolumeProfile? Profile { get; set; }

    public override void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime) { }
}
