using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.Adapters;

// Bringing items and children of cells into view, and the gallery clip sampled by place.
public sealed partial class OSALScrollView
{
    private const float SmoothScrollThreshold = 0.01f;

    /// <summary>Scrolls an item outside the view just into it: its start to the view's start, or its end to the view's end.</summary>
    public void CheckOutVisiable(int itemIndex)
    {
        if (VisibleItemsCount == 0) return;
        var first = GetItemViewsHolder(0)!.ItemIndex;
        var last = GetItemViewsHolder(VisibleItemsCount - 1)!.ItemIndex;
        if (itemIndex < first) ScrollTo(itemIndex, 0, 0);
        else if (itemIndex > last) ScrollTo(itemIndex, 1, 1);
    }

    /// <summary>Scrolls by the least that brings the child at <paramref name="path"/> of a visible cell inside the viewport.</summary>
    public void CheckRectOutVisiable(int itemIndex, string path)
    {
        if (Viewport is not { } viewport || CellChild(itemIndex, path) is not { } child) return;
        var bounds = RectBounds.CalculateRelativeRectBounds(viewport, child);
        var size = viewport.Rect.Size;
        double delta;
        if (IsHorizontal)
        {
            var beforeStart = -size.X / 2 - bounds.Min.X;
            var beforeEnd = size.X / 2 - bounds.Max.X;
            delta = beforeStart > 0 ? beforeStart : beforeEnd >= 0 ? 0 : Math.Max(beforeEnd, beforeStart);
        }
        else
        {
            var aboveTop = bounds.Max.Y - size.Y / 2;
            var belowBottom = size.Y / 2 + bounds.Min.Y;
            delta = aboveTop > 0 ? aboveTop : belowBottom >= 0 ? 0 : Math.Max(belowBottom, aboveTop);
        }
        if (delta != 0) ScrollByAbstractDelta(delta);
    }

    /// <summary>Scrolls so that the leading edge of the child at <paramref name="path"/> of a visible cell sits at <paramref name="viewportPivot"/>.</summary>
    public void ScrollToCellChildTop(int itemIndex, string path, float duration, float viewportPivot)
    {
        if (CellChild(itemIndex, path) is not { } child || GetItemViewsHolderIfVisible(itemIndex)?.realViewRect is not { } cell) return;
        var bounds = RectBounds.CalculateRelativeRectBounds(cell, child);
        var size = cell.Rect.Size;
        var itemFraction = IsHorizontal ? (size.X / 2 - bounds.Min.X) / size.X : (size.Y / 2 - bounds.Max.Y) / size.Y;
        if (!float.IsFinite(itemFraction)) return;
        if (duration > SmoothScrollThreshold) SmoothScrollTo(itemIndex, duration, viewportPivot, itemFraction);
        else ScrollTo(itemIndex, viewportPivot, itemFraction);
    }

    /// <summary>Whether the visible item's cell lies wholly inside the viewport along the axis.</summary>
    public bool CheckCellFullyVisible(int itemIndex)
    {
        if (Viewport is not { } viewport || GetItemViewsHolderIfVisible(itemIndex)?.realViewRect is not { } cell) return false;
        var view = viewport.Rect;
        var toViewport = viewport.WorldToLocalMatrix;
        var corners = cell.GetWorldCorners().Select(corner => Vector3.Transform(corner, toViewport)).ToArray();
        // Corners run bottom-left, top-left, top-right, bottom-right.
        return IsHorizontal
            ? corners[0].X >= view.XMin && corners[2].X <= view.XMax
            : corners[0].Y >= view.YMin && corners[2].Y <= view.YMax;
    }

    /// <summary>Glides over 0.7 s until the item's centre is at the viewport's centre.</summary>
    public void ScrollToPage(int index) => SmoothScrollTo(index, 0.7f, 0.5, 0.5);

    protected override bool HasGalleryAnimation => !string.IsNullOrEmpty(Parameters.galleryAnimationName);

    protected override void OnApplyCustomGalleryEffects(OSALScrollItemViewHolder holder, float itemCenterDistFromStart01, float itemCenterPosRelativeToPivot01Signed)
    {
        if (holder.uiAni2 is not { } animation) return;
        animation.StartAni(Parameters.galleryAnimationName);
        animation.Sample(itemCenterDistFromStart01, true);
    }

    private Transform? CellChild(int itemIndex, string path) =>
        GetItemViewsHolderIfVisible(itemIndex)?.realViewRect?.Find(path);
}
