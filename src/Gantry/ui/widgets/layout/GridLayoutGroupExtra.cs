using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Fits the grid layout group beside it to its width (or height): counts the cells that fit in a
/// line and, on request, widens the spacing so that they spread over the line or resizes them so
/// that they fill it. It refreshes when created and whenever its child count changes; a change of
/// its own size alone does not refresh it.
/// </summary>
[StoredType("GridLayoutGroupExtra")]
public sealed class GridLayoutGroupExtra : Behaviour
{
    private GridLayoutGroup? layout;
    private RectTransform? rect;

    /// <summary>Fit along the width; otherwise along the height.</summary>
    [Stored]
    public bool isHorizontal = true;

    /// <summary>Spread the cells over the line by widening the spacing.</summary>
    [Stored]
    public bool isAutoCalSpace;

    /// <summary>Bounds of the automatic spacing; a negative bound is none.</summary>
    [Stored]
    public float minSpacing = -1f;

    [Stored]
    public float maxSpacing = -1f;

    /// <summary>Resize the cells so that a line is filled.</summary>
    [Stored]
    public bool isAutoCellSize;

    /// <summary>Cells per line found by the latest refresh.</summary>
    public int lineCount { get; private set; }

    /// <summary>The child count seen by the latest refresh.</summary>
    public int oldCount { get; private set; }

    public int GetLineCount() => lineCount;

    public void RefreshSize()
    {
        if (layout is null || rect is null) return;
        var axis = isHorizontal ? 0 : 1;
        var padding = isHorizontal ? layout.Padding.Horizontal : layout.Padding.Vertical;
        var length = (isHorizontal ? rect.Rect.Width : rect.Rect.Height) - padding;
        var cell = layout.CellSize[axis];
        var spacing = isAutoCalSpace && minSpacing >= 0 ? minSpacing : layout.Spacing[axis];
        var fitting = (int)((length + spacing) / (cell + spacing));
        lineCount = fitting >= 2 ? fitting : 1;
        if (length > 0 && isAutoCalSpace) layout.Spacing = With(layout.Spacing, axis, SpreadSpacing(length, cell, spacing, fitting));
        if (isAutoCellSize && length > 0) layout.CellSize = With(layout.CellSize, axis, MathF.Truncate((length + spacing) / lineCount - spacing));
    }

    protected override void Awake()
    {
        layout = GetComponent<GridLayoutGroup>();
        rect = SceneObject.RectTransform;
        RefreshSize();
    }

    protected override void LateUpdate()
    {
        var count = Transform.ChildCount;
        if (count <= 0 || count == oldCount) return;
        RefreshSize();
        oldCount = count;
    }

    // The room left over in a line is shared out between its gaps.
    private float SpreadSpacing(float length, float cell, float spacing, int fitting)
    {
        if (fitting < 2) return spacing;
        var spread = spacing + MathF.Max(0, length - fitting * cell - (fitting - 1) * spacing) / (fitting - 1);
        return maxSpacing >= 0 && spread > maxSpacing ? maxSpacing : spread;
    }

    private static Vector2 With(Vector2 value, int axis, float along) => axis == 0 ? value with { X = along } : value with { Y = along };
}
