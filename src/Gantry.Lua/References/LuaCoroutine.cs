using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

public enum LuaCoroutineStatus
{
    /// <summary>Not started yet, or yielded: it can be resumed.</summary>
    Suspended,
    /// <summary>It is the coroutine running now.</summary>
    Running,
    /// <summary>It resumed another coroutine and waits for it.</summary>
    Normal,
    /// <summary>Finished or failed.</summary>
    Dead,
}

/// <summary>The outcome of one resume: the values yielded, or returned when it finished.</summary>
public readonly record struct LuaResumeResult(bool IsFinished, object?[] Values);

/// <summary>A Lua coroutine (thread) driven from C#.</summary>
public sealed unsafe class LuaCoroutine : LuaReference
{
    [ThreadStatic] private static nint currentThread;

    private readonly nint thread;

    internal LuaCoroutine(LuaState state, int reference, nint thread) : base(state, reference)
    {
        this.thread = thread;
    }

    public LuaCoroutineStatus Status
    {
        get
        {
            if (!IsAlive) return LuaCoroutineStatus.Dead;
            State.EnterCall();
            if (thread == currentThread) return LuaCoroutineStatus.Running;
            switch (lua_status(thread))
            {
                case LUA_YIELD:
                    return LuaCoroutineStatus.Suspended;
                case LUA_OK:
                    LuaDebugRecord probe = default;
                    if (lua_getstack(thread, 0, &probe) > 0) return LuaCoroutineStatus.Normal;
                    return lua_gettop(thread) == 0 ? LuaCoroutineStatus.Dead : LuaCoroutineStatus.Suspended;
                default:
                    return LuaCoroutineStatus.Dead;
            }
        }
    }

    /// <summary>
    /// Resumes with the given values. Returns what it yielded or returned; an error inside it throws
    /// <see cref="LuaException"/> with the coroutine's traceback, and leaves it dead.
    /// </summary>
    public LuaResumeResult Resume(params object?[] args)
    {
        var status = Status;
        if (status != LuaCoroutineStatus.Suspended)
            throw new InvalidOperationException($"cannot resume a {status.ToString().ToLowerInvariant()} coroutine");
        var state = State;
        state.CheckNesting();
        if (lua_checkstack(thread, args.Length + LUA_MINSTACK) == 0) throw new LuaException("Lua stack overflow");
        PushArguments(state, args);
        state.BeginRun();
        try
        {
            return Run(state, args.Length);
        }
        finally
        {
            state.EndRun();
        }
    }

    // An argument that cannot be pushed (a released reference) must not leave the others behind:
    // the next resume would take them for its function and arguments.
    private void PushArguments(LuaState state, object?[] args)
    {
        var top = lua_gettop(thread);
        try
        {
            foreach (var arg in args) state.PushValue(thread, arg);
        }
        catch
        {
            lua_settop(thread, top);
            throw;
        }
    }

    private LuaResumeResult Run(LuaState state, int argumentCount)
    {
        var previous = currentThread;
        currentThread = thread;
        int result;
        try
        {
            result = NativeBinding.gantry_resume(thread, argumentCount);
        }
        finally
        {
            currentThread = previous;
        }

        if (result is LUA_OK or LUA_YIELD)
        {
            var values = state.ReadRange(thread, 1, lua_gettop(thread));
            lua_settop(thread, 0);
            return new LuaResumeResult(result == LUA_OK, values);
        }

        var message = LuaState.ToStringValue(thread, -1) ?? "error object is not a string";
        // A state closing under this resume can no longer run the traceback helper.
        var traceback = state.IsDisposed ? message : state.CallHelper("threadTraceback", this, message).FirstOrDefault() as string ?? message;
        lua_settop(thread, 0);
        throw LuaException.FromErrorText(traceback, Binding.LuaCallback.TakeFailure(message));
    }

}
