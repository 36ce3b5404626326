using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;

namespace Gantry.UI.Widgets.Lists;

// Dragging, gliding, the wheel, bounds and the normalised position, on unscaled time.
public abstract partial class LoopScrollRect : IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? horizontalBar;
    private Scrollbar? verticalBar;
    private bool dragging;
    private bool layoutDirty;
    private Vector2 pointerStartLocalCursor;
    private Vector2 contentStartPosition;
    private Rect viewBounds;
    private Rect contentBounds;
    private (Vector2 Position, Rect View, Rect Content)? previousData;

    /// <summary>0 at the first item, 1 at the last; the axis the list does not scroll on reads 0.</summary>
    [Gantry.Lua.LuaHide]
    public Vector2 normalizedPosition
    {
        get => Axes.With(Vector2.Zero, Axis, NormalizedOnAxis());
        set => SetNormalizedOnAxis(Axes.Get(value, Axis));
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActive()) return;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocalCursor)) return;
        UpdateBounds();
        contentStartPosition = content!.AnchoredPosition;
        dragging = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0) dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != 0 || !IsActive()) return;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = contentStartPosition + (cursor - pointerStartLocalCursor);
        if (movementType == MovementType.Clamped)
        {
            MoveClamped(position);
            return;
        }
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= ScrollMotion.RubberDelta(offset.X, viewBounds.Width * rubberScale);
            if (offset.Y != 0) position.Y -= ScrollMotion.RubberDelta(offset.Y, viewBounds.Height * rubberScale);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var position = content!.AnchoredPosition + ScrollMotion.WheelDelta(eventData.ScrollDelta, horizontal, vertical) * scrollSensitivity;
        if (movementType == MovementType.Clamped) MoveClamped(position);
        else SetContentAnchoredPosition(position);
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        UpdateScrollbarVisibility();
        var deltaTime = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && deltaTime > 0) Glide(offset, deltaTime);
        if (dragging && inertia && deltaTime > 0 && previousData is { } last)
        {
            velocity = ScrollMotion.DragVelocity(velocity, content.AnchoredPosition - last.Position, deltaTime);
        }
        if (previousData is not { } before || before.Position != content.AnchoredPosition || before.View != viewBounds || before.Content != contentBounds)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        RunAfterBinds();
    }

    private void Glide(Vector2 offset, float deltaTime)
    {
        var speed = velocity;
        var settings = new GlideSettings((ScrollMovementType)movementType, elasticity, inertia, decelerationRate);
        var position = ScrollMotion.Glide(content!.AnchoredPosition, ref speed, offset, settings, deltaTime);
        velocity = speed;
        if (movementType == MovementType.Clamped) MoveClamped(position);
        else SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The bound rows are only a window on the items, so a clamped list first lets the window follow
    /// the move (the rows beyond its edge come in) and then holds the content inside the rows it has:
    /// clamped to the window first, the content's edge would stop on the view's and no row would come.
    /// </summary>
    private void MoveClamped(Vector2 position)
    {
        SetContentAnchoredPosition(position);
        SetContentAnchoredPosition(content!.AnchoredPosition + CalculateOffset(Vector2.Zero));
    }

    /// <summary>Moves the content on the axes the list scrolls on, and takes the bounds again.</summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (!horizontal) position.X = content!.AnchoredPosition.X;
        if (!vertical) position.Y = content!.AnchoredPosition.Y;
        if (position == content!.AnchoredPosition) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>Moves the content, and the drag's start and the last frame's position with it, so a move made by the list is no drag and no speed.</summary>
    private void ShiftContent(Vector2 move)
    {
        content!.AnchoredPosition += move;
        contentStartPosition += move;
        if (previousData is { } last) previousData = last with { Position = last.Position + move };
    }

    private Vector2 CalculateOffset(Vector2 delta) =>
        ScrollMotion.EdgeOffset(contentBounds, viewBounds, delta, horizontal, vertical, (ScrollMovementType)movementType);

    private void UpdatePrevData() => previousData = (content?.AnchoredPosition ?? Vector2.Zero, viewBounds, contentBounds);

    /// <summary>Takes the view and content bounds, first letting the window follow them; a window that changed is laid out again before its bounds are read.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (content is null)
        {
            contentBounds = default;
            return;
        }
        var box = ContentBox(view);
        if (UpdateItems(viewBounds, box)) box = ContentBox(view);
        contentBounds = ScrollMotion.FillView(box, viewBounds, content.Pivot);
    }

    private Rect ContentBox(RectTransform view)
    {
        if (layoutDirty)
        {
            layoutDirty = false;
            LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        }
        return ScrollMotion.BoxInView(view, content!);
    }

    /// <summary>The items' estimated length, from the average size of the bound ones.</summary>
    private float EstimatedTotalLength(out float elementSize)
    {
        var bound = itemTypeEnd - itemTypeStart;
        elementSize = bound > 0 ? Axes.Get(contentBounds.Size, Axis) / bound : 0;
        return elementSize * TotalCount;
    }

    private float NormalizedOnAxis()
    {
        UpdateBounds();
        if (TotalCount < 1 || itemTypeEnd <= itemTypeStart) return 0.5f;
        var total = EstimatedTotalLength(out var element);
        var offset = Lead(contentBounds) - element * itemTypeStart;
        var viewLength = Axes.Get(viewBounds.Size, Axis);
        if (total > viewLength) return (Lead(viewBounds) - offset) / (total - viewLength);
        return Lead(viewBounds) > offset ? 1 : 0;
    }

    private void SetNormalizedOnAxis(float value)
    {
        if (content is null) return;
        UpdateBounds();
        if (TotalCount < 1 || itemTypeEnd <= itemTypeStart) return;
        var total = EstimatedTotalLength(out var element);
        var offset = Lead(contentBounds) - element * itemTypeStart;
        var wanted = Lead(viewBounds) - value * (total - Axes.Get(viewBounds.Size, Axis));
        var shift = wanted - offset;
        if (MathF.Abs(shift) <= 0.01f) return;
        content.AnchoredPosition += GetVector(-shift);
        velocity = Vector2.Zero;
        UpdateBounds();
    }

    private void SetHorizontalFromBar(float value)
    {
        if (Axis == 0) SetNormalizedOnAxis(value);
    }

    private void SetVerticalFromBar(float value)
    {
        if (Axis == 1) SetNormalizedOnAxis(value);
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var bar = Axis == 0 ? horizontalBar : verticalBar;
        if (bar is null) return;
        var total = EstimatedTotalLength(out _);
        var viewLength = Axes.Get(viewBounds.Size, Axis);
        bar.Size = total > 0 ? EngineMath.Clamp01((viewLength - MathF.Abs(Axes.Get(offset, Axis))) / total) : 1;
        bar.SetValueWithoutNotify(NormalizedOnAxis());
    }

    /// <summary>Hides an auto-hiding bar while everything fits; one that also expands the viewport gives the viewport its room back.</summary>
    private void UpdateScrollbarVisibility()
    {
        var bar = Axis == 0 ? horizontalBar : verticalBar;
        var visibility = Axis == 0 ? horizontalScrollbarVisibility : verticalScrollbarVisibility;
        if (bar is null || visibility == ScrollbarVisibility.Permanent) return;
        var needed = EstimatedTotalLength(out _) > Axes.Get(viewBounds.Size, Axis) + 0.01f;
        if (bar.SceneObject.ActiveSelf != needed) bar.SceneObject.SetActive(needed);
        if (visibility == ScrollbarVisibility.AutoHideAndExpandViewport) ExpandViewport(bar, needed);
    }

    /// <summary>A viewport stretched over the list leaves the bar's width (and its spacing) free across the axis while the bar shows.</summary>
    private void ExpandViewport(Scrollbar bar, bool barShown)
    {
        if (viewport is null || viewport == SceneObject.RectTransform || bar.SceneObject.RectTransform is not { } barRect) return;
        var across = 1 - Axis;
        var room = barShown ? Axes.Get(barRect.Rect.Size, across) + (Axis == 0 ? horizontalScrollbarSpacing : verticalScrollbarSpacing) : 0;
        viewport.SizeDelta = Axes.With(viewport.SizeDelta, across, -room);
    }
}
