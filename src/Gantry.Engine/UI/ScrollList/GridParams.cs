using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// A grid's setup: its items are groups (a row of a vertical grid, a column of a horizontal one),
/// each of <see cref="CurrentUsedNumCellsPerGroup"/> copies of <see cref="CellPrefab"/> laid out by
/// a layout group with <see cref="CellSpacing"/>, <see cref="GroupPadding"/> and <see cref="CellAlignment"/>.
/// </summary>
public class GridParams : ScrollListParams
{
    public RectTransform? CellPrefab { get; set; }

    /// <summary>Where the cells of a group sit inside it, in the nine-point numbering (3 middle-left, 4 centre).</summary>
    public TextAnchor CellAlignment { get; set; }

    public float CellSpacing { get; set; }

    public RectOffset GroupPadding { get; set; }

    /// <summary>Cells per group when above 0; otherwise as many as fit across the viewport.</summary>
    public int MaxCellsPerGroup { get; set; }

    public int CurrentUsedNumCellsPerGroup { get; protected set; }

    /// <summary>The template every group holder is copied from, rebuilt by <see cref="RebuildGroupPrefab"/>.</summary>
    public RectTransform? GroupPrefab { get; private set; }

    public override bool InitIfNeeded(IScrollListAdapter adapter)
    {
        if (CellPrefab is null)
        {
            EngineLog.Error($"Scroll grid '{adapter.Name}' needs a cell prefab.");
            return false;
        }
        DefaultItemSize = AlongAxis(CellPrefab.Rect.Size) + (IsHorizontal ? GroupPadding.Horizontal : GroupPadding.Vertical);
        if (!base.InitIfNeeded(adapter)) return false;
        RebuildGroupPrefab();
        return true;
    }

    /// <summary>How many cells a group holds: <see cref="MaxCellsPerGroup"/>, or as many as fit across the viewport (at least one).</summary>
    public virtual int CalculateCurrentNumCellsPerGroup()
    {
        if (MaxCellsPerGroup > 0) return MaxCellsPerGroup;
        if (Viewport is null || CellPrefab is null) return 1;
        var across = AcrossAxis(Viewport.Rect.Size)
            - (IsHorizontal ? ContentPadding.Vertical + GroupPadding.Vertical : ContentPadding.Horizontal + GroupPadding.Horizontal);
        var cell = AcrossAxis(CellPrefab.Rect.Size);
        return Math.Max(1, (int)MathF.Floor((across + CellSpacing) / (cell + CellSpacing)));
    }

    /// <summary>Works out the cells per group again and makes a new group template from the cell prefab and the group settings.</summary>
    public void RebuildGroupPrefab()
    {
        if (Content is null || CellPrefab is null) return;
        if (GroupPrefab is not null) EngineObject.Destroy(GroupPrefab.SceneObject);
        CurrentUsedNumCellsPerGroup = CalculateCurrentNumCellsPerGroup();
        var group = new SceneObject("CellGroupPrefab", withRect: true);
        group.SetActive(false);
        group.Transform.SetParent(Content, keepWorldPose: false);
        var rect = group.RectTransform!;
        rect.SizeDelta = IsHorizontal ? new Vector2(DefaultItemSize, 0) : new Vector2(0, DefaultItemSize);
        HorizontalOrVerticalLayoutGroup layout = IsHorizontal ? group.AddComponent<VerticalLayoutGroup>() : group.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = CellSpacing;
        layout.Padding = GroupPadding;
        layout.ChildAlignment = CellAlignment;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        for (var i = 0; i < CurrentUsedNumCellsPerGroup; i++)
        {
            var cell = Instantiator.Instantiate(CellPrefab.SceneObject, rect, active: true);
            cell.Name = $"Cell{i}";
        }
        GroupPrefab = rect;
    }

    private float AlongAxis(Vector2 size) => IsHorizontal ? size.X : size.Y;

    private float AcrossAxis(Vector2 size) => IsHorizontal ? size.Y : size.X;
}
