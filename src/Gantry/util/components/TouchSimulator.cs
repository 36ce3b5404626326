using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;

namespace Gantry.Util.Components;

/// <summary>
/// Multi-touch from a mouse and a keyboard, fed to the UI's input module in place of the device's
/// input: the left button is one finger at the pointer; each keyboard config is a finger while
/// its key (left Control) is held, moved <see cref="moveSpeed"/> pixels a frame by W, S, A and D.
/// A touch begins, then stays or moves, and ends the frame its finger lifts and is gone the next.
/// </summary>
public sealed class TouchSimulator : Behaviour, ITouchInput
{
    private const int MaxFingers = 10;
    private const float SamePositionSquared = 0.00001f * 0.00001f;

    private readonly TouchConfig _mouseConfig = new();
    private readonly List<Touch> _touches = [];
    private PointerInputModule? _registered;

    public List<TouchConfig> keyboardConfigs = [new TouchConfig()];

    public float moveSpeed = 10f;

    public IReadOnlyList<Touch> Touches => _touches;

    protected override void Update()
    {
        Register();
        AdvanceTouches();
        _mouseConfig.active = Input.GetMouseButton(0);
        if (_mouseConfig.active) _mouseConfig.pos = Input.MousePosition;
        foreach (var config in keyboardConfigs) Steer(config);
        Apply(_mouseConfig);
        foreach (var config in keyboardConfigs) Apply(config);
    }

    protected override void OnDisable()
    {
        if (_registered is { } module && module.InputOverride == this) module.InputOverride = null;
        _registered = null;
    }

    private void Register()
    {
        if (EventSystem.Current?.CurrentInputModule is not { } module) return;
        module.InputOverride = this;
        _registered = module;
    }

    private void AdvanceTouches()
    {
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var touch = _touches[i];
            if (touch.Phase == TouchPhase.Ended)
            {
                _touches.RemoveAt(i);
                continue;
            }
            if (touch.Phase == TouchPhase.Began) touch = touch with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            if (ConfigOf(touch.FingerId) is { } config && (config.pos - touch.Position).LengthSquared() >= SamePositionSquared)
                touch = touch with { DeltaPosition = config.pos - touch.Position, Position = config.pos, Phase = TouchPhase.Moved };
            _touches[i] = touch;
        }
    }

    private void Steer(TouchConfig config)
    {
        config.active = Input.GetKey(config.activeKey);
        var step = Vector2.Zero;
        if (Input.GetKey(config.upKey)) step.Y += moveSpeed;
        if (Input.GetKey(config.downKey)) step.Y -= moveSpeed;
        if (Input.GetKey(config.leftKey)) step.X -= moveSpeed;
        if (Input.GetKey(config.rightKey)) step.X += moveSpeed;
        config.pos += step;
    }

    private void Apply(TouchConfig config)
    {
        if (config.active && config.fingerID == -1)
        {
            config.fingerID = AddTouch(config.pos);
        }
        else if (!config.active && config.fingerID != -1)
        {
            var index = _touches.FindIndex(touch => touch.FingerId == config.fingerID);
            if (index >= 0) _touches[index] = _touches[index] with { Phase = TouchPhase.Ended };
            config.fingerID = -1;
        }
    }

    /// <summary>
    /// A new touch at <paramref name="position"/> with the smallest free finger id. With all ten
    /// down there is no touch and -1: a touch without a finger would be added again every frame.
    /// </summary>
    private int AddTouch(Vector2 position)
    {
        var id = Enumerable.Range(0, MaxFingers).Where(candidate => _touches.All(touch => touch.FingerId != candidate)).DefaultIfEmpty(-1).First();
        if (id >= 0) _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        return id;
    }

    private TouchConfig? ConfigOf(int fingerId) =>
        _mouseConfig.fingerID == fingerId ? _mouseConfig : keyboardConfigs.Find(config => config.fingerID == fingerId);
}
