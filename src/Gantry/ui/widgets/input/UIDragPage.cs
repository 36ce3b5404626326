using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// A page that follows the finger along one axis inside its parent view. A release at least
/// <see cref="NextPixel"/> away asks Lua to turn the page (0 towards positive, 1 towards negative);
/// a shorter one slides it back. Lua turns it, for example with <see cref="GoToNext"/>. While a
/// slide plays a new drag is not reported, but its steps still move the page.
/// </summary>
[StoredType("UIDragPage")]
[LuaExport]
public sealed class UIDragPage : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly LuaCallbackSlot mOnNextPage = new();
    private readonly LuaCallbackSlot mOnDragOpera = new();
    private RectTransform? m_ViewRect;
    private Vector2 mStartFingerPos;

    [Stored]
    public bool IsVertical { get; set; }

    [Stored]
    public int NextPixel { get; set; } = 60;

    [Stored]
    public float BackTime { get; set; } = 0.3f;

    [LuaHide]
    public Vector2 mStartGoPos { get; } = Vector2.Zero;

    [LuaHide]
    public Vector2 nowSize { get; private set; }

    [LuaHide]
    public Tween? durTweener { get; private set; }

    public void SetNextPageFunction(LuaFunction? func) => mOnNextPage.Set(func);

    public void ClearNextPageFunc() => mOnNextPage.Clear();

    public void SetOnDragFunction(LuaFunction? func) => mOnDragOpera.Set(func);

    public void ClearOnDragFunc() => mOnDragOpera.Clear();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (durTweener is { IsActive: true, IsPlaying: true }) return;
        mStartFingerPos = ViewPoint(eventData);
        mOnDragOpera.Call(1);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var moved = ViewPoint(eventData) - mStartFingerPos;
        Page.AnchoredPosition = IsVertical
            ? new Vector2(mStartGoPos.X, moved.Y + mStartGoPos.Y)
            : new Vector2(moved.X + mStartGoPos.X, mStartGoPos.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var moved = ViewPoint(eventData) - mStartFingerPos;
        mOnDragOpera.Call(0);
        var distance = IsVertical ? moved.Y : moved.X;
        if (Math.Abs(distance) < NextPixel) BackToOri();
        else mOnNextPage.Call(distance > 0 ? 0 : 1);
    }

    public void BackToOri() => Slide(Axis(Page.AnchoredPosition), Axis(mStartGoPos));

    /// <summary>Slides out to the page's size on its axis when <paramref name="direction"/> is positive, else to minus it.</summary>
    public void GoToNext(int direction) => Slide(Axis(Page.AnchoredPosition), direction > 0 ? Axis(nowSize) : -Axis(nowSize));

    public void StopTweenAnim()
    {
        durTweener?.Kill();
        durTweener = null;
    }

    protected override void Awake()
    {
        nowSize = Page.Rect.Size;
        Page.AnchoredPosition = mStartGoPos;
    }

    protected override void OnEnable() => StopTweenAnim();

    protected override void OnDestroy()
    {
        StopTweenAnim();
        mOnNextPage.Clear();
        mOnDragOpera.Clear();
    }

    private RectTransform Page => SceneObject.RectTransform!;

    private RectTransform? View => m_ViewRect ??= Transform.Parent as RectTransform;

    private void Slide(float from, float to)
    {
        StopTweenAnim();
        var value = from;
        durTweener = Tweens.To(() => value, v => value = v, to, BackTime).SetEase(Ease.Linear).SetTarget(this)
            .WithUpdate(() => PlaceOnAxis(MathF.Truncate(value)));
    }

    private void PlaceOnAxis(float position) =>
        Page.AnchoredPosition = IsVertical ? new Vector2(mStartGoPos.X, position) : new Vector2(position, mStartGoPos.Y);

    private float Axis(Vector2 vector) => IsVertical ? vector.Y : vector.X;

    private Vector2 ViewPoint(PointerEventData eventData) =>
        View is { } view && RectScreenMath.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var local)
            ? local
            : mStartFingerPos;
}
