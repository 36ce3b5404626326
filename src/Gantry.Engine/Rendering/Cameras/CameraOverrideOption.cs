namespace Gantry.Engine.Rendering.Cameras;

/// <summary>A per-camera request that may defer to the pipeline's setting.</summary>
public enum CameraOverrideOption
{
    Off = 0,
    On = 1,
    UsePipelineSettings = 2,
}
