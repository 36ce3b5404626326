/*
 * Gives Lua scripts binary packing through three native callbacks registered as one module. Each
 * callback reads its arguments from the Lua stack, lets StructCodec do the conversion, pushes the
 * results and returns how many it pushed. Its body sits in a try block because a managed exception
 * must not leave an unmanaged callback; the value from LuaCallback.Fail is returned instead.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gantry.Lua.Binding;

namespace Gantry.Lua.Modules;

/// <summary>The "struct" module: pack, unpack and size over <see cref="StructCodec"/>.</summary>
internal static unsafe class StructModule
{
    public static void Open(LuaState state) => state.RegisterModule("struct",
    [
        new("pack", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Pack),
        new("unpack", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Unpack),
        new("size", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Size),
    ]);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Pack(nint L)
    {
        try
        {
            var format = Format(L, "pack");
            var values = new List<object?>();
            // Index 1 is the format, so the values start at 2. A nil between them still adds a
            // null, which keeps later values in position: pack(f, 7, nil, 8) gives [7, null, 8].
            for (var i = 2; i <= LuaMarshal.Top(L); i++) values.Add(Value(L, i));
            LuaMarshal.PushBytes(L, StructCodec.Pack(format, values));
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Unpack(nint L)
    {
        try
        {
            var format = Format(L, "unpack");
            var data = LuaMarshal.ToBytes(L, 2) ?? throw new LuaException("bad argument #2 to 'unpack' (string expected)");
            // Clamped, not wrapped: an offset past int's range is past the data, never back at its start.
            var start = LuaMarshal.IsNumber(L, 3) ? (int)Math.Clamp(LuaMarshal.ToNumber(L, 3), int.MinValue, int.MaxValue) : 1;
            var (values, next) = StructCodec.Unpack(format, data, start);
            // One slot more than the values, for the next position pushed after them: three values
            // make four results.
            LuaMarshal.EnsureStack(L, values.Count + 1);
            foreach (var value in values)
            {
                // The cast unboxes, so it accepts a boxed double and nothing else; a boxed int
                // would throw InvalidCastException and end in Fail.
                if (value is byte[] bytes) LuaMarshal.PushBytes(L, bytes);
                else LuaMarshal.PushNumber(L, (double)value);
            }
            LuaMarshal.PushNumber(L, next);
            return values.Count + 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Size(nint L)
    {
        try
        {
            LuaMarshal.PushNumber(L, StructCodec.Size(Format(L, "size")));
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    private static string Format(nint L, string function) =>
        LuaMarshal.IsString(L, 1) ? LuaMarshal.ToString(L, 1)! : throw new LuaException($"bad argument #1 to '{function}' (format string expected)");

    /// <summary>
    /// A type not tested here, such as a table, becomes null just as nil does, so the codec cannot
    /// tell the two apart.
    /// </summary>
    private static object? Value(nint L, int index) =>
        LuaMarshal.IsNumber(L, index) ? LuaMarshal.ToNumber(L, index)
        : LuaMarshal.IsString(L, index) ? LuaMarshal.ToBytes(L, index)
        : LuaMarshal.IsBoolean(L, index) ? LuaMarshal.ToBoolean(L, index)
        : null;
}
