/*
 * Checks the item size model, which turns item indices into positions and positions into indices
 * for items of differing sizes. One test drives it with random edits alongside a plain list of
 * sizes and compares the two at the end; the other covers the limits of lookup and the empty
 * model.
 */
using Gantry.Engine.UI.ScrollList;

namespace Gantry.Engine.Tests.UI.ScrollList;

public class ItemSizeModelTests
{
    [Fact]
    public void Positions_and_lookups_match_a_plain_sum_through_resizes_inserts_and_removals()
    {
        // The fixed seed repeats the same edits on every run, so a failure can be reproduced.
        var random = new Random(7);
        var model = new ItemSizeModel { PaddingStart = 12, PaddingEnd = 8, Spacing = 5 };
        var plain = new List<double>();
        model.Reset(300, 40);
        plain.AddRange(Enumerable.Repeat(40.0, 300));
        for (var round = 0; round < 400; round++)
        {
            switch (random.Next(3))
            {
                case 0:
                    var index = random.Next(plain.Count);
                    var size = random.Next(1, 300) / 3.0;
                    model.SetSize(index, size);
                    plain[index] = size;
                    break;
                case 1:
                    // The upper bound is exclusive, so Count + 1 lets an insert also land after
                    // the last item.
                    var at = random.Next(plain.Count + 1);
                    var count = random.Next(1, 40);
                    model.Insert(at, count, 40);
                    plain.InsertRange(at, Enumerable.Repeat(40.0, count));
                    break;
                default:
                    var from = random.Next(plain.Count);
                    // Cuts the count to the items left after the start, since neither side is
                    // meant to be asked for more.
                    var removed = Math.Min(random.Next(1, 20), plain.Count - from);
                    model.Remove(from, removed);
                    plain.RemoveRange(from, removed);
                    break;
            }
        }

        Assert.Equal(plain.Count, model.Count);
        var start = 12.0;
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.Equal(start, model.StartOf(i), 6);
            // The small step past the start keeps rounding from landing the lookup on the item
            // before.
            Assert.Equal(i, model.IndexAt(start + 1e-6));
            // The spacing of 5 after an item belongs to that item: 4.9 into the gap still finds
            // it.
            Assert.Equal(i, model.IndexAt(start + plain[i] + 4.9));
            start += plain[i] + 5;
        }
        // The loop added a spacing after the last item too, so it comes off before the end padding
        // of 8 goes on.
        Assert.Equal(start - 5 + 8, model.ContentSize, 6);
    }

    [Fact]
    public void Lookups_before_the_first_item_and_past_the_last_clamp_and_an_empty_model_has_none()
    {
        var model = new ItemSizeModel { PaddingStart = 10, PaddingEnd = 10 };
        Assert.Equal(-1, model.IndexAt(0));
        Assert.Equal(20, model.ContentSize);

        model.Reset(3, 100);
        Assert.Equal(0, model.IndexAt(-500));
        Assert.Equal(2, model.IndexAt(1e9));
        // The indexer throws for an index past the end, unlike IndexAt, which clamps.
        Assert.Throws<ArgumentOutOfRangeException>(() => model[3]);
    }
}
