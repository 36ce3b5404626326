using Gantry.Engine.Scene;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Runs after each stage of the virtual camera on its object, and may change the shot the stage left.</summary>
public abstract class VirtualCameraExtension : Behaviour
{
    public abstract void PostPipelineStage(VirtualCamera camera, CameraStage stage, ref CameraState state, float deltaTime);

    protected override void OnEnable() => GetComponent<VirtualCamera>()?.InvalidatePipelineCache();

    protected override void OnDisable() => GetComponent<VirtualCamera>()?.InvalidatePipelineCache();
}
