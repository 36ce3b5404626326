/*
 * Builds tweens that move a UI rectangle or its anchors, each by giving Tweens.Make a getter and
 * setter over one property of the rectangle. Whole positions and anchors are tweened as vectors,
 * while the single-axis methods share one helper that tweens a float and writes it into the 3D
 * anchored position. Shakes go through the common shake routine in TransformTweens.
 */
using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tween;

/// <summary>Tweens of a UI rectangle: anchored positions (2D, 3D, per axis), anchors and shakes.</summary>
public static class RectTransformTweens
{
    /// <summary>
    /// Writes X and Y together, so it overrides a single-axis tween running on the same rectangle
    /// whenever it writes later.
    /// </summary>
    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tweens.Make(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration, TweenValueKinds.Vector2, rect).SetSnapping(snapping);

    /// <summary>
    /// Goes through the 3D position, as the Y and Z versions do, so one helper serves the three
    /// axes by index: 0, 1 and 2.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        rect.TweenAnchorPos3DAxis(0, endValue, duration, snapping);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        rect.TweenAnchorPos3DAxis(1, endValue, duration, snapping);

    public static Tweener<Vector3> TweenAnchorPos3D(this RectTransform rect, Vector3 endValue, float duration, bool snapping = false) =>
        Tweens.Make(() => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, endValue, duration, TweenValueKinds.Vector3, rect).SetSnapping(snapping);

    public static Tweener<float> TweenAnchorPos3DZ(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        rect.TweenAnchorPos3DAxis(2, endValue, duration, snapping);

    public static Tweener<Vector2> TweenAnchorMin(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Make(() => rect.AnchorMin, v => rect.AnchorMin = v, endValue, duration, TweenValueKinds.Vector2, rect);

    public static Tweener<Vector2> TweenAnchorMax(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Make(() => rect.AnchorMax, v => rect.AnchorMax = v, endValue, duration, TweenValueKinds.Vector2, rect);

    /// <summary>Shakes the anchored position in its plane by up to <paramref name="strength"/> per axis.</summary>
    public static Tweener<float> ShakeAnchorPos(this RectTransform rect, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        TransformTweens.Shake(() => rect.AnchoredPosition3D, v => rect.AnchoredPosition3D = v, rect, duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Tweens one component and leaves the others as they are. With the position at (10, 20, 5),
    /// axis 1 and a value of 30, the setter writes (10, 30, 5).
    /// </summary>
    private static Tweener<float> TweenAnchorPos3DAxis(this RectTransform rect, int axis, float endValue, float duration, bool snapping) =>
        Tweens.Make(() => rect.AnchoredPosition3D[axis], value =>
        {
            // Read afresh at each write, so X and Y tweens can run side by side without undoing
            // each other.
            var position = rect.AnchoredPosition3D;
            position[axis] = value;
            // Vector3 is a struct, so the changed local copy has no effect on the rectangle until
            // it is assigned back.
            rect.AnchoredPosition3D = position;
        }, endValue, duration, TweenValueKinds.Float, rect).SetSnapping(snapping);
}
