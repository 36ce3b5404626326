/*
 * Checks what happens when Lua functions and references are used from a thread other than the one
 * that owns the state. The constructor gives the state the main-thread context of a FrameLoop, so
 * event handlers raised on a worker wait there until RunFrame. ThreadProbe records the thread each
 * script function runs on, and OnWorker supplies the foreign thread and waits for it, so every
 * assertion runs after the worker has ended.
 */
using Gantry.Engine.Loop;
using Gantry.Lua.Tests.Exported;

namespace Gantry.Lua.Tests;

/// <summary>A state is touched only on its own thread: calls arriving from workers are posted there.</summary>
[Collection("LuaLog sink")]
public sealed class ThreadAffinityTests : BoundState
{
    /// <summary>
    /// Only an upper limit for a stuck worker; Join returns as soon as the thread ends.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly FrameLoop loop = new(new ManualClock());
    private readonly Counter counter = new("worker");

    public ThreadAffinityTests()
    {
        Lua.MainThreadContext = loop.MainThread;
        Lua.SetPath("counter", counter);
        // The probe's records are static, so those left by an earlier test are cleared first.
        ThreadProbe.TakeAll();
    }

    [Fact]
    public void A_Lua_handler_of_an_event_raised_on_a_worker_runs_on_the_states_thread_at_the_next_frame()
    {
        Lua.DoString("seen = {} counter.Changed:Add(function(value) ThreadProbe.Record() seen[#seen + 1] = value end)");

        OnWorker(() => { counter.Increment(); counter.Increment(); });
        // The worker has finished, yet nothing has run: both calls are still waiting for a frame.
        Assert.Empty(ThreadProbe.TakeAll());

        loop.RunFrame();

        // Two raises give two records, both with this thread's id; the "1,2" below shows they kept
        // their order.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], ThreadProbe.TakeAll());
        Assert.Equal("1,2", Eval("table.concat(seen, ',')"));
    }

    [Fact]
    public void Off_the_states_thread_a_handler_without_a_context_to_post_to_is_dropped_and_a_function_owing_a_result_fails()
    {
        Lua.MainThreadContext = null;
        Lua.DoString("counter.Changed:Add(function() ThreadProbe.Record() end) ThreadProbe.Keep(function(v) ThreadProbe.Record() return v + 1 end)");
        // The sink is called on the worker while the list belongs to this thread, hence a
        // concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var sink = LuaLog.Sink;
        LuaLog.Sink = (level, line) => lines.Enqueue($"{level}: {line}");
        try
        {
            OnWorker(counter.Increment);
            // Kept must return a number to its caller, so it cannot be put off or dropped like an
            // event handler; it throws on the worker and OnWorker passes that on.
            var failure = Assert.Throws<InvalidOperationException>(() => OnWorker(() => ThreadProbe.Kept!(1)));
            Assert.Contains("thread", failure.Message, StringComparison.Ordinal);
        }
        finally
        {
            LuaLog.Sink = sink;
        }

        Assert.Empty(ThreadProbe.TakeAll());
        Assert.Contains(lines, line => line.StartsWith("Error: ", StringComparison.Ordinal) && line.Contains("dropped", StringComparison.Ordinal));
        // The same function still works on the state's own thread: 1 + 1 = 2.
        Assert.Equal(2, ThreadProbe.Kept!(1));
    }

    [Fact]
    public void A_reference_disposed_on_a_worker_is_released_by_the_states_next_call_on_its_thread()
    {
        // weak does not keep the table alive, so once the script returns only the C# reference
        // does.
        var table = (LuaTable)Lua.DoString("local t = {} weak = setmetatable({ t }, { __mode = 'v' }) return t")[0]!;

        OnWorker(table.Dispose);
        // The reference is dead at once, but the Lua side is let go only by the next call on this
        // thread, here CollectGarbage, which then clears the weak slot.
        Assert.False(table.IsAlive);
        Lua.CollectGarbage();

        Assert.Equal(0.0, Eval("#weak"));
    }

    [Fact]
    public void A_main_thread_context_of_another_thread_is_refused()
    {
        MainThreadContext? other = null;
        OnWorker(() => other = new MainThreadContext());

        Assert.Throws<ArgumentException>(() => Lua.MainThreadContext = other);
    }

    /// <summary>Runs the action on a thread of its own and waits for it; its exception is rethrown here.</summary>
    private static void OnWorker(Action action)
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // An exception that escapes a thread ends the process, so it is stored and thrown
            // again after Join.
            try { action(); }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        Assert.True(worker.Join(Generous), "the worker did not finish");
        // Throws the same exception object with its worker stack trace, so Assert.Throws sees the
        // exact type.
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
