using Gantry.Engine.Loop;

namespace Gantry.Lua;

// The thread a state belongs to, and how calls that arrive on other threads reach it.
public sealed partial class LuaState
{
    private readonly int ownerThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that made the state, the only one that may enter it.</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == ownerThreadId;

    /// <summary>
    /// Where calls arriving on other threads are posted: the engine's main-thread context when it
    /// was current as the state was made, or the one the host sets. It must run its posts on the
    /// state's thread (an <see cref="ArgumentException"/> otherwise).
    /// </summary>
    public MainThreadContext? MainThreadContext
    {
        get;
        set => field = value is null || value.MainThreadId == ownerThreadId
            ? value
            : throw new ArgumentException("the context runs its posts on another thread than the one that made the Lua state", nameof(value));
    } = SynchronizationContext.Current is MainThreadContext { IsMainThread: true } current ? current : null;

    /// <summary>
    /// Runs <paramref name="call"/> on the state's thread at its next drain of posted work. Without a
    /// context it is dropped with an error line: run here, it would enter the state from two threads.
    /// </summary>
    internal void PostToOwnerThread(Action call, string what)
    {
        if (MainThreadContext is { } context) context.Post(call);
        else LuaLog.Error($"{what} was called on thread {Environment.CurrentManagedThreadId}, not on its Lua state's thread, and the state has no main-thread context to post it to: the call is dropped");
    }
}
