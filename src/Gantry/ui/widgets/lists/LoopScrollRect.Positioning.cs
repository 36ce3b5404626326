using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Lists;

// The axis quantities, where an index lies, going to a cell at once and scrolling to it.
public abstract partial class LoopScrollRect
{
    private float m_ContentSpacing = -1;
    private GridLayoutGroup? m_GridLayout;
    private int m_ContentConstraintCount;
    private float cellTotalSize;
    private float sizeView;
    private Routine? goToCellCo;

    /// <summary>The content's spacing along the axis, read from its layout group once.</summary>
    private float contentSpacing
    {
        get
        {
            if (m_ContentSpacing >= 0) return m_ContentSpacing;
            m_ContentSpacing = 0;
            if (content?.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line) m_ContentSpacing = line.Spacing;
            m_GridLayout = content?.SceneObject.GetComponent<GridLayoutGroup>();
            if (m_GridLayout is not null) m_ContentSpacing = MathF.Abs(GetDimension(m_GridLayout.Spacing));
            return m_ContentSpacing;
        }
    }

    /// <summary>Cells per row: the grid's constraint count, else 1.</summary>
    private int contentConstraintCount
    {
        get
        {
            if (m_ContentConstraintCount > 0) return m_ContentConstraintCount;
            var grid = content?.SceneObject.GetComponent<GridLayoutGroup>();
            m_ContentConstraintCount = grid is { ConstraintCount: > 0 } ? grid.ConstraintCount : 1;
            return m_ContentConstraintCount;
        }
    }

    /// <summary>A cell plus spacing along the axis; 0 while <see cref="cellItemSize"/> is unknown.</summary>
    public float GetItemSize()
    {
        if (cellTotalSize <= 0 && cellItemSize > 0) cellTotalSize = cellItemSize + contentSpacing;
        return cellTotalSize;
    }

    /// <summary>The screen's length along the axis less the content layout's padding there.</summary>
    public float GetSizeView()
    {
        if (sizeView > 0) return sizeView;
        var size = ViewRect.Rect.Size;
        var group = content?.SceneObject.GetComponent<LayoutGroup>();
        var padding = group?.Padding ?? default;
        sizeView = group switch
        {
            VerticalLayoutGroup => size.Y - padding.Vertical,
            HorizontalLayoutGroup => size.X - padding.Horizontal,
            GridLayoutGroup => Axis == 1 ? size.Y - padding.Vertical : size.X - padding.Horizontal,
            _ => Axes.Get(size, Axis),
        };
        return sizeView;
    }

    /// <summary>Where <paramref name="index"/> lies for rows of <paramref name="itemSize"/>: all on one screen, in the last screen, or free to stand first.</summary>
    public INDEX_POS_ENUM GetIndexEnum(int index, float itemSize)
    {
        var spare = SpareRows(itemSize);
        if (spare <= 0) return INDEX_POS_ENUM.TOP;
        return spare < (index + 1) / contentConstraintCount ? INDEX_POS_ENUM.BOTTOM : INDEX_POS_ENUM.NONE;
    }

    /// <summary>Puts cell <paramref name="index"/> (0-based) at the top, or fills the last screen when it lies there.</summary>
    public void SetPosToCell(int index) => JumpToCell(index);

    /// <summary><see cref="SetPosToCell"/>; false when the index is outside the items or the cell size is unknown.</summary>
    public bool JumpToCell(int index)
    {
        if (TotalCount <= 0 || index < 0 || index >= TotalCount || GetItemSize() <= 0) return false;
        StopOnRunner(ref goToCellCo);
        goToCellCo = CoreRunner.GetRunner()?.StartRoutine(CoGoToCell(index));
        return true;
    }

    /// <summary>Scrolls until the top of cell <paramref name="index"/> meets the view's top, at <paramref name="speed"/> content units a second.</summary>
    public void SrollToCell(int index, float speed)
    {
        if (!(speed > 0 && float.IsFinite(speed)) || index < 0 || index >= TotalCount) return;
        StopAllRoutines();
        StartRoutine(CoScrollToCell(index, speed));
    }

    /// <summary>The bounds, in the viewport's space, of the cell showing <paramref name="index"/>; empty when it is not shown.</summary>
    public Rect GetBounds4Item(int index)
    {
        var sibling = index - itemTypeStart;
        if (content is null || index < itemTypeStart || index >= itemTypeEnd || sibling >= ContentChildCount) return default;
        if (layoutDirty) ContentBox(ViewRect);
        return ScrollMotion.BoxInView(ViewRect, (RectTransform)content.GetChild(sibling));
    }

    /// <summary>Rows beyond one screen.</summary>
    private int SpareRows(float itemSize)
    {
        var cc = contentConstraintCount;
        return (TotalCount + cc - 1) / cc - (int)(GetSizeView() / itemSize);
    }

    private IEnumerator CoGoToCell(int index)
    {
        if (!IsAlive(this)) yield break;
        var view = GetSizeView();
        var itemSize = GetItemSize();
        if (itemSize <= 0) yield break;
        var spare = SpareRows(itemSize);
        if (spare <= 0)
        {
            SetTotalCount(TotalCount, 1, true);
            yield break;
        }
        if (spare >= (index + 1) / contentConstraintCount)
        {
            SetTotalCount(TotalCount, index + 1, true);
            yield break;
        }
        SetTotalCount(TotalCount, spare, true);
        while (IsAlive(this) && ContentChildCount == 0) yield return WaitForEndOfFrame.Instance;
        if (!IsAlive(this)) yield break;
        var screens = view / itemSize;
        // Moves the last item's end onto the viewport's end.
        ShiftContent(GetVector(itemSize * (1 - (screens - MathF.Floor(screens))) - contentSpacing));
        layoutDirty = true;
        StopMovement();
        UpdateBounds();
        UpdatePrevData();
    }

    private IEnumerator CoScrollToCell(int index, float speed)
    {
        yield return WaitForEndOfFrame.Instance;
        while (dragging || StepTowardsCell(index, speed * Time.DeltaTime)) yield return null;
        StopMovement();
        UpdatePrevData();
    }

    /// <summary>One frame's move towards the cell, at most <paramref name="step"/>; false once it is there or the list can go no further.</summary>
    private bool StepTowardsCell(int index, float step)
    {
        var move = step;
        var moving = true;
        if (index < itemTypeStart) move = -step;
        else if (index < itemTypeEnd)
        {
            UpdateBounds();
            var offset = OffsetToCell(index);
            if (ReachedEnd(offset)) return false;
            moving = MathF.Abs(offset) >= step;
            move = moving ? (offset >= 0 ? step : -step) : offset;
        }
        if (move != 0) ShiftContent(GetVector(move));
        return moving;
    }

    /// <summary>How far, in scroll units, the cell's near edge lies beyond the view's (its far edges with <see cref="reverseDirection"/>).</summary>
    private float OffsetToCell(int index)
    {
        var item = GetBounds4Item(index);
        return reverseDirection ? Tail(item) - Tail(viewBounds) : Lead(item) - Lead(viewBounds);
    }

    /// <summary>The list cannot go further that way: its last item already ends inside the view, or (filled from the end) its first starts inside it.</summary>
    private bool ReachedEnd(float offset)
    {
        if (offset > 0 && itemTypeEnd == TotalCount && !reverseDirection) return Tail(GetBounds4Item(TotalCount - 1)) <= Tail(viewBounds);
        if (offset < 0 && itemTypeStart == 0 && reverseDirection) return Lead(GetBounds4Item(0)) >= Lead(viewBounds);
        return false;
    }
}
