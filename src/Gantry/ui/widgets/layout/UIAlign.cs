using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Lines two edge elements up with the side padding of whichever of up to three grids is shown:
/// <see cref="Left"/> at the left padding, <see cref="Right"/> at minus the right padding. A grid
/// aligns them when it shows and again each time it shows after being hidden.
/// </summary>
[StoredType("UIAlign")]
public sealed class UIAlign : Behaviour
{
    private readonly bool[] aligned = new bool[3];

    [Stored("oSALGrid1")]
    public IGridAdapter? oSALGrid1 { get; set; }

    [Stored("oSALGrid2")]
    public IGridAdapter? oSALGrid2 { get; set; }

    [Stored("oSALGrid3")]
    public IGridAdapter? oSALGrid3 { get; set; }

    [Stored("Left")]
    public RectTransform? Left { get; set; }

    [Stored("Right")]
    public RectTransform? Right { get; set; }

    protected override void Update()
    {
        CheckSlot(0, oSALGrid1);
        CheckSlot(1, oSALGrid2);
        CheckSlot(2, oSALGrid3);
    }

    private void CheckSlot(int slot, IGridAdapter? grid)
    {
        if (grid is not Component { IsDestroyed: false } component) return;
        var shown = component.SceneObject.ActiveInHierarchy;
        if (aligned[slot])
        {
            aligned[slot] = shown;
            return;
        }
        if (shown && Left is not null && Right is not null) aligned[slot] = Align(grid.GridParameters.GroupPadding, Left, Right);
    }

    /// <summary>Moves both edges to the padding; false when they already sit there, so nothing was done this frame.</summary>
    private static bool Align(Engine.UI.Layout.RectOffset padding, RectTransform left, RectTransform right)
    {
        // Both are checked: the right edge alone being in place would leave a misplaced left edge for good.
        if (left.AnchoredPosition.X == padding.Left && right.AnchoredPosition.X == -padding.Right) return false;
        left.AnchoredPosition = new Vector2(padding.Left, left.AnchoredPosition.Y);
        right.AnchoredPosition = new Vector2(-padding.Right, right.AnchoredPosition.Y);
        return true;
    }
}
