using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.Widgets;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// Brings the scroll rect on its object to a child, an item, a point of the content or an anchored
/// position, at once or animated (fast at first, slowing towards the end, on unscaled time). A new
/// scroll stops the one running.
/// </summary>
public sealed class ScrollRectScroller : Behaviour
{
    private const float InstantSpeed = 10000f;

    private ScrollRect? scrollView;
    private Routine? coFocus;
    private Tween? posTween;

    /// <summary>Scrolls to the content's child at <paramref name="index"/> (from 0) over <paramref name="duration"/> seconds; nothing when there is no such child.</summary>
    public void ScrollToIndex(int index, float duration)
    {
        StopScroll();
        if (scrollView?.Content is not { } content || index < 0 || index >= content.ChildCount) return;
        ScrollToItem(content.GetChild(index) as RectTransform, duration);
    }

    public void ScrollToItem(RectTransform? target, float duration)
    {
        if (target is null || scrollView is null) return;
        StopScroll();
        coFocus = StartRoutine(Focus(CalculateFocusedScrollPosition(scrollView, target), SpeedFor(duration)));
    }

    public void ScrollToPoint(Vector2 point, float duration)
    {
        if (scrollView is null) return;
        StopScroll();
        coFocus = StartRoutine(Focus(CalculateFocusedScrollPosition(scrollView, point), SpeedFor(duration)));
    }

    /// <summary>Tweens the content's anchored position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void ScrollToAnchorPosition(Vector2 target, float duration)
    {
        StopScroll();
        if (scrollView?.Content is not { } content) return;
        posTween = content.TweenAnchorPos(target, duration);
    }

    public void StopScroll()
    {
        if (coFocus is not null) StopRoutine(coFocus);
        coFocus = null;
        posTween?.Kill();
        posTween = null;
    }

    /// <summary>
    /// The normalised position that centres <paramref name="point"/> (from the content's bottom-left
    /// corner, in content units) in the view, on each axis the scroll rect scrolls and the content
    /// overflows; the other axes keep their position.
    /// </summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollRect, Vector2 point)
    {
        var position = scrollRect.NormalizedPosition;
        if (scrollRect.Content is not { } content || content.Parent is not RectTransform view) return position;
        var scale = new Vector2(content.LocalScale.X, content.LocalScale.Y);
        var contentSize = content.Rect.Size * scale;
        var viewSize = view.Rect.Size;
        var scrolls = (scrollRect.Horizontal, scrollRect.Vertical);
        for (var axis = 0; axis < 2; axis++)
        {
            var c = Axes.Get(contentSize, axis);
            var v = Axes.Get(viewSize, axis);
            if (!(axis == 0 ? scrolls.Horizontal : scrolls.Vertical) || c <= v) continue;
            var value = (Axes.Get(point, axis) * Axes.Get(scale, axis) - v / 2) / (c - v);
            position = Axes.With(position, axis, EngineMath.Clamp01(value));
        }
        return position;
    }

    /// <summary>The normalised position that centres <paramref name="item"/> in the view.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollRect, RectTransform item)
    {
        if (scrollRect.Content is not { } content) return scrollRect.NormalizedPosition;
        var centre = content.InverseTransformPoint(item.TransformPoint(new Vector3(item.Rect.Center, 0)));
        return CalculateFocusedScrollPosition(scrollRect, new Vector2(centre.X, centre.Y) + content.Rect.Size * content.Pivot);
    }

    public static void FocusAtPoint(ScrollRect scrollRect, Vector2 point) =>
        scrollRect.NormalizedPosition = CalculateFocusedScrollPosition(scrollRect, point);

    public static void FocusOnItem(ScrollRect scrollRect, RectTransform item) =>
        scrollRect.NormalizedPosition = CalculateFocusedScrollPosition(scrollRect, item);

    protected override void Awake() => scrollView = GetComponent<ScrollRect>();

    // An endless duration would keep the routine running for good without ever moving.
    private static float SpeedFor(float duration) => duration > 0 && float.IsFinite(duration) ? 1 / duration : InstantSpeed;

    private IEnumerator Focus(Vector2 target, float speed)
    {
        var start = scrollView!.NormalizedPosition;
        for (var t = 0f; t < 1; t += speed * Time.UnscaledDeltaTime)
        {
            var eased = 1 - (1 - t) * (1 - t);
            scrollView.NormalizedPosition = start + (target - start) * eased;
            yield return null;
        }
        scrollView.NormalizedPosition = target;
        coFocus = null;
    }
}
