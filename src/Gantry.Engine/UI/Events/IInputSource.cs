namespace Gantry.Engine.UI.Events;

/// <summary>Where input comes from: the desktop window, or a simulation in tests and headless runs.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}
