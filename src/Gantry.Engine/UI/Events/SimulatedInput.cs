using System.Numerics;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// An input source driven by code: tests and headless runs move the mouse, put fingers down by id,
/// press, tap and type keys, turn the wheel and set the gyroscope with it. Each change shows from the
/// next frame; a finger's phase (began, moved, stationary, ended) follows from what was done to it.
/// </summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly HashSet<int> buttons = [];
    private readonly HashSet<KeyCode> keys = [];
    private readonly HashSet<KeyCode> tapped = [];
    private readonly List<SimulatedFinger> fingers = [];
    private Vector2 mouse;
    private float wheel;
    private string typed = "";
    private Vector3 gyroRate;

    public void MoveMouse(Vector2 position) => mouse = position;

    public void PressMouse(int button = 0) => buttons.Add(button);

    public void ReleaseMouse(int button = 0) => buttons.Remove(button);

    public void PressKey(KeyCode key) => keys.Add(key);

    public void ReleaseKey(KeyCode key) => keys.Remove(key);

    /// <summary>Holds a key for the next frame only.</summary>
    public void TapKey(KeyCode key) => tapped.Add(key);

    /// <summary>Text typed before the next frame, as a keyboard's characters arrive.</summary>
    public void TypeText(string text) => typed += text;

    public void TurnWheel(float notches) => wheel += notches;

    public void SetGyroRotationRate(Vector3 rate) => gyroRate = rate;

    /// <summary>Puts a finger down; it begins on the next frame.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        if (fingers.Any(finger => finger.Id == fingerId)) throw new InvalidOperationException($"Finger {fingerId} is already down.");
        fingers.Add(new SimulatedFinger(fingerId, position));
    }

    public void TouchMove(int fingerId, Vector2 position) => Finger(fingerId).Position = position;

    /// <summary>Lifts a finger; it ends on the next frame, where it is then.</summary>
    public void TouchUp(int fingerId) => Finger(fingerId).Lifted = true;

    public InputSnapshot Poll()
    {
        var held = new HashSet<KeyCode>(keys);
        held.UnionWith(tapped);
        tapped.Clear();
        var snapshot = new InputSnapshot(mouse, new HashSet<int>(buttons), held, wheel, fingers.Select(finger => finger.Report()).ToList(), typed, gyroRate);
        fingers.RemoveAll(finger => finger.Finished);
        wheel = 0;
        typed = "";
        return snapshot;
    }

    private SimulatedFinger Finger(int fingerId) =>
        fingers.FirstOrDefault(finger => finger.Id == fingerId && !finger.Lifted) ?? throw new InvalidOperationException($"Finger {fingerId} is not down.");

    private sealed class SimulatedFinger(int id, Vector2 position)
    {
        private Vector2? reported;

        public int Id { get; } = id;

        public Vector2 Position { get; set; } = position;

        public bool Lifted { get; set; }

        public bool Finished { get; private set; }

        public Touch Report()
        {
            var delta = reported is { } last ? Position - last : Vector2.Zero;
            var phase = reported is null ? TouchPhase.Began
                : Lifted ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            // A finger lifted before it was ever seen still begins first, then ends a frame later.
            Finished = phase == TouchPhase.Ended;
            reported = Position;
            return new Touch(Id, Position, delta, phase);
        }
    }
}
