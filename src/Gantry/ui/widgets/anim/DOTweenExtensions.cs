/*
 * Maps authored tween configs onto the engine's tween calls for cameras, lights, materials,
 * graphics, shadows and transforms. Each extension reads the end value or strength, the duration
 * and, where the config has one, the snapping flag, then returns the tweener so the caller can
 * chain or keep it. The config type and the target type together pick the overload, while the
 * method name picks the property and axis. Durations come through the config's Duration, which
 * turns -2 into 0, so no method here checks them again. No state is kept between calls.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Effects;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Turns tween configs into running tweens on a given target. The config's path is not read here:
/// finding the target below an object is the caller's part. A shake of one strength shakes every axis by it.
/// </summary>
public static class DOTweenExtensions
{
    /// <summary>The material's main colour.</summary>
    public const string MainColorProperty = "_Color";

    /// <summary>
    /// Only the values of To and Duration are handed on, not the config, so swapping the config's
    /// values later needs a new call to take effect.
    /// </summary>
    public static Tweener<Color> DOColor(this Camera target, ColorTweenConfig config) => target.TweenBackgroundColor(config.To, config.Duration);

    /// <summary>
    /// Changes the light's colour alone; no other property of the light is driven from the config.
    /// </summary>
    public static Tweener<Color> DOColor(this Light target, ColorTweenConfig config) => target.TweenColor(config.To, config.Duration);

    /// <summary>
    /// Names the property explicitly, so the tween drives "_Color" and no other colour the material
    /// may have. The property sits between end value and duration in this call, unlike the other
    /// colour tweens.
    /// </summary>
    public static Tweener<Color> DOColor(this Material target, ColorTweenConfig config) => target.TweenColor(config.To, MainColorProperty, config.Duration);

    /// <summary>The colour of any graphic: images, raw images and texts.</summary>
    public static Tweener<Color> DOColor(this Graphic target, ColorTweenConfig config) => target.TweenColor(config.To, config.Duration);

    /// <summary>The colour of an outline (or shadow) effect.</summary>
    public static Tweener<Color> DOColor(this Shadow target, ColorTweenConfig config) => target.TweenEffectColor(config.To, config.Duration);

    /// <summary>
    /// Shakes the camera's transform. Snapping is fixed to false because ShakeTweenConfig has no
    /// such flag; a SnapShakeTweenConfig also binds to this overload through its base class, and
    /// its Snapping is then not read.
    /// </summary>
    public static Tweener<float> DOShakePosition(this Camera target, ShakeTweenConfig config) => target.Transform.ShakePosition(config.Duration, new Vector3(config.Strength), config.Vibrato, config.Randomness, false, config.FadeOut);

    /// <summary>
    /// Passes the strength as authored per axis, so X, Y and Z can differ, again with snapping off.
    /// </summary>
    public static Tweener<float> DOShakePosition(this Camera target, Shake3DTweenConfig config) => target.Transform.ShakePosition(config.Duration, config.Strength, config.Vibrato, config.Randomness, false, config.FadeOut);

    /// <summary>
    /// Forwards to the Transform overload, so a change to how rotation shakes read their config
    /// reaches cameras too.
    /// </summary>
    public static Tweener<float> DOShakeRotation(this Camera target, ShakeTweenConfig config) => target.Transform.DOShakeRotation(config);

    /// <summary>
    /// Resolves to the Transform overload for per-axis strengths, chosen by the config's type.
    /// </summary>
    public static Tweener<float> DOShakeRotation(this Camera target, Shake3DTweenConfig config) => target.Transform.DOShakeRotation(config);

    /// <summary>
    /// Snapping is set on the returned tween, because this call is given only the end value and
    /// duration.
    /// </summary>
    public static Tweener<Vector2> DOAnchorMin(this RectTransform target, Position2DTweenConfig config) => target.TweenAnchorMin(config.To, config.Duration).SetSnapping(config.Snapping);

    /// <summary>
    /// Follows the same two steps as DOAnchorMin; dropping SetSnapping would make the authored flag
    /// have no effect.
    /// </summary>
    public static Tweener<Vector2> DOAnchorMax(this RectTransform target, Position2DTweenConfig config) => target.TweenAnchorMax(config.To, config.Duration).SetSnapping(config.Snapping);

    /// <summary>
    /// Here snapping goes in as an argument, so nothing is chained afterwards.
    /// </summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform target, Position2DTweenConfig config) => target.TweenAnchorPos(config.To, config.Duration, config.Snapping);

    /// <summary>
    /// The config holds one number and no axis, so the method called decides the axis; the same
    /// config could also drive DOAnchorPosY.
    /// </summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform target, Position1DTweenConfig config) => target.TweenAnchorPosX(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOAnchorPosY(this RectTransform target, Position1DTweenConfig config) => target.TweenAnchorPosY(config.To, config.Duration, config.Snapping);

    public static Tweener<Vector3> DOAnchorPos3D(this RectTransform target, Position3DTweenConfig config) => target.TweenAnchorPos3D(config.To, config.Duration, config.Snapping);

    /// <summary>
    /// Widens the single strength to two axes: 8 becomes (8, 8).
    /// </summary>
    public static Tweener<float> DOShakeAnchorPos(this RectTransform target, SnapShakeTweenConfig config) => target.ShakeAnchorPos(config.Duration, new Vector2(config.Strength), config.Vibrato, config.Randomness, config.Snapping, config.FadeOut);

    /// <summary>
    /// Takes the two strengths as stored, so (8, 0) stays (8, 0).
    /// </summary>
    public static Tweener<float> DOShakeAnchorPos(this RectTransform target, SnapShake2DTweenConfig config) => target.ShakeAnchorPos(config.Duration, config.Strength, config.Vibrato, config.Randomness, config.Snapping, config.FadeOut);

    /// <summary>
    /// Uses the same config type as DOLocalMove, so nothing in the data tells which of the two the
    /// end value was authored for; the caller must pick the matching one.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform target, Position3DTweenConfig config) => target.TweenMove(config.To, config.Duration, config.Snapping);

    public static Tweener<Vector3> DOLocalMove(this Transform target, Position3DTweenConfig config) => target.TweenLocalMove(config.To, config.Duration, config.Snapping);

    /// <summary>
    /// A Position1DTweenConfig fits all six single-axis moves, so a wrong axis or space compiles
    /// without complaint.
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform target, Position1DTweenConfig config) => target.TweenMoveX(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOMoveY(this Transform target, Position1DTweenConfig config) => target.TweenMoveY(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOMoveZ(this Transform target, Position1DTweenConfig config) => target.TweenMoveZ(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOLocalMoveX(this Transform target, Position1DTweenConfig config) => target.TweenLocalMoveX(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOLocalMoveY(this Transform target, Position1DTweenConfig config) => target.TweenLocalMoveY(config.To, config.Duration, config.Snapping);

    public static Tweener<float> DOLocalMoveZ(this Transform target, Position1DTweenConfig config) => target.TweenLocalMoveZ(config.To, config.Duration, config.Snapping);

    /// <summary>
    /// Scale configs carry no snapping flag. Their end value starts as zero, so one whose end was
    /// never authored shrinks the target to nothing.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform target, Scale3DTweenConfig config) => target.TweenScale(config.To, config.Duration);

    public static Tweener<float> DOScaleX(this Transform target, Scale1DTweenConfig config) => target.TweenScaleX(config.To, config.Duration);

    public static Tweener<float> DOScaleY(this Transform target, Scale1DTweenConfig config) => target.TweenScaleY(config.To, config.Duration);

    public static Tweener<float> DOScaleZ(this Transform target, Scale1DTweenConfig config) => target.TweenScaleZ(config.To, config.Duration);

    /// <summary>
    /// Only snapping configs fit the Transform position shakes; a plain ShakeTweenConfig is not
    /// accepted. A strength of 0.5 becomes (0.5, 0.5, 0.5).
    /// </summary>
    public static Tweener<float> DOShakePosition(this Transform target, SnapShakeTweenConfig config) => target.ShakePosition(config.Duration, new Vector3(config.Strength), config.Vibrato, config.Randomness, config.Snapping, config.FadeOut);

    public static Tweener<float> DOShakePosition(this Transform target, SnapShake3DTweenConfig config) => target.ShakePosition(config.Duration, config.Strength, config.Vibrato, config.Randomness, config.Snapping, config.FadeOut);

    /// <summary>
    /// No snapping argument is passed, so a SnapShakeTweenConfig given here shakes without it. The
    /// camera overload ends here as well.
    /// </summary>
    public static Tweener<float> DOShakeRotation(this Transform target, ShakeTweenConfig config) => target.ShakeRotation(config.Duration, new Vector3(config.Strength), config.Vibrato, config.Randomness, config.FadeOut);

    public static Tweener<float> DOShakeRotation(this Transform target, Shake3DTweenConfig config) => target.ShakeRotation(config.Duration, config.Strength, config.Vibrato, config.Randomness, config.FadeOut);

    /// <summary>
    /// Strength is widened to X, Y and Z as for rotation, and any snapping flag of a derived config
    /// goes unread.
    /// </summary>
    public static Tweener<float> DOShakeScale(this Transform target, ShakeTweenConfig config) => target.ShakeScale(config.Duration, new Vector3(config.Strength), config.Vibrato, config.Randomness, config.FadeOut);

    public static Tweener<float> DOShakeScale(this Transform target, Shake3DTweenConfig config) => target.ShakeScale(config.Duration, config.Strength, config.Vibrato, config.Randomness, config.FadeOut);
}
