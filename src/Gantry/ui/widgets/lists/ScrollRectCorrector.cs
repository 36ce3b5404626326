using System.Collections;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// Makes a scroll rect a paged view: every child of the content is a page. When a drag ends the
/// content moves in 0.2 s to the page the drag reached, a drag having to cover
/// <see cref="correctJudgeRate"/> of a page to leave the one it began on, and each change of page is
/// reported (from 1) through <see cref="correctAction"/>. The content can be fenced between two
/// positions, and pages can shrink and fade with their distance from the scroll position.
/// Positions are the content's anchored position along the axis: y for a vertical scroll rect, x otherwise.
/// </summary>
[StoredType("ScrollRectCorrector")]
public sealed class ScrollRectCorrector : Behaviour, IBeginDragHandler, IEndDragHandler
{
    private const float SnapSeconds = 0.2f;

    private RectTransform? contentRectTf;
    private LayoutGroup? layoutGroup;
    private float formalValue;
    private float currentValue;
    private int curPage;
    private float onDragPosValue;
    private Routine? scrollCo;
    private Tween? moveTween;
    private bool limitContentPos;
    private float minPos;
    private float maxPos;

    public enum DragMode
    {
        Vertical = 0,
        Horizontal = 1,
    }

    [Stored]
    public SceneObject? content { get; set; }

    [Stored]
    public ScrollRect? scorllRect { get; set; }

    /// <summary>Pages shrink and fade with their distance from the scroll position.</summary>
    [Stored]
    public bool isOpenDeviateChange { get; set; }

    [Stored]
    public float maxDeviateScale { get; set; } = 0.8f;

    [Stored]
    public float maxDeviateAlpha { get; set; } = 0.6f;

    /// <summary>The distance, in content units, at which a page has shrunk and faded all the way.</summary>
    [Stored]
    public float maxDeviateDistance { get; set; } = 230f;

    public AnimationCurve diffScaleCurve { get; set; } = AnimationCurve.Linear(0, 0, 1, 1);

    public AnimationCurve diffAlphaCurve { get; set; } = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>The share of a page a drag must cover to leave it.</summary>
    [Stored]
    public float correctJudgeRate { get; set; } = 0.2f;

    /// <summary>Called with the new page (from 1) whenever the page changes.</summary>
    public Action<int>? correctAction { get; set; }

    /// <summary>The page last reported; 0 until the first report.</summary>
    public int CurrentPage => curPage;

    /// <summary>The scale the distance effect set last.</summary>
    public Vector3 tempDeviateScale { get; private set; } = Vector3.One;

    private bool IsVertical => scorllRect?.Vertical == true;

    private DragMode Mode => IsVertical ? DragMode.Vertical : DragMode.Horizontal;

    private float ContentPosition => contentRectTf is null ? 0 : IsVertical ? contentRectTf.AnchoredPosition.Y : contentRectTf.AnchoredPosition.X;

    /// <summary>The padding before the first page: the top one for a vertical view, the left one otherwise.</summary>
    private float LeadPadding => layoutGroup is null ? 0 : IsVertical ? layoutGroup.Padding.Top : layoutGroup.Padding.Left;

    /// <summary>Goes to <paramref name="page"/> (from 1), animated unless <paramref name="noAni"/>; waits for the content while it has no pages yet.</summary>
    public void ScrollToPage(int page, bool noAni)
    {
        StopWaiting();
        if (contentRectTf is { ChildCount: > 0 })
        {
            ScrollToTarPage(page, noAni);
            return;
        }
        scrollCo = CoreRunner.GetRunner()?.StartRoutine(CoScrollToPage(page, noAni));
    }

    /// <summary>Puts the content at <paramref name="page"/> (from 1) at once; a page outside the content changes nothing.</summary>
    public void SetPage(int page)
    {
        if (!HasPage(page)) return;
        RefreshFromValue(page - 1);
        var position = contentRectTf!.AnchoredPosition;
        contentRectTf.AnchoredPosition = IsVertical ? position with { Y = formalValue } : position with { X = formalValue };
        RunCallBack(page);
    }

    public void SetContentPositionLimit(float minPos, float maxPos)
    {
        this.minPos = minPos;
        this.maxPos = maxPos;
        limitContentPos = true;
    }

    public void ClearContentPositionLimit() => limitContentPos = false;

    /// <summary>Stops a waiting page request and forgets the content.</summary>
    public void Clear()
    {
        StopWaiting();
        contentRectTf = null;
    }

    /// <summary>Reports <paramref name="page"/> when it differs from the page reported last.</summary>
    public void RunCallBack(int page)
    {
        if (page == curPage) return;
        correctAction?.Invoke(page);
        curPage = page;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        moveTween?.Kill();
        onDragPosValue = IsVertical ? eventData.Position.Y : eventData.Position.X;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (contentRectTf is null) return;
        if (limitContentPos && ReturnInsideFence()) return;
        if (IsVertical) checkVerticalMode(eventData.Position.Y > onDragPosValue);
        else checkHorizontalMode(eventData.Position.X < onDragPosValue);
    }

    /// <summary>The snap after a drag on a vertical view; <paramref name="isDragNext"/> asks for the next page.</summary>
    public void checkVerticalMode(bool isDragNext) => Snap(isDragNext);

    /// <summary>The snap after a drag on a horizontal view; <paramref name="isDragNext"/> asks for the next page.</summary>
    public void checkHorizontalMode(bool isDragNext) => Snap(isDragNext);

    /// <summary>The first page whose position, widened by <paramref name="realJudge"/> of its size, reaches <paramref name="value"/>; the last page when none does.</summary>
    public RectTransform? GetFindChild(DragMode mode, float realJudge, float value)
    {
        RectTransform? found = null;
        var vertical = mode == DragMode.Vertical;
        foreach (var child in contentRectTf?.Children ?? [])
        {
            if (child is not RectTransform page) continue;
            found = page;
            var size = vertical ? page.Rect.Height : page.Rect.Width;
            var position = PagePosition(page, vertical);
            if (vertical ? value <= position + size * realJudge : value >= position - size * realJudge) return page;
        }
        return found;
    }

    /// <summary>Aims at child <paramref name="index"/> (from 0): <see cref="formalValue"/> becomes its page position.</summary>
    public void RefreshFromValue(int index) => formalValue = PagePosition((RectTransform)contentRectTf!.GetChild(index), IsVertical);

    protected override void Start()
    {
        contentRectTf = content?.RectTransform;
        layoutGroup = content?.GetComponent<LayoutGroup>();
        scorllRect?.OnValueChanged.AddListener(OnScrollChange);
    }

    protected override void OnDestroy()
    {
        StopWaiting();
        moveTween?.Kill();
        scorllRect?.OnValueChanged.RemoveListener(OnScrollChange);
    }

    /// <summary>The content position at which <paramref name="page"/> stands at the view's start.</summary>
    private float PagePosition(RectTransform page, bool vertical)
    {
        var rect = page.Rect;
        var pivot = page.Pivot;
        var position = page.AnchoredPosition;
        return vertical
            ? -position.Y - LeadPadding - rect.Height * (1 - pivot.Y)
            : LeadPadding - position.X + rect.Width * (1 - pivot.X);
    }

    private bool HasPage(int page) => contentRectTf is not null && page >= 1 && page <= contentRectTf.ChildCount;

    /// <summary>A drag that left the content past the fence takes it back there and reports the page found at the fence.</summary>
    private bool ReturnInsideFence()
    {
        RectTransform? found = null;
        var fired = false;
        if (ContentPosition >= maxPos)
        {
            MoveContentTo(maxPos);
            found = GetFindChild(Mode, 0, maxPos);
            fired = true;
        }
        if (ContentPosition <= minPos)
        {
            MoveContentTo(minPos);
            found = GetFindChild(Mode, 0, minPos);
            fired = true;
        }
        if (!fired) return false;
        if (found is not null)
        {
            RefreshFromValue(found.SiblingIndex);
            RunCallBack(found.SiblingIndex + 1);
        }
        scorllRect?.StopMovement();
        return true;
    }

    private void Snap(bool isDragNext)
    {
        if (contentRectTf is not { ChildCount: > 0 } rect) return;
        var judge = isDragNext ? correctJudgeRate : 1 - correctJudgeRate;
        currentValue = ContentPosition;
        if (PastLastPage(rect)) return;
        scorllRect?.StopMovement();
        if (GetFindChild(Mode, judge, currentValue) is not { } page) return;
        RefreshFromValue(page.SiblingIndex);
        MoveContentTo(formalValue);
        RunCallBack(page.SiblingIndex + 1);
    }

    /// <summary>Content scrolled beyond its last page is left to the scroll rect's own movement.</summary>
    private bool PastLastPage(RectTransform rect)
    {
        if (layoutGroup is null) return false;
        var padding = layoutGroup.Padding;
        return IsVertical
            ? ContentPosition > rect.Rect.Height - padding.Bottom
            : MathF.Abs(ContentPosition) > rect.Rect.Width - padding.Right;
    }

    private void MoveContentTo(float value)
    {
        moveTween?.Kill();
        moveTween = IsVertical ? contentRectTf!.TweenAnchorPosY(value, SnapSeconds) : contentRectTf!.TweenAnchorPosX(value, SnapSeconds);
    }

    private void ScrollToTarPage(int page, bool noAni)
    {
        if (noAni)
        {
            SetPage(page);
            return;
        }
        if (!HasPage(page)) return;
        RefreshFromValue(page - 1);
        MoveContentTo(formalValue);
        RunCallBack(page);
    }

    private IEnumerator CoScrollToPage(int page, bool noAni)
    {
        while (contentRectTf is null) yield return WaitForEndOfFrame.Instance;
        if (contentRectTf.ChildCount == 0) yield return WaitForEndOfFrame.Instance;
        scrollCo = null;
        if (IsAlive(this)) ScrollToTarPage(page, noAni);
    }

    private void StopWaiting()
    {
        scrollCo?.Stop();
        scrollCo = null;
    }

    /// <summary>Scales and fades every page by its distance from the scroll position.</summary>
    private void OnScrollChange(Vector2 _)
    {
        if (!isOpenDeviateChange || contentRectTf is not { ChildCount: > 0 }) return;
        var vertical = IsVertical;
        foreach (var child in contentRectTf.Children)
        {
            if (child is not RectTransform page) continue;
            var (scale, alpha) = DeviateLook(MathF.Abs(ContentPosition - PagePosition(page, vertical)));
            tempDeviateScale = new Vector3(scale, scale, 1);
            page.LocalScale = tempDeviateScale;
            if (page.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
        }
    }

    private (float Scale, float Alpha) DeviateLook(float distance)
    {
        if (distance > maxDeviateDistance || maxDeviateDistance <= 0) return (maxDeviateScale, maxDeviateAlpha);
        var t = (maxDeviateDistance - distance) / maxDeviateDistance;
        var s = diffScaleCurve.Evaluate(t);
        var a = diffAlphaCurve.Evaluate(t);
        return (s + maxDeviateScale - s * maxDeviateScale, a + maxDeviateAlpha - a * maxDeviateAlpha);
    }
}
