namespace Gantry.Engine.Rendering.Cameras;

/// <summary>Post-process anti-aliasing of a camera; the numbers are the ones scripts pass.</summary>
public enum AntiAliasingMode
{
    None = 0,
    Fast = 1,
    SubpixelMorphological = 2,
    Temporal = 3,
}
