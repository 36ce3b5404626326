namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The item that keeps its place on screen through a change of the items: the one under the
/// viewport's start, whose start edge stays put, or the one under its end, whose end edge stays.
/// </summary>
internal readonly record struct ViewAnchor(int ItemIndex, double EdgeFromViewStart, bool AtEnd, double ViewportSize, double? FixedViewStart)
{
    public bool IsEmpty => ItemIndex < 0;

    public static ViewAnchor Capture(ItemSizeModel sizes, double viewStart, double viewportSize, bool atEnd)
    {
        var index = sizes.IndexAt(atEnd ? viewStart + viewportSize : viewStart);
        if (index < 0) return new ViewAnchor(-1, 0, atEnd, viewportSize, null);
        var edge = atEnd ? sizes.EndOf(index) : sizes.StartOf(index);
        return new ViewAnchor(index, edge - viewStart, atEnd, viewportSize, null);
    }

    public ViewAnchor AfterInsert(int index, int count) => ItemIndex >= index ? this with { ItemIndex = ItemIndex + count } : this;

    /// <param name="removedStart">Where the first removed item started.</param>
    public ViewAnchor AfterRemove(int index, int count, double removedStart)
    {
        if (ItemIndex < index) return this;
        if (ItemIndex >= index + count) return this with { ItemIndex = ItemIndex - count };
        // The anchor itself went: the part of the removed run in view closes up, so the item after
        // the run comes to the viewport's start (or, kept from the end, the one before it to the end).
        return this with { FixedViewStart = AtEnd ? removedStart - ViewportSize : removedStart };
    }

    /// <summary>Where the viewport's start goes, in content units, once the sizes have changed.</summary>
    public double ViewStartAfter(ItemSizeModel sizes)
    {
        if (FixedViewStart is { } fixedStart) return fixedStart;
        var edge = AtEnd ? sizes.EndOf(ItemIndex) : sizes.StartOf(ItemIndex);
        return edge - EdgeFromViewStart;
    }
}
