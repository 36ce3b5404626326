using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// The state's one debug hook: the profiler's call and return events, and the watch on long calls.
// A hook runs inside the interpreter, so it never raises a Lua error: it only reads the stack and
// logs, and any failure in it is logged and dropped.
public sealed unsafe partial class LuaState
{
    // The instructions between two looks at the clock while a call runs.
    private const int WatchInstructions = 10_000;
    private const int TracebackLevels = 20;

    // A light-userdata registry key: looking it up allocates nothing.
    private static readonly nint HookKey = (nint)NativeMemory.Alloc(1);

    private TimeSpan? longCallLimit;
    private long runStarted;
    private bool runWarned;

    /// <summary>
    /// When set, a call into Lua (the outermost one) still running after this long logs one warning
    /// with the Lua traceback, read by a count hook; the call goes on. Null turns the watch off. Set
    /// it before scripts make coroutines: a coroutine takes the hook of the thread that makes it.
    /// LuaJIT's compiled code calls no hooks, so on LuaJIT the compiler is off while the watch is set.
    /// </summary>
    public TimeSpan? LongCallLimit
    {
        get => longCallLimit;
        set
        {
            longCallLimit = value;
            UpdateHook();
            SetCompiler(on: value is null);
        }
    }

    /// <summary>Installs the hook with the events its users need, or removes it when none does.</summary>
    internal void UpdateHook()
    {
        var L = EnterCall();
        lua_pushlightuserdata(L, HookKey);
        lua_pushlightuserdata(L, SelfPointer);
        lua_rawset(L, LUA_REGISTRYINDEX);
        var mask = (profiler is { IsRunning: true } ? LUA_MASKCALL | LUA_MASKRET : 0) | (longCallLimit is null ? 0 : LUA_MASKCOUNT);
        if (mask == 0) lua_sethook(L, 0, 0, 0);
        else lua_sethook(L, (nint)(delegate* unmanaged[Cdecl]<nint, LuaDebugRecord*, void>)&OnHook, mask, WatchInstructions);
    }

    /// <summary>Switches LuaJIT's compiler (dropping what it compiled when it goes off); nothing on Lua 5.1.</summary>
    private void SetCompiler(bool on)
    {
        const int EngineMode = 0, Off = 0x0000, On = 0x0100, Flush = 0x0200;
        var setMode = LuaLibrary.Export("luaJIT_setmode");
        if (setMode == 0) return;
        var call = (delegate* unmanaged[Cdecl]<nint, int, int, int>)setMode;
        var L = EnterCall();
        call(L, 0, EngineMode | (on ? On : Off));
        if (!on) call(L, 0, EngineMode | Flush);
    }

    private void StartRunClock()
    {
        runStarted = Stopwatch.GetTimestamp();
        runWarned = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnHook(nint L, LuaDebugRecord* ar)
    {
        try
        {
            lua_pushlightuserdata(L, HookKey);
            lua_rawget(L, LUA_REGISTRYINDEX);
            var pointer = (nint)lua_touserdata(L, -1);
            lua_pop(L, 1);
            if (pointer == 0 || GCHandle.FromIntPtr(pointer).Target is not LuaState { IsDisposed: false } state) return;
            if (ar->Event == LUA_HOOKCOUNT) state.WatchRun(L);
            else if (state.profiler is { IsRunning: true } profiler) profiler.Track(L, ar);
        }
        catch (Exception e)
        {
            LuaLog.Error("Lua debug hook failed: " + e.Message);
        }
    }

    private void WatchRun(nint L)
    {
        if (longCallLimit is not { } limit || runWarned || runningCalls == 0) return;
        var elapsed = Stopwatch.GetElapsedTime(runStarted);
        if (elapsed < limit) return;
        runWarned = true;
        LuaLog.Warning(string.Create(CultureInfo.InvariantCulture,
            $"A Lua call has been running for {elapsed.TotalSeconds:0.0#} s (longer than {limit.TotalSeconds:0.###} s); it goes on.\n{Traceback(L)}"));
    }

    /// <summary>The running thread's traceback, read from its stack records only.</summary>
    private static string Traceback(nint L)
    {
        var text = new StringBuilder("stack traceback:");
        LuaDebugRecord record;
        for (var level = 0; level < TracebackLevels && lua_getstack(L, level, &record) != 0; level++)
        {
            if (lua_getinfo(L, "Sln", &record) == 0) break;
            var where = Marshal.PtrToStringUTF8((nint)record.ShortSource) ?? "?";
            var name = record.Name == null ? null : Marshal.PtrToStringUTF8((nint)record.Name);
            var what = Marshal.PtrToStringUTF8((nint)record.What);
            text.Append("\n\t").Append(where);
            if (record.CurrentLine > 0) text.Append(':').Append(record.CurrentLine.ToString(CultureInfo.InvariantCulture));
            text.Append(": in ").Append(name is not null ? $"function '{name}'"
                : what == "main" ? "main chunk"
                : string.Create(CultureInfo.InvariantCulture, $"function <{where}:{record.LineDefined}>"));
        }
        return text.ToString();
    }
}
