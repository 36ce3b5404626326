namespace Gantry.UI.Widgets.TimeLine;

/// <summary>
/// Where a side-bar tab sits against the top line, and how far into its clip it is posed. Heights
/// are in the bar's local space, upwards positive; the line is where tabs stick.
/// </summary>
public static class TimeLineTabRule
{
    /// <summary>
    /// The tab's height for an item whose top edge is at <paramref name="itemTop"/>. Below the line the
    /// tab marks the item's top. Once the top passes the line the tab stays on it until less than
    /// <paramref name="bottomDelta"/> of the item remains below the line, then rides that far above the
    /// item's bottom. The tab is only ever lowered onto the line, never raised: an item shorter than
    /// <paramref name="bottomDelta"/> takes its tab straight on up with it.
    /// </summary>
    public static float TabHeight(float itemTop, float itemHeight, float line, float bottomDelta)
    {
        if (itemTop <= line) return itemTop;
        var drop = Math.Min(itemTop - line, itemHeight - bottomDelta);
        return itemTop - Math.Max(drop, 0);
    }

    /// <summary>
    /// The clip's normalised time for a tab <paramref name="distanceBelowLine"/> under the line
    /// (negative above it): 0 on the line, growing to 1 at <paramref name="startDistance"/> below and
    /// at <paramref name="endDistance"/> (negative) above, and 1 beyond either.
    /// </summary>
    public static float ClipTime(float distanceBelowLine, float startDistance, float endDistance)
    {
        var d = distanceBelowLine;
        // On the line the tab rests, whatever the distances: a zero distance would divide 0 by 0.
        if (d == 0) return 0;
        if (d < endDistance) return 1;
        if (d < 0) return d / endDistance;
        if (d > startDistance) return 1;
        return d / startDistance;
    }
}
