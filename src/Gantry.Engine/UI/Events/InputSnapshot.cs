using System.Numerics;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// What an input source holds at the start of a frame: the mouse (screen pixels, y up), the
/// buttons and keys held, the wheel notches turned since the last frame, real touches, the text
/// typed since the last frame and the gyroscope's rotation rate (radians a second per axis).
/// </summary>
public sealed record InputSnapshot(
    Vector2 MousePosition,
    IReadOnlySet<int> MouseButtonsHeld,
    IReadOnlySet<KeyCode> KeysHeld,
    float WheelNotches,
    IReadOnlyList<Touch> Touches,
    string TypedText = "",
    Vector3 GyroRotationRate = default)
{
    public static InputSnapshot Idle { get; } = new(Vector2.Zero, new HashSet<int>(), new HashSet<KeyCode>(), 0, []);
}
