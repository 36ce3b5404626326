namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>What a pass asks the renderer to make for its camera before the passes run.</summary>
[Flags]
public enum PassInput
{
    None = 0,
    Depth = 1,
    Normal = 2,
    /// <summary>The camera's opaque colour copy ("_CameraOpaqueTexture").</summary>
    Color = 4,
    Motion = 8,
}
