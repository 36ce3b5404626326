using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// The polled input of one engine. It reads its source at the very start of every frame, so a
/// press or release shows in the "down"/"up" queries for exactly that frame. Without real touches
/// the left mouse button is reported as touch 0, so touch-driven code works with a mouse.
/// </summary>
public sealed class InputState
{
    private static readonly ConditionalWeakTable<FrameLoop, InputState> States = [];

    private IInputSource source = new SimulatedInput();
    private InputSnapshot previous = InputSnapshot.Idle;
    private InputSnapshot current = InputSnapshot.Idle;
    private IReadOnlyList<Touch> touches = [];
    private float gyroUpdateInterval = 1f / 60f;

    private InputState(FrameLoop loop) => loop.AddPhaseHandler(FramePhase.Input, Update, order: int.MinValue);

    /// <summary>The input of the engine running on this thread.</summary>
    public static InputState Current => For(FrameLoop.RequireCurrent());

    public IInputSource Source => source;

    /// <summary>The pointer: the first real touch while there is one (as on a touch screen), else the mouse.</summary>
    public Vector2 MousePosition => PointerOf(current);

    public Vector2 MouseDelta => PointerOf(current) - PointerOf(previous);

    public float WheelNotches => current.WheelNotches;

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The fingers the source reported, without the mouse standing in for one.</summary>
    public IReadOnlyList<Touch> RealTouches => current.Touches;

    /// <summary>The characters typed since the last frame.</summary>
    public string TypedText => current.TypedText;

    public Vector3 GyroRotationRate => current.GyroRotationRate;

    /// <summary>Whether the gyroscope is switched on; a device saves power while it is off.</summary>
    public bool GyroEnabled { get; set; }

    /// <summary>Seconds between the gyroscope's readings.</summary>
    public float GyroUpdateInterval
    {
        get => gyroUpdateInterval;
        set => gyroUpdateInterval = float.IsFinite(value) && value >= 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The gyroscope's update interval is a number of seconds, zero or more.");
    }

    public bool AnyHeld => current.KeysHeld.Count > 0 || current.MouseButtonsHeld.Count > 0 || current.Touches.Count > 0;

    /// <summary>A key or mouse button went down, or a finger touched, this frame.</summary>
    public bool AnyPressed =>
        current.KeysHeld.Any(key => !previous.KeysHeld.Contains(key))
        || current.MouseButtonsHeld.Any(button => !previous.MouseButtonsHeld.Contains(button))
        || current.Touches.Any(touch => touch.Phase == TouchPhase.Began);

    public static InputState For(FrameLoop loop) => States.GetValue(loop, static l => new InputState(l));

    /// <summary>Switches to another source (the window, or a simulation) and forgets what the old one held.</summary>
    public void UseSource(IInputSource newSource)
    {
        source = newSource;
        previous = current = InputSnapshot.Idle;
        touches = [];
    }

    public bool ButtonHeld(int button) => current.MouseButtonsHeld.Contains(button);

    public bool ButtonPressed(int button) => ButtonHeld(button) && !previous.MouseButtonsHeld.Contains(button);

    public bool ButtonReleased(int button) => !ButtonHeld(button) && previous.MouseButtonsHeld.Contains(button);

    public bool KeyHeld(KeyCode key) => current.KeysHeld.Contains(key);

    public bool KeyPressed(KeyCode key) => KeyHeld(key) && !previous.KeysHeld.Contains(key);

    public bool KeyReleased(KeyCode key) => !KeyHeld(key) && previous.KeysHeld.Contains(key);

    private void Update()
    {
        previous = current;
        current = source.Poll();
        touches = current.Touches.Count > 0 ? current.Touches : MouseAsTouch();
    }

    private static Vector2 PointerOf(InputSnapshot snapshot) => snapshot.Touches.Count > 0 ? snapshot.Touches[0].Position : snapshot.MousePosition;

    private IReadOnlyList<Touch> MouseAsTouch()
    {
        var phase = (ButtonPressed(0), ButtonHeld(0), ButtonReleased(0)) switch
        {
            (true, _, _) => TouchPhase.Began,
            (_, true, _) => MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            (_, _, true) => TouchPhase.Ended,
            _ => (TouchPhase?)null,
        };
        return phase is { } held ? [new Touch(0, MousePosition, held == TouchPhase.Began ? Vector2.Zero : MouseDelta, held)] : [];
    }
}
