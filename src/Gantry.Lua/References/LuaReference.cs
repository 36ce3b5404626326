using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

/// <summary>
/// A Lua value kept alive in the registry (luaL_ref). Release it with <see cref="Dispose"/> (from any
/// thread); a released reference, or one whose state is closed, is no longer alive. A reference
/// dropped without release, or released on another thread, is freed by the state on its next call
/// (finalizers and other threads only queue it).
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int reference;

    protected LuaReference(LuaState state, int reference)
    {
        State = state;
        this.reference = reference;
    }

    public LuaState State { get; }

    /// <summary>The registry slot, or a negative number once released.</summary>
    internal int Reference => reference;

    public bool IsAlive => reference > 0 && !State.IsDisposed;

    /// <summary>True for a live reference; false for null, a released one or one of a closed state.</summary>
    public static bool IsAliveReference(LuaReference? reference) => reference is { IsAlive: true };

    internal void PushOnto(nint L)
    {
        if (!IsAlive) throw new ObjectDisposedException(GetType().Name, "The Lua reference has been released or its state closed.");
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    /// <summary>Releases the slot; on another thread than the state's it is queued for the state's next call there.</summary>
    public void Dispose()
    {
        if (reference > 0 && State.IsOwnerThread) State.Release(reference);
        else if (reference > 0) State.QueueRelease(reference);
        reference = LUA_NOREF;
        GC.SuppressFinalize(this);
    }

    ~LuaReference()
    {
        if (reference > 0 && !State.IsDisposed) State.QueueRelease(reference);
    }

    /// <summary>Two references are equal when they refer to the same Lua value of the same state.</summary>
    public bool RefersToSameAs(LuaReference other)
    {
        if (other.State != State || !IsAlive || !other.IsAlive) return false;
        var L = State.EnterCall();
        PushOnto(L);
        other.PushOnto(L);
        var same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same;
    }
}
