/*
 * Checks that ForEach runs its action at once and hands back the sequence it was given.
 */
using Gantry.Util;

namespace Gantry.Tests.Util;

public sealed class LinqExtensionsTests
{
    [Fact]
    public void ForEach_visits_each_element_once_in_order_before_returning_the_same_sequence()
    {
        var visited = new List<int>();
        int[] numbers = [3, 1, 2];

        // A lazy query: visited stays empty unless ForEach enumerates it itself.
        var source = numbers.Where(n => n > 0);

        var returned = source.ForEach(visited.Add);

        Assert.Equal([3, 1, 2], visited);
        Assert.Same(source, returned);
        Assert.Empty(Array.Empty<int>().ForEach(visited.Add));
        Assert.Equal([3, 1, 2], visited);
    }
}
