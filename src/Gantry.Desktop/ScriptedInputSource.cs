using Gantry.Engine.UI.Events;

namespace Gantry.Desktop;

/// <summary>
/// Feeds the engine the window's own input, except on the frames of the scripted clicks, when the
/// mouse is at the click's place with the left button pressed (then released on the next frame).
/// </summary>
internal sealed class ScriptedInputSource(IInputSource? window, IReadOnlyList<ScriptedClick> clicks, Func<int> screenHeight) : IInputSource
{
    private readonly SimulatedInput simulated = new();
    private int frame;

    public InputSnapshot Poll()
    {
        frame++;
        var pressed = clicks.FirstOrDefault(click => click.Frame == frame);
        var released = clicks.FirstOrDefault(click => click.Frame + 1 == frame);
        if (clicks.Contains(pressed))
        {
            simulated.MoveMouse(pressed.ScreenPosition(screenHeight()));
            simulated.PressMouse();
            return simulated.Poll();
        }
        if (clicks.Contains(released))
        {
            simulated.ReleaseMouse();
            return simulated.Poll();
        }
        return window?.Poll() ?? simulated.Poll();
    }
}
