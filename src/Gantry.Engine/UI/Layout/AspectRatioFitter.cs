using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Layout;

public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
    FitInParent = 3,
    EnvelopeParent = 4,
}

/// <summary>
/// Keeps its rect at <see cref="AspectRatio"/> (width over height): one side follows the other,
/// or the rect fills its parent's rect as large as fits inside it or as small as covers it,
/// centred on the parent.
/// </summary>
[StoredType("AspectRatioFitter")]
public sealed class AspectRatioFitter : LayoutComponent, ILayoutSelfController
{
    private const float SmallestRatio = 0.001f;

    private AspectMode aspectMode;
    private float aspectRatio = 1f;

    [Stored("aspectMode")]
    public AspectMode AspectMode
    {
        get => aspectMode;
        set => SetProperty(ref aspectMode, value);
    }

    /// <summary>Width over height; values at or below 0 (and NaN) are raised to 0.001.</summary>
    [Stored("aspectRatio")]
    public float AspectRatio
    {
        get => aspectRatio;
        set => SetProperty(ref aspectRatio, value > SmallestRatio ? value : SmallestRatio);
    }

    public void SetLayoutHorizontal() => UpdateRect();

    public void SetLayoutVertical() => UpdateRect();

    protected override void OnParentChanged() => SetDirty();

    private void UpdateRect()
    {
        Tracker.Clear();
        var rect = RectTransform;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                Tracker.Add(rect, DrivenProperties.SizeDeltaY);
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, rect.Rect.Width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                Tracker.Add(rect, DrivenProperties.SizeDeltaX);
                rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.Rect.Height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                FillParent(rect);
                break;
        }
    }

    private void FillParent(RectTransform rect)
    {
        Tracker.Add(rect, DrivenProperties.AnchorMinX | DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxX | DrivenProperties.AnchorMaxY
            | DrivenProperties.AnchoredPositionX | DrivenProperties.AnchoredPositionY | DrivenProperties.SizeDeltaX | DrivenProperties.SizeDeltaY);
        var parent = rect.ParentRect.Size;
        // The parent is wider than the ratio: fitting is bound by its height, enveloping by its width.
        var parentIsWider = parent.Y > 0 && parent.X / parent.Y > aspectRatio;
        var byHeight = parentIsWider == (aspectMode == AspectMode.FitInParent);
        var size = byHeight ? new Vector2(parent.Y * aspectRatio, parent.Y) : new Vector2(parent.X, parent.X / aspectRatio);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size - parent;
    }
}
