using System.Globalization;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.UI.Events;

namespace Gantry.Desktop;

/// <summary>
/// Passes a source's input on and logs what changed since the frame before, at window pixels
/// counted from the top-left corner ("Input: left button down at 433,653"). Whoever drives the real
/// mouse and keyboard from outside then knows when the program has read a press, a move, a wheel
/// notch or typed text, instead of holding each for a time and hoping a frame fell inside it.
/// </summary>
internal sealed class InputEcho(IInputSource source, Func<int> screenHeight) : IInputSource
{
    public const string Prefix = "Input: ";

    private InputSnapshot previous = InputSnapshot.Idle;
    private (int X, int Y)? previousPoint;

    public InputSnapshot Poll()
    {
        var current = source.Poll();
        var point = WindowPixel(current.MousePosition);
        if (point != previousPoint) Log($"pointer at {point.X},{point.Y}");
        foreach (var button in current.MouseButtonsHeld.Except(previous.MouseButtonsHeld).Order()) Log($"{ButtonName(button)} button down at {point.X},{point.Y}");
        foreach (var button in previous.MouseButtonsHeld.Except(current.MouseButtonsHeld).Order()) Log($"{ButtonName(button)} button up at {point.X},{point.Y}");
        foreach (var key in current.KeysHeld.Except(previous.KeysHeld).Order()) Log($"key {key} down");
        foreach (var key in previous.KeysHeld.Except(current.KeysHeld).Order()) Log($"key {key} up");
        if (current.WheelNotches != 0) Log("wheel " + current.WheelNotches.ToString(CultureInfo.InvariantCulture));
        if (current.TypedText.Length > 0) Log("typed " + current.TypedText);
        previous = current;
        previousPoint = point;
        return current;
    }

    // The engine's y axis points up from the bottom edge; the window's pixel rows count down from the top.
    private (int X, int Y) WindowPixel(Vector2 position) => ((int)MathF.Floor(position.X), (int)MathF.Floor(screenHeight() - position.Y));

    private static string ButtonName(int button) => button switch
    {
        0 => "left",
        1 => "right",
        2 => "middle",
        _ => "mouse " + button.ToString(CultureInfo.InvariantCulture),
    };

    private static void Log(string change) => EngineLog.Info(Prefix + change);
}
