using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Resource.Loaders;
using Gantry.Util.Transforms;

namespace Gantry.UI.Widgets.Motion;

/// <summary>
/// Flies instances of pooled templates between two elements: each instance is placed over the
/// source element, moved by a <see cref="UIMoving"/> to the target element (followed while it
/// moves) and given back to the pool when it lands.
/// </summary>
[StoredType("MovingUIController")]
public sealed class MovingUIController : Behaviour
{
    /// <summary>Ease the flight by <see cref="curve"/> rather than by <see cref="ease"/>.</summary>
    [Stored]
    public bool useCurve;

    [Stored]
    public EaseCode ease;

    [Stored]
    public AnimationCurve? curve;

    /// <summary>The element of the latest flight.</summary>
    public RectTransform? rectTransform { get; private set; }

    /// <summary>
    /// Takes an instance of the template at <paramref name="path"/> from the object pool, puts it
    /// under this element over <paramref name="src"/> and flies it to <paramref name="dst"/> in
    /// <paramref name="duration"/> seconds; when it lands it goes back to the pool, then
    /// <paramref name="finishCallback"/> runs. A template that does not load, or a missing source or
    /// target, is reported and only calls <paramref name="finishCallback"/>.
    /// </summary>
    public void StartMoving(string? path, RectTransform? src, RectTransform? dst, float duration, Action? finishCallback, Action<float>? updateCallback)
    {
        var pool = GameObjectPool.Instance;
        var instance = src is null || dst is null || string.IsNullOrEmpty(path) ? null : pool?.Get(path);
        if (instance?.RectTransform is not { } element)
        {
            EngineLog.Error($"{SceneObject.Name}: cannot fly '{path}' from {src?.SceneObject.Name ?? "null"} to {dst?.SceneObject.Name ?? "null"}", this);
            if (instance is not null) pool!.Release(path!, instance);
            finishCallback?.Invoke();
            return;
        }
        rectTransform = element;
        element.SetParent(Transform, keepWorldPose: false);
        element.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        element.LocalScale = Vector3.One;
        // Under no canvas there is no screen to align on; the mover reports that.
        if (TransformUtils.GetCanvasInAllParent(element) is not null) TransformUtils.AlignRectTransform(element, src!, new Vector2(0.5f, 0.5f), oppositeEdgeStill: false);
        var mover = instance.GetComponent<UIMoving>() ?? instance.AddComponent<UIMoving>();
        mover.interpMethod = useCurve ? UIMoving.InterpMethod.Curve : UIMoving.InterpMethod.Ease;
        mover.ease = ease;
        mover.curve = curve;
        mover.MoveToUI(dst, duration, () =>
        {
            pool!.Release(path!, instance);
            finishCallback?.Invoke();
        }, updateCallback);
    }
}
