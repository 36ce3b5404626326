using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A list of any length shown through a bounded number of holders. The scroll position is virtual:
/// <c>offset</c> is how far the viewport's start is from the content's start, in doubles, and the
/// content element itself never moves; each visible holder is placed at its item's start minus that
/// offset. Every frame the list moves (drag, glide, spring, smooth scroll), then a visibility pass
/// hands holders that left the view to items that entered it, binds them, and measures those marked
/// for rebuild (the twin pass), repeating while measured sizes change what is visible.
/// Structural changes keep the view where the player looks: the item under the viewport's start,
/// or under its end when the content's end edge is to stay stationary, keeps its place on screen.
/// </summary>
public abstract class ScrollListAdapter<TParams, THolder> : Behaviour, IScrollListAdapter, IHolderHooks<THolder>,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    where TParams : ScrollListParams, new()
    where THolder : ItemViewsHolder
{
    private const int MaxTwinPasses = 4;

    // A hook that changes the list on every pass would otherwise keep the list busy for good.
    private const int MaxChangesAfterPass = 64;

    private readonly ItemSizeModel sizes = new();
    private readonly ScrollMotion motion = new();
    private readonly HolderPool<THolder> holders;
    private readonly Queue<Action> changesDuringPass = new();
    private SmoothScroll? smoothScroll;
    private double offset;
    private double placedOffset = double.NaN;
    private double placedViewport = double.NaN;
    private double reportedPosition = double.NaN;
    private int reportedSteps = -1;
    private bool layoutDirty;
    private bool twinPassScheduled;
    private bool initFailed;
    private bool computing;
    private bool runningChanges;

    protected ScrollListAdapter() => holders = new HolderPool<THolder>(this, this);

    public TParams Parameters { get; set; } = new();

    // Templates store the list parameters on the component; public so that adapters in other assemblies store them too.
    [Stored("content")]
    public RectTransform? StoredContent { get => Parameters.Content; set => Parameters.Content = value; }

    [Stored("viewport")]
    public RectTransform? StoredViewport { get => Parameters.Viewport; set => Parameters.Viewport = value; }

    [Stored("orientation")]
    public ScrollOrientation StoredOrientation { get => Parameters.Orientation; set => Parameters.Orientation = value; }

    [Stored("scrollbar")]
    public Scrollbar? StoredScrollbar { get => Parameters.Scrollbar; set => Parameters.Scrollbar = value; }

    [Stored("contentPadding")]
    public Vector4 StoredContentPadding { get => Parameters.ContentPadding.ToStored(); set => Parameters.ContentPadding = RectOffset.FromStored(value); }

    [Stored("spacing")]
    public float StoredSpacing { get => Parameters.Spacing; set => Parameters.Spacing = value; }

    [Stored("defaultItemSize")]
    public float StoredDefaultItemSize { get => Parameters.DefaultItemSize; set => Parameters.DefaultItemSize = value; }

    [Stored("scrollEnabled")]
    public bool StoredScrollEnabled { get => Parameters.ScrollEnabled; set => Parameters.ScrollEnabled = value; }

    [Stored("snapper")]
    public ScrollSnapper? StoredSnapper { get => Parameters.Snapper; set => Parameters.Snapper = value; }

    [Stored("gravity")]
    public ContentGravity StoredGravity { get => Parameters.Gravity; set => Parameters.Gravity = value; }

    [Stored("inertia")]
    public bool StoredInertia { get => Parameters.Inertia; set => Parameters.Inertia = value; }

    [Stored("decelerationRate")]
    public float StoredDecelerationRate { get => Parameters.DecelerationRate; set => Parameters.DecelerationRate = value; }

    [Stored("elasticity")]
    public float StoredElasticity { get => Parameters.Elasticity; set => Parameters.Elasticity = value; }

    [Stored("scrollSensitivity")]
    public float StoredScrollSensitivity { get => Parameters.ScrollSensitivity; set => Parameters.ScrollSensitivity = value; }

    public bool IsInitialized { get; private set; }

    public bool IsDragging => motion.Dragging;

    public bool IsSmoothScrolling => smoothScroll is not null;

    public double Velocity => motion.Velocity;

    /// <summary>The most items (or grid cells) a list holds.</summary>
    internal const int MaxItemsCount = 1 << 24;

    public int ItemsCount => sizes.Count;

    public int VisibleItemsCount => holders.Visible.Count;

    /// <summary>Every holder the list keeps: the visible ones and the few disabled ones waiting for reuse.</summary>
    public int HolderCount => holders.Count;

    /// <summary>While on, scrolling may leave the content's ends behind and nothing springs back.</summary>
    public bool OutOfBoundsAllowed { get; set; }

    public bool IsHorizontal => Parameters.IsHorizontal;

    public RectTransform? Content => Parameters.Content;

    public RectTransform? Viewport => Parameters.Viewport;

    public double ViewportSize => Parameters.Viewport is { } viewport ? AlongAxis(viewport.Rect.Size) : 0;

    public double ContentVirtualSize => sizes.ContentSize;

    public bool IsContentSmallerThanViewport => ContentVirtualSize < ViewportSize;

    /// <summary>How far the viewport's start is inside the content's start (negative once scrolled).</summary>
    public double ContentVirtualInsetFromViewportStart => -ViewStart;

    /// <summary>How far the content's end is inside the viewport's end (negative while more content follows).</summary>
    public double ContentVirtualInsetFromViewportEnd => ViewportSize - (ContentVirtualSize - ViewStart);

    /// <summary>0 to 1 from the content's start to its end (a vertical list reads 1 at its top, as scroll bars do).</summary>
    public double NormalizedPosition
    {
        get
        {
            var range = MaxOffset;
            var along = range <= 0 ? 0 : Math.Clamp(offset / range, 0, 1);
            return IsHorizontal ? along : 1 - along;
        }
    }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the list or its content moves.</summary>
    public event Action<double>? ScrollPositionChanged;

    private double MaxOffset => Math.Max(0, ContentVirtualSize - ViewportSize);

    private double GravityShift => Math.Max(0, ViewportSize - ContentVirtualSize) * Parameters.GravityShare;

    private double ViewStart => offset - GravityShift;

    private bool Bounded => !OutOfBoundsAllowed;

    /// <summary>Sets the list up from <see cref="Parameters"/>; runs at start, or at the first command before it.</summary>
    public bool Initialize()
    {
        if (IsInitialized) return true;
        if (initFailed || !Parameters.InitIfNeeded(this))
        {
            initFailed = true;
            return false;
        }
        var (start, end) = Parameters.PaddingAlongAxis;
        sizes.PaddingStart = start;
        sizes.PaddingEnd = end;
        sizes.Spacing = Parameters.Spacing;
        Parameters.Scrollbar?.OnValueChanged.AddListener(OnScrollbarMoved);
        IsInitialized = true;
        OnInitialized();
        return true;
    }

    public THolder? GetItemViewsHolder(int indexInView) => (uint)indexInView < (uint)holders.Visible.Count ? holders.Visible[indexInView] : null;

    public THolder? GetItemViewsHolderIfVisible(int itemIndex) => holders.Find(itemIndex);

    ItemViewsHolder? IScrollListAdapter.GetBaseItemViewsHolderIfVisible(int itemIndex) => GetItemViewsHolderIfVisible(itemIndex);

    KeyedSwitch IScrollListAdapter.DragEnabled => Parameters.DragEnabled;

    public virtual int VisibleViewsCount => VisibleItemsCount;

    public virtual ItemViewsHolder? GetVisibleView(int indexInView) => GetItemViewsHolder(indexInView);

    public virtual ItemViewsHolder? GetViewIfVisible(int itemIndex) => GetItemViewsHolderIfVisible(itemIndex);

    public double GetItemSize(int itemIndex) => CheckItemIndex(itemIndex, sizes.Count - 1, nameof(GetItemSize)) ? sizes[itemIndex] : 0;

    public int GetItemIndexAtViewportFraction(double viewportFraction) => sizes.IndexAt(ViewStart + viewportFraction * ViewportSize);

    /// <summary>The holder under the middle of the viewport, if any.</summary>
    public THolder? GetMiddleHolder() => GetItemViewsHolderIfVisible(GetItemIndexAtViewportFraction(0.5));

    public bool TryGetPointerPositionInContentSpace(PointerEventData eventData, out Vector2 local)
    {
        local = default;
        return Content is { } content && RectScreenMath.ScreenPointToLocalPointInRectangle(content, eventData.Position, eventData.PressEventCamera, out local);
    }

    /// <summary>Shows <paramref name="count"/> items of the default size, every holder bound again.</summary>
    public virtual void ResetItems(int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => ResetItems(count, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (!CheckCount(count, nameof(ResetItems)) || !CheckTotal(count, nameof(ResetItems)) || !Initialize()) return;
        CallHookSafely(CancelUserAnimations);
        var insetFromEnd = ContentVirtualInsetFromViewportEnd;
        holders.ReleaseAll();
        sizes.Reset(count, Parameters.DefaultItemSize);
        var wanted = contentPanelEndEdgeStationary ? ContentVirtualSize - ViewportSize + insetFromEnd : offset;
        MoveOffsetBy(Math.Clamp(wanted, 0, MaxOffset) - offset);
        FinishChange(keepVelocity);
    }

    public virtual void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => InsertItems(index, count, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (!CheckItemIndex(index, sizes.Count, nameof(InsertItems)) || !CheckCount(count, nameof(InsertItems))
            || !CheckTotal((long)sizes.Count + count, nameof(InsertItems)) || !Initialize() || count == 0) return;
        CallHookSafely(CancelUserAnimations);
        var anchor = ViewAnchor.Capture(sizes, ViewStart, ViewportSize, contentPanelEndEdgeStationary);
        sizes.Insert(index, count, Parameters.DefaultItemSize);
        holders.ShiftFrom(index, count);
        KeepAnchor(anchor.AfterInsert(index, count));
        FinishChange(keepVelocity);
    }

    public virtual void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => RemoveItems(index, count, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (!CheckItemIndex(index, sizes.Count - 1, nameof(RemoveItems)) || !CheckCount(count, nameof(RemoveItems)) || !Initialize() || count == 0) return;
        if ((long)index + count > sizes.Count)
        {
            EngineLog.Error($"RemoveItems: {count} items from {index} run past the {sizes.Count} items of '{Name}'.", this);
            return;
        }
        CallHookSafely(CancelUserAnimations);
        var anchor = ViewAnchor.Capture(sizes, ViewStart, ViewportSize, contentPanelEndEdgeStationary);
        var removedStart = sizes.StartOf(index);
        holders.ShiftFrom(index, -count);
        sizes.Remove(index, count);
        KeepAnchor(anchor.AfterRemove(index, count, removedStart));
        FinishChange(keepVelocity);
    }

    /// <summary>The items change under the holders without a change of their count (a grid moving cells between its groups): animations stop, and so does the glide unless kept.</summary>
    protected void BeginChangeInPlace(bool keepVelocity)
    {
        CallHookSafely(CancelUserAnimations);
        if (!keepVelocity) motion.Stop();
    }

    /// <summary>Gives one item a new size along the axis; the item under the viewport's start (or end) keeps its place.</summary>
    public void RequestChangeItemSizeAndUpdateLayout(int itemIndex, double size, bool itemEndEdgeStationary = false, bool computeVisibility = true, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => RequestChangeItemSizeAndUpdateLayout(itemIndex, size, itemEndEdgeStationary, computeVisibility, keepVelocity))) return;
        if (!CheckItemIndex(itemIndex, sizes.Count - 1, nameof(RequestChangeItemSizeAndUpdateLayout)) || !CheckSize(size, nameof(RequestChangeItemSizeAndUpdateLayout))) return;
        var anchor = ViewAnchor.Capture(sizes, ViewStart, ViewportSize, itemEndEdgeStationary);
        sizes.SetSize(itemIndex, size);
        KeepAnchor(anchor);
        if (!keepVelocity) motion.Stop();
        layoutDirty = true;
        if (computeVisibility) ComputeVisibility();
    }

    /// <summary>Asks for the holders marked for rebuild to be measured after this visibility pass (or the next).</summary>
    public void ScheduleComputeVisibilityTwinPass()
    {
        twinPassScheduled = true;
        layoutDirty = true;
    }

    /// <summary>Binds every visible holder again, then places them.</summary>
    public void ForceUpdateVisibleItems()
    {
        if (DeferredDuringPass(ForceUpdateVisibleItems)) return;
        for (var i = 0; i < holders.Visible.Count; i++) holders.Bind(holders.Visible[i]);
        layoutDirty = true;
        ComputeVisibility();
    }

    public void CorrectPositionsOfVisibleItems()
    {
        if (!DeferredDuringPass(PlaceHolders)) PlaceHolders();
    }

    /// <summary>Puts the point <paramref name="itemFraction"/> of the item on the point <paramref name="viewportFraction"/> of the viewport now.</summary>
    public void ScrollTo(int itemIndex, double viewportFraction = 0, double itemFraction = 0)
    {
        if (DeferredDuringPass(() => ScrollTo(itemIndex, viewportFraction, itemFraction))) return;
        if (!CheckItemIndex(itemIndex, int.MaxValue, nameof(ScrollTo)) || !CheckFractions(viewportFraction, itemFraction, nameof(ScrollTo))
            || !Initialize() || sizes.Count == 0) return;
        smoothScroll = null;
        motion.Stop();
        itemIndex = Math.Min(itemIndex, sizes.Count - 1);
        // Measuring the items that come into view may move the target; settle it.
        for (var pass = 0; pass < MaxTwinPasses; pass++)
        {
            var target = TargetOffset(itemIndex, viewportFraction, itemFraction);
            if (pass > 0 && Math.Abs(target - offset) < 1e-6) break;
            MoveOffsetBy(target - offset);
            ComputeVisibility();
        }
    }

    /// <summary>
    /// Scrolls over <paramref name="duration"/> seconds to where <see cref="ScrollTo"/> would put the
    /// item (an index past the end means the last item). Refused while another smooth scroll runs,
    /// unless it is to be overridden: the overridden one stops without its done callback.
    /// </summary>
    public bool SmoothScrollTo(int itemIndex, float duration, double viewportFraction = 0, double itemFraction = 0,
        Action<float>? onProgress = null, Action? onDone = null, bool overrideCurrentScrollingAnimation = false)
    {
        if (!CheckItemIndex(itemIndex, int.MaxValue, nameof(SmoothScrollTo)) || !CheckFractions(viewportFraction, itemFraction, nameof(SmoothScrollTo))
            || !Initialize() || sizes.Count == 0) return false;
        if (!(duration >= 0))
        {
            EngineLog.Error($"SmoothScrollTo: the duration must be at least 0 (got {duration}).", this);
            return false;
        }
        if (smoothScroll is not null && !overrideCurrentScrollingAnimation) return false;
        motion.Stop();
        smoothScroll = new SmoothScroll(Math.Min(itemIndex, sizes.Count - 1), duration, viewportFraction, itemFraction, offset, onProgress, onDone);
        return true;
    }

    /// <summary>Moves the content by <paramref name="delta"/>; positive reveals what comes before.</summary>
    public void ScrollByAbstractDelta(double delta)
    {
        if (DeferredDuringPass(() => ScrollByAbstractDelta(delta))) return;
        if (!Initialize()) return;
        StopMovement();
        var target = offset - delta;
        MoveOffsetBy((Bounded ? Math.Clamp(target, 0, MaxOffset) : target) - offset);
    }

    public void SetNormalizedPosition(double position)
    {
        if (DeferredDuringPass(() => SetNormalizedPosition(position))) return;
        if (!Initialize()) return;
        StopMovement();
        var along = Math.Clamp(position, 0, 1);
        if (!IsHorizontal) along = 1 - along;
        MoveOffsetBy(along * MaxOffset - offset);
    }

    /// <summary>A bar moved by the player sets the position, or, stepping item by item, goes to the step it shows.</summary>
    private void OnScrollbarMoved(float value)
    {
        if (DeferredDuringPass(() => OnScrollbarMoved(value))) return;
        var steps = DiscreteSteps();
        if (steps.Count < 2)
        {
            SetNormalizedPosition(value);
            return;
        }
        var along = IsHorizontal ? value : 1 - value;
        StopMovement();
        MoveOffsetBy(steps.OffsetOf((int)Math.Round(Math.Clamp(along, 0, 1) * (steps.Count - 1))) - offset);
    }

    /// <summary>The stops of a <see cref="DiscreteScrollbar"/> on the list's bar; none without one, or while it is off.</summary>
    private ItemSteps DiscreteSteps() =>
        Parameters.Scrollbar?.SceneObject.GetComponent<DiscreteScrollbar>() is { } discrete && discrete.StepsOver(ItemsCount)
            ? new ItemSteps(sizes, MaxOffset)
            : default;

    /// <summary>Grows the viewport along the axis by <paramref name="delta"/>; holders are placed again at the next frame.</summary>
    public void ChangeViewportSize(double delta)
    {
        if (Viewport is not { } viewport) return;
        if (!double.IsFinite(delta))
        {
            EngineLog.Error($"ChangeViewportSize: the change must be a number (got {delta}).", this);
            return;
        }
        var size = viewport.SizeDelta;
        viewport.SizeDelta = IsHorizontal ? size with { X = size.X + (float)delta } : size with { Y = size.Y + (float)delta };
    }

    public void StopMovement()
    {
        motion.Stop();
        smoothScroll = null;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0) StopMovement();
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInitialized || !Parameters.DragEnabled.IsOn) return;
        if (!TryPointerAlongAxis(eventData, out var pointer)) return;
        smoothScroll = null;
        motion.BeginDrag(pointer, offset);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!motion.Dragging || eventData.Button != 0) return;
        if (!Parameters.DragEnabled.IsOn)
        {
            motion.EndDrag();
            return;
        }
        if (!TryPointerAlongAxis(eventData, out var pointer)) return;
        offset = motion.DragTo(pointer, 0, MaxOffset, ViewportSize, Bounded);
        layoutDirty = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0) motion.EndDrag();
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!Parameters.ScrollEnabled || !IsActiveAndEnabled || !IsInitialized) return;
        var wheel = eventData.ScrollDelta;
        var notches = IsHorizontal && wheel.X != 0 ? -wheel.X : wheel.Y;
        ScrollByAbstractDelta(notches * Parameters.ScrollSensitivity);
    }

    /// <summary>Disables and destroys every holder, so the next pass makes new ones (after the holders' template changed).</summary>
    protected void DestroyAllHolders()
    {
        if (DeferredDuringPass(DestroyAllHolders)) return;
        holders.DestroyAll();
        layoutDirty = true;
    }

    /// <summary>Makes a holder whose root is adopted under <see cref="Content"/> for <paramref name="itemIndex"/>.</summary>
    protected abstract THolder CreateViewsHolder(int itemIndex);

    /// <summary>Shows the holder's item (its <see cref="ItemViewsHolder.ItemIndex"/>) in it.</summary>
    protected abstract void UpdateViewsHolder(THolder holder);

    /// <summary>The holder leaves its item for <paramref name="newItemIndex"/>, or is disabled when that is -1.</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(THolder holder, int newItemIndex) { }

    /// <summary>Whether <paramref name="holder"/> may show the item about to become visible.</summary>
    protected virtual bool IsRecyclable(THolder holder, int indexOfItemThatWillBecomeVisible, double sizeOfItemThatWillBecomeVisible) => true;

    protected virtual void OnInitialized() { }

    /// <summary>The items are about to change under the holders: stop any animation the adapter runs on them.</summary>
    protected virtual void CancelUserAnimations() { }

    /// <summary>Whether <see cref="OnApplyCustomGalleryEffects"/> runs on the visible holders every frame.</summary>
    protected virtual bool HasGalleryAnimation => false;

    /// <param name="itemCenterDistFromStart01">The item's centre from the viewport's start, 0 to 1 across the viewport.</param>
    /// <param name="itemCenterPosRelativeToPivot01Signed">The same, from the viewport's pivot, -1 to 1 for a centred pivot.</param>
    protected virtual void OnApplyCustomGalleryEffects(THolder holder, float itemCenterDistFromStart01, float itemCenterPosRelativeToPivot01Signed) { }

    protected override void Start() => Initialize();

    protected override void Update()
    {
        if (!IsInitialized) return;
        var deltaTime = Time.UnscaledDeltaTime;
        if (smoothScroll is { } scroll) StepSmoothScroll(scroll, deltaTime);
        else if (motion.Dragging) motion.TrackDrag(offset, deltaTime);
        else offset = motion.Glide(offset, deltaTime, 0, MaxOffset, Bounded, Parameters);
        Parameters.Snapper?.Step(this);
        if (layoutDirty || offset != placedOffset || ViewportSize != placedViewport) ComputeVisibility();
        if (HasGalleryAnimation) ApplyGalleryEffects();
        ReportPosition();
    }

    protected override void OnDisable()
    {
        motion.EndDrag();
        StopMovement();
    }

    protected override void OnDestroy()
    {
        Parameters.Scrollbar?.OnValueChanged.RemoveListener(OnScrollbarMoved);
        holders.OnListDestroyed();
    }

    private void StepSmoothScroll(SmoothScroll scroll, float deltaTime)
    {
        var index = Math.Min(scroll.ItemIndex, sizes.Count - 1);
        if (index < 0)
        {
            smoothScroll = null;
            return;
        }
        var (next, arrived) = scroll.Step(deltaTime, TargetOffset(index, scroll.ViewportFraction, scroll.ItemFraction));
        // The progress callback may have stopped this scroll or started another in its place.
        if (smoothScroll != scroll) return;
        MoveOffsetBy(next - offset);
        if (!arrived) return;
        smoothScroll = null;
        ScrollTo(index, scroll.ViewportFraction, scroll.ItemFraction);
        scroll.Finish();
    }

    private double TargetOffset(int itemIndex, double viewportFraction, double itemFraction)
    {
        var point = sizes.StartOf(itemIndex) + itemFraction * sizes[itemIndex];
        var target = point - viewportFraction * ViewportSize + GravityShift;
        return Bounded ? Math.Clamp(target, 0, MaxOffset) : target;
    }

    private void KeepAnchor(ViewAnchor anchor)
    {
        if (anchor.IsEmpty || sizes.Count == 0)
        {
            MoveOffsetBy(-offset);
            return;
        }
        MoveOffsetBy(anchor.ViewStartAfter(sizes) + GravityShift - offset);
    }

    /// <summary>Moves the view, keeping a drag in progress anchored to the pointer.</summary>
    private void MoveOffsetBy(double delta)
    {
        if (delta == 0) return;
        offset += delta;
        motion.Shift(delta);
        layoutDirty = true;
    }

    private void FinishChange(bool keepVelocity)
    {
        if (!keepVelocity) motion.Stop();
        layoutDirty = true;
        ComputeVisibility();
    }

    /// <summary>
    /// True when a visibility pass is handing out holders: a hook (a bind, a recycle) that changes
    /// the list then would pull the holders from under that pass, so the change is queued to run
    /// as soon as the pass ends.
    /// </summary>
    protected bool DeferredDuringPass(Action change)
    {
        if (!computing) return false;
        changesDuringPass.Enqueue(change);
        return true;
    }

    private void ComputeVisibility()
    {
        computing = true;
        try
        {
            for (var pass = 0; ; pass++)
            {
                AssignHolders();
                var measureNow = twinPassScheduled && pass < MaxTwinPasses;
                twinPassScheduled = false;
                if (!measureNow || !MeasureMarkedHolders()) break;
            }
            PlaceHolders();
            layoutDirty = false;
        }
        finally
        {
            computing = false;
        }
        if (!runningChanges) RunChangesMadeDuringPass();
    }

    private void RunChangesMadeDuringPass()
    {
        runningChanges = true;
        try
        {
            for (var ran = 0; changesDuringPass.TryDequeue(out var change); ran++)
            {
                if (ran == MaxChangesAfterPass)
                {
                    EngineLog.Error($"'{Name}': its item hooks change the list on every pass; {changesDuringPass.Count + 1} changes were dropped.", this);
                    changesDuringPass.Clear();
                    return;
                }
                change();
            }
        }
        finally
        {
            runningChanges = false;
        }
    }

    /// <summary>Gives a holder to every item in view.</summary>
    private void AssignHolders()
    {
        var count = sizes.Count;
        if (count == 0)
        {
            holders.Assign(0, -1);
            return;
        }
        var first = sizes.IndexAt(ViewStart);
        var last = first;
        var viewEnd = ViewStart + ViewportSize;
        while (last + 1 < count && sizes.StartOf(last + 1) < viewEnd) last++;
        holders.Assign(first, last);
    }

    THolder? IHolderHooks<THolder>.CreateHolder(int itemIndex)
    {
        THolder holder;
        try
        {
            holder = CreateViewsHolder(itemIndex);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
            return null;
        }
        if (holder is null || !holder.HasRoot)
        {
            EngineLog.Error($"Scroll list '{Name}': the holder made for item {itemIndex} has no root.", this);
            return null;
        }
        HolderPlacement.Prepare(holder.Root, IsHorizontal, Parameters.ContentPadding);
        return holder;
    }

    void IHolderHooks<THolder>.Bind(THolder holder) => UpdateViewsHolder(holder);

    void IHolderHooks<THolder>.BeforeRecycleOrDisable(THolder holder, int newItemIndex) => OnBeforeRecycleOrDisableViewsHolder(holder, newItemIndex);

    bool IHolderHooks<THolder>.IsRecyclable(THolder holder, int itemIndex) => IsRecyclable(holder, itemIndex, sizes[itemIndex]);

    void IHolderHooks<THolder>.Place(THolder holder) => PlaceHolder(holder, ViewStart);

    /// <summary>Measures the holders marked for rebuild; true when a size changed.</summary>
    private bool MeasureMarkedHolders()
    {
        var changed = false;
        for (var i = 0; i < holders.Visible.Count; i++)
        {
            var holder = holders.Visible[i];
            if (!holder.IsMarkedForRebuild) continue;
            var measured = HolderPlacement.Measure(holder.Root, IsHorizontal);
            UnmarkSafely(holder);
            if (!(measured >= 0)) continue;
            var delta = measured - sizes[holder.ItemIndex];
            if (Math.Abs(delta) < 1e-4) continue;
            // An item growing above the view's start grows upwards, so what is in view stays put.
            if (sizes.StartOf(holder.ItemIndex) < ViewStart) MoveOffsetBy(delta);
            sizes.SetSize(holder.ItemIndex, measured);
            changed = true;
        }
        return changed;
    }

    private void PlaceHolders()
    {
        var viewStart = ViewStart;
        for (var i = 0; i < holders.Visible.Count; i++) PlaceHolder(holders.Visible[i], viewStart);
        placedOffset = offset;
        placedViewport = ViewportSize;
    }

    private void PlaceHolder(THolder holder, double viewStart) =>
        HolderPlacement.Place(holder.Root, IsHorizontal, (float)(sizes.StartOf(holder.ItemIndex) - viewStart), (float)sizes[holder.ItemIndex]);

    private void ApplyGalleryEffects()
    {
        var viewportSize = ViewportSize;
        if (viewportSize <= 0 || Viewport is not { } viewport) return;
        var pivotFromStart = IsHorizontal ? viewport.Pivot.X : 1 - viewport.Pivot.Y;
        for (var i = 0; i < holders.Visible.Count; i++)
        {
            var holder = holders.Visible[i];
            var center = sizes.StartOf(holder.ItemIndex) + sizes[holder.ItemIndex] / 2 - ViewStart;
            var fromStart = (float)(center / viewportSize);
            try
            {
                OnApplyCustomGalleryEffects(holder, fromStart, 2 * (fromStart - pivotFromStart));
            }
            catch (Exception exception)
            {
                EngineLog.Exception(exception, this);
            }
        }
    }

    private void ReportPosition()
    {
        var position = NormalizedPosition;
        var steps = DiscreteSteps();
        var moved = position != reportedPosition;
        if (!moved && steps.Count == reportedSteps) return;
        reportedPosition = position;
        reportedSteps = steps.Count;
        if (Parameters.Scrollbar is { } bar) ShowOnScrollbar(bar, position, steps);
        if (moved) ScrollPositionChanged?.Invoke(position);
    }

    private void ShowOnScrollbar(Scrollbar bar, double position, ItemSteps steps)
    {
        var content = ContentVirtualSize;
        bar.Size = content > 0 ? (float)Math.Clamp(ViewportSize / content, 0, 1) : 1;
        if (bar.SceneObject.GetComponent<DiscreteScrollbar>() is not null) bar.NumberOfSteps = steps.Count >= 2 ? steps.Count : 0;
        if (steps.Count < 2)
        {
            bar.SetValueWithoutNotify((float)position);
            return;
        }
        var along = (float)steps.Nearest(offset) / (steps.Count - 1);
        bar.SetValueWithoutNotify(IsHorizontal ? along : 1 - along);
    }

    private bool TryPointerAlongAxis(PointerEventData eventData, out double pointer)
    {
        pointer = 0;
        if (Viewport is not { } viewport || !RectScreenMath.ScreenPointToLocalPointInRectangle(viewport, eventData.Position, eventData.PressEventCamera, out var local)) return false;
        // Dragging up shows later items of a vertical list; dragging left, of a horizontal one.
        pointer = IsHorizontal ? -local.X : local.Y;
        return true;
    }

    private void UnmarkSafely(THolder holder)
    {
        try
        {
            holder.UnmarkForRebuild();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    /// <summary>A hook that throws is logged; the pass around it goes on.</summary>
    private void CallHookSafely(Action hook)
    {
        try
        {
            hook();
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    private double AlongAxis(Vector2 value) => IsHorizontal ? value.X : value.Y;

    private bool CheckItemIndex(int index, int maxIndex, string operation)
    {
        if (index >= 0 && index <= maxIndex) return true;
        EngineLog.Error($"{operation}: item index {index} is outside 0..{maxIndex} of '{Name}'.", this);
        return false;
    }

    private bool CheckCount(int count, string operation)
    {
        if (count >= 0) return true;
        EngineLog.Error($"{operation}: the item count must be at least 0 (got {count}).", this);
        return false;
    }

    // Each item holds its size and position: a count from a script must not take all memory.
    private bool CheckTotal(long total, string operation)
    {
        if (total <= MaxItemsCount) return true;
        EngineLog.Error($"{operation}: {total} items are more than the {MaxItemsCount} a list holds.", this);
        return false;
    }

    private bool CheckFractions(double viewportFraction, double itemFraction, string operation)
    {
        if (double.IsFinite(viewportFraction) && double.IsFinite(itemFraction)) return true;
        EngineLog.Error($"{operation}: the viewport and item fractions must be numbers (got {viewportFraction} and {itemFraction}).", this);
        return false;
    }

    private bool CheckSize(double size, string operation)
    {
        if (size >= 0 && double.IsFinite(size)) return true;
        EngineLog.Error($"{operation}: an item size must be at least 0 (got {size}).", this);
        return false;
    }
}
