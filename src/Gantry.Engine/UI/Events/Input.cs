using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Polled input of the engine running on this thread, as scripts and widgets query it. Scripts pass
/// keys as numbers (see <see cref="KeyCode"/>); a number that names no key is refused with an error line.
/// </summary>
public static class Input
{
    /// <summary>Wheel axis units per notch.</summary>
    public const float WheelUnitsPerNotch = 0.1f;

    /// <summary>The one named axis: the wheel turned this frame.</summary>
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    private static InputState State => InputState.Current;

    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>The wheel turned this frame, <see cref="WheelUnitsPerNotch"/> per notch.</summary>
    public static float ScrollWheel => State.WheelNotches * WheelUnitsPerNotch;

    /// <summary>The wheel notches turned this frame (up positive) as a 2D scroll.</summary>
    public static Vector2 MouseScrollDelta => new(0, State.WheelNotches);

    public static bool TouchSupported => true;

    public static bool MousePresent => true;

    public static int TouchCount => State.Touches.Count;

    public static bool AnyKey => State.AnyHeld;

    public static bool AnyKeyDown => State.AnyPressed;

    /// <summary>The characters typed this frame.</summary>
    public static string InputString => State.TypedText;

    /// <summary>The gyroscope's rotation rate in radians a second; zero where the device has none.</summary>
    public static Vector3 GyroRotationRate => State.GyroRotationRate;

    public static bool GyroEnabled { get => State.GyroEnabled; set => State.GyroEnabled = value; }

    public static float GyroUpdateInterval { get => State.GyroUpdateInterval; set => State.GyroUpdateInterval = value; }

    public static float GetAxis(string axisName) =>
        axisName == ScrollWheelAxis ? ScrollWheel : throw new ArgumentException($"Input axis \"{axisName}\" is not set up.", nameof(axisName));

    public static Touch GetTouch(int index)
    {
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

    public static bool GetKey(int keyCode) => KnownKey(keyCode) is { } key && GetKey(key);

    public static bool GetKeyDown(int keyCode) => KnownKey(keyCode) is { } key && GetKeyDown(key);

    public static bool GetKeyUp(int keyCode) => KnownKey(keyCode) is { } key && GetKeyUp(key);

    /// <summary>The key a script's number names, or null (with an error line) for a number that names none.</summary>
    public static KeyCode? KnownKey(int keyCode)
    {
        if (keyCode != (int)KeyCode.None && Enum.IsDefined((KeyCode)keyCode)) return (KeyCode)keyCode;
        EngineLog.Error($"Unknown key code {keyCode}: no key has this number.");
        return null;
    }
}
