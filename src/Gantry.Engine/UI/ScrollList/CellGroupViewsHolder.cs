using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>The holder of one group of a grid: its root is a copy of the group template, and each of its <see cref="Capacity"/> cells has a holder of its own.</summary>
public class CellGroupViewsHolder<TCellHolder> : ItemViewsHolder where TCellHolder : ItemViewsHolder, new()
{
    public int Capacity { get; set; }

    public TCellHolder[] ContainingCellViewsHolders { get; private set; } = [];

    /// <summary>The cells at the front of the group that show an item; the rest are switched off.</summary>
    public int NumActiveCells { get; internal set; }

    /// <summary>Makes a holder for each cell of the root, showing no item yet.</summary>
    public override void CollectViews()
    {
        base.CollectViews();
        var count = Math.Min(Capacity, Root.ChildCount);
        var cells = new TCellHolder[count];
        for (var i = 0; i < count; i++)
        {
            cells[i] = new TCellHolder();
            cells[i].InitWithExistingRoot((RectTransform)Root.GetChild(i), Root, -1);
        }
        ContainingCellViewsHolders = cells;
    }
}
