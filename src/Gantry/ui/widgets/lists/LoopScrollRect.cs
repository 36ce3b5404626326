using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// A scroll view for long Lua-driven lists: its content holds only the cells of the items on
/// screen (plus a margin), the window [<see cref="itemTypeStart"/>, <see cref="itemTypeEnd"/>) over
/// <see cref="TotalCount"/> items. A cell leaving the view goes back to a pool; room opening at
/// either end takes a pooled cell rebound to the next item, or asks Lua for a new one through
/// <see cref="onCellChanged"/> (index, no cell), which Lua answers by creating a cell that lands in
/// <see cref="tempNewCell"/>. With a grid on the content a row is that grid's constraint count of
/// cells and the window moves by whole rows. The variants supply the axis; everything here is
/// written along it in "scroll units", which grow from the list's first item towards its last.
/// </summary>
[LuaExport]
public abstract partial class LoopScrollRect : Behaviour
{
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    public enum ScrollbarVisibility
    {
        Permanent = 0,
        AutoHide = 1,
        AutoHideAndExpandViewport = 2,
    }

    /// <summary>Where an index lies: it can stand first (<c>NONE</c>), all fits on one screen (<c>TOP</c>), or it is in the last screen (<c>BOTTOM</c>).</summary>
    public enum INDEX_POS_ENUM
    {
        NONE = 0,
        TOP = 1,
        BOTTOM = 2,
    }

    /// <summary>The list moved: its normalised position.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>;

    /// <summary>A cell is to show an item: (item index from 0, the pooled cell), or (index, nothing) to make one.</summary>
    public sealed class ScrollRectEvent2 : UIEvent<int, SceneObject?>;

    private int totalCount;
    private bool barsLinked;
    private ScrollRectEvent valueChanged = new();
    private ScrollRectEvent2 cellChanged = new();
    private float itemSizeSetting;

    /// <summary>The cell Lua created last, taken (and cleared) by the list.</summary>
    public SceneObject? tempNewCell;

    /// <summary>The number of items; a negative count is refused.</summary>
    [Stored]
    public int TotalCount
    {
        get => totalCount;
        set
        {
            if (AcceptCount(value)) totalCount = value;
        }
    }

    /// <summary>The first bound item (0-based).</summary>
    [LuaHide]
    public int itemTypeStart { get; private set; }

    /// <summary>The item after the last bound one.</summary>
    [LuaHide]
    public int itemTypeEnd { get; private set; }

    /// <summary>The list fills from its last item.</summary>
    [Stored]
    public bool reverseDirection { get; set; }

    /// <summary>Multiplies the view's length in the rubber band of a drag past an edge.</summary>
    [Stored]
    public float rubberScale { get; set; } = 1f;

    /// <summary>An allowance on the content's edges before the vertical list adds or removes rows.</summary>
    [Stored]
    public float IgnoreContentSize { get; set; }

    /// <summary>Fresh fills show their cells one by one, <see cref="delayLoadTime"/> apart, with their load clips.</summary>
    [Stored]
    public bool delayLoadCell { get; set; }

    [Stored]
    public float delayLoadTime { get; set; } = 0.05f;

    /// <summary>The size of one cell along the axis (0: unknown), which positioning needs.</summary>
    [Stored]
    public float cellItemSize
    {
        get => itemSizeSetting;
        set
        {
            itemSizeSetting = value;
            cellTotalSize = 0;
        }
    }

    /// <summary>Fill one more row than the view needs.</summary>
    [Stored]
    public bool isRadioWidth { get; set; }

    [Stored]
    public RectTransform? content { get; set; }

    [Stored]
    public bool horizontal { get; set; } = true;

    [Stored]
    public bool vertical { get; set; } = true;

    [Stored]
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds, roughly, that content pulled past an edge takes to spring back.</summary>
    [Stored]
    public float elasticity { get; set; } = 0.1f;

    [Stored]
    public bool inertia { get; set; } = true;

    /// <summary>The share of its speed a gliding content keeps after one second.</summary>
    [Stored]
    public float decelerationRate { get; set; } = 0.135f;

    [Stored]
    public float scrollSensitivity { get; set; } = 1f;

    /// <summary>The view's rect; the list's own rect when unset.</summary>
    [Stored]
    public RectTransform? viewport { get; set; }

    [Stored]
    public Scrollbar? horizontalScrollbar
    {
        get => horizontalBar;
        set => horizontalBar = LinkScrollbar(horizontalBar, value, SetHorizontalFromBar);
    }

    [Stored]
    public Scrollbar? verticalScrollbar
    {
        get => verticalBar;
        set => verticalBar = LinkScrollbar(verticalBar, value, SetVerticalFromBar);
    }

    [Stored]
    public ScrollbarVisibility horizontalScrollbarVisibility { get; set; }

    [Stored]
    public ScrollbarVisibility verticalScrollbarVisibility { get; set; }

    [Stored]
    public float horizontalScrollbarSpacing { get; set; }

    [Stored]
    public float verticalScrollbarSpacing { get; set; }

    /// <summary>The normalised position after every movement; set to nothing, the list raises an empty event.</summary>
    public ScrollRectEvent onValueChanged
    {
        get => valueChanged;
        set => valueChanged = value ?? new();
    }

    /// <summary>(item index from 0, the cell to bind) or (index, nothing): make a cell for it. Set to nothing, an empty event.</summary>
    public ScrollRectEvent2 onCellChanged
    {
        get => cellChanged;
        set => cellChanged = value ?? new();
    }

    /// <summary>Content units a second.</summary>
    public Vector2 velocity { get; set; }

    public bool IsActive() => IsActiveAndEnabled && content is not null;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>0 horizontal, 1 vertical.</summary>
    protected abstract int Axis { get; }

    /// <summary>Scroll units per content unit along the axis: -1 down a vertical list, 1 along a horizontal one.</summary>
    protected abstract int directionSign { get; }

    /// <summary>The allowance the vertical list adds to its content's edges.</summary>
    protected abstract float EdgeAllowance { get; }

    /// <summary>Whether the list's own row updates wait while a delayed fill runs.</summary>
    protected abstract bool PausesDuringDelayedFill { get; }

    private RectTransform ViewRect => viewport ?? SceneObject.RectTransform ?? SceneObject.AddComponent<RectTransform>();

    private bool IsMoving => velocity.LengthSquared() >= ScrollMotion.RestingSpeedSquared;

    /// <summary>The content move that takes the list <paramref name="value"/> scroll units towards its end.</summary>
    protected Vector2 GetVector(float value) => Axes.With(Vector2.Zero, Axis, -directionSign * value);

    /// <summary>The length along the axis of a content move, counted towards the list's end.</summary>
    protected float GetDimension(Vector2 vector) => -directionSign * Axes.Get(vector, Axis);

    /// <summary>Where a box starts along the list, in scroll units.</summary>
    private float Lead(Rect box) => Math.Min(directionSign * Axes.Get(box.Min, Axis), directionSign * Axes.Get(box.Max, Axis));

    /// <summary>Where a box ends along the list, in scroll units.</summary>
    private float Tail(Rect box) => Math.Max(directionSign * Axes.Get(box.Min, Axis), directionSign * Axes.Get(box.Max, Axis));

    protected override void OnEnable()
    {
        barsLinked = true;
        horizontalBar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        verticalBar?.OnValueChanged.AddListener(SetVerticalFromBar);
        CanvasUpdateRegistry.Current.RegisterForLayoutRebuild(this);
    }

    protected override void OnDisable()
    {
        barsLinked = false;
        horizontalBar?.OnValueChanged.RemoveListener(SetHorizontalFromBar);
        verticalBar?.OnValueChanged.RemoveListener(SetVerticalFromBar);
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void OnDestroy() => ClearCortouine();

    private Scrollbar? LinkScrollbar(Scrollbar? old, Scrollbar? bar, Action<float> listener)
    {
        old?.OnValueChanged.RemoveListener(listener);
        if (barsLinked) bar?.OnValueChanged.AddListener(listener);
        return bar;
    }
}
