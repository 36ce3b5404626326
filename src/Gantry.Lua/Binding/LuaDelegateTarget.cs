namespace Gantry.Lua.Binding;

/// <summary>
/// The target of a delegate made from a Lua function; generated code derives one invoker per
/// delegate type. The state keeps one per (function, delegate type), so a handler added to an event
/// from Lua is removed with the same function, and the delegate pushes back as the function itself.
/// A delegate invoked on another thread than its state's (an event raised by a worker) never enters
/// the state there: one without a result is posted to the state's thread, one owing a result fails.
/// </summary>
public abstract class LuaDelegateTarget(LuaFunction function)
{
    public LuaFunction Function { get; } = function;

    /// <summary>Runs the call on the state's thread later (generated invokers pass themselves with the arguments).</summary>
    protected void PostToOwnerThread(Action call) => Function.State.PostToOwnerThread(call, "A Lua function bound to a delegate");

    protected static void ThrowOffOwnerThread() =>
        throw new InvalidOperationException($"a Lua function with a result was called on thread {Environment.CurrentManagedThreadId}, not on its Lua state's thread; only calls without a result can be posted there");
}
