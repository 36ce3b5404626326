namespace Gantry.Engine.UI.Canvases;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>The design size is fitted to the screen by <see cref="CanvasScaler.MatchMode"/>.</summary>
    ScaleWithScreenSize = 1,
}
