/*
 * Checks the counts, reuse order and callbacks of ObjectPool, and the shared static pools built
 * per element type. Elements are mostly compared by reference, since the point is which instance
 * comes back. Collection pools hand their elements out empty, while GenericPool leaves an
 * element's state alone. The last test lets four threads borrow from one shared pool at once.
 */
using Gantry.Pools;

namespace Gantry.Tests.Pools;

public class PoolTests
{
    private sealed class Item
    {
    }

    [Fact]
    public void Counts_follow_get_and_release_and_idle_elements_are_reused()
    {
        var pool = new ObjectPool<Item>();
        var first = pool.Get();
        Assert.Equal((1, 1, 0), (pool.countAll, pool.countActive, pool.countInactive));

        pool.Release(first);
        Assert.Equal((1, 0, 1), (pool.countAll, pool.countActive, pool.countInactive));

        Assert.Same(first, pool.Get());
        Assert.Equal(1, pool.countAll);
    }

    [Fact]
    public void Released_elements_come_back_last_in_first_out()
    {
        var pool = new ObjectPool<Item>();
        Item a = pool.Get(), b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
    }

    [Fact]
    public void Callbacks_run_on_get_and_release()
    {
        var log = new List<string>();
        var pool = new ObjectPool<Item>(_ => log.Add("get"), _ => log.Add("release"));
        pool.Release(pool.Get());
        pool.Get();
        Assert.Equal(["get", "release", "get"], log);
    }

    [Fact]
    public void Disposing_a_pooled_object_releases_its_element_once()
    {
        var pool = new ObjectPool<Item>();
        var handle = pool.Get(out var item);
        handle.Dispose();
        // The second Dispose must not release the element again, or countInactive would not be 1.
        handle.Dispose();
        Assert.Equal(1, pool.countInactive);
        Assert.Same(item, pool.Get());
    }

    [Fact]
    public void A_released_null_is_never_handed_out()
    {
        var pool = new ObjectPool<Item>();
        pool.Release(null!);
        Assert.Equal(0, pool.countInactive);
        Assert.NotNull(pool.Get());
    }

    [Fact]
    public void An_element_released_twice_is_handed_out_once()
    {
        var pool = new ObjectPool<Item>();
        var item = pool.Get();
        var handle = pool.Get(out var borrowed);
        pool.Release(item);
        pool.Release(item);
        // The copy and the handle stand for the same borrowed element, so disposing both may
        // return it only once. Together with the item released twice above, that leaves two idle
        // elements, not four.
        var copy = handle;
        copy.Dispose();
        handle.Dispose();
        Assert.Equal(2, pool.countInactive);
        Assert.NotSame(pool.Get(), pool.Get());
        Assert.Equal(2, pool.countAll);
        Assert.NotSame(item, borrowed);
    }

    [Fact]
    public void Shared_collection_pools_hand_out_empty_collections_per_element_type()
    {
        var list = ListPool<int>.Get();
        list.AddRange([1, 2, 3]);
        ListPool<int>.Release(list);
        var again = ListPool<int>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        // The list is emptied but keeps its storage, which saves the allocation on reuse.
        Assert.True(again.Capacity >= 3);

        Assert.NotSame((object)ListPool<int>.Get(), ListPool<string>.Get());

        var set = HashSetPool<string>.Get();
        set.Add("x");
        HashSetPool<string>.Release(set);
        Assert.Empty(HashSetPool<string>.Get());

        var map = DictionaryPool<string, int>.Get();
        map["k"] = 1;
        DictionaryPool<string, int>.Release(map);
        Assert.Empty(DictionaryPool<string, int>.Get());
    }

    [Fact]
    public void Generic_pools_keep_element_state_and_are_independent()
    {
        var box = GenericPool<Pair<int, int>>.Get();
        box.First = 7;
        GenericPool<Pair<int, int>>.Release(box);
        // GenericPool and UnsafeGenericPool keep separate stores for the same type, so the
        // released pair is still there for the next line, with its 7.
        Assert.NotSame(box, UnsafeGenericPool<Pair<int, int>>.Get());
        Assert.Equal(7, GenericPool<Pair<int, int>>.Get().First);
    }

    [Fact]
    public void Threads_borrowing_from_a_shared_pool_at_once_never_get_the_same_collection()
    {
        var shared = 0;
        var failures = 0;
        // ToList fixes the four threads; a bare Select would make new ones on each enumeration,
        // and Join would meet threads that never started.
        var threads = Enumerable.Range(0, 4).Select(worker => new Thread(() =>
        {
            for (var i = 0; i < 50_000; i++)
            {
                try
                {
                    var list = ListPool<int>.Get();
                    list.Add(worker);
                    // A list lent to two workers at once would show a second element or the other
                    // worker's number.
                    if (list.Count != 1 || list[0] != worker) Interlocked.Increment(ref shared);
                    ListPool<int>.Release(list);
                }
                catch (Exception)
                {
                    // An exception that leaves a thread's delegate would end the test process, so
                    // it is counted and checked after the join.
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        Assert.Equal((0, 0), (shared, failures));
    }
}
