/*
 * Connects the scroll library's holder lifecycle to Lua callbacks kept in the core.
 * CreateViewsHolder builds a wrapper and adopts a cell into it, UpdateViewsHolder has Lua fill the
 * cell and then fits its size, and OnBeforeRecycleOrDisableViewsHolder reports a cell that leaves
 * without a new item. Changes of the item count pass through the core, which receives the
 * library's own operation as a delegate. The size mode decides where item lengths come from, and
 * the default length in Parameters is shared by sample measuring, cell adoption and the fill-line
 * count.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Widgets.Layout;
using Gantry.Util;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// A virtualised list whose items are Lua cells: the list library scrolls, recycles holders and
/// keeps item sizes; each holder's wrapper holds one cell that Lua makes on request and fills on
/// every bind. Scripts reach it through their window controller, item indices counting from 0 here.
/// </summary>
[StoredType("OSALScrollView")]
[LuaExport(MarkedOnly = true)]
public sealed partial class OSALScrollView : ScrollListAdapter<OSALParams, OSALScrollItemViewHolder>, IOSALCoreOwner, ITimeLineTabSource
{
    private readonly OSALCore core;

    /// <summary>
    /// Stays null unless Start finds this component on the configured scrollbar.
    /// </summary>
    private DiscreteScrollbar? _discreteScrollbar;

    public OSALScrollView() => core = new OSALCore(this);

    OSALCore IOSALCoreOwner.Core => core;

    /// <summary>
    /// Static relies on the default item size, DynamicCache looks up a length stored per item index
    /// and falls back to the default, and DynamicFull measures the cell again at each bind.
    /// </summary>
    [Stored]
    public SizeMode sizeMode { get; set; } = SizeMode.DynamicFull;

    /// <summary>How a cell is anchored in its wrapper.</summary>
    [Stored]
    public LightLayoutGroup.FitMode fitMode { get; set; } = LightLayoutGroup.FitMode.MidMid;

    [Stored]
    public ListDecoration decoration { get; set; } = new();

    /// <summary>
    /// The stored properties from here on forward to Parameters, so the value is saved with the
    /// list but has one live copy, which the parameter code reads too.
    /// </summary>
    [Stored("isFillLine")]
    internal bool StoredIsFillLine { get => Parameters.isFillLine; set => Parameters.isFillLine = value; }

    [Stored("allowScroll")]
    internal bool StoredAllowScroll { get => Parameters.allowScroll; set => Parameters.allowScroll = value; }

    /// <summary>
    /// A null is turned into an empty string, which HasGalleryAnimation treats as no gallery clip.
    /// </summary>
    [Stored("galleryAnimationName")]
    internal string StoredGalleryAnimationName { get => Parameters.galleryAnimationName; set => Parameters.galleryAnimationName = value ?? ""; }

    public ScrollListParams ListParameters => Parameters;

    public LuaTable? timeLineTabTexts { get; private set; }

    /// <summary>
    /// Only stores the callbacks. A Static list invokes the creator for its sample during parameter
    /// initialisation, so the creator has to be set before then for the sample to count.
    /// </summary>
    public void SetCellCallback(CreateCellDelegate? createCell, UpdateCellDelegate? updateCell, UpdateCellDelegate? hideCell)
    {
        core.CreateCell = createCell;
        core.UpdateCell = updateCell;
        core.HideCell = hideCell;
    }

    public IOSALViewHolder? GetViewHolderByVisibleIndex(int indexInView) => GetItemViewsHolder(indexInView);

    public IOSALViewHolder? GetViewHolderByIndex(int index) => GetItemViewsHolderIfVisible(index);

    public int GetVisibleCount() => VisibleItemsCount;

    /// <summary>Resets to <paramref name="count"/> items, padded to fill the viewport in a fill-line <see cref="SizeMode.Static"/> list.</summary>
    public void ExternResetItem(int count)
    {
        // The lambda captures the parameter itself, so it also sees the padding applied next: with
        // a count of 3 and 8 items needed to fill the view, the scrollbar reads 8, the same count
        // the list is reset to.
        if (_discreteScrollbar is not null) _discreteScrollbar.GetItemsCount = () => count;
        if (sizeMode == SizeMode.Static && Parameters.isFillLine) count = Math.Max(count, Parameters.CurrentUsedNumCellsPerGroup);
        ResetItems(count);
    }

    public void SetClickSoundDisable(bool isDisable, int[]? exceptIndex)
    {
        core.SetClickSoundDisable(isDisable, exceptIndex);
        // Visible cells take the setting now; the others get it from UpdateViewsHolder when they
        // are next bound.
        for (var i = 0; i < VisibleItemsCount; i++) ApplyClickSound(GetItemViewsHolder(i)!);
    }

    public void SetTimeLineTabTexts(LuaTable? texts) => timeLineTabTexts = texts;

    /// <summary>
    /// Hands the texts over once: a second call returns null until SetTimeLineTabTexts is called
    /// again.
    /// </summary>
    public LuaTable? TakeTimeLineTabTexts()
    {
        var texts = timeLineTabTexts;
        timeLineTabTexts = null;
        return texts;
    }

    /// <summary>
    /// The library's reset is passed as a base call because calling ResetItems from the core would
    /// come straight back into this override. InsertItems and RemoveItems follow the same pattern.
    /// </summary>
    public override void ResetItems(int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.ResetItems(count, () => ItemsCount, () => base.ResetItems(count, contentPanelEndEdgeStationary, keepVelocity));

    /// <summary>A sample cell for item 0 sets the default item size; it is destroyed at once.</summary>
    internal void MeasureSampleCell(OSALParams parameters)
    {
        // Item 0 is requested whatever the item count. Without a creator, or when it returns null,
        // the default size stays as it was.
        if (core.CreateCell?.Invoke(0) is not { } sample) return;
        if (sample.gameObject?.RectTransform is { } rect) parameters.DefaultItemSize = AlongAxis(rect.Rect.Size);
        UICells.Host?.DestroyCell(sample.ID);
    }

    protected override void Start()
    {
        if (Parameters.Scrollbar?.SceneObject.GetComponent<DiscreteScrollbar>() is { } discrete)
        {
            _discreteScrollbar = discrete;
            // Reports no items until ExternResetItem supplies a count.
            discrete.GetItemsCount = () => 0;
        }
        core.AttachScrollViewAni(SceneObject, SettleSizes);
        base.Start();
    }

    protected override void OnInitialized() => core.AfterInit.RunAll(this);

    protected override OSALScrollItemViewHolder CreateViewsHolder(int itemIndex)
    {
        var wrapper = new SceneObject("", withRect: true);
        var fitter = wrapper.AddComponent<ContentSizeFitter>();
        // The wrapper is measured along the axis only; across it, it stretches over the content.
        if (IsHorizontal) fitter.HorizontalFit = FitMode.PreferredSize;
        else fitter.VerticalFit = FitMode.PreferredSize;
        wrapper.AddComponent<LayoutElement>();
        var holder = new OSALScrollItemViewHolder();
        // When Lua makes no cell, the holder keeps an empty wrapper and a null realViewRect, which
        // the sizing and click-sound code accept.
        if (core.MakeCell(itemIndex) is { gameObject: { } cellObject } cell) AdoptCell(holder, wrapper, cell, cellObject);
        holder.InitWithExistingRoot(wrapper.RectTransform!, Content!, itemIndex);
        return holder;
    }

    private void AdoptCell(OSALScrollItemViewHolder holder, SceneObject wrapper, IUICell cell, SceneObject cellObject)
    {
        // FitToMode looks for this same component at each bind and clears its buffer before
        // measuring.
        if (sizeMode == SizeMode.DynamicFull) cellObject.GetOrAddComponent<OSACellSizeModifier>().autoRefresh = true;
        var rect = wrapper.RectTransform!;
        var contentSize = Content!.Rect.Size;
        // Only the extent across the axis is set: in a vertical list with content 400 wide, the
        // wrapper becomes 400 wide and keeps its height. This comes before the cell is parented
        // and laid out inside it.
        rect.SizeDelta = IsHorizontal ? new Vector2(rect.SizeDelta.X, contentSize.Y) : new Vector2(contentSize.X, rect.SizeDelta.Y);
        cellObject.SetParentRectTransform(rect, Vector2.Zero, (int)fitMode, -1);
        // Needs the wrapper's LayoutElement to exist already, since the measured length is written
        // there as well as returned.
        var size = RefreshFatherElement(rect, cellObject.RectTransform!);
        // The first usable measurement becomes the default, and clearing the flag stops later
        // cells from changing it. The length includes the cell's scale, so a cell 100 long at
        // scale 0.5 gives 50. A length of 0.01 or less comes back as -1 and is rejected, leaving
        // the flag set for the next cell.
        if (sizeMode != SizeMode.DynamicFull && Parameters.firstSetSize && size > 0)
        {
            Parameters.DefaultItemSize = size;
            Parameters.firstSetSize = false;
        }
        holder.InitRealView(cell);
    }

    protected override void UpdateViewsHolder(OSALScrollItemViewHolder holder)
    {
        var index = holder.ItemIndex;
        // Lua fills the cell before FitToMode runs, because DynamicFull measures the content; the
        // name flag is also read afterwards, so the callback can still set it.
        core.UpdateCell?.Invoke(index, holder.uiState);
        ApplyClickSound(holder);
        FitToMode(holder);
        var flag = holder.uiState?.NameFlag;
        // Without a flag the name counts from 1, so item 0 is named "1".
        holder.Root.SceneObject.Name = string.IsNullOrEmpty(flag) ? (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : flag;
        core.ScrollViewAni?.OnCellVisible(index, holder.Root);
    }

    protected override void OnBeforeRecycleOrDisableViewsHolder(OSALScrollItemViewHolder holder, int newItemIndex)
    {
        // An index other than -1 means the holder goes straight to another item, so no hide is
        // reported and the next bind simply refills the cell.
        if (newItemIndex != -1 || holder.ItemIndex < 0 || !holder.HasRoot) return;
        core.ScrollViewAni?.OnCellInvisible(holder.ItemIndex, holder.Root);
        // A wrapper that is already inactive gets no hide callback, though the animation has been
        // told above.
        if (holder.Root.SceneObject.ActiveSelf) core.HideCell?.Invoke(holder.ItemIndex, holder.uiState);
    }

    public override void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.InsertItems(index, count, () => ItemsCount, () => base.InsertItems(index, count, contentPanelEndEdgeStationary, keepVelocity));

    public override void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.RemoveItems(index, count, () => ItemsCount, () => base.RemoveItems(index, count, contentPanelEndEdgeStationary, keepVelocity));

    /// <summary>With a reuse veto, a holder goes to the item only when the veto says false.</summary>
    protected override bool IsRecyclable(OSALScrollItemViewHolder holder, int indexOfItemThatWillBecomeVisible, double sizeOfItemThatWillBecomeVisible) =>
        core.CheckCell is not { } check || !check(indexOfItemThatWillBecomeVisible, holder.uiState);

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        ((IOSALCoreOwner)this).ReportBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        ((IOSALCoreOwner)this).ReportDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        ((IOSALCoreOwner)this).ReportEndDrag();
    }

    public override void OnScroll(PointerEventData eventData)
    {
        // Only wheel input depends on this setting; the drag handlers above do not check it.
        if (Parameters.allowScroll) base.OnScroll(eventData);
    }

    private void SettleSizes() => ((IOSAL)this).AfterSizeChange();

    /// <summary>
    /// A holder without a cell passes null as the object.
    /// </summary>
    private void ApplyClickSound(OSALScrollItemViewHolder holder) => core.ApplyClickSound(holder.ItemIndex, holder.realViewRect?.SceneObject);

    /// <summary>
    /// A size of (300, 80) gives 300 in a horizontal list and 80 in a vertical one.
    /// </summary>
    private float AlongAxis(Vector2 size) => IsHorizontal ? size.X : size.Y;
}
