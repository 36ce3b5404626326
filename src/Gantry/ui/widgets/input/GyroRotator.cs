using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Util.Components;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Tilts its object a little against the phone's rotation, up to <see cref="limit"/> degrees from
/// where it rested when enabled, slowing from 40 % of the limit on as it turns further out. The desktop's gyroscope reads zero.
/// </summary>
[StoredType("GyroRotator")]
[LuaExport]
public sealed class GyroRotator : Behaviour, IGyroListener
{
    public const float _dampThreshold = 0.4f;

    private const float SmallestLimit = 0.0001f;

    private Transform? _transform;
    private bool m_Paused;

    [Stored]
    public Vector3 scale { get; set; } = new(10, 10, 0);

    [Stored]
    public Vector3 limit { get; set; } = new(10, 20, 0);

    [LuaHide]
    public Vector3? _orignalRotation { get; private set; }

    public void OnUpdateRotationRate(float x, float y, float z) => OnUpdateRotationRate(new Vector3(x, y, z));

    [LuaHide]
    public void OnUpdateRotationRate(Vector3 rotationRate)
    {
        if (m_Paused || _transform is null || _orignalRotation is not { } rest) return;
        var current = _transform.LocalEulerAngles;
        var dt = Time.DeltaTime;
        _transform.LocalEulerAngles = new Vector3(
            Step(rest.X, current.X, rotationRate.X * scale.X * dt, limit.X),
            Step(rest.Y, current.Y, rotationRate.Y * scale.Y * dt, limit.Y),
            Step(rest.Z, current.Z, rotationRate.Z * scale.Z * dt, limit.Z));
    }

    public void PauseSelf(bool resetRot)
    {
        if (resetRot) RestoreRest();
        m_Paused = true;
    }

    public void UnPauseSelf() => m_Paused = false;

    /// <summary>The signed offset of <paramref name="angle"/> from <paramref name="rest"/>, in (-180, 180].</summary>
    public static float Offset(float rest, float angle)
    {
        var d = angle - rest;
        d -= MathF.Floor(d / 360) * 360;
        d = Math.Clamp(d, 0, 360);
        return d > 180 ? d - 360 : d;
    }

    /// <summary>The share of the full turn speed at an offset: full up to 40 % of the limit, none at the limit.</summary>
    public static float Damping(float offset, float axisLimit)
    {
        var r = (Math.Abs(offset) / Math.Max(axisLimit, SmallestLimit) - _dampThreshold) / (1 - _dampThreshold);
        return r < 0 ? 1 : 1 - Math.Min(r, 1);
    }

    protected override void OnEnable()
    {
        _transform = Transform;
        _orignalRotation = _transform.LocalEulerAngles;
        GyroManager.Instance?.Register(this);
    }

    protected override void OnDisable()
    {
        RestoreRest();
        if (!GyroManager.IsDestroyed) GyroManager.Instance?.Unregister(this);
    }

    private static float Step(float rest, float current, float turn, float axisLimit)
    {
        var offset = Offset(rest, current);
        // Only a turn further out slows down; one back towards rest runs at full speed, so the limit never holds it.
        var outwards = Math.Sign(-turn) == Math.Sign(offset);
        var next = offset - turn * (outwards ? Damping(offset, axisLimit) : 1);
        if (Math.Abs(next) >= axisLimit) next = next < 0 ? -axisLimit : axisLimit;
        return rest + next;
    }

    private void RestoreRest()
    {
        if (_transform is not null && _orignalRotation is { } rest) _transform.LocalEulerAngles = rest;
    }
}
