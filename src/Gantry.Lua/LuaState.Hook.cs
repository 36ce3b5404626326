using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Gantry.Lua.Binding;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

// The state's one debug hook: the profiler's call and return events, the watch on long calls and
// the call time limit. A hook runs inside the interpreter, so this managed one never raises a Lua
// error: it reads the stack and logs, and to stop a call it pushes the message and asks the native
// hook it runs under to raise it once this frame has returned. A failure in it is logged and dropped.
public sealed unsafe partial class LuaState
{
    // The instructions between two looks at the clock while a call runs.
    private const int WatchInstructions = 10_000;
    private const int TracebackLevels = 20;

    // A light-userdata registry key: looking it up allocates nothing.
    private static readonly nint HookKey = (nint)NativeMemory.Alloc(1);

    private TimeSpan? longCallLimit;
    private TimeSpan? callTimeLimit;
    private long runStarted;
    private bool runWarned;
    private bool runStopping;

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
            UpdateWatch();
        }
    }

    /// <summary>
    /// When set, a call into Lua (the outermost one) still running after this long is stopped with a
    /// Lua error at the line it runs, read by the same count hook as <see cref="LongCallLimit"/>.
    /// From then on the hook looks at every instruction and raises again until the call has
    /// returned, so a script's pcall cannot keep it going. Null (the default) lets calls run as long
    /// as they take. It must be positive.
    /// </summary>
    public TimeSpan? CallTimeLimit
    {
        get => callTimeLimit;
        set
        {
            if (value is { } limit) ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero, nameof(value));
            callTimeLimit = value;
            UpdateWatch();
        }
    }

    private void UpdateWatch()
    {
        UpdateHook();
        SetCompiler(on: longCallLimit is null && callTimeLimit is null);
    }

    /// <summary>Installs the hook with the events its users need, or removes it when none does.</summary>
    internal void UpdateHook()
    {
        var L = EnterCall();
        lua_pushlightuserdata(L, HookKey);
        lua_pushlightuserdata(L, SelfPointer);
        lua_rawset(L, LUA_REGISTRYINDEX);
        var watched = longCallLimit is not null || callTimeLimit is not null;
        var mask = ProfilerMask | (watched ? LUA_MASKCOUNT : 0);
        if (mask == 0)
        {
            lua_sethook(L, 0, 0, 0);
            return;
        }
        NativeBinding.gantry_set_hook_target(&OnHook);
        lua_sethook(L, NativeBinding.Hook, mask, WatchInstructions);
    }

    private int ProfilerMask => profiler is { IsRunning: true } ? LUA_MASKCALL | LUA_MASKRET : 0;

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
        if (!runStopping) return;
        runStopping = false;
        UpdateHook();
    }

    /// <summary>Returns 1, with the message on top, to have the native hook raise it.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnHook(nint L, LuaDebugRecord* ar)
    {
        try
        {
            lua_pushlightuserdata(L, HookKey);
            lua_rawget(L, LUA_REGISTRYINDEX);
            var pointer = (nint)lua_touserdata(L, -1);
            lua_pop(L, 1);
            if (pointer == 0 || GCHandle.FromIntPtr(pointer).Target is not LuaState { IsDisposed: false } state) return 0;
            if (ar->Event == LUA_HOOKCOUNT) return state.WatchRun(L) ? 1 : 0;
            if (state.profiler is { IsRunning: true } profiler) profiler.Track(L, ar);
        }
        catch (Exception e)
        {
            LuaLog.Error("Lua debug hook failed: " + e.Message);
        }
        return 0;
    }

    /// <summary>Warns of a long call once, and pushes the error that stops it past <see cref="CallTimeLimit"/> (true).</summary>
    private bool WatchRun(nint L)
    {
        if (runningCalls == 0) return false;
        var elapsed = Stopwatch.GetElapsedTime(runStarted);
        if (callTimeLimit is { } stop && elapsed >= stop)
        {
            // Each raise leaves one protected call: the next instruction outside it raises again.
            runStopping = true;
            lua_sethook(L, NativeBinding.Hook, ProfilerMask | LUA_MASKCOUNT, 1);
            LuaMarshal.PushString(L, string.Create(CultureInfo.InvariantCulture,
                $"{CurrentLine(L)}the call was stopped after running for more than {stop.TotalSeconds:0.###} s"));
            return true;
        }
        if (longCallLimit is not { } limit || runWarned || elapsed < limit) return false;
        runWarned = true;
        LuaLog.Warning(string.Create(CultureInfo.InvariantCulture,
            $"A Lua call has been running for {elapsed.TotalSeconds:0.0#} s (longer than {limit.TotalSeconds:0.###} s); it goes on.\n{Traceback(L)}"));
        return false;
    }

    /// <summary>"source:line: " of the running function, as Lua prefixes its errors, or nothing when it has no line.</summary>
    private static string CurrentLine(nint L)
    {
        LuaDebugRecord record;
        if (lua_getstack(L, 0, &record) == 0 || lua_getinfo(L, "Sl", &record) == 0 || record.CurrentLine <= 0) return "";
        return string.Create(CultureInfo.InvariantCulture, $"{Marshal.PtrToStringUTF8((nint)record.ShortSource)}:{record.CurrentLine}: ");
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
