/*
 * Builds tweens that move, turn, scale and shake a transform or lead it along a path. Plain tweens
 * pass Tweens.Make a getter and setter over one transform property, and single-axis ones go
 * through helpers that change one component of the current vector. Paths and shakes instead tween
 * a progress from 0 to 1: their getter records where the transform starts and returns 0, and their
 * setter turns progress into a value. That getter therefore has to run before the setter does.
 * Shake also serves callers outside this class.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tween;

/// <summary>Tweens of a transform: moves, rotations the shortest way, scales, paths and shakes.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Works in world space; TweenLocalMove is the same tween relative to the parent.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Make(() => transform.Position, v => transform.Position = v, endValue, duration, TweenValueKinds.Vector3, transform).SetSnapping(snapping);

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Make(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration, TweenValueKinds.Vector3, transform).SetSnapping(snapping);

    public static Tweener<float> TweenMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: false, 0, endValue, duration, snapping);

    public static Tweener<float> TweenMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: false, 1, endValue, duration, snapping);

    public static Tweener<float> TweenMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: false, 2, endValue, duration, snapping);

    public static Tweener<float> TweenLocalMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: true, 0, endValue, duration, snapping);

    public static Tweener<float> TweenLocalMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: true, 1, endValue, duration, snapping);

    public static Tweener<float> TweenLocalMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        TweenMoveAxis(transform, local: true, 2, endValue, duration, snapping);

    /// <summary>Turns to the world rotation of Euler angles <paramref name="endEuler"/> (degrees) the shortest way.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tweens.Make(() => transform.Rotation, q => transform.Rotation = q, Rotations.Euler(endEuler), duration, TweenValueKinds.Rotation, transform);

    /// <summary>
    /// The end angles become a quaternion, which keeps no count of full turns: an end of 360
    /// degrees equals 0, and a turn from 0 to 270 goes 90 degrees the other way.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration) =>
        Tweens.Make(() => transform.LocalRotation, q => transform.LocalRotation = q, Rotations.Euler(endEuler), duration, TweenValueKinds.Rotation, transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.Make(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration, TweenValueKinds.Vector3, transform);

    /// <summary>
    /// Uses the same end value on the three axes, so 2 means (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float endValue, float duration) =>
        transform.TweenScale(new Vector3(endValue), duration);

    public static Tweener<float> TweenScaleX(this Transform transform, float endValue, float duration) =>
        TweenScaleAxis(transform, 0, endValue, duration);

    public static Tweener<float> TweenScaleY(this Transform transform, float endValue, float duration) =>
        TweenScaleAxis(transform, 1, endValue, duration);

    public static Tweener<float> TweenScaleZ(this Transform transform, float endValue, float duration) =>
        TweenScaleAxis(transform, 2, endValue, duration);

    /// <summary>Moves from where the transform is through <paramref name="wayPoints"/> along straight segments, at an even speed.</summary>
    public static Tweener<float> TweenPath(this Transform transform, Vector3[] wayPoints, float duration, bool local = false)
    {
        // A null array fails here under its parameter name, before LinearPath reads its length.
        ArgumentNullException.ThrowIfNull(wayPoints);
        // LinearPath keeps a reference to the caller's array and copies the points only in Begin,
        // so the array must stay unchanged until the tween has read its start. An empty array
        // leaves just the start point, and the transform stays there.
        var path = new LinearPath(wayPoints);
        // The tweened number is only progress, so a NaN or infinite way point would not show in
        // it; a NaN end value passes that on to Tweens.Make.
        var end = LinearPath.AreFinite(wayPoints) ? 1f : float.NaN;
        return Tweens.Make(() =>
        {
            // Reading the start value also fixes the path's first point and measures its segments,
            // so the path begins where the transform is then, not where it was when this method
            // was called.
            path.Begin(local ? transform.LocalPosition : transform.Position);
            return 0f;
        }, progress =>
        {
            // Progress is a share of the total length, not of the segment count. With segments of
            // 3 and 1, progress 0.5 is a distance of 2, two thirds along the first, and 0.9 is
            // 3.6, or 0.6 along the second. The path clamps progress, so an ease that overshoots
            // stops at its ends.
            if (local) transform.LocalPosition = path.At(progress);
            else transform.Position = path.At(progress);
        }, end, duration, TweenValueKinds.Float, transform);
    }

    /// <summary>
    /// Shakes the local position, so the transform still follows a parent that moves meanwhile.
    /// </summary>
    public static Tweener<float> ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, transform, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local Euler angles by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tweener<float> ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(() => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, transform, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>
    /// The offset is added to the scale, not multiplied: a scale of 2 with strength 0.5 stays
    /// between 1.5 and 2.5.
    /// </summary>
    public static Tweener<float> ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(() => transform.LocalScale, v => transform.LocalScale = v, transform, duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>
    /// Swings a value around where it is when the shake starts and brings it back there; the tween
    /// runs linearly over the swings (an ease would bunch them up).
    /// </summary>
    internal static Tweener<float> Shake(Func<Vector3> getter, Action<Vector3> setter, EngineObject anchor, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        // The swings are drawn once, here, so repeated passes of the tween follow the same ones. A
        // duration of 0.5 with vibrato 10 gives 5 swings. A duration that is not finite counts as
        // 0 for this step, which yields one swing, while Tweens.Make below still gets the duration
        // as passed.
        var offsets = new ShakeOffsets(float.IsFinite(duration) ? duration : 0f, strength, vibrato, randomness, fadeOut, Random.Shared);
        // Shared by both lambdas: the getter sets it and the setter adds offsets to it.
        var origin = Vector3.Zero;
        // Strength and randomness shape only the offsets, so bad numbers in them are signalled
        // through a NaN end value.
        var end = TweenValueKinds.Vector3.IsFinite(strength) && float.IsFinite(randomness) ? 1f : float.NaN;
        return Tweens.Make(() =>
        {
            origin = getter();
            return 0f;
        }, progress =>
        {
            // Offsets are added to the recorded origin, never to the current value, so they do not
            // pile up. Other changes to the same value during the shake are overwritten.
            var value = origin + offsets.At(progress);
            // Rounding is applied to the finished value because the tweened number is progress,
            // and rounding that would leave only 0 and 1.
            setter(snapping ? new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z)) : value);
        }, end, duration, TweenValueKinds.Float, anchor).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The axis is a Vector3 index from 0 to 2, and the local flag must select the same space for
    /// reading and writing, or the value would start in one space and land in the other.
    /// </summary>
    private static Tweener<float> TweenMoveAxis(Transform transform, bool local, int axis, float endValue, float duration, bool snapping) =>
        Tweens.Make(() => (local ? transform.LocalPosition : transform.Position)[axis], value =>
        {
            // The current position is fetched at each write so that tweens of different axes can
            // overlap; only the chosen component is replaced.
            var position = local ? transform.LocalPosition : transform.Position;
            position[axis] = value;
            if (local) transform.LocalPosition = position;
            else transform.Position = position;
        }, endValue, duration, TweenValueKinds.Float, transform).SetSnapping(snapping);

    private static Tweener<float> TweenScaleAxis(Transform transform, int axis, float endValue, float duration) =>
        Tweens.Make(() => transform.LocalScale[axis], value =>
        {
            // As with positions, the struct is copied, changed and assigned back, which keeps the
            // other two axes at their current scale.
            var scale = transform.LocalScale;
            scale[axis] = value;
            transform.LocalScale = scale;
        }, endValue, duration, TweenValueKinds.Float, transform);
}
