using System.Numerics;

namespace Gantry.Engine.UI;

/// <summary>An input source driven by code: tests and headless runs move the mouse and press keys with it.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly HashSet<int> buttons = [];
    private readonly HashSet<KeyCode> keys = [];
    private readonly List<Touch> touches = [];
    private Vector2 mouse;
    private float wheel;

    public void MoveMouse(Vector2 position) => mouse = position;

    public void PressMouse(int button = 0) => buttons.Add(button);

    public void ReleaseMouse(int button = 0) => buttons.Remove(button);

    public void PressKey(KeyCode key) => keys.Add(key);

    public void ReleaseKey(KeyCode key) => keys.Remove(key);

    public void TurnWheel(float notches) => wheel += notches;

    /// <summary>Replaces the real touches reported from the next frame on.</summary>
    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    public InputSnapshot Poll()
    {
        var snapshot = new InputSnapshot(mouse, new HashSet<int>(buttons), new HashSet<KeyCode>(keys), wheel, touches.ToList());
        wheel = 0;
        return snapshot;
    }
}
