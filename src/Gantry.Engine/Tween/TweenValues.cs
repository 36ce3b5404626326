/*
 * Blends a start and an end value by a progress number, with one implementation per value type
 * behind a common base class. Float and vector kinds send each part through Mix and then Snap,
 * integers round in any case, and colours are mixed without rounding. Rotations are the exception,
 * going along an arc instead of part by part.
 */
using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Tween;

/// <summary>How a tweened value type is blended, snapped to whole numbers and checked for finite parts.</summary>
public abstract class TweenValues<T>
{
    /// <summary>
    /// No implementation clamps t, so a curve that overshoots carries the value past its end: 0 to
    /// 10 at t = 1.1 gives 11.
    /// </summary>
    public abstract T Lerp(T from, T to, float t, bool snapping);

    /// <summary>
    /// One NaN or infinite part is enough to make a composite value fail.
    /// </summary>
    public abstract bool IsFinite(T value);

    /// <summary>
    /// MathF.Round takes halves to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    private protected static float Snap(float value, bool snapping) => snapping ? MathF.Round(value) : value;
}

/// <summary>The value kinds the engine tweens.</summary>
public static class TweenValueKinds
{
    /// <summary>
    /// The implementations hold no state, so one shared instance per type can serve any number of
    /// tweens.
    /// </summary>
    public static readonly TweenValues<float> Float = new FloatValues();
    public static readonly TweenValues<int> Int = new IntValues();
    public static readonly TweenValues<Vector2> Vector2 = new Vector2Values();
    public static readonly TweenValues<Vector3> Vector3 = new Vector3Values();
    public static readonly TweenValues<Vector4> Vector4 = new Vector4Values();
    public static readonly TweenValues<Color> Color = new ColorValues();
    public static readonly TweenValues<Quaternion> Rotation = new RotationValues();

    /// <summary>
    /// Exact at t = 0; at t = 1 float rounding in the subtraction can leave the result slightly off
    /// the end value.
    /// </summary>
    private static float Mix(float from, float to, float t) => from + (to - from) * t;

    private sealed class FloatValues : TweenValues<float>
    {
        public override float Lerp(float from, float to, float t, bool snapping) => Snap(Mix(from, to, t), snapping);

        public override bool IsFinite(float value) => float.IsFinite(value);
    }

    private sealed class IntValues : TweenValues<int>
    {
        /// <summary>
        /// Rounds whatever snapping says, as a plain cast would cut towards zero. The ends become
        /// floats before the subtraction, so a wide range cannot overflow int.
        /// </summary>
        public override int Lerp(int from, int to, float t, bool snapping) => (int)MathF.Round(Mix(from, to, t));

        public override bool IsFinite(int value) => true;
    }

    private sealed class Vector2Values : TweenValues<Vector2>
    {
        /// <summary>
        /// Each part snaps by itself: (0, 0) to (3, 10) at t = 0.25 mixes to (0.75, 2.5) and snaps
        /// to (1, 2).
        /// </summary>
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t, bool snapping) =>
            new(Snap(Mix(from.X, to.X, t), snapping), Snap(Mix(from.Y, to.Y, t), snapping));

        public override bool IsFinite(Vector2 value) => float.IsFinite(value.X) && float.IsFinite(value.Y);
    }

    private sealed class Vector3Values : TweenValues<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t, bool snapping) =>
            new(Snap(Mix(from.X, to.X, t), snapping), Snap(Mix(from.Y, to.Y, t), snapping), Snap(Mix(from.Z, to.Z, t), snapping));

        public override bool IsFinite(Vector3 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z);
    }

    private sealed class Vector4Values : TweenValues<Vector4>
    {
        public override Vector4 Lerp(Vector4 from, Vector4 to, float t, bool snapping) =>
            new(Snap(Mix(from.X, to.X, t), snapping), Snap(Mix(from.Y, to.Y, t), snapping), Snap(Mix(from.Z, to.Z, t), snapping), Snap(Mix(from.W, to.W, t), snapping));

        public override bool IsFinite(Vector4 value) => float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W);
    }

    private sealed class ColorValues : TweenValues<Color>
    {
        // Unclamped, so overshooting curves overshoot colours too; drawing clamps.
        public override Color Lerp(Color from, Color to, float t, bool snapping) =>
            new(Mix(from.R, to.R, t), Mix(from.G, to.G, t), Mix(from.B, to.B, t), Mix(from.A, to.A, t));

        public override bool IsFinite(Color value) => float.IsFinite(value.R) && float.IsFinite(value.G) && float.IsFinite(value.B) && float.IsFinite(value.A);
    }

    /// <summary>Rotations turn the shortest way; curves past the end keep turning past it.</summary>
    private sealed class RotationValues : TweenValues<Quaternion>
    {
        public override Quaternion Lerp(Quaternion from, Quaternion to, float t, bool snapping)
        {
            // A quaternion and its negation are the same rotation, and a negative dot means the
            // pair lies the long way round. Negating the end turns a 270 degree turn from identity
            // into one of -90.
            if (Quaternion.Dot(from, to) < 0f) to = -to;
            return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
        }

        public override bool IsFinite(Quaternion value) =>
            float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W);
    }
}
