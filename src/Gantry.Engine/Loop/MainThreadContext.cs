using System.Collections.Concurrent;

namespace Gantry.Engine.Loop;

/// <summary>
/// The synchronization context of the engine's main thread. Callbacks posted from any thread are
/// queued and run on the main thread once per frame, in posting order; <c>await</c> on the main
/// thread therefore resumes there.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public MainThreadContext() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.Enqueue((callback, state));
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue((static state => ((Action)state!)(), action));
    }

    /// <summary>Runs inline on the main thread; from another thread, queues and waits for the main thread to run it.</summary>
    public override void Send(SendOrPostCallback callback, object? state)
    {
        if (IsMainThread)
        {
            callback(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { callback(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks that were queued when the drain began; ones posted while draining wait for
    /// the next frame, so a callback that re-posts itself cannot stall the frame. A failing callback
    /// is reported and does not stop the others.
    /// </summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Core.EngineLog.Exception(e);
            }
        }
    }
}
