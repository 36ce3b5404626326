/*
 * Checks that GantrySyncContextHelper queues callbacks from any thread and runs them on the main
 * thread during a host step. Init must come first, since a callback posted before it is lost.
 */
using Gantry.Engine.Hosting;
using Gantry.Runtime;

namespace Gantry.Tests.Runtime;

public class GantrySyncContextHelperTests
{
    [Fact]
    public void Posting_before_Init_is_dropped_and_not_run_later()
    {
        using var host = new HeadlessHost();
        var ran = false;
        GantrySyncContextHelper.Post(() => ran = true);
        GantrySyncContextHelper.Init();
        host.Step(2);
        Assert.False(ran);
    }

    [Fact]
    public void Callbacks_posted_from_a_worker_run_on_the_main_thread_in_posting_order()
    {
        using var host = new HeadlessHost();
        GantrySyncContextHelper.Init();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(object? Value, int Thread)>();
        var worker = new Thread(() =>
        {
            // The number travels as the callback's argument. Captured instead, the loop variable
            // would be read only after the loop had ended.
            for (var i = 0; i < 50; i++) GantrySyncContextHelper.Post(value => seen.Add((value, Environment.CurrentManagedThreadId)), i);
            // A null callback must neither throw nor hold up the one posted after it.
            GantrySyncContextHelper.Post(null);
            GantrySyncContextHelper.Post(() => seen.Add(("last", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        worker.Join();
        // The worker has finished, so all is posted, yet nothing runs before the step.
        Assert.Empty(seen);

        host.Step();

        Assert.Equal([.. Enumerable.Range(0, 50).Cast<object>(), "last"], seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
    }
}
