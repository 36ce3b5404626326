/*
 * Resizes a rect to the minimum or preferred size that LayoutQuery reports, one axis per pass, and
 * records each driven axis in the tracker. The horizontal pass must run first, because it clears
 * the record that the vertical pass adds to.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rect to its content: per axis, the minimum or preferred layout size of its object, or left alone.</summary>
[StoredType("ContentSizeFitter")]
public sealed class ContentSizeFitter : LayoutComponent, ILayoutSelfController
{
    private FitMode horizontalFit;
    private FitMode verticalFit;

    [Stored("horizontalFit")]
    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => SetProperty(ref horizontalFit, value);
    }

    [Stored("verticalFit")]
    public FitMode VerticalFit
    {
        get => verticalFit;
        set => SetProperty(ref verticalFit, value);
    }

    public void SetLayoutHorizontal()
    {
        Tracker.Clear();
        Fit(RectAxis.Horizontal, horizontalFit);
    }

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, verticalFit);

    private void Fit(RectAxis axis, FitMode mode)
    {
        // Returns before the tracker is touched, so an unconstrained axis keeps its size and is
        // not recorded as driven.
        if (mode == FitMode.Unconstrained) return;
        var rect = RectTransform;
        Tracker.Add(rect, axis == RectAxis.Horizontal ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY);
        // Unconstrained has already returned, so whatever is not MinSize takes the preferred size.
        var size = mode == FitMode.MinSize ? LayoutQuery.GetMinSize(rect, axis) : LayoutQuery.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
