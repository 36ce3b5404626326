namespace Gantry.Engine.VirtualCameras;

/// <summary>A lens's projection: the output camera's own (None), or forced one way.</summary>
public enum LensMode
{
    None = 0,
    Orthographic = 1,
    Perspective = 2,
}
