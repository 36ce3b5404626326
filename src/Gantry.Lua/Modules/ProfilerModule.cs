/*
 * Exposes the state's LuaProfiler to Lua scripts as callbacks in a registered module. Open hands
 * over the function pointers, and each callback finds the profiler of the calling thread's state
 * through LuaState.FromCallback. The three control functions go through Run and return nothing to
 * Lua, while Report builds a table from a snapshot.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gantry.Lua.Binding;

namespace Gantry.Lua.Modules;

/// <summary>
/// The "profiler" module: start(), stop(), clear(), and report(), which returns an array of
/// {name=, source=, line=, calls=, time=} (time in seconds), longest first.
/// </summary>
internal static unsafe class ProfilerModule
{
    public static void Open(LuaState state) => state.RegisterModule("profiler",
    [
        new("start", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Start),
        new("stop", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Stop),
        new("clear", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Clear),
        new("report", (nint)(delegate* unmanaged[Cdecl]<nint, int>)&Report),
    ]);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Start(nint L) => Run(L, profiler => profiler.Start());

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Stop(nint L) => Run(L, profiler => profiler.Stop());

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Clear(nint L) => Run(L, profiler => profiler.Clear());

    /// <summary>
    /// Returns 1 because a single table is left on the stack as the result.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Report(nint L)
    {
        try
        {
            // Snapshot builds a separate list, so the entries pushed below stay fixed even if the
            // profiler is still recording.
            var entries = LuaState.FromCallback(L).Profiler.Snapshot();
            LuaMarshal.PushSequence(L, entries, static (l, entry) =>
            {
                // The 5 matches the number of fields set below.
                LuaMarshal.PushNewTable(l, 5);
                SetString(l, "name", entry.Name);
                SetString(l, "source", entry.Source);
                LuaMarshal.SetNumberField(l, "line", entry.Line);
                LuaMarshal.SetNumberField(l, "calls", entry.Calls);
                LuaMarshal.SetNumberField(l, "time", entry.Time.TotalSeconds);
            });
            return 1;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    /// <summary>
    /// Exceptions are caught here because a managed exception must not unwind through the native
    /// Lua frames that called the callback.
    /// </summary>
    private static int Run(nint L, Action<LuaProfiler> action)
    {
        try
        {
            action(LuaState.FromCallback(L).Profiler);
            return 0;
        }
        catch (Exception e)
        {
            return LuaCallback.Fail(L, e);
        }
    }

    /// <summary>
    /// Expects the table on top of the stack. After both pushes it sits at -3, and lua_rawset pops
    /// key and value, leaving it on top for the next field.
    /// </summary>
    private static void SetString(nint L, string key, string value)
    {
        LuaMarshal.PushString(L, key);
        LuaMarshal.PushString(L, value);
        Native.LuaApi.lua_rawset(L, -3);
    }
}
