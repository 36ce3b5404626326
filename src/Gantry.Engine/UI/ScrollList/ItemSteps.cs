namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// The offsets a discrete scroll bar stops at: the content's start, the start of every later item
/// that lies short of the furthest offset, and that furthest offset (the content's end at the viewport's end).
/// </summary>
internal readonly struct ItemSteps
{
    private readonly ItemSizeModel sizes;
    private readonly double maxOffset;

    public ItemSteps(ItemSizeModel sizes, double maxOffset)
    {
        this.sizes = sizes;
        this.maxOffset = maxOffset;
        // Items 1 .. last start short of the end; an item starting at the end is the end's own step.
        var last = maxOffset > 0 && sizes.Count > 0 ? sizes.IndexAt(maxOffset - 1e-6) : 0;
        Count = maxOffset > 0 ? last + 2 : 0;
    }

    /// <summary>How many stops there are; 0 when the content does not scroll.</summary>
    public int Count { get; }

    public double OffsetOf(int step) => step <= 0 ? 0 : step >= Count - 1 ? maxOffset : sizes.StartOf(step);

    /// <summary>The stop nearest to <paramref name="offset"/>.</summary>
    public int Nearest(double offset)
    {
        if (offset <= 0) return 0;
        if (offset >= maxOffset) return Count - 1;
        var before = Math.Clamp(sizes.IndexAt(offset), 0, Count - 2);
        return offset - OffsetOf(before) <= OffsetOf(before + 1) - offset ? before : before + 1;
    }
}
