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
    private readonly Dictionary<nint, Stack<(Record Record, long Started)>> callStacks = [];

    internal LuaProfiler(LuaState state) => this.state = state;

    private sealed class Record(string name, string source, int line)
    {
        public string Name = name;
        public readonly string Source = source;
        public readonly int Line = line;
        public long Calls;
        public long Ticks;
    }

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
        if (!callStacks.TryGetValue(L, out var stack)) callStacks[L] = stack = new Stack<(Record, long)>();
        if (ar->Event == LUA_HOOKCALL)
        {
            lua_getinfo(L, "nS", ar);
            var record = Find(ar);
            record.Calls++;
            stack.Push((record, now));
        }
        else if (ar->Event == LUA_HOOKRET)
        {
            lua_getinfo(L, "nS", ar);
            if (records.TryGetValue(KeyOf(ar), out var returning)) Close(stack, returning, now);
        }
        else if (stack.Count > 0)
        {
            // A tail return closes the call the tail call replaced.
            var (record, started) = stack.Pop();
            record.Ticks += now - started;
        }
        // A coroutine's calls are all closed once it has finished: its entry goes, so a profile of
        // many short coroutines does not grow, and a new thread at the same address starts clean.
        if (stack.Count == 0 && L != state.Handle) callStacks.Remove(L);
    }

    /// <summary>The threads with calls still open: shows that finished coroutines are let go.</summary>
    internal int OpenThreads => callStacks.Count;

    /// <summary>
    /// Closes the returning function's call and the calls above it: an error unwinds frames without
    /// return events, and those frames end no later than the function that caught it. A function
    /// not on the stack (called before profiling started) closes nothing.
    /// </summary>
    private static void Close(Stack<(Record Record, long Started)> stack, Record returning, long now)
    {
        if (!Contains(stack, returning)) return;
        while (stack.TryPop(out var call))
        {
            call.Record.Ticks += now - call.Started;
            if (call.Record == returning) return;
        }
    }

    // A loop over the stack's own enumerator: the hook runs on every return and should not allocate.
    private static bool Contains(Stack<(Record Record, long Started)> stack, Record record)
    {
        foreach (var call in stack)
            if (call.Record == record) return true;
        return false;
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
