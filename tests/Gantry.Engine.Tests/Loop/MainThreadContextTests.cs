/*
 * Tests that work handed to the loop's main-thread context runs on the thread that steps the host,
 * during a frame. Post only queues a callback, and Step runs the queue in the PostedCallbacks
 * phase. An await started on the main thread returns by the same route.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Tests.Loop;

public class MainThreadContextTests
{
    [Fact]
    public void Callbacks_posted_from_workers_run_on_the_main_thread_in_posting_order_once_per_frame()
    {
        using var host = new HeadlessHost();
        var context = host.Loop.MainThread;
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread)>();
        var worker = new Thread(() =>
        {
            // The loop value travels as the state argument, boxed at the call, so a callback gets
            // its own number and not the shared loop variable.
            for (var i = 0; i < 100; i++) context.Post(_ => seen.Add(((int)_!, Environment.CurrentManagedThreadId)), i);
        });
        worker.Start();
        // After Join all 100 posts are queued and no other thread touches the list.
        worker.Join();
        Assert.Empty(seen);

        // The inner callback is posted while the queue is being run, so it has to wait for the
        // next frame.
        context.Post(() => context.Post(() => seen.Add((-1, Environment.CurrentManagedThreadId))));
        host.Step();
        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(mainThread, s.Thread));
        host.Step();
        Assert.Equal(-1, seen[^1].Value);
    }

    [Fact]
    public void Await_on_the_main_thread_resumes_there_during_a_frame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        FramePhase? resumedIn = null;
        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = host.Loop.CurrentPhase;
        }

        var task = Work();
        // The continuation runs only within a frame, so the host must keep stepping; blocking on
        // the task here would never let it finish.
        Assert.True(host.StepUntil(() => task.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(FramePhase.PostedCallbacks, resumedIn);
    }
}
