using System.Diagnostics;
using System.Runtime.InteropServices;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua.Modules;

/// <summary>
/// Per-function call counts and inclusive times of one state, through the state's call/return hook
/// (lua_sethook). The hook is set on the main thread; coroutines created while it runs inherit it.
/// </summary>
public sealed unsafe class LuaProfiler
{
    private readonly LuaState state;
    private readonly Dictionary<string, Record> records = [];
    private readonly Dictionary<nint, Stack<Call>> callStacks = [];

    internal LuaProfiler(LuaState state) => this.state = state;

    private sealed class Record(string name, string source, int line)
    {
        public string Name = name;
        public readonly string Source = source;
        public readonly int Line = line;
        public long Calls;
        public long Ticks;
    }

    /// <summary>An open call: its function, when it began, and how many frames deep it runs.</summary>
    private readonly record struct Call(Record Record, long Started, int Depth);

    public bool IsRunning { get; private set; }

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        state.UpdateHook();
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        state.UpdateHook();
        callStacks.Clear();
    }

    /// <summary>Forgets everything recorded so far.</summary>
    public void Clear()
    {
        records.Clear();
        callStacks.Clear();
    }

    /// <summary>The recorded functions, longest inclusive time first.</summary>
    public IReadOnlyList<LuaProfileEntry> Snapshot() => records.Values
        .Select(r => new LuaProfileEntry(r.Name, r.Source, r.Line, r.Calls, Stopwatch.GetElapsedTime(0, r.Ticks)))
        .OrderByDescending(e => e.Time).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();

    /// <summary>One call or return event of the state's hook.</summary>
    internal void Track(nint L, LuaDebugRecord* ar)
    {
        var now = Stopwatch.GetTimestamp();
        if (!callStacks.TryGetValue(L, out var stack)) callStacks[L] = stack = new Stack<Call>();
        if (ar->Event == LUA_HOOKCALL)
        {
            var depth = Depth(L);
            CloseFrom(stack, depth, now);
            lua_getinfo(L, "nS", ar);
            var record = Find(ar);
            record.Calls++;
            stack.Push(new Call(record, now, depth));
        }
        else if (ar->Event == LUA_HOOKRET)
        {
            CloseFrom(stack, Depth(L), now);
        }
        else if (stack.TryPop(out var replaced))
        {
            // A tail return closes the call the tail call replaced.
            replaced.Record.Ticks += now - replaced.Started;
        }
        // A coroutine's calls are all closed once it has finished: its entry goes, so a profile of
        // many short coroutines does not grow, and a new thread at the same address starts clean.
        if (stack.Count == 0 && L != state.Handle) callStacks.Remove(L);
    }

    /// <summary>The threads with calls still open: shows that finished coroutines are let go.</summary>
    internal int OpenThreads => callStacks.Count;

    /// <summary>
    /// Closes the calls at <paramref name="depth"/> frames or deeper: the one returning there, and
    /// those an error unwound without return events (LuaJIT reports no return of a pcall that caught
    /// an error), which end no later than the next call or return at their depth.
    /// </summary>
    private static void CloseFrom(Stack<Call> stack, int depth, long now)
    {
        while (stack.TryPeek(out var call) && call.Depth >= depth)
        {
            stack.Pop();
            call.Record.Ticks += now - call.Started;
        }
    }

    /// <summary>The number of frames on the thread's stack, found by a doubling then halving search over lua_getstack.</summary>
    private static int Depth(nint L)
    {
        LuaDebugRecord probe;
        var known = 0;
        var step = 1;
        while (lua_getstack(L, known + step - 1, &probe) != 0)
        {
            known += step;
            step *= 2;
        }
        for (step /= 2; step > 0; step /= 2)
            if (lua_getstack(L, known + step - 1, &probe) != 0) known += step;
        return known;
    }

    private Record Find(LuaDebugRecord* ar)
    {
        var name = Text(ar->Name);
        var key = KeyOf(ar);
        if (!records.TryGetValue(key, out var record))
            records[key] = record = new Record(name ?? "?", Text(ar->Source) ?? "?", ar->LineDefined);
        else if (record.Name == "?" && name is not null)
            record.Name = name;
        return record;
    }

    private static string KeyOf(LuaDebugRecord* ar) =>
        Text(ar->What) == "C" ? "C:" + (Text(ar->Name) ?? "?") : (Text(ar->Source) ?? "?") + ":" + ar->LineDefined;

    private static string? Text(byte* text) => text == null ? null : Marshal.PtrToStringUTF8((nint)text);
}
