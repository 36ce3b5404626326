namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The item that keeps its place on screen through a change of the items: the one under the
/// viewport's start, whose start edge stays put, or the one under its end, whose end edge stays.
/// </summary>
internal readonly record struct ViewAnchor(int ItemIndex, double EdgeFromViewStart, bool AtEnd, double ViewStart, double? FixedViewStart)
{
    public bool IsEmpty => ItemIndex < 0;

    public static ViewAnchor Capture(ItemSizeModel sizes, double viewStart, double viewportSize, bool atEnd)
    {
        var index = sizes.IndexAt(atEnd ? viewStart + viewportSize : viewStart);
        if (index < 0) return new ViewAnchor(-1, 0, atEnd, viewStart, null);
        var edge = atEnd ? sizes.EndOf(index) : sizes.StartOf(index);
        return new ViewAnchor(index, edge - viewStart, atEnd, viewStart, null);
    }

    public ViewAnchor AfterInsert(int index, int count) => ItemIndex >= index ? this with { ItemIndex = ItemIndex + count } : this;

    /// <param name="removedSpan">The room the removed items took, spacing included.</param>
    public ViewAnchor AfterRemove(int index, int count, double removedSpan)
    {
        if (ItemIndex < index) return this;
        if (ItemIndex >= index + count) return this with { ItemIndex = ItemIndex - count };
        // The anchor itself went: what followed it moves into its place, or, kept from the end, stays.
        return this with { FixedViewStart = AtEnd ? ViewStart - removedSpan : ViewStart };
    }

    /// <summary>Where the viewport's start goes, in content units, once the sizes have changed.</summary>
    public double ViewStartAfter(ItemSizeModel sizes)
    {
        if (FixedViewStart is { } fixedStart) return fixedStart;
        var edge = AtEnd ? sizes.EndOf(ItemIndex) : sizes.StartOf(ItemIndex);
        return edge - EdgeFromViewStart;
    }
}
