/*
 * Supplies native-callable functions that do not belong to any one bound type. Register puts
 * IsAlive into the globals and hands ReportFinalizerFailure to the guard helper, while ToText is
 * only given out as an address, which the class registry places in each class spec. Every callback
 * catches its exceptions and returns LuaCallback.Fail, because a managed exception must not escape
 * an UnmanagedCallersOnly method.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gantry.Engine.Core;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Binding;

/// <summary>Callbacks every state has: userdata tostring, the global IsAlive, and the report of a failed finalizer.</summary>
internal static unsafe class LuaCoreFunctions
{
    public static nint UserdataToString => (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ToText;

    public static void Register(LuaState state)
    {
        var L = state.Handle;
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&IsAlive);
        LuaState.RawSetField(L, LUA_GLOBALSINDEX, "IsAlive");
        Guard(state, L);
    }

    /// <summary>
    /// Runs the helper under lua_pcall, so a Lua error becomes a LuaException; its text is read
    /// before the stack is reset.
    /// </summary>
    private static void Guard(LuaState state, nint L)
    {
        var stackBase = lua_gettop(L);
        state.PushHelper(L, "guard");
        state.PushCallback(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&ReportFinalizerFailure);
        var failed = lua_pcall(L, 1, 0, 0) != LUA_OK;
        var message = failed ? LuaMarshal.ToString(L, -1) : null;
        lua_settop(L, stackBase);
        if (failed) throw new LuaException("guarding the standard libraries failed: " + message);
    }

    /// <summary>
    /// Argument 1 is the error value. Returning 0 tells Lua there are no results.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ReportFinalizerFailure(nint L)
    {
        try
        {
            LuaLog.Error("A Lua finalizer (__gc) failed: " + LuaMarshal.ToString(L, 1));
            return 0;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    /// <summary>
    /// Uses the type name when the object's ToString returns null, and a fixed text when the
    /// userdata no longer leads to an object.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToText(nint L)
    {
        try
        {
            var state = LuaState.FromCallback(L);
            var text = state.Objects.TryGet(L, 1, out var target) ? target!.ToString() ?? target.GetType().Name : "released object";
            LuaMarshal.PushString(L, text);
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    /// <summary>IsAlive(v): false for nil, a destroyed engine object or a userdata whose object is gone.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IsAlive(nint L)
    {
        try
        {
            var state = LuaState.FromCallback(L);
            // A call without an argument gives LUA_TNONE and counts as nil. Numbers, strings and
            // tables are true, as is a userdata holding an object that is not an EngineObject.
            bool alive = lua_type(L, 1) switch
            {
                LUA_TNIL or LUA_TNONE => false,
                LUA_TUSERDATA => !state.Objects.TryGet(L, 1, out var target)
                    || target is not EngineObject engineObject || EngineObject.IsAlive(engineObject),
                _ => true,
            };
            lua_pushboolean(L, alive ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }
}
