/*
 * Answers input queries by forwarding them to the current InputState, and keeps no state of its
 * own.
 */
using System.Numerics;

namespace Gantry.Engine.UI;

/// <summary>Polled input of the engine running on this thread, as scripts and widgets query it.</summary>
public static class Input
{
    /// <summary>Wheel axis units per notch.</summary>
    public const float WheelUnitsPerNotch = 0.1f;

    /// <summary>
    /// Looked up again on each access, so a query reads whichever state is current at that moment.
    /// </summary>
    private static InputState State => InputState.Current;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>The wheel turned this frame, <see cref="WheelUnitsPerNotch"/> per notch.</summary>
    public static float ScrollWheel => State.WheelNotches * WheelUnitsPerNotch;

    /// <summary>
    /// A constant that does not depend on the devices present; TouchCount can still be 0.
    /// </summary>
    public static bool TouchSupported => true;

    public static bool MousePresent => true;

    public static int TouchCount => State.Touches.Count;

    public static bool AnyKey => State.AnyHeld;

    public static bool AnyKeyDown => State.AnyPressed;

    public static Touch GetTouch(int index)
    {
        // The list is fetched once, so the bounds check, the result and the message agree. Valid
        // indices run from 0 to TouchCount - 1; with 2 touches, index 2 throws "There are 2
        // touches, not 3."
        var touches = State.Touches;
        return index >= 0 && index < touches.Count
            ? touches[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"There are {touches.Count} touches, not {index + 1}.");
    }

    public static bool GetMouseButton(int button) => State.ButtonHeld(button);

    public static bool GetMouseButtonDown(int button) => State.ButtonPressed(button);

    public static bool GetMouseButtonUp(int button) => State.ButtonReleased(button);

    public static bool GetKey(KeyCode key) => State.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => State.KeyPressed(key);

    public static bool GetKeyUp(KeyCode key) => State.KeyReleased(key);
}
