/*
 * Turns drags, wheel turns, scrollbar moves and assigned positions into changes of the content's
 * anchored position. Pointer handlers move the content at once through MoveContent; LateUpdate
 * then glides or springs it when no drag is on, measures its speed during one, and reports changes
 * to the scrollbars and listeners. These paths share two cached rectangles, both in the view's
 * space, which UpdateBounds must refresh before Offset reads them. The formulas for edges,
 * resistance and damping come from ScrollMotion, while this class holds the state between frames.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.UI.Widgets;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rect when none is set) by
/// dragging and by the wheel. After a drag the content glides on with its last speed, slowing by
/// <see cref="DecelerationRate"/> a second, and stops below one unit a second; content pulled past
/// an edge resists (elastic) or stops there (clamped), and springs back within about
/// <see cref="Elasticity"/> seconds. The content is expected to be a child of the viewport.
/// <see cref="OnValueChanged"/> reports the normalized position whenever the content or the view moves.
/// </summary>
[StoredType("ScrollRect")]
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Scrollbar? horizontalScrollbar;
    private Scrollbar? verticalScrollbar;
    private bool dragging;
    /// <summary>
    /// Pointer position in the view's local space when the drag began; contentStart is the
    /// content's anchored position at that moment.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Rect viewBounds;
    /// <summary>
    /// The content's box in the view's space, widened by UpdateBounds to at least the view's size,
    /// so it can be larger than the content itself.
    /// </summary>
    private Rect contentBounds;
    /// <summary>
    /// What LateUpdate last reported; null until its first pass with content, which therefore
    /// always reports.
    /// </summary>
    private (Vector2 Position, Rect View, Rect Content)? previous;

    [Stored("content")]
    public RectTransform? Content { get; set; }

    [Stored("viewport")]
    public RectTransform? Viewport { get; set; }

    /// <summary>
    /// False holds this axis still for drags, wheel and glide, but SetNormalizedPosition doesn't
    /// check it, so scrollbars and code can still move the content.
    /// </summary>
    [Stored("horizontal")]
    public bool Horizontal { get; set; } = true;

    [Stored("vertical")]
    public bool Vertical { get; set; } = true;

    [Stored("movementType")]
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back inside the view.</summary>
    [Stored("elasticity")]
    public float Elasticity { get; set; } = 0.1f;

    [Stored("inertia")]
    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a gliding content keeps after one second.</summary>
    [Stored("decelerationRate")]
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Units the content moves per wheel notch.</summary>
    [Stored("scrollSensitivity")]
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Content units a second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>
    /// Raised only from LateUpdate, so several moves within one frame give a single call, and
    /// setting a position doesn't raise it on the spot.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    [Stored("horizontalScrollbar")]
    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set => horizontalScrollbar = Link(horizontalScrollbar, value, SetHorizontalFromBar);
    }

    [Stored("verticalScrollbar")]
    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => verticalScrollbar = Link(verticalScrollbar, value, SetVerticalFromBar);
    }

    /// <summary>
    /// Reading this can change the scene: with no viewport and no rect of its own, the object gains
    /// a RectTransform.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>0 shows the content's left (or bottom) end, 1 its right (or top) end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Halts a running glide before any drag begins. An elastic return still goes on, since it
        // depends on the edge offset and not on speed.
        if (eventData.Button == 0) Velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || Content is null) return;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStart)) return;
        UpdateBounds();
        contentStart = Content.AnchoredPosition;
        // Set last, so a begin that was turned down above leaves OnDrag with nothing to do.
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != 0 || !IsActiveAndEnabled || Content is null) return;
        if (!RectScreenMath.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor)) return;
        UpdateBounds();
        // Measured from the drag's start and not from the last frame, so the resistance applied
        // below never feeds into the next step.
        var position = contentStart + (cursor - pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        // Puts the content exactly at the edge, which is all a clamped view needs. Elastic then
        // gives back part of the overshoot: pulled 50 past the edge of a view 100 wide, the
        // content shows about 21.6 past it.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= ScrollMotion.RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= ScrollMotion.RubberDelta(offset.Y, viewBounds.Height);
        }
        MoveContent(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is left as measured, for the next LateUpdate to glide on with.
        if (eventData.Button == 0) dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null) return;
        UpdateBounds();
        var position = Content.AnchoredPosition + ScrollMotion.WheelDelta(eventData.ScrollDelta, Horizontal, Vertical) * ScrollSensitivity;
        // Elastic content may pass the edge here without resistance; LateUpdate springs it back.
        if (MovementType == ScrollMovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        MoveContent(position);
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        UpdateBounds();
        var deltaTime = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && deltaTime > 0) Glide(offset, deltaTime);
        if (dragging && Inertia && deltaTime > 0 && previous is { } last)
        {
            // While the pointer rests the move is zero, so the speed fades and a late release
            // doesn't fling the content. The check on deltaTime keeps this from dividing by zero.
            Velocity = ScrollMotion.DragVelocity(Velocity, Content.AnchoredPosition - last.Position, deltaTime);
        }
        if (previous is not { } before || before.Position != Content.AnchoredPosition || before.View != viewBounds || before.Content != contentBounds)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            // Stored after the listeners have run, so a move made by one of them becomes part of
            // the snapshot and isn't reported again next frame.
            previous = (Content.AnchoredPosition, viewBounds, contentBounds);
        }
    }

    protected override void OnDisable()
    {
        // A drag left on would keep LateUpdate from gliding or springing back once enabled again.
        dragging = false;
        Velocity = Vector2.Zero;
    }

    private void Glide(Vector2 offset, float deltaTime)
    {
        var velocity = Velocity;
        var position = ScrollMotion.Glide(Content!.AnchoredPosition, ref velocity, offset, new GlideSettings(MovementType, Elasticity, Inertia, DecelerationRate), deltaTime);
        Velocity = velocity;
        if (MovementType == ScrollMovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        MoveContent(position);
    }

    private void MoveContent(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal) position.X = content.AnchoredPosition.X;
        if (!Vertical) position.Y = content.AnchoredPosition.Y;
        if (position == content.AnchoredPosition) return;
        content.AnchoredPosition = position;
        // Keeps the cached box in step with the new position for whatever reads it next in the
        // same frame.
        UpdateBounds();
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to meet the view's edges.</summary>
    private Vector2 Offset(Vector2 delta) => ScrollMotion.EdgeOffset(contentBounds, viewBounds, delta, Horizontal, Vertical, MovementType);

    private void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content is null)
        {
            contentBounds = default;
            return;
        }
        // Content shorter than the view counts as filling it: 60 high in a view of 100 with a
        // pivot Y of 1, all 40 extra units go below, so it rests against the top.
        contentBounds = ScrollMotion.FillView(ScrollMotion.BoxInView(view, Content), viewBounds, Content.Pivot);
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        var contentLength = Axes.Get(contentBounds.Size, axis);
        var viewLength = Axes.Get(viewBounds.Size, axis);
        var hidden = contentLength - viewLength;
        var viewMin = Axes.Get(viewBounds.Min, axis);
        var contentMin = Axes.Get(contentBounds.Min, axis);
        // With nothing hidden the division has no meaning, so the answer is one end or the other.
        // Otherwise content from -200 to 100 in a view from 0 to 100 hides 200 and gives 1;
        // content pulled past an edge gives values outside 0 to 1.
        if (hidden <= 0.0001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null) return;
        UpdateBounds();
        var hidden = Axes.Get(contentBounds.Size, axis) - Axes.Get(viewBounds.Size, axis);
        // With a view starting at 0 and 200 units hidden, 0.25 wants the content to start at -50.
        // The value isn't clamped, so one outside 0 to 1 places the content past an edge.
        var wantedMin = Axes.Get(viewBounds.Min, axis) - value * hidden;
        var shift = wantedMin - Axes.Get(contentBounds.Min, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        Content.AnchoredPosition = Axes.With(Content.AnchoredPosition, axis, Axes.Get(Content.AnchoredPosition, axis) + shift);
        // Stops the glide on this axis only, so it doesn't carry the content away from the
        // position just set.
        Velocity = Axes.With(Velocity, axis, 0);
        UpdateBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalScrollbar is not null) ShowOn(horizontalScrollbar, 0, offset);
        if (verticalScrollbar is not null) ShowOn(verticalScrollbar, 1, offset);
    }

    private void ShowOn(Scrollbar bar, int axis, Vector2 offset)
    {
        var contentLength = Axes.Get(contentBounds.Size, axis);
        // The handle shrinks while content is pulled past an edge: a view of 100 over content of
        // 200 gives 0.5, but 0.4 when pulled 20 too far.
        bar.Size = contentLength > 0 ? EngineMath.Clamp01((Axes.Get(viewBounds.Size, axis) - MathF.Abs(Axes.Get(offset, axis))) / contentLength) : 1;
        // Set without notifying, because the bar's event leads back to SetNormalizedPosition,
        // which would move the content and stop its glide.
        bar.SetValueWithoutNotify(NormalizedOn(axis));
    }

    private void SetHorizontalFromBar(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalFromBar(float value) => SetNormalizedPosition(value, 1);

    private static Scrollbar? Link(Scrollbar? old, Scrollbar? bar, Action<float> listener)
    {
        // Removing before adding keeps a single registration when the same bar is assigned again.
        old?.OnValueChanged.RemoveListener(listener);
        bar?.OnValueChanged.AddListener(listener);
        return bar;
    }
}
