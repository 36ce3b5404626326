namespace Gantry.Engine.VirtualCameras;

/// <summary>The stages of a virtual camera's pipeline, in the order they run.</summary>
public enum CameraStage
{
    Body = 0,
    Aim = 1,
    Noise = 2,
    Finalize = 3,
}
