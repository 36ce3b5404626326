/*
 * Checks PathTable, which maps paths to values and keeps them in the order added. Filling it takes
 * two steps: Append collects entries, then PlaceAppended makes them findable, and a lookup between
 * the two throws. AddBatch performs both steps, and AssertHolds compares the order, the index and
 * the value of the whole table with an expected list.
 */
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class PathTableTests
{
    private static string PathOf(int i) => $"ui/window_{i}.prefab.k";

    private static void AddBatch(PathTable<int> table, IEnumerable<(string Path, int Value)> entries)
    {
        foreach (var (path, value) in entries) table.Append(path, value);
        table.PlaceAppended();
    }

    /// <summary>
    /// Checks both directions: Paths gives the order, and IndexOf must lead from each path back to
    /// its own position.
    /// </summary>
    private static void AssertHolds(PathTable<int> table, IReadOnlyList<(string Path, int Value)> expected)
    {
        Assert.Equal(expected.Select(e => e.Path), table.Paths);
        for (var at = 0; at < expected.Count; at++)
        {
            Assert.Equal(at, table.IndexOf(expected[at].Path));
            Assert.Equal(expected[at].Value, table.ValueAt(at));
        }
    }

    [Fact]
    public void Batches_that_grow_the_table_from_empty_keep_every_path_findable_in_the_order_added()
    {
        var table = new PathTable<int>();
        var expected = new List<(string, int)>();
        var next = 0;
        // From one entry to thousands: the slots double many times, crowded small tables wrap their probes.
        foreach (var size in new[] { 1, 7, 9, 100, 1000, 6000 })
        {
            // The running counter keeps paths unique across batches. Values are three times the
            // number, so from the second entry on an index returned in place of a value shows up.
            var batch = Enumerable.Range(next, size).Select(i => (PathOf(i), i * 3)).ToList();
            AddBatch(table, batch);
            expected.AddRange(batch);
            next += size;
            // The whole table is compared after each batch, so an earlier entry lost while growing
            // is caught at the step that lost it.
            AssertHolds(table, expected);
        }

        // The batches add up to 7117 entries, so window_7117 to window_9116 were never added.
        Assert.All(Enumerable.Range(next, 2000), i => Assert.False(table.Contains(PathOf(i))));
        Assert.Equal(-1, table.IndexOf(""));
    }

    [Fact]
    public void A_path_added_again_keeps_its_first_value_and_the_others_close_up_in_order()
    {
        var table = new PathTable<int>();
        table.EnsureCapacity(4);
        AddBatch(table, [("a.k", 1), ("b.k", 2)]);
        // a.k repeats a path of the earlier batch and c.k one of its own batch. Of seven appended
        // entries two drop out, and e.k moves from position 6 to 4.
        AddBatch(table, [("c.k", 3), ("a.k", 10), ("d.k", 4), ("c.k", 30), ("e.k", 5)]);
        AssertHolds(table, [("a.k", 1), ("b.k", 2), ("c.k", 3), ("d.k", 4), ("e.k", 5)]);

        // The closed-up entries stay findable when the table grows past them.
        var more = Enumerable.Range(0, 500).Select(i => (PathOf(i), i)).ToList();
        AddBatch(table, more);
        AssertHolds(table, [("a.k", 1), ("b.k", 2), ("c.k", 3), ("d.k", 4), ("e.k", 5), .. more]);
    }

    [Theory]
    [InlineData("UI/Common.k")]
    [InlineData("ui\\common.k")]
    [InlineData("ui/common.k ")]
    [InlineData("ui/common")]
    [InlineData("./ui/common.k")]
    public void Paths_match_only_exactly(string other)
    {
        var table = new PathTable<int>();
        AddBatch(table, [("ui/common.k", 1)]);
        // Lookup neither folds case nor converts slashes, trims spaces or resolves "./".
        Assert.False(table.Contains(other));

        // The near match is therefore a path of its own and gets position 1, leaving the first
        // entry alone.
        AddBatch(table, [(other, 2)]);
        Assert.Equal((0, 1), (table.IndexOf("ui/common.k"), table.ValueAt(0)));
        Assert.Equal((1, 2), (table.IndexOf(other), table.ValueAt(1)));
    }

    [Fact]
    public void Clear_forgets_every_path_and_the_table_fills_again()
    {
        var table = new PathTable<int>();
        AddBatch(table, Enumerable.Range(0, 300).Select(i => (PathOf(i), i)));
        table.Clear();
        Assert.Empty(table.Paths);
        Assert.False(table.Contains(PathOf(0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.PathAt(0));

        // Both paths were in the table before, at positions 299 and 5. Leftovers of the old
        // contents would show as a wrong position, an old value or a dropped entry.
        AddBatch(table, [(PathOf(299), 7), (PathOf(5), 8)]);
        AssertHolds(table, [(PathOf(299), 7), (PathOf(5), 8)]);
        Assert.False(table.Contains(PathOf(0)));
    }

    [Fact]
    public void Null_paths_and_a_lookup_before_the_appended_paths_are_placed_are_refused_with_clear_errors()
    {
        var table = new PathTable<int>();
        Assert.Throws<ArgumentNullException>(() => table.IndexOf(null!));
        Assert.Throws<ArgumentNullException>(() => table.Append(null!, 0));
        table.Append("a.k", 1);
        // An error, not false, keeps a path that is appended but not yet placed from passing as
        // missing.
        Assert.Throws<InvalidOperationException>(() => table.Contains("a.k"));
        table.PlaceAppended();
        Assert.True(table.Contains("a.k"));
    }
}
