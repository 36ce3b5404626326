namespace Gantry.Engine.UI.Canvases;

/// <summary>Where a root canvas is drawn; the numbers are the ones scripts pass.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>On a plane <see cref="Canvas.PlaneDistance"/> in front of the canvas's camera, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>Placed in the world by its own transform and drawn by the cameras that see its layer.</summary>
    WorldSpace = 2,
}
