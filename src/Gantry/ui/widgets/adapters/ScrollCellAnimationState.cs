using System.Numerics;
using Gantry.Engine.UI.ScrollList;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>One running animated resize of a list item, from its size at the start to the target.</summary>
internal sealed class ScrollCellAnimationState : ExpandCollapseAnimationState
{
    public ScrollCellAnimationState(int itemIndex, float duration, Vector2 fromSize, Vector2 toSize, bool useUnscaledTime, bool itemEndEdgeStationary)
        : base(useUnscaledTime)
    {
        this.itemIndex = itemIndex;
        Duration = duration;
        this.fromSize = fromSize;
        this.toSize = toSize;
        this.itemEndEdgeStationary = itemEndEdgeStationary;
    }

    public int itemIndex { get; }

    public Vector2 fromSize { get; }

    public Vector2 toSize { get; }

    /// <summary>True keeps the item's end edge in place, so it grows towards its start.</summary>
    public bool itemEndEdgeStationary { get; }

    public Vector2 GetCurSize() => fromSize + (toSize - fromSize) * Math.Clamp(CurrentExpandedAmount, 0, 1);
}
