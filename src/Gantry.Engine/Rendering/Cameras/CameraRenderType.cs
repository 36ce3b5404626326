namespace Gantry.Engine.Rendering.Cameras;

/// <summary>
/// A base camera draws on its own; an overlay camera draws only as part of a base camera's stack,
/// right after it, over its picture and without clearing it.
/// </summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}
