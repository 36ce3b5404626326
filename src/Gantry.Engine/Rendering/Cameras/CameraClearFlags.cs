namespace Gantry.Engine.Rendering.Cameras;

/// <summary>What a camera clears before it draws; without a sky, the sky clears to the background colour.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
