using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>The rect properties a layout component sets, so that tools know they are not to be edited by hand.</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    AnchoredPositionX = 1 << 0,
    AnchoredPositionY = 1 << 1,
    AnchorMinX = 1 << 2,
    AnchorMinY = 1 << 3,
    AnchorMaxX = 1 << 4,
    AnchorMaxY = 1 << 5,
    SizeDeltaX = 1 << 6,
    SizeDeltaY = 1 << 7,
    Scale = 1 << 8,
}

/// <summary>A layout component's record of the rects and properties it drives; cleared at the start of each of its passes.</summary>
public sealed class DrivenRectTracker
{
    private readonly Dictionary<RectTransform, DrivenProperties> driven = [];

    public void Add(RectTransform rect, DrivenProperties properties) => driven[rect] = PropertiesOf(rect) | properties;

    public DrivenProperties PropertiesOf(RectTransform rect) => driven.GetValueOrDefault(rect);

    public void Clear() => driven.Clear();
}
