using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.UI.Widgets.Input;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Cameras.Rotator;

/// <summary>
/// Turns its object by drag around the orientation it had at <see cref="Reset"/>: freely inside the
/// stable yaw and pitch ranges, against growing resistance up to the hard limits, and back to the
/// stable range once the drag ends. Drags come from a drag-pinch panel or from script.
/// </summary>
[StoredType("DragCameraRotator")]
[LuaExport]
public sealed class DragCameraRotator : Behaviour, IDragPinchListener
{
    private const float SmallestResistanceSpan = 0.1f;

    private float _clampSpeedX, _clampSpeedY;
    private float _originalRotY, _originalRotX;
    private Transform? _transform;
    private bool _inInteraction;

    /// <summary>Stable range (min, max) of the yaw deviation, degrees.</summary>
    [Stored("stableYMax")]
    public Vector2 stableYMax { get; set; } = new(-10, 10);

    [Stored("limitYMax")]
    public Vector2 limitYMax { get; set; } = new(-20, 20);

    [Stored("stableXMax")]
    public Vector2 stableXMax { get; set; } = new(-1, 1);

    [Stored("limitXMax")]
    public Vector2 limitXMax { get; set; } = new(-10, 10);

    /// <summary>The ease back runs at 100 / damping degrees a second; unlimited at 0 or below.</summary>
    [Stored("damping")]
    public float damping { get; set; } = 1f;

    public float curDevY { get; set; }

    public float curDevX { get; set; }

    [Stored("resetOnDisable")]
    public bool resetOnDisable { get; set; } = true;

    /// <summary>Degrees per unit of drag delta (a drag across the whole screen is one unit).</summary>
    [Stored("sensitivity")]
    public float sensitivity { get; set; } = 30f;

    public void Reset()
    {
        _transform = Transform;
        var euler = _transform.LocalEulerAngles;
        (_originalRotY, _originalRotX) = (euler.Y, euler.X);
        _inInteraction = false;
    }

    public void ChangeDevX(float offset)
    {
        curDevX -= Resisted(offset, curDevX, stableXMax, limitXMax);
        _inInteraction = true;
    }

    public void ChangeDevY(float offset)
    {
        curDevY += Resisted(offset, curDevY, stableYMax, limitYMax);
        _inInteraction = true;
    }

    public void StartInteraction() => _inInteraction = true;

    public void StopInteration() => _inInteraction = false;

    /// <summary>Yaw from the horizontal step, pitch from the vertical one; a step that is not a number is ignored.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) return;
        ChangeDevY(delta.X * sensitivity);
        ChangeDevX(delta.Y * sensitivity);
    }

    public void OnDragBegin(Vector2 pos) => StartInteraction();

    public void OnDragEnd(Vector2 pos) => StopInteration();

    protected override void OnEnable()
    {
        if (!resetOnDisable) return;
        curDevX = 0;
        curDevY = 0;
    }

    protected override void Start() => Reset();

    protected override void Update()
    {
        curDevY = Deviation(curDevY, stableYMax, limitYMax, ref _clampSpeedY);
        curDevX = Deviation(curDevX, stableXMax, limitXMax, ref _clampSpeedX);
        if (_transform is null || (_clampSpeedX == 0 && _clampSpeedY == 0 && !_inInteraction)) return;
        var euler = _transform.LocalEulerAngles;
        var wanted = euler with { X = _originalRotX + curDevX, Y = _originalRotY + curDevY };
        if (wanted.X != euler.X || wanted.Y != euler.Y) _transform.LocalEulerAngles = wanted;
    }

    /// <summary>The deviation held inside the hard limits and, out of a drag, eased back into the stable range.</summary>
    private float Deviation(float deviation, Vector2 stable, Vector2 limit, ref float velocity)
    {
        if (deviation < limit.X) return limit.X;
        if (deviation > limit.Y) return limit.Y;
        if (_inInteraction) return deviation;
        var target = deviation < stable.X ? stable.X : deviation > stable.Y ? stable.Y : 0f;
        if (target == 0f)
        {
            velocity = 0;
            return deviation;
        }
        var maxSpeed = damping <= 0 ? float.PositiveInfinity : 100f / damping;
        return EngineMath.SmoothDampAngle(deviation, target, ref velocity, Time.DeltaTime, Time.DeltaTime, maxSpeed);
    }

    /// <summary>The offset, weakened as the deviation goes from the stable range toward its limit.</summary>
    private static float Resisted(float offset, float deviation, Vector2 stable, Vector2 limit)
    {
        var factor = deviation < stable.X ? (deviation - limit.X) / MathF.Max(stable.X - limit.X, SmallestResistanceSpan)
            : deviation > stable.Y ? (limit.Y - deviation) / MathF.Max(limit.Y - stable.Y, SmallestResistanceSpan)
            : 1f;
        return Math.Clamp(factor, 0f, 1f) * offset;
    }
}
