using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Gantry.Lua.Binding;
using Gantry.Lua.Native;
using static Gantry.Lua.Native.LuaApi;

namespace Gantry.Lua;

/// <summary>
/// One Lua interpreter state. Every call into Lua is a protected call with a traceback handler, and
/// an error reaches the C# caller as a <see cref="LuaException"/>. Main thread only. Disposing a
/// state from inside one of its own calls (a script that stops the game) closes it only when the
/// outermost call has returned: closing it under its running frames would crash the process.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>Calls into Lua a state runs inside one another (C# callbacks calling back into Lua), as Lua 5.1's own C call limit.</summary>
    public const int MaxNestedCalls = 200;

    private readonly GCHandle selfHandle;
    private readonly ConcurrentQueue<int> releasedReferences = new();
    private readonly int helpersRef;
    private readonly int tracebackRef;
    private int runningCalls;
    // How many references finalizers have queued: a call asks the queue only when there are some.
    private int queuedReleases;
    private bool closeRequested;
    // lua_close runs the finalizers, which may reach C# that calls into, or disposes, this state.
    private bool closing;

    // Calls of any state running on this thread, so the host can tell a request made by a script.
    [ThreadStatic] private static int runningCallsOnThread;

    public LuaState()
    {
        LuaLibrary.EnsureLoaded();
        Handle = NewHandle();
        lua_atpanic(Handle, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnPanic);
        LuaStandardLibraries.Open(Handle);
        selfHandle = GCHandle.Alloc(this, GCHandleType.Normal);
        Objects = new LuaObjectTable(this);
        Classes = new LuaClassRegistry(this);
        helpersRef = LoadPrelude();
        tracebackRef = ReferenceHelper("traceback");
        LuaConfinement.Apply(this);
        Objects.CreateCache();
        Classes.DefineFallbackClass();
        LuaCoreFunctions.Register(this);
        LoadValueLibrary();
    }

    /// <summary>The native <c>lua_State*</c> of the main thread.</summary>
    public nint Handle { get; private set; }

    /// <summary>True once disposed, including while a dispose waits for the running call to return and while the state closes.</summary>
    public bool IsDisposed => Handle == 0 || closeRequested || closing;

    /// <summary>What the state's scripts may reach outside the interpreter; <see cref="LuaConfinement.Closed"/> until the host sets it.</summary>
    public LuaConfinement Confinement { get; set; } = LuaConfinement.Closed;

    /// <summary>True while a call into Lua (of any state) is running on the calling thread.</summary>
    public static bool IsCallRunning => runningCallsOnThread > 0;

    internal LuaObjectTable Objects { get; }

    internal LuaClassRegistry Classes { get; }

    internal nint SelfPointer => GCHandle.ToIntPtr(selfHandle);

    /// <summary>The state a C# callback runs in, from the upvalue every registered callback carries.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState FromCallback(nint L) =>
        (LuaState)GCHandle.FromIntPtr((nint)lua_touserdata(L, lua_upvalueindex(1))).Target!;

    // ----- chunks -----

    /// <summary>Compiles a chunk from memory. The name is used as given ("@path" reads as a file name in messages).</summary>
    public LuaFunction Load(ReadOnlySpan<byte> chunk, string chunkName)
    {
        var L = EnterCall();
        fixed (byte* code = chunk)
        {
            if (luaL_loadbuffer(L, code, (nuint)chunk.Length, chunkName) != LUA_OK)
            {
                var message = ToStringValue(L, -1) ?? "syntax error";
                lua_pop(L, 1);
                throw new LuaException(message);
            }
        }
        return PopFunction(L);
    }

    public LuaFunction Load(string chunk, string chunkName) => Load(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Runs a chunk from memory and returns all its results.</summary>
    public object?[] DoChunk(ReadOnlySpan<byte> chunk, string chunkName)
    {
        using var function = Load(chunk, chunkName);
        return function.Call();
    }

    public object?[] DoString(string chunk, string chunkName = "=chunk") => DoChunk(Encoding.UTF8.GetBytes(chunk), chunkName);

    // ----- globals -----

    /// <summary>
    /// The function at a dotted global path ("GameEntry.OnGameStart"), or null when there is none, which
    /// is logged as "Lua function {0} not exists" when <paramref name="logMissing"/> is set.
    /// </summary>
    public LuaFunction? GetFunction(string path, bool logMissing = true)
    {
        var function = GetPathAs<LuaFunction>(path);
        if (function is null && logMissing) LuaLog.Error(string.Format("Lua function {0} not exists", path));
        return function;
    }

    public LuaTable? GetTable(string path) => GetPathAs<LuaTable>(path);

    private T? GetPathAs<T>(string path) where T : LuaReference
    {
        var value = GetPath(path);
        if (value is T wanted) return wanted;
        (value as LuaReference)?.Dispose();
        return null;
    }

    /// <summary>The value at a dotted global path, read with ordinary (metamethod-aware) indexing; null when missing.</summary>
    public object? GetPath(string path) => CallHelper("getPath", path).FirstOrDefault();

    /// <summary>Stores a value at a dotted global path, creating plain tables on the way.</summary>
    public void SetPath(string path, object? value) => CallHelper("setPath", path, value);

    /// <summary>Calls the function at a dotted global path; a missing one is logged and nothing happens.</summary>
    public object?[] CallFunction(string path, params object?[] args)
    {
        using var function = GetFunction(path);
        return function is null ? [] : function.Call(args);
    }

    public LuaTable NewTable()
    {
        var L = EnterCall();
        lua_newtable(L);
        return new LuaTable(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>A coroutine that will run <paramref name="body"/> on its first resume.</summary>
    public LuaCoroutine NewCoroutine(LuaFunction body)
    {
        var L = EnterCall();
        CheckOwn(body);
        var thread = lua_newthread(L);
        var threadRef = luaL_ref(L, LUA_REGISTRYINDEX);
        body.PushOnto(thread);
        return new LuaCoroutine(this, threadRef, thread);
    }

    /// <summary>Creates an event Lua subscribes to, published at the dotted global path <paramref name="path"/>.</summary>
    public LuaScriptEvent NewEvent(string path)
    {
        var made = CallHelper("newEvent", path);
        var table = (LuaTable)made[0]!;
        SetPath(path, table);
        return new LuaScriptEvent(path, table, (LuaFunction)made[1]!, (LuaFunction)made[2]!);
    }

    /// <summary>Runs a full garbage collection (protected, as finalizers run Lua code).</summary>
    public void CollectGarbage() => CallHelper("collect");

    /// <summary>Memory in use by the interpreter, in kilobytes.</summary>
    public int MemoryKilobytes => lua_gc(EnterCall(), LUA_GCCOUNT, 0);

    /// <summary>How many registry references hold the value of <paramref name="value"/>, its own included: shows whether code that keeps Lua functions let them go.</summary>
    public int RegistryReferencesTo(LuaReference value)
    {
        var L = EnterCall();
        CheckOwn(value);
        var top = lua_gettop(L);
        value.PushOnto(L);
        var count = 0;
        lua_pushnil(L);
        while (lua_next(L, LUA_REGISTRYINDEX) != 0)
        {
            if (lua_type(L, -2) == LUA_TNUMBER && lua_rawequal(L, -1, top + 1) != 0) count++;
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return count;
    }

    // ----- protected calls -----

    /// <summary>
    /// Starts a call: pushes the traceback handler and the function and returns the stack base. Push
    /// the arguments, then <see cref="Execute"/>; results sit from base + 2; finish with <see cref="EndCall"/>.
    /// </summary>
    public int BeginCall(LuaReference function)
    {
        var L = EnterCall();
        if (function.State != this || function.Reference <= 0) CheckOwn(function);
        if (runningCalls >= MaxNestedCalls) ThrowNesting();
        // Stack room, the traceback handler and the function, in one native call.
        var stackBase = NativeBinding.gantry_begin_call(L, tracebackRef, function.Reference);
        if (stackBase < 0) throw new LuaException("Lua stack overflow");
        BeginRun();
        return stackBase;
    }

    public void Execute(int stackBase, int argumentCount, int resultCount)
    {
        var L = Handle;
        if (NativeBinding.gantry_pcall(L, argumentCount, resultCount, stackBase + 1) == LUA_OK) return;
        var text = ToStringValue(L, -1) ?? "error object is not a string";
        lua_settop(L, stackBase);
        throw LuaException.FromErrorText(text, LuaCallback.TakeFailure(text));
    }

    public void EndCall(int stackBase)
    {
        lua_settop(Handle, stackBase);
        EndRun();
    }

    /// <summary>
    /// Refuses a call or resume past <see cref="MaxNestedCalls"/>: Lua 5.1 stops a recursion through
    /// C# calls itself but not one through resumes, and both would run the native stack out.
    /// </summary>
    internal void CheckNesting()
    {
        if (runningCalls >= MaxNestedCalls) ThrowNesting();
    }

    private static void ThrowNesting() => throw new LuaException($"C stack overflow: more than {MaxNestedCalls} nested calls into Lua");

    /// <summary>Marks Lua code of this state as running until the matching <see cref="EndRun"/>.</summary>
    internal void BeginRun()
    {
        if (runningCalls++ == 0 && (longCallLimit is not null || callTimeLimit is not null)) StartRunClock();
        runningCallsOnThread++;
    }

    /// <summary>Ends a run; the outermost one carries out a dispose asked for while it ran.</summary>
    internal void EndRun()
    {
        runningCalls--;
        runningCallsOnThread--;
        if (runningCalls != 0) return;
        if (closeRequested) Close();
        else ReportRefusedMemory();
    }

    internal object?[] Invoke(LuaReference function, ReadOnlySpan<object?> args)
    {
        var stackBase = BeginCall(function);
        try
        {
            var L = Handle;
            if (lua_checkstack(L, args.Length + 1) == 0) throw new LuaException("Lua stack overflow");
            foreach (var arg in args) PushValue(L, arg);
            Execute(stackBase, args.Length, LUA_MULTRET);
            return ReadRange(L, stackBase + 2, lua_gettop(L));
        }
        finally
        {
            EndCall(stackBase);
        }
    }

    internal object?[] CallHelper(string name, params object?[] args)
    {
        var L = EnterCall();
        lua_rawgeti(L, LUA_REGISTRYINDEX, helpersRef);
        RawGetField(L, -1, name);
        var helperRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        using var helper = new LuaFunction(this, helperRef);
        return helper.Call(args);
    }

    internal object?[] ReadRange(nint L, int from, int to)
    {
        if (to < from) return [];
        var values = new object?[to - from + 1];
        for (var i = from; i <= to; i++) values[i - from] = ToValue(L, i);
        return values;
    }

    /// <summary>Checks the state is usable and releases references dropped by finalizers and the slots of collected userdata.</summary>
    internal nint EnterCall()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Volatile.Read(ref queuedReleases) != 0) ReleaseQueued();
        Objects.TakeReleased();
        return Handle;
    }

    private void ReleaseQueued()
    {
        while (releasedReferences.TryDequeue(out var reference))
        {
            Interlocked.Decrement(ref queuedReleases);
            luaL_unref(Handle, LUA_REGISTRYINDEX, reference);
        }
    }

    /// <summary>Queues a reference a finalizer dropped (any thread); the state's next call releases it.</summary>
    internal void QueueRelease(int reference)
    {
        releasedReferences.Enqueue(reference);
        Interlocked.Increment(ref queuedReleases);
    }

    internal void Release(int reference)
    {
        if (!IsDisposed) luaL_unref(Handle, LUA_REGISTRYINDEX, reference);
    }

    internal static void RawGetField(nint L, int tableIndex, string key)
    {
        var table = tableIndex < 0 && tableIndex > LUA_REGISTRYINDEX ? lua_gettop(L) + tableIndex + 1 : tableIndex;
        LuaMarshal.PushString(L, key);
        lua_rawget(L, table);
    }

    internal static void RawSetField(nint L, int tableIndex, string key)
    {
        var table = tableIndex < 0 && tableIndex > LUA_REGISTRYINDEX ? lua_gettop(L) + tableIndex + 1 : tableIndex;
        LuaMarshal.PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, table);
    }

    internal void PushHelper(nint L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, helpersRef);
        RawGetField(L, -1, name);
        lua_remove(L, -2);
    }

    /// <summary>
    /// Pushes a C# callback as a closure of the native entry that calls it and raises the error it
    /// reports; the closure carries this state as its first upvalue and the callback as its second.
    /// </summary>
    internal void PushCallback(nint L, nint function)
    {
        lua_pushlightuserdata(L, SelfPointer);
        lua_pushlightuserdata(L, function);
        lua_pushcclosure(L, NativeBinding.Call, 2);
    }

    private LuaFunction PopFunction(nint L) => new(this, luaL_ref(L, LUA_REGISTRYINDEX));

    private int LoadPrelude()
    {
        LoadEmbedded(LuaPrelude.Source, LuaPrelude.ChunkName, "binding prelude");
        lua_pushcfunction(Handle, NativeBinding.Indexer);
        lua_pushcfunction(Handle, NativeBinding.NewIndexer);
        lua_pushcfunction(Handle, NativeBinding.Reindex);
        lua_pushlightuserdata(Handle, SelfPointer);
        lua_pushcfunction(Handle, NativeBinding.StackRoom);
        lua_pushcfunction(Handle, NativeBinding.Guard);
        RunEmbedded(arguments: 6, results: 1, "binding prelude");
        return luaL_ref(Handle, LUA_REGISTRYINDEX);
    }

    private void LoadValueLibrary()
    {
        LoadEmbedded(LuaPrelude.Values, LuaPrelude.ValuesChunkName, "value library");
        LuaMarshal.PushString(Handle, LuaMarshal.ValueMetatablePrefix);
        PushHelper(Handle, "raise");
        lua_pushvalue(Handle, LUA_REGISTRYINDEX);
        RunEmbedded(arguments: 3, results: 0, "value library");
    }

    private void LoadEmbedded(byte[] source, string chunkName, string what)
    {
        fixed (byte* code = source)
        {
            if (luaL_loadbuffer(Handle, code, (nuint)source.Length, chunkName) != LUA_OK)
                throw new LuaException($"{what} failed to compile: " + ToStringValue(Handle, -1));
        }
    }

    /// <summary>Runs the loaded chunk below its arguments.</summary>
    private void RunEmbedded(int arguments, int results, string what)
    {
        if (lua_pcall(Handle, arguments, results, 0) != LUA_OK)
            throw new LuaException($"{what} failed to run: " + ToStringValue(Handle, -1));
    }

    private int ReferenceHelper(string name)
    {
        PushHelper(Handle, name);
        return luaL_ref(Handle, LUA_REGISTRYINDEX);
    }

    /// <summary>Reached only if something ran unprotected; returning would let Lua exit the process anyway.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnPanic(nint L)
    {
        var message = ToStringValue(L, -1) ?? "unknown error";
        Environment.FailFast("Unprotected Lua error: " + message);
        return 0;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        if (runningCalls > 0)
        {
            closeRequested = true;
            return;
        }
        Close();
    }

    private void Close()
    {
        closeRequested = false;
        closing = true;
        var L = Handle;
        lua_close(L);
        FreeMemory();
        Handle = 0;
        closing = false;
        selfHandle.Free();
        releasedReferences.Clear();
        Objects.Clear();
    }
}
