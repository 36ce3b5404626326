using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>
/// The setup of a grid of Lua cells: the library's grid settings, a cell template sized from a sample
/// Lua cell, and the ways the cells of a group may be centred across the scroll axis.
/// </summary>
public sealed class OSALGridParams : GridParams
{
    private bool cellsPerGroupSettled;

    public SceneObject? cellGroup { get; private set; }

    public LayoutElement? cellGroupElement { get; private set; }

    /// <summary>The cell size; (0, 0) until one is measured.</summary>
    public Vector2 defaultCellSize { get; set; }

    /// <summary>Centre the cells while the items fit in one group.</summary>
    public bool SingleLineCenter { get; set; }

    /// <summary>Centre the cells of each group across the axis with group padding.</summary>
    public bool PreserveCellCenter { get; set; }

    /// <summary>Grow cells across the axis up to <see cref="PreserveFlexibleCellMaxSize"/>, centring what room is left.</summary>
    public bool PreserveFlexibleCellCenter { get; set; }

    public float PreserveFlexibleCellMaxSize { get; set; }

    /// <summary>Spread the cells of a group over the cross axis with at most <see cref="maxSpace"/> between them.</summary>
    public bool MaxSpaceCenter { get; set; }

    public float maxSpace { get; set; }

    /// <summary>The viewport is sized to the content, up to the grid's own height.</summary>
    public bool ViewPortAutoSize { get; set; }

    /// <summary>Resets pad the count to whole groups, and to <see cref="minFillLine"/> groups when above 0.</summary>
    public bool isFillLine { get; set; }

    public int minFillLine { get; set; }

    private bool AnyCentring => PreserveCellCenter || PreserveFlexibleCellCenter || MaxSpaceCenter;

    private bool HasCellSize => defaultCellSize.LengthSquared() >= 1e-10f;

    public override bool InitIfNeeded(IScrollListAdapter adapter)
    {
        if (cellGroup is null) MakeCellGroup(adapter as OSALGridView);
        CellPrefab = cellGroup!.RectTransform;
        if (!base.InitIfNeeded(adapter)) return false;
        Centre();
        cellsPerGroupSettled = true;
        RebuildGroupPrefab();
        return true;
    }

    /// <summary>Once centring has shaped the groups, later template rebuilds keep the count the shaping was made for.</summary>
    public override int CalculateCurrentNumCellsPerGroup()
    {
        if (cellsPerGroupSettled) return CurrentUsedNumCellsPerGroup;
        if (AnyCentring) GroupPadding = CrossSides(0);
        return base.CalculateCurrentNumCellsPerGroup();
    }

    /// <summary>Takes a measured cell size: into the cell template once it exists, else as <see cref="defaultCellSize"/>.</summary>
    internal void TakeCellSize(Vector2 size)
    {
        if (cellGroupElement is null)
        {
            defaultCellSize = size;
            return;
        }
        cellGroupElement.PreferredWidth = size.X;
        cellGroupElement.PreferredHeight = size.Y;
        cellGroup!.RectTransform!.SizeDelta = size;
    }

    private void MakeCellGroup(OSALGridView? grid)
    {
        if (!HasCellSize) grid?.MeasureSampleCell();
        var size = HasCellSize ? defaultCellSize : new Vector2(DefaultItemSize, DefaultItemSize);
        cellGroup = new SceneObject("CellGroup", withRect: true);
        cellGroup.SetActive(false);
        if (grid is not null) cellGroup.Transform.SetParent(grid.SceneObject.Transform, keepWorldPose: false);
        cellGroup.RectTransform!.SizeDelta = size;
        cellGroupElement = cellGroup.AddComponent<LayoutElement>();
        cellGroupElement.PreferredWidth = size.X;
        cellGroupElement.PreferredHeight = size.Y;
    }

    private void Centre()
    {
        var cell = HasCellSize ? (IsHorizontal ? defaultCellSize.Y : defaultCellSize.X) : DefaultItemSize;
        var n = CurrentUsedNumCellsPerGroup;
        var s = CellSpacing;
        var viewSize = Viewport?.Rect.Size ?? default;
        var length = IsHorizontal ? viewSize.Y : viewSize.X;
        var padding = IsHorizontal ? ContentPadding.Vertical : ContentPadding.Horizontal;
        var room = length - cell * n - s * (n - 1) - padding;
        if (PreserveCellCenter) GroupPadding = CrossSides(room * 0.5f);
        if (PreserveFlexibleCellCenter)
        {
            var growth = Math.Min(Math.Max(0, (PreserveFlexibleCellMaxSize - cell) * n), room);
            GroupPadding = CrossSides((room - growth) * 0.5f);
            cell += growth / n;
            defaultCellSize = IsHorizontal ? defaultCellSize with { Y = cell } : defaultCellSize with { X = cell };
        }
        if (MaxSpaceCenter) SpreadCells(cell, n, s, length, padding);
    }

    private void SpreadCells(float cell, int n, float s, float length, int padding)
    {
        if (n == 1)
        {
            GroupPadding = CrossSides((length - cell - padding) * 0.5f);
            return;
        }
        var crossPadding = IsHorizontal ? GroupPadding.Vertical : GroupPadding.Horizontal;
        var free = length - (cell + crossPadding) * n - padding;
        var spread = free / (n - 1);
        if (spread < s) return;
        var capApplies = IsHorizontal ? maxSpace > s : maxSpace >= s;
        if (capApplies && spread > maxSpace)
        {
            GroupPadding = CrossSides((free - maxSpace * (n - 1)) * 0.5f);
            CellSpacing = maxSpace;
        }
        else
        {
            CellSpacing = spread;
        }
    }

    /// <summary>The group padding with both cross sides set to <paramref name="side"/>, truncated.</summary>
    private RectOffset CrossSides(float side) => IsHorizontal
        ? GroupPadding with { Top = (int)side, Bottom = (int)side }
        : GroupPadding with { Left = (int)side, Right = (int)side };
}
