namespace Gantry.Engine.Rendering.Cameras;

/// <summary>What a camera is for, as the game's camera managers label it.</summary>
public enum CameraRole
{
    None = 0,
    Main = 1,
    UI = 2,
    Other = 3,
}
