using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Binding;

/// <summary>
/// Conversions used by generated bindings. None of them can raise a Lua error: tables are read and
/// written with raw access only.
/// </summary>
public static unsafe class LuaMarshal
{
    /// <summary>The number of values on the callback's stack (its arguments, on entry).</summary>
    public static int Top(nint L) => lua_gettop(L);

    public static void PushNil(nint L) => lua_pushnil(L);

    /// <summary>Makes room for <paramref name="count"/> more values (a callback is only given 20).</summary>
    public static void EnsureStack(nint L, int count)
    {
        if (lua_checkstack(L, count) == 0) throw new LuaException("Lua stack overflow");
    }

    /// <summary>Pushes an empty table sized for <paramref name="fields"/> named fields.</summary>
    public static void PushNewTable(nint L, int fields) => lua_createtable(L, 0, fields);

    /// <summary>True when every value from <paramref name="from"/> to <paramref name="to"/> passes <paramref name="check"/>.</summary>
    public static bool AllMatch(nint L, int from, int to, Func<nint, int, bool> check)
    {
        for (var i = from; i <= to; i++)
            if (!check(L, i)) return false;
        return true;
    }

    public static bool IsNil(nint L, int index) => lua_type(L, index) <= LUA_TNIL;

    public static bool IsNumber(nint L, int index) => lua_type(L, index) == LUA_TNUMBER;

    public static bool IsBoolean(nint L, int index) => lua_type(L, index) == LUA_TBOOLEAN;

    public static bool IsString(nint L, int index) => lua_type(L, index) == LUA_TSTRING;

    public static bool IsTable(nint L, int index) => lua_type(L, index) == LUA_TTABLE;

    public static bool IsFunction(nint L, int index) => lua_type(L, index) == LUA_TFUNCTION;

    public static bool IsStringOrNil(nint L, int index) => lua_type(L, index) is LUA_TSTRING or LUA_TNIL or LUA_TNONE;

    public static bool IsTableOrNil(nint L, int index) => lua_type(L, index) is LUA_TTABLE or LUA_TNIL or LUA_TNONE;

    public static bool IsFunctionOrNil(nint L, int index) => lua_type(L, index) is LUA_TFUNCTION or LUA_TNIL or LUA_TNONE;

    /// <summary>False for the values a table cannot be indexed by (nil and NaN): a raw set with one raises.</summary>
    public static bool IsTableKey(nint L, int index) => lua_type(L, index) switch
    {
        LUA_TNIL or LUA_TNONE => false,
        LUA_TNUMBER => !double.IsNaN(lua_tonumber(L, index)),
        _ => true,
    };

    public static string TypeName(nint L, int index) => lua_type(L, index) switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "lightuserdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        _ => "thread",
    };

    /// <summary>The Lua types of the arguments from <paramref name="first"/>, for "no overload" messages.</summary>
    public static string ArgumentTypes(nint L, int first)
    {
        var top = lua_gettop(L);
        var names = new List<string>();
        for (var i = first; i <= top; i++) names.Add(TypeName(L, i));
        return string.Join(", ", names);
    }

    public static bool ToBoolean(nint L, int index) => lua_toboolean(L, index) != 0;

    public static void PushBoolean(nint L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static double ToNumber(nint L, int index) => lua_tonumber(L, index);

    /// <summary>
    /// Reads the arguments from <paramref name="first"/> on into <paramref name="values"/> in one native
    /// call; false when one is not a number, or when the call has not exactly that many.
    /// </summary>
    public static bool ReadNumbers(nint L, int first, Span<double> values)
    {
        fixed (double* read = values) return NativeBinding.gantry_read_numbers(L, first, values.Length, read) != 0;
    }

    public static void PushNumber(nint L, double value) => lua_pushnumber(L, value);

    /// <summary>
    /// The number at stack <paramref name="index"/> truncated toward zero, for an integral target whose
    /// values run from <paramref name="low"/> to below <paramref name="high"/> (both powers of two, so
    /// exact as doubles). NaN, infinities and values outside fail as a bad argument instead of wrapping.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToIntegral(double value, int index, double low, double high)
    {
        var whole = Math.Truncate(value);
        if (whole >= low && whole < high) return whole;
        throw OutOfRange(value, index, low, high);
    }

    private static LuaArgumentException OutOfRange(double value, int index, double low, double high) =>
        new(index, $"integer from {new BigInteger(low)} to {new BigInteger(high) - 1} expected, got {NumberText(value)}");

    private static string NumberText(double value) =>
        double.IsNaN(value) ? "nan"
        : double.IsInfinity(value) ? (value > 0 ? "inf" : "-inf")
        : value == Math.Truncate(value) ? new BigInteger(value).ToString(CultureInfo.InvariantCulture)
        : value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A Lua string decoded as UTF-8 (invalid bytes become U+FFFD); nil gives null.</summary>
    public static string? ToString(nint L, int index)
    {
        if (lua_type(L, index) is not (LUA_TSTRING or LUA_TNUMBER)) return null;
        var bytes = lua_tolstring(L, index, out var length);
        return Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    /// <summary>The exact bytes of a Lua string, embedded zeros included; nil gives null.</summary>
    public static byte[]? ToBytes(nint L, int index)
    {
        if (lua_type(L, index) != LUA_TSTRING) return null;
        var bytes = lua_tolstring(L, index, out var length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length)).ToArray();
    }

    public static void PushString(nint L, string? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        PushBytes(L, Encoding.UTF8.GetBytes(value));
    }

    public static void PushBytes(nint L, ReadOnlySpan<byte> value)
    {
        fixed (byte* bytes = value) lua_pushlstring(L, bytes, (nuint)value.Length);
    }

    public static void PushBytes(nint L, byte[]? value)
    {
        if (value is null) lua_pushnil(L);
        else PushBytes(L, (ReadOnlySpan<byte>)value);
    }

    // ----- value types as plain tables -----

    /// <summary>Reads a numeric field of the table at <paramref name="index"/> (absolute); a missing field reads 0.</summary>
    public static double GetNumberField(nint L, int index, string key)
    {
        PushString(L, key);
        lua_rawget(L, index);
        var value = lua_tonumber(L, -1);
        lua_pop(L, 1);
        return value;
    }

    /// <summary>Sets a numeric field of the table on top of the stack.</summary>
    public static void SetNumberField(nint L, string key, double value)
    {
        PushString(L, key);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    public static int Absolute(nint L, int index) =>
        index < 0 && index > LUA_REGISTRYINDEX ? lua_gettop(L) + index + 1 : index;

    public static Vector2 ToVector2(nint L, int index)
    {
        index = Absolute(L, index);
        return new Vector2((float)GetNumberField(L, index, "x"), (float)GetNumberField(L, index, "y"));
    }

    public static Vector3 ToVector3(nint L, int index)
    {
        index = Absolute(L, index);
        return new Vector3((float)GetNumberField(L, index, "x"), (float)GetNumberField(L, index, "y"),
            (float)GetNumberField(L, index, "z"));
    }

    public static Vector4 ToVector4(nint L, int index)
    {
        index = Absolute(L, index);
        return new Vector4((float)GetNumberField(L, index, "x"), (float)GetNumberField(L, index, "y"),
            (float)GetNumberField(L, index, "z"), (float)GetNumberField(L, index, "w"));
    }

    public static Quaternion ToQuaternion(nint L, int index)
    {
        var v = ToVector4(L, index);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Registry key prefix under which the value library keeps the metatable of each value type by name.</summary>
    public const string ValueMetatablePrefix = "gantry.value.";

    /// <summary>
    /// Gives the table on top of the stack the value library's metatable stored under
    /// <paramref name="registryKey"/> (prefix and type name); no metatable when there is none.
    /// </summary>
    public static void SetValueMetatable(nint L, string registryKey)
    {
        PushString(L, registryKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        lua_setmetatable(L, -2);
    }

    public static void PushVector2(nint L, Vector2 value)
    {
        lua_createtable(L, 0, 2);
        SetNumberField(L, "x", value.X);
        SetNumberField(L, "y", value.Y);
        SetValueMetatable(L, ValueMetatablePrefix + "Vector2");
    }

    public static void PushVector3(nint L, Vector3 value)
    {
        lua_createtable(L, 0, 3);
        SetNumberField(L, "x", value.X);
        SetNumberField(L, "y", value.Y);
        SetNumberField(L, "z", value.Z);
        SetValueMetatable(L, ValueMetatablePrefix + "Vector3");
    }

    public static void PushVector4(nint L, Vector4 value) => PushXyzw(L, value.X, value.Y, value.Z, value.W, ValueMetatablePrefix + "Vector4");

    public static void PushQuaternion(nint L, Quaternion value) =>
        PushXyzw(L, value.X, value.Y, value.Z, value.W, ValueMetatablePrefix + "Quaternion");

    private static void PushXyzw(nint L, float x, float y, float z, float w, string metatableKey)
    {
        lua_createtable(L, 0, 4);
        SetNumberField(L, "x", x);
        SetNumberField(L, "y", y);
        SetNumberField(L, "z", z);
        SetNumberField(L, "w", w);
        SetValueMetatable(L, metatableKey);
    }

    // ----- sequences and maps -----

    // Elements allocated before any is read; a longer array grows as it is read.
    private const int PreallocatedElements = 1 << 16;
    // Holes a sequence may have beyond its values before it counts as sparse.
    private const int AllowedExtraHoles = 16;

    /// <summary>
    /// The array part 1..#t of a table, each element read by <paramref name="read"/>; nil gives null.
    /// A table with far more holes than values is refused: # of a table of a few dozen keys (1, 2, 4,
    /// 8...) can be a border near 2^30, which would allocate gigabytes here.
    /// </summary>
    public static T[]? ToArray<T>(nint L, int index, Func<nint, int, T> read)
    {
        if (lua_type(L, index) != LUA_TTABLE) return null;
        index = Absolute(L, index);
        var length = (int)Math.Min(lua_objlen(L, index), int.MaxValue);
        var items = new T[Math.Min(length, PreallocatedElements)];
        var holes = 0;
        for (var i = 0; i < length; i++)
        {
            lua_rawgeti(L, index, i + 1);
            if (lua_type(L, -1) == LUA_TNIL && ++holes > i + 1 - holes + AllowedExtraHoles)
            {
                lua_pop(L, 1);
                throw new ArgumentException($"expected a sequence, got a table whose length {length} runs far past its values");
            }
            if (i == items.Length) Array.Resize(ref items, (int)Math.Min((long)items.Length * 2, length));
            try
            {
                items[i] = read(L, -1);
            }
            catch (LuaArgumentException bad)
            {
                throw new LuaArgumentException(index, $"element {i + 1}: {bad.Message}");
            }
            lua_pop(L, 1);
        }
        return items;
    }

    public static List<T>? ToList<T>(nint L, int index, Func<nint, int, T> read) =>
        ToArray(L, index, read) is { } items ? new List<T>(items) : null;

    /// <summary>String-keyed entries of a table, stopping at the first key that is not a string.</summary>
    public static Dictionary<string, T>? ToDictionary<T>(nint L, int index, Func<nint, int, T> read) =>
        ToDictionary(L, index, static (l, i) => lua_type(l, i) == LUA_TSTRING, static (l, i) => ToString(l, i)!, read);

    /// <summary>
    /// Entries of a table whose keys <paramref name="isKey"/> accepts, stopping at the first key it
    /// does not. Key readers must leave the key as it is (no number-to-string conversion), or the walk breaks.
    /// </summary>
    public static Dictionary<TKey, T>? ToDictionary<TKey, T>(nint L, int index, Func<nint, int, bool> isKey, Func<nint, int, TKey> readKey, Func<nint, int, T> read)
        where TKey : notnull
    {
        if (lua_type(L, index) != LUA_TTABLE) return null;
        index = Absolute(L, index);
        var result = new Dictionary<TKey, T>();
        lua_pushnil(L);
        while (lua_next(L, index) != 0)
        {
            if (!isKey(L, -2))
            {
                lua_pop(L, 2);
                break;
            }
            TKey key;
            try
            {
                key = readKey(L, -2);
            }
            catch (LuaArgumentException bad)
            {
                throw new LuaArgumentException(index, $"key: {bad.Message}");
            }
            try
            {
                result[key] = read(L, -1);
            }
            catch (LuaArgumentException bad)
            {
                throw new LuaArgumentException(index, $"value of '{key}': {bad.Message}");
            }
            lua_pop(L, 1);
        }
        return result;
    }

    /// <summary>Pushes a sequence as a table with elements at 1..n.</summary>
    public static void PushSequence<T>(nint L, IEnumerable<T>? sequence, Action<nint, T> push)
    {
        if (sequence is null)
        {
            lua_pushnil(L);
            return;
        }
        var items = sequence as IReadOnlyList<T> ?? sequence.ToList();
        lua_createtable(L, items.Count, 0);
        for (var i = 0; i < items.Count; i++)
        {
            push(L, items[i]);
            lua_rawseti(L, -2, i + 1);
        }
    }

    public static void PushDictionary<T>(nint L, IEnumerable<KeyValuePair<string, T>>? items, Action<nint, T> push) =>
        PushDictionary(L, items, PushString, push);

    /// <summary>Pushes entries as a table; each key is pushed by <paramref name="pushKey"/> (an object key as its userdata).</summary>
    public static void PushDictionary<TKey, T>(nint L, IEnumerable<KeyValuePair<TKey, T>>? items, Action<nint, TKey> pushKey, Action<nint, T> push)
    {
        if (items is null)
        {
            lua_pushnil(L);
            return;
        }
        lua_createtable(L, 0, 0);
        foreach (var (key, value) in items)
        {
            pushKey(L, key);
            // A NaN key (a valid key of a C# dictionary of numbers) would make lua_rawset raise through the callback.
            if (!IsTableKey(L, -1)) throw new ArgumentException($"a Lua table cannot hold the key {key}");
            push(L, value);
            lua_rawset(L, -3);
        }
    }
}
