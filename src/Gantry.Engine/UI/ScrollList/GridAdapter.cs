using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A grid on the list: its items are groups of <see cref="GridParams.CurrentUsedNumCellsPerGroup"/>
/// cells, and counts and indices given to it are of cells. A group shows the cells from its index
/// times the group size on; cells past the last item are switched off. The cell hooks stand to the
/// cells as the list's hooks stand to its items.
/// </summary>
public abstract class GridAdapter<TParams, TCellHolder> : ScrollListAdapter<TParams, CellGroupViewsHolder<TCellHolder>>, IGridAdapter
    where TParams : GridParams, new()
    where TCellHolder : ItemViewsHolder, new()
{
    private bool groupPrefabRebuildRequested;

    [Stored("cellPrefab")]
    public RectTransform? StoredCellPrefab { get => Parameters.CellPrefab; set => Parameters.CellPrefab = value; }

    [Stored("cellAlignment")]
    public TextAnchor StoredCellAlignment { get => Parameters.CellAlignment; set => Parameters.CellAlignment = value; }

    [Stored("cellSpacing")]
    public float StoredCellSpacing { get => Parameters.CellSpacing; set => Parameters.CellSpacing = value; }

    [Stored("groupPadding")]
    public Vector4 StoredGroupPadding { get => Parameters.GroupPadding.ToStored(); set => Parameters.GroupPadding = RectOffset.FromStored(value); }

    [Stored("maxCellsPerGroup")]
    public int StoredMaxCellsPerGroup { get => Parameters.MaxCellsPerGroup; set => Parameters.MaxCellsPerGroup = value; }

    public int CellsCount { get; private set; }

    GridParams IGridAdapter.GridParameters => Parameters;

    public int CellsPerGroup => Parameters.CurrentUsedNumCellsPerGroup;

    public int VisibleCellsCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < VisibleItemsCount; i++) count += GetItemViewsHolder(i)!.NumActiveCells;
            return count;
        }
    }

    public override int VisibleViewsCount => VisibleCellsCount;

    public override ItemViewsHolder? GetVisibleView(int indexInView) => GetCellViewsHolder(indexInView);

    public override ItemViewsHolder? GetViewIfVisible(int itemIndex) => GetCellViewsHolderIfVisible(itemIndex);

    /// <summary>The root of the first visible cell, if any.</summary>
    public RectTransform? FirstVisibleCellView => GetCellViewsHolder(0)?.Root;

    /// <summary>Shows <paramref name="cellsCount"/> cells in as many groups as they need.</summary>
    public override void ResetItems(int cellsCount, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        // The cell count the groups show by stays as it is until the pass that shows them ends.
        if (DeferredDuringPass(() => ResetItems(cellsCount, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (cellsCount < 0)
        {
            EngineLog.Error($"ResetItems: the item count must be at least 0 (got {cellsCount}).", this);
            return;
        }
        if (cellsCount > MaxItemsCount)
        {
            EngineLog.Error($"ResetItems: {cellsCount} cells are more than the {MaxItemsCount} a grid holds.", this);
            return;
        }
        if (!Initialize()) return;
        CellsCount = cellsCount;
        base.ResetItems((cellsCount + CellsPerGroup - 1) / CellsPerGroup, contentPanelEndEdgeStationary, keepVelocity);
    }

    /// <summary>
    /// The cells before <paramref name="index"/> stay bound as they are; each visible cell from it on
    /// takes the item that now stands in its slot (a new one, or the one it moved to), and groups are
    /// added at the end as the count needs.
    /// </summary>
    public override void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => InsertItems(index, count, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (index < 0 || index > CellsCount || count < 0)
        {
            EngineLog.Error($"InsertItems: {count} cells at {index} do not fit the {CellsCount} cells of '{Name}'.", this);
            return;
        }
        if ((long)CellsCount + count > MaxItemsCount)
        {
            EngineLog.Error($"InsertItems: {(long)CellsCount + count} cells are more than the {MaxItemsCount} a grid holds.", this);
            return;
        }
        if (count > 0 && Initialize()) ChangeCellsFrom(index, CellsCount + count, contentPanelEndEdgeStationary, keepVelocity);
    }

    /// <summary>As <see cref="InsertItems"/>: the cells before <paramref name="index"/> stay bound, those after it move up, and groups left empty go.</summary>
    public override void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (DeferredDuringPass(() => RemoveItems(index, count, contentPanelEndEdgeStationary, keepVelocity))) return;
        if (index < 0 || count < 0 || (long)index + count > CellsCount)
        {
            EngineLog.Error($"RemoveItems: {count} cells from {index} run past the {CellsCount} cells of '{Name}'.", this);
            return;
        }
        if (count > 0 && Initialize()) ChangeCellsFrom(index, CellsCount - count, contentPanelEndEdgeStationary, keepVelocity);
    }

    /// <summary>The n-th visible cell, counted across the visible groups.</summary>
    public TCellHolder? GetCellViewsHolder(int cellViewHolderIndex)
    {
        if (cellViewHolderIndex < 0) return null;
        for (var i = 0; i < VisibleItemsCount; i++)
        {
            var group = GetItemViewsHolder(i)!;
            if (cellViewHolderIndex < group.NumActiveCells) return group.ContainingCellViewsHolders[cellViewHolderIndex];
            cellViewHolderIndex -= group.NumActiveCells;
        }
        return null;
    }

    public TCellHolder? GetCellViewsHolderIfVisible(int cellIndex)
    {
        if (cellIndex < 0 || cellIndex >= CellsCount || CellsPerGroup <= 0) return null;
        var group = GetItemViewsHolderIfVisible(cellIndex / CellsPerGroup);
        var slot = cellIndex % CellsPerGroup;
        return group is not null && slot < group.NumActiveCells ? group.ContainingCellViewsHolders[slot] : null;
    }

    /// <summary>Asks for a new group template (after a change of the grid settings); it is made after this frame's updates.</summary>
    public void RequestGroupPrefabRebuild() => groupPrefabRebuildRequested = true;

    protected virtual CellGroupViewsHolder<TCellHolder> GetNewCellGroupViewsHolder() => new();

    protected virtual void OnCellViewsHolderCreated(TCellHolder cell, CellGroupViewsHolder<TCellHolder> group) { }

    protected virtual void BeforeUpdateCellViewsHolder(TCellHolder cell) { }

    /// <summary>Shows the cell's item (its <see cref="ItemViewsHolder.ItemIndex"/>) in it.</summary>
    protected abstract void UpdateCellViewsHolder(TCellHolder cell);

    /// <summary>The cell leaves its item for <paramref name="newCellIndex"/>, or is switched off when that is -1.</summary>
    protected virtual void OnBeforeRecycleOrDisableCellViewsHolder(TCellHolder cell, int newCellIndex) { }

    protected sealed override CellGroupViewsHolder<TCellHolder> CreateViewsHolder(int itemIndex)
    {
        var template = Parameters.GroupPrefab ?? throw new InvalidOperationException("The grid has no group template.");
        var root = Instantiator.Instantiate(template.SceneObject, Content, active: true).RectTransform!;
        var group = GetNewCellGroupViewsHolder();
        group.Capacity = CellsPerGroup;
        group.InitWithExistingRoot(root, Content!, itemIndex);
        foreach (var cell in group.ContainingCellViewsHolders)
        {
            cell.Root.SceneObject.SetActive(false);
            OnCellViewsHolderCreated(cell, group);
        }
        return group;
    }

    protected sealed override void UpdateViewsHolder(CellGroupViewsHolder<TCellHolder> group) => ShowCells(group, 0);

    /// <summary>
    /// Changes the cell count, binding only the visible cells from <paramref name="firstChanged"/> on:
    /// groups come or go at the end, so every group keeps its index and the cells before the change keep their items.
    /// </summary>
    private void ChangeCellsFrom(int firstChanged, int cellsCount, bool contentPanelEndEdgeStationary, bool keepVelocity)
    {
        var groupsBefore = ItemsCount;
        var groups = (cellsCount + CellsPerGroup - 1) / CellsPerGroup;
        var staying = new List<(CellGroupViewsHolder<TCellHolder> Group, int Index)>();
        for (var i = 0; i < VisibleItemsCount; i++)
        {
            if (GetItemViewsHolder(i) is { } group && group.ItemIndex < groups) staying.Add((group, group.ItemIndex));
        }
        CellsCount = cellsCount;
        if (groups > groupsBefore) base.InsertItems(groupsBefore, groups - groupsBefore, contentPanelEndEdgeStationary, keepVelocity);
        else if (groups < groupsBefore) base.RemoveItems(groups, groupsBefore - groups, contentPanelEndEdgeStationary, keepVelocity);
        else BeginChangeInPlace(keepVelocity);
        foreach (var (group, index) in staying)
        {
            var firstSlot = firstChanged - index * CellsPerGroup;
            // A holder the change scrolled out of view is off, and one handed to another group was bound afresh.
            if (firstSlot < group.ContainingCellViewsHolders.Length && group.ItemIndex == index && GetItemViewsHolderIfVisible(index) == group)
                ShowCells(group, Math.Max(0, firstSlot));
        }
    }

    /// <summary>Binds the group's cells from <paramref name="firstSlot"/> on to the cells now at their places, switching off those past the last.</summary>
    private void ShowCells(CellGroupViewsHolder<TCellHolder> group, int firstSlot)
    {
        var cells = group.ContainingCellViewsHolders;
        var first = group.ItemIndex * CellsPerGroup;
        for (var slot = firstSlot; slot < cells.Length; slot++)
        {
            var cellIndex = first + slot;
            if (cellIndex < CellsCount) ShowCell(cells[slot], cellIndex);
            else HideCell(cells[slot]);
        }
        group.NumActiveCells = Math.Clamp(CellsCount - first, 0, cells.Length);
        if (group.Root.SceneObject.GetComponent<LayoutGroup>() is { } layout && layout.ChildAlignment != Parameters.CellAlignment)
            layout.ChildAlignment = Parameters.CellAlignment;
        group.MarkForRebuild();
        ScheduleComputeVisibilityTwinPass();
    }

    protected sealed override void OnBeforeRecycleOrDisableViewsHolder(CellGroupViewsHolder<TCellHolder> group, int newItemIndex)
    {
        if (newItemIndex >= 0) return;
        foreach (var cell in group.ContainingCellViewsHolders) HideCell(cell);
        group.NumActiveCells = 0;
    }

    protected override void LateUpdate()
    {
        if (!groupPrefabRebuildRequested || !IsInitialized) return;
        groupPrefabRebuildRequested = false;
        DestroyAllHolders();
        Parameters.RebuildGroupPrefab();
        ResetItems(CellsCount);
    }

    private void ShowCell(TCellHolder cell, int cellIndex)
    {
        try
        {
            if (cell.ItemIndex != cellIndex && cell.ItemIndex >= 0) OnBeforeRecycleOrDisableCellViewsHolder(cell, cellIndex);
            cell.ItemIndex = cellIndex;
            cell.Root.SceneObject.SetActive(true);
            BeforeUpdateCellViewsHolder(cell);
            UpdateCellViewsHolder(cell);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
    }

    private void HideCell(TCellHolder cell)
    {
        if (cell.ItemIndex < 0) return;
        try
        {
            OnBeforeRecycleOrDisableCellViewsHolder(cell, -1);
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, this);
        }
        cell.ItemIndex = -1;
        cell.Root.SceneObject.SetActive(false);
    }
}
