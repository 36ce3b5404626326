/*
 * Drives a CircularStringQueue through Enqueue, Dequeue, RemoveType and Clear, and reads it back
 * oldest entry first with Entries.
 */
using Gantry.UI.Widgets.Comments;

namespace Gantry.Tests.UI.Widgets.Comments;

public sealed class CircularStringQueueTests
{
    private static StringTypePair Comment(string content, int type = 0) => new("", content, type, false);

    private static List<string> Contents(CircularStringQueue queue) => queue.Entries().Select(e => e.content).ToList();

    [Theory]
    [InlineData(true, "c d e")]
    [InlineData(false, "a b c")]
    public void A_full_queue_overwrites_its_oldest_entry_or_drops_the_new_one(bool allowOverride, string kept)
    {
        var queue = new CircularStringQueue(3, allowOverride);
        // The empty string is not stored, so "a", "b" and "c" fill the three slots. Then "d" and
        // "e" either push out "a" and "b" or are dropped.
        foreach (var content in new[] { "a", "", "b", "c", "d", "e" }) queue.Enqueue(Comment(content));

        Assert.Equal(kept.Split(' '), Contents(queue));
        Assert.Equal(kept[0].ToString(), queue.Dequeue().content);
        Assert.Equal(2, queue.currCount);
    }

    [Fact]
    public void Removing_a_type_closes_up_the_rest_in_order_across_the_ring_end()
    {
        var queue = new CircularStringQueue(5, true);
        foreach (var (content, type) in new[] { ("x", 9), ("y", 9), ("a", 1), ("b", 2), ("c", 1) }) queue.Enqueue(Comment(content, type));
        queue.Dequeue();
        queue.Dequeue();
        // Two of the five slots are free again at the front, so "d" and "e" go round the end of
        // the ring.
        queue.Enqueue(Comment("d", 2));
        queue.Enqueue(Comment("e", 1));

        queue.RemoveType(1);
        Assert.Equal(["b", "d"], Contents(queue));

        queue.Enqueue(Comment("f", 3));
        Assert.Equal(["b", "d", "f"], Contents(queue));
        queue.Clear();
        Assert.True(queue.Dequeue().IsEmpty);
    }
}
