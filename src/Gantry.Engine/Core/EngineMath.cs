using System.Numerics;

namespace Gantry.Engine.Core;

/// <summary>Scalar and vector helpers with the engine's conventions (angles in degrees).</summary>
public static class EngineMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Tolerance of <see cref="Approximately"/>: relative for large values, absolute near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8);

    public static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    public static float Lerp(float from, float to, float t) => from + (to - from) * Clamp01(t);

    public static float InverseLerp(float from, float to, float value) =>
        from == to ? 0f : Clamp01((value - from) / (to - from));

    /// <summary>Wraps <paramref name="value"/> into 0 (inclusive) .. <paramref name="length"/> (exclusive).</summary>
    public static float Repeat(float value, float length) =>
        Math.Clamp(value - MathF.Floor(value / length) * length, 0f, length);

    /// <summary>Shortest signed difference from one angle to another, in -180..180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var delta = Repeat(to - from, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var offset = target - current;
        var distance = offset.Length();
        return distance <= maxDistance || distance == 0f ? target : current + offset / distance * maxDistance;
    }

    /// <summary>
    /// Interpolates between two vectors as directions and lengths: the direction turns by the share
    /// <paramref name="t"/> (clamped to 0..1) of the angle between them, the length goes straight.
    /// A zero vector on either side interpolates straight.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Clamp01(t);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);
        var fromUnit = from / fromLength;
        var toUnit = to / toLength;
        return Turn(fromUnit, toUnit, AngleBetween(fromUnit, toUnit) * t) * (fromLength + (toLength - fromLength) * t);
    }

    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most
    /// <paramref name="maxRadians"/> (without overshooting; a negative value turns away, at most to
    /// the opposite direction) and moves its length towards the target's by at most
    /// <paramref name="maxMagnitude"/>. A zero vector on either side moves straight.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitude)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-6f || targetLength < 1e-6f) return MoveTowards(current, target, maxMagnitude);
        var currentUnit = current / currentLength;
        var targetUnit = target / targetLength;
        var angle = AngleBetween(currentUnit, targetUnit);
        var turn = Math.Clamp(maxRadians, angle - MathF.PI, angle);
        return Turn(currentUnit, targetUnit, turn) * MathF.Max(0f, MoveTowards(currentLength, targetLength, maxMagnitude));
    }

    /// <summary>Radians between two unit vectors.</summary>
    private static float AngleBetween(Vector3 fromUnit, Vector3 toUnit) => MathF.Acos(Math.Clamp(Vector3.Dot(fromUnit, toUnit), -1f, 1f));

    /// <summary>The unit vector <paramref name="fromUnit"/> turned by <paramref name="radians"/> in the plane towards <paramref name="toUnit"/>.</summary>
    private static Vector3 Turn(Vector3 fromUnit, Vector3 toUnit, float radians)
    {
        if (radians == 0f) return fromUnit;
        var axis = Vector3.Cross(fromUnit, toUnit);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Parallel or opposite: any axis at a right angle turns it.
            axis = Vector3.Cross(fromUnit, MathF.Abs(fromUnit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Vector3.Normalize(Vector3.Transform(fromUnit, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians)));
    }

    /// <summary>
    /// Moves towards a target like a critically damped spring reaching it in about
    /// <paramref name="smoothTime"/> seconds, never overshooting. <paramref name="velocity"/> carries
    /// state between calls.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var maxChange = maxSpeed * smoothTime;
        var change = Math.Clamp(current - target, -maxChange, maxChange);
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = clampedTarget + (change + temp) * decay;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : 0f;
        }
        return result;
    }

    /// <summary><see cref="SmoothDamp(float, float, ref float, float, float, float)"/> along the shortest way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime, maxSpeed);

    /// <summary>Vector form of SmoothDamp; the speed limit applies to the whole vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        var length = change.Length();
        if (length > maxChange) change = change / length * maxChange;
        var clampedTarget = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var result = clampedTarget + (change + temp) * decay;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = deltaTime > 0f ? (result - target) / deltaTime : Vector3.Zero;
        }
        return result;
    }
}
