namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// The steps of the canvas update, in the order they run each frame: three layout steps, then two
/// graphic steps. <see cref="End"/> counts them and is never run.
/// </summary>
public enum CanvasUpdatePhase
{
    PreLayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
    End = 5,
}
