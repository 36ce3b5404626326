using Gantry.Lua.Binding;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

/// <summary>
/// A reference to a Lua table. Indexing runs metamethods, inside a protected call; the raw forms
/// never do.
/// </summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference)
    {
    }

    public object? this[object key]
    {
        get => State.CallHelper("get", this, key).FirstOrDefault();
        set => State.CallHelper("set", this, key, value);
    }

    /// <summary>The function stored under <paramref name="name"/>; any other value counts as none.</summary>
    public LuaFunction? GetFunction(string name)
    {
        var value = this[name];
        if (value is LuaFunction function) return function;
        (value as LuaReference)?.Dispose();
        return null;
    }

    public object? RawGet(object key)
    {
        var L = State.EnterCall();
        var top = lua_gettop(L);
        try
        {
            PushOnto(L);
            State.PushValue(L, key);
            lua_rawget(L, -2);
            return State.ToValue(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Sets without metamethods; a nil or NaN key, which Lua cannot hold, is an <see cref="ArgumentException"/>.</summary>
    public void RawSet(object key, object? value)
    {
        var L = State.EnterCall();
        var top = lua_gettop(L);
        try
        {
            PushOnto(L);
            State.PushValue(L, key);
            // lua_rawset raises for such a key, and nothing here would catch it.
            if (!LuaMarshal.IsTableKey(L, -1)) throw new ArgumentException($"a table key cannot be {key ?? "nil"}", nameof(key));
            State.PushValue(L, value);
            lua_rawset(L, -3);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>The length of the array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            var L = State.EnterCall();
            PushOnto(L);
            var length = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return length;
        }
    }

    /// <summary>All key/value pairs, read raw.</summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var L = State.EnterCall();
        PushOnto(L);
        var table = lua_gettop(L);
        var pairs = new List<KeyValuePair<object, object?>>();
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            pairs.Add(new KeyValuePair<object, object?>(State.ToValue(L, -2)!, State.ToValue(L, -1)));
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return pairs;
    }
}
