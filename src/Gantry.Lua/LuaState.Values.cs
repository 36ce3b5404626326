using System.Numerics;
using Gantry.Lua.Binding;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// Conversions between Lua values and loosely typed C# values (object parameters, results of calls).
public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Pushes any value: null as nil, numbers and enums as numbers, string and byte[] as strings,
    /// the System.Numerics vectors as {x=,y=,...} tables, references as what they refer to, a delegate
    /// made from a Lua function as that function, and any other object as userdata.
    /// </summary>
    public void PushValue(nint L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case string s: LuaMarshal.PushString(L, s); break;
            case byte[] bytes: LuaMarshal.PushBytes(L, bytes); break;
            case double d: lua_pushnumber(L, d); break;
            case int i: lua_pushnumber(L, i); break;
            case long l: lua_pushnumber(L, l); break;
            case float f: lua_pushnumber(L, f); break;
            case uint u: lua_pushnumber(L, u); break;
            case short s16: lua_pushnumber(L, s16); break;
            case ushort u16: lua_pushnumber(L, u16); break;
            case byte u8: lua_pushnumber(L, u8); break;
            case sbyte s8: lua_pushnumber(L, s8); break;
            case ulong u64: lua_pushnumber(L, u64); break;
            case decimal m: lua_pushnumber(L, (double)m); break;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Vector2 v2: LuaMarshal.PushVector2(L, v2); break;
            case Vector3 v3: LuaMarshal.PushVector3(L, v3); break;
            case Vector4 v4: LuaMarshal.PushVector4(L, v4); break;
            case Quaternion q: LuaMarshal.PushQuaternion(L, q); break;
            case LuaReference reference: PushReference(L, reference); break;
            case Delegate { Target: LuaDelegateTarget target } when target.Function.State == this:
                PushReference(L, target.Function);
                break;
            default: PushObject(L, value); break;
        }
    }

    /// <summary>
    /// Reads any value: nil as null, booleans, numbers as double, strings as string, tables as
    /// <see cref="LuaTable"/>, functions as <see cref="LuaFunction"/>, threads as <see cref="LuaCoroutine"/>,
    /// userdata of this layer as the object it carries.
    /// </summary>
    public object? ToValue(nint L, int index) => lua_type(L, index) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, index) != 0,
        LUA_TNUMBER => lua_tonumber(L, index),
        LUA_TSTRING => ToStringValue(L, index),
        LUA_TTABLE => ToTable(L, index),
        LUA_TFUNCTION => ToFunction(L, index),
        LUA_TUSERDATA => Objects.TryGet(L, index, out var target) ? target : null,
        LUA_TLIGHTUSERDATA => (nint)lua_touserdata(L, index),
        LUA_TTHREAD => ToCoroutine(L, index),
        _ => null,
    };

    /// <summary>A strongly typed read for results of calls; numbers convert to the requested numeric type.</summary>
    public T? ToValue<T>(nint L, int index)
    {
        if (typeof(T) == typeof(bool)) return (T)(object)(lua_toboolean(L, index) != 0);
        if (typeof(T) == typeof(int)) return (T)(object)(int)lua_tonumber(L, index);
        if (typeof(T) == typeof(long)) return (T)(object)(long)lua_tonumber(L, index);
        if (typeof(T) == typeof(float)) return (T)(object)(float)lua_tonumber(L, index);
        if (typeof(T) == typeof(double)) return (T)(object)lua_tonumber(L, index);
        if (typeof(T) == typeof(string)) return (T?)(object?)(lua_type(L, index) == LUA_TSTRING ? ToStringValue(L, index) : null);
        if (typeof(T) == typeof(byte[])) return (T?)(object?)LuaMarshal.ToBytes(L, index);
        return ToValue(L, index) is T typed ? typed : default;
    }

    /// <summary>A push without boxing for the common primitive types.</summary>
    public void PushValue<T>(nint L, T value)
    {
        if (typeof(T) == typeof(bool)) lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, (int)(object)value!);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, (float)(object)value!);
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, (double)(object)value!);
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, (long)(object)value!);
        else if (typeof(T) == typeof(string)) LuaMarshal.PushString(L, (string?)(object?)value);
        else PushValue(L, (object?)value);
    }

    public LuaFunction? ToFunction(nint L, int index)
    {
        if (lua_type(L, index) != LUA_TFUNCTION) return null;
        lua_pushvalue(L, index);
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    public LuaTable? ToTable(nint L, int index)
    {
        if (lua_type(L, index) != LUA_TTABLE) return null;
        lua_pushvalue(L, index);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    public LuaCoroutine? ToCoroutine(nint L, int index)
    {
        if (lua_type(L, index) != LUA_TTHREAD) return null;
        var thread = lua_tothread(L, index);
        lua_pushvalue(L, index);
        return new LuaCoroutine(this, luaL_ref(L, LUA_REGISTRYINDEX), thread);
    }

    internal static string? ToStringValue(nint L, int index)
    {
        var type = lua_type(L, index);
        return type is LUA_TSTRING or LUA_TNUMBER ? LuaMarshal.ToString(L, index) : null;
    }

    internal void PushReference(nint L, LuaReference reference)
    {
        CheckOwn(reference);
        reference.PushOnto(L);
    }

    /// <summary>Refuses a released reference, and one of another state: its slot number names another value here.</summary>
    internal void CheckOwn(LuaReference reference)
    {
        if (reference.State != this) throw new ArgumentException("The reference belongs to another Lua state.");
        if (!reference.IsAlive) throw new ObjectDisposedException(reference.GetType().Name, "The Lua reference has been released or its state closed.");
    }
}
