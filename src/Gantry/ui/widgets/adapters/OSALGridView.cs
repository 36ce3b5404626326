using System.Globalization;
using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;
using Gantry.Lua;
using Gantry.UI.Widgets.Layout;
using Gantry.Util;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// A virtualised grid whose cells are Lua cells: the library lays them out in groups (rows of a
/// vertical grid, columns of a horizontal one). It is driven like the list, with item indices counting
/// cells from 0; it adds centring, fill lines, an auto-sized viewport, and a rebuild test that
/// replaces a cell instead of a reuse veto. List-only operations do nothing here.
/// </summary>
[StoredType("OSALGridView")]
[LuaExport(MarkedOnly = true)]
public sealed partial class OSALGridView : GridAdapter<OSALGridParams, OSALGridItemViewHolder>, IOSALCoreOwner
{
    private readonly OSALCore core;

    public OSALGridView() => core = new OSALCore(this);

    OSALCore IOSALCoreOwner.Core => core;

    [Stored]
    public ListDecoration decoration { get; set; } = new();

    public ScrollListParams ListParameters => Parameters;

    /// <summary>Stores the callbacks; with a creator, a sample cell for item 0 gives the cell size.</summary>
    public void SetCellCallback(CreateCellDelegate? createCell, UpdateCellDelegate? updateCell, UpdateCellDelegate? hideCell)
    {
        core.CreateCell = createCell;
        core.UpdateCell = updateCell;
        core.HideCell = hideCell;
        if (createCell is not null) MeasureSampleCell();
    }

    public IOSALViewHolder? GetViewHolderByVisibleIndex(int indexInView) => GetCellViewsHolder(indexInView);

    public IOSALViewHolder? GetViewHolderByIndex(int index) => GetCellViewsHolderIfVisible(index);

    public int GetVisibleCount() => VisibleCellsCount;

    /// <summary>Resets to <paramref name="count"/> cells with the grid's centring, fill-line and viewport rules.</summary>
    public void ExternResetItem(int count)
    {
        if (count < 0)
        {
            ResetItems(count);
            return;
        }
        var perGroup = Math.Max(1, CellsPerGroup);
        if (Parameters.SingleLineCenter) SetAlignmentCellGroup(perGroup >= count ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
        if (Parameters.ViewPortAutoSize) StretchViewport();
        if (Parameters.isFillLine) count = FilledCount(count, perGroup);
        ResetItems(count);
        if (Parameters.ViewPortAutoSize) FitViewportToContent();
    }

    public void SetClickSoundDisable(bool isDisable, int[]? exceptIndex)
    {
        core.SetClickSoundDisable(isDisable, exceptIndex);
        for (var i = 0; i < VisibleCellsCount; i++) ApplyClickSound(GetCellViewsHolder(i)!);
    }

    /// <summary>Sets where the cells of a group sit; groups take it at their next bind, new ones at once.</summary>
    public void SetAlignmentCellGroup(TextAnchor anchor)
    {
        Parameters.CellAlignment = anchor;
        if (Parameters.GroupPrefab?.SceneObject.GetComponent<LayoutGroup>() is { } layout) layout.ChildAlignment = anchor;
    }

    public bool IsCountOneLine(int count) => CellsPerGroup >= count;

    public override void ResetItems(int cellsCount, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.ResetItems(cellsCount, () => CellsCount, () => base.ResetItems(cellsCount, contentPanelEndEdgeStationary, keepVelocity));

    public override void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.InsertItems(index, count, () => CellsCount, () => base.InsertItems(index, count, contentPanelEndEdgeStationary, keepVelocity));

    public override void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        core.RemoveItems(index, count, () => CellsCount, () => base.RemoveItems(index, count, contentPanelEndEdgeStationary, keepVelocity));

    /// <summary>A sample cell for item 0 gives the cell size; it is destroyed at once.</summary>
    internal void MeasureSampleCell()
    {
        if (core.CreateCell?.Invoke(0) is not { } sample) return;
        if (sample.gameObject?.RectTransform is { } rect) Parameters.TakeCellSize(rect.Rect.Size);
        UICells.Host?.DestroyCell(sample.ID);
    }

    protected override void Start()
    {
        core.AttachScrollViewAni(SceneObject, ((IOSAL)this).AfterSizeChange);
        base.Start();
    }

    protected override void OnInitialized() => core.AfterInit.RunAll(this);

    protected override void Update()
    {
        base.Update();
        core.OutsideCellCalls.RunAll(this);
    }

    protected override void OnCellViewsHolderCreated(OSALGridItemViewHolder cell, CellGroupViewsHolder<OSALGridItemViewHolder> group) =>
        cell.customSize = Parameters.defaultCellSize;

    /// <summary>Makes the slot's Lua cell on its first item, and a fresh one whenever the rebuild test asks for it.</summary>
    protected override void BeforeUpdateCellViewsHolder(OSALGridItemViewHolder cell)
    {
        if (cell.realViewRect is { } old && core.CheckCell is { } rebuild && rebuild(cell.ItemIndex, cell.uiState))
        {
            UIUtils.DestroyUI(cell.uiObjID);
            // Without a child pool the window manager leaves the object where it was.
            if (old.Parent == cell.Root) Gantry.Engine.Core.EngineObject.Destroy(old.SceneObject);
            cell.ForgetCell();
        }
        if (cell.realViewRect is null) MakeCell(cell);
    }

    protected override void UpdateCellViewsHolder(OSALGridItemViewHolder cell)
    {
        core.UpdateCell?.Invoke(cell.ItemIndex, cell.uiState);
        ApplyClickSound(cell);
        core.ScrollViewAni?.OnCellVisible(cell.ItemIndex, cell.Root);
        cell.Root.SceneObject.Name = (cell.ItemIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (cell.Root.Parent is { } group) group.SceneObject.Name = (cell.ItemIndex / Math.Max(1, CellsPerGroup) + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnBeforeRecycleOrDisableCellViewsHolder(OSALGridItemViewHolder cell, int newCellIndex)
    {
        if (newCellIndex != -1 || cell.ItemIndex < 0) return;
        if (cell.HasRoot) core.ScrollViewAni?.OnCellInvisible(cell.ItemIndex, cell.Root);
        core.HideCell?.Invoke(cell.ItemIndex, cell.uiState);
    }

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

    private void MakeCell(OSALGridItemViewHolder cell)
    {
        if (core.MakeCell(cell.ItemIndex) is not { gameObject: { } cellObject } made) return;
        cellObject.SetParentRectTransform(cell.Root, Vector2.Zero, (int)LightLayoutGroup.FitMode.MidMid, 0);
        cellObject.Transform.LocalScale = Vector3.One;
        cellObject.Transform.LocalPosition = Vector3.Zero;
        cell.TakeCell(made);
        if (cell.Root.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            var size = cell.GetViewSize();
            element.PreferredWidth = size.X;
            element.PreferredHeight = size.Y;
        }
        if (cell.Root.SceneObject.GetComponent<ContentSizeFitter>() is { } fitter) fitter.Enabled = false;
    }

    private void ApplyClickSound(OSALGridItemViewHolder cell) => core.ApplyClickSound(cell.ItemIndex, cell.GetViews()?.SceneObject);

    /// <summary>The count padded to whole groups, and to at least <see cref="OSALGridParams.minFillLine"/> groups.</summary>
    private int FilledCount(int count, int perGroup)
    {
        var minimum = Parameters.minFillLine * perGroup;
        if (Parameters.minFillLine > 0 && count < minimum) return minimum;
        return (count + perGroup - 1) / perGroup * perGroup;
    }
}
