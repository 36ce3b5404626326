/*
 * Calls a Lua function from C#, either with an argument array and all results, or through typed
 * overloads that return one converted result. The typed overloads share one sequence on the state:
 * BeginCall yields a stack base, the arguments are pushed, Execute runs the call and ToValue reads
 * the result. EndCall must follow with the same base, so it sits in a finally block and also runs
 * when a push, the call or the conversion throws.
 */
namespace Gantry.Lua;

/// <summary>A reference to a Lua function. Every call is protected; a Lua error throws <see cref="LuaException"/>.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference)
    {
    }

    /// <summary>Calls with any arguments and returns all results.</summary>
    public object?[] Call(params object?[] args) => State.Invoke(this, args);

    /// <summary>Calls with no arguments and returns the first result converted to <typeparamref name="R"/>.</summary>
    public R? Invoke<R>()
    {
        // Stays outside the try, since a failure here leaves no base to give to EndCall.
        var stackBase = State.BeginCall(this);
        try
        {
            State.Execute(stackBase, 0, 1);
            // As gantry_begin_call lays it out, the handler is at base + 1 and the function at
            // base + 2, where the call leaves its result: with base 5, slot 7. The value is
            // converted before the finally block runs.
            return State.ToValue<R>(State.Handle, stackBase + 2);
        }
        finally
        {
            State.EndCall(stackBase);
        }
    }

    /// <summary>
    /// C# cannot infer R from the arguments, so callers spell out all the type arguments, as in
    /// Invoke&lt;int, string&gt;(5).
    /// </summary>
    public R? Invoke<T1, R>(T1 a1)
    {
        var stackBase = State.BeginCall(this);
        try
        {
            var L = State.Handle;
            State.PushValue(L, a1);
            State.Execute(stackBase, 1, 1);
            return State.ToValue<R>(L, stackBase + 2);
        }
        finally
        {
            State.EndCall(stackBase);
        }
    }

    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        var stackBase = State.BeginCall(this);
        try
        {
            var L = State.Handle;
            State.PushValue(L, a1);
            State.PushValue(L, a2);
            // The count must match the pushes above, because Lua finds the function just below
            // that many arguments.
            State.Execute(stackBase, 2, 1);
            return State.ToValue<R>(L, stackBase + 2);
        }
        finally
        {
            State.EndCall(stackBase);
        }
    }

    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        var stackBase = State.BeginCall(this);
        try
        {
            var L = State.Handle;
            State.PushValue(L, a1);
            State.PushValue(L, a2);
            State.PushValue(L, a3);
            State.Execute(stackBase, 3, 1);
            return State.ToValue<R>(L, stackBase + 2);
        }
        finally
        {
            State.EndCall(stackBase);
        }
    }

    public R? Invoke<T1, T2, T3, T4, R>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var stackBase = State.BeginCall(this);
        try
        {
            var L = State.Handle;
            State.PushValue(L, a1);
            State.PushValue(L, a2);
            State.PushValue(L, a3);
            State.PushValue(L, a4);
            State.Execute(stackBase, 4, 1);
            return State.ToValue<R>(L, stackBase + 2);
        }
        finally
        {
            State.EndCall(stackBase);
        }
    }
}
