using Gantry.Engine.UI.ScrollList;

namespace Gantry.UI.Widgets.Adapters;

/// <summary>The setup of a list of Lua cells: the library's list settings and what the Lua list adds to them.</summary>
public sealed class OSALParams : ScrollListParams
{
    /// <summary>The first measured cell sets the default item size once.</summary>
    public bool firstSetSize { get; set; } = true;

    /// <summary>In <see cref="SizeMode.Static"/>, a reset never shows fewer items than fill the viewport.</summary>
    public bool isFillLine { get; set; }

    /// <summary>Whether the wheel reaches the list.</summary>
    public bool allowScroll { get; set; } = true;

    /// <summary>A clip of each cell's UIAni2 sampled by the cell's place in the viewport; empty for none.</summary>
    public string galleryAnimationName { get; set; } = "";

    /// <summary>How many default-sized items fill the viewport; worked out at initialisation in <see cref="SizeMode.Static"/>.</summary>
    public int CurrentUsedNumCellsPerGroup { get; private set; }

    public override bool InitIfNeeded(IScrollListAdapter adapter)
    {
        var list = adapter as OSALScrollView;
        if (list?.sizeMode == SizeMode.Static) list.MeasureSampleCell(this);
        if (!base.InitIfNeeded(adapter)) return false;
        if (list?.sizeMode == SizeMode.Static) CurrentUsedNumCellsPerGroup = CellsFillingView(list);
        return true;
    }

    private int CellsFillingView(OSALScrollView list)
    {
        var size = list.SceneObject.RectTransform?.Rect.Size ?? default;
        var length = IsHorizontal ? size.X : size.Y;
        // The padding across the axis, as the templates were tuned against.
        var padding = IsHorizontal ? ContentPadding.Vertical : ContentPadding.Horizontal;
        return Math.Max(1, (int)Math.Ceiling((length - padding + Spacing) / (Spacing + DefaultItemSize)));
    }
}
