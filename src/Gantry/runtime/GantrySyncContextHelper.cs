namespace Gantry.Runtime;

/// <summary>
/// Hands callbacks from worker threads and native callbacks to the main thread, where they run
/// during the next frame in the order they were posted.
/// </summary>
public static class GantrySyncContextHelper
{
    private static volatile SynchronizationContext? lastCaptured;

    /// <summary>Captures the calling thread's synchronization context; call it once on the main thread at start-up.</summary>
    public static void Init()
    {
        var context = SynchronizationContext.Current;
        RuntimeScope.Current.MainContext = context;
        lastCaptured = context;
    }

    /// <summary>Queues <c>action(param)</c> on the main thread; before <see cref="Init"/> the request is dropped.</summary>
    public static void Post(Action<object?>? action, object? param)
    {
        if (action is null) return;
        TargetContext()?.Post(static state =>
        {
            var (callback, argument) = ((Action<object?>, object?))state!;
            callback(argument);
        }, (action, param));
    }

    public static void Post(Action? action)
    {
        if (action is null) return;
        Post(_ => action(), null);
    }

    /// <summary>
    /// The context of the engine the calling thread belongs to. Threads started from engine code
    /// carry their engine with them; a thread that carries none (a native callback thread) posts to
    /// the engine that initialised last, which is the only one outside tests.
    /// </summary>
    private static SynchronizationContext? TargetContext() =>
        RuntimeScope.HasEngine ? RuntimeScope.Current.MainContext : lastCaptured;
}
