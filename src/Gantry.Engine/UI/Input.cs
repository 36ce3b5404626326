using System.Numerics;

namespace Gantry.Engine.UI;

/// <summary>
/// Polled input for the current frame. <see cref="Update"/> runs once at the start of each frame;
/// a press or release shows in the "down"/"up" queries for exactly that frame. Without real touches
/// the left mouse button is reported as touch 0, so touch-driven code works with a mouse.
/// </summary>
public static class Input
{
    /// <summary>Wheel axis units per notch.</summary>
    public const float WheelUnitsPerNotch = 0.1f;

    private static IInputSource source = new SimulatedInput();
    private static InputSnapshot previous = InputSnapshot.Idle;
    private static InputSnapshot current = InputSnapshot.Idle;
    private static IReadOnlyList<Touch> touches = [];

    public static IInputSource Source => source;

    public static Vector2 MousePosition => current.MousePosition;

    public static Vector2 MouseDelta => current.MousePosition - previous.MousePosition;

    /// <summary>The wheel turned this frame, <see cref="WheelUnitsPerNotch"/> per notch.</summary>
    public static float ScrollWheel => current.WheelNotches * WheelUnitsPerNotch;

    public static bool TouchSupported => true;

    public static bool MousePresent => true;

    public static int TouchCount => touches.Count;

    public static bool AnyKey => current.KeysHeld.Count > 0 || current.MouseButtonsHeld.Count > 0;

    public static bool AnyKeyDown =>
        current.KeysHeld.Any(key => !previous.KeysHeld.Contains(key))
        || current.MouseButtonsHeld.Any(button => !previous.MouseButtonsHeld.Contains(button));

    /// <summary>Switches to another source (the window, or a simulation) and forgets what the old one held.</summary>
    public static void UseSource(IInputSource newSource)
    {
        source = newSource;
        previous = current = InputSnapshot.Idle;
        touches = [];
    }

    /// <summary>Reads the source for a new frame.</summary>
    public static void Update()
    {
        previous = current;
        current = source.Poll();
        touches = current.Touches.Count > 0 ? current.Touches : MouseAsTouch();
    }

    public static Touch GetTouch(int index) =>
        index >= 0 && index < touches.Count
            ? touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"There are {touches.Count} touches, not {index + 1}.");

    public static bool GetMouseButton(int button) => current.MouseButtonsHeld.Contains(button);

    public static bool GetMouseButtonDown(int button) => GetMouseButton(button) && !previous.MouseButtonsHeld.Contains(button);

    public static bool GetMouseButtonUp(int button) => !GetMouseButton(button) && previous.MouseButtonsHeld.Contains(button);

    public static bool GetKey(KeyCode key) => current.KeysHeld.Contains(key);

    public static bool GetKeyDown(KeyCode key) => GetKey(key) && !previous.KeysHeld.Contains(key);

    public static bool GetKeyUp(KeyCode key) => !GetKey(key) && previous.KeysHeld.Contains(key);

    private static IReadOnlyList<Touch> MouseAsTouch()
    {
        var phase = (GetMouseButtonDown(0), GetMouseButton(0), GetMouseButtonUp(0)) switch
        {
            (true, _, _) => TouchPhase.Began,
            (_, true, _) => MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            (_, _, true) => TouchPhase.Ended,
            _ => (TouchPhase?)null,
        };
        return phase is { } held ? [new Touch(0, MousePosition, MouseDelta, held)] : [];
    }
}
