using System.Numerics;

namespace Gantry.UI.Widgets.Input;

public sealed partial class UIDragPinchHandler
{
    private const float DegreesPerRadian = 57.29578f;
    private const float ShortestDirection = 0.00001f;

    /// <summary>A step with two or more fingers: a shared move, then the pinch, then a rotation.</summary>
    private void TwoFingerStep(FingerInfo f0, FingerInfo f1)
    {
        var m0 = f0.Step;
        var m1 = f1.Step;
        if (m0.X * m1.X > 0 || m0.Y * m1.Y > 0) Raise(UIEvent.EVENT_DOUBLE_MOVE, new Vector4((m0 + m1) / 2, 0, 0));
        pinching = true;
        var d = Vector2.Distance(f0.CurPos, f1.CurPos) - Vector2.Distance(f0.PrePos, f1.PrePos);
        Raise(UIEvent.EVENT_PINCH, new Vector4(d, d, 0, 0));
        if (RotationAngle(f0, f1) is { } angle) Raise(UIEvent.EVENT_ROTATE, new Vector4(angle, 0, 0, 0));
    }

    /// <summary>The signed turn, in degrees, of the line between the fingers; null unless a finger moves across that line.</summary>
    private static float? RotationAngle(FingerInfo f0, FingerInfo f1)
    {
        var u0 = Direction(f0.Step);
        var u1 = Direction(f1.Step);
        var b = Direction(f0.PrePos - f1.PrePos);
        if (!MovesAcross(u0, b) && !MovesAcross(u1, b)) return null;
        var c = f0.CurPos - f1.CurPos;
        var lengths = Math.Sqrt((double)b.LengthSquared() * c.LengthSquared());
        var angle = lengths < 1e-15 ? 0f : (float)Math.Acos(Math.Clamp(Vector2.Dot(b, c) / lengths, -1, 1)) * DegreesPerRadian;
        return b.X * c.Y - b.Y * c.X >= 0 ? angle : -angle;
    }

    // A finger that did not move does not turn anything; only a real step near the perpendicular does.
    private static bool MovesAcross(Vector2 step, Vector2 line) => step != Vector2.Zero && Math.Abs(Vector2.Dot(step, line)) < angleThreshold;

    private static Vector2 Direction(Vector2 vector) => vector.Length() <= ShortestDirection ? Vector2.Zero : Vector2.Normalize(vector);
}
