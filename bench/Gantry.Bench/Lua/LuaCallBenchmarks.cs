/*
 * Times single calls across the Lua boundary, with bound C# members and plain C functions called
 * in the same state. Setup opens the state, registers the bindings and the yardstick, defines the
 * script functions and stores each callee under a registry reference. Most benchmarks then go
 * through one of two helpers that push the callee by that reference, call it and clear the stack,
 * so they differ only in the callee. The second class repeats three of the cases on its own state
 * filled with live objects.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Lua;
using Gantry.Lua.Native;
using static Gantry.Bench.Lua.RawLua;

namespace Gantry.Bench.Lua;

/// <summary>
/// Bound calls against the raw P/Invoke round trip on the same state (push three numbers and pcall
/// an empty C function), each beside the same call made by plain C functions of the yardstick
/// (Lua/Native/yardstick.c) in that state, driven the same way. Set GANTRY_LUA_LIBRARY=luajit to
/// measure LuaJIT; <see cref="LuaCallRounds"/> runs the cases interleaved in one process.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private LuaState lua = null!;
    private nint L;
    /// <summary>
    /// The registry references below are taken once in Setup, so a benchmark fetches its callee by
    /// integer key and no name lookup is timed.
    /// </summary>
    private int emptyRef;
    private int addRef;
    private int addIntegersRef;
    private int readValueRef;
    private int newThingRef;
    private int checkedAddRef;
    private int trampolineAddRef;
    private int readDirectRef;
    private int readMembersRef;
    private int newUserdataRef;
    private int newCachedRef;
    private int globalRef;
    private LuaFunction global = null!;

    /// <summary>Bound objects (and as many of the C shape's) kept alive in the state while it is measured.</summary>
    public int LiveObjects { get; init; }

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState();
        Console.WriteLine($"// Lua library: {LuaLibrary.LoadedName}");
        LuaBindings.Register(lua);
        OpenYardstick(lua);
        L = lua.Handle;
        // Needs the bindings and the yardstick registered above, because it creates a BenchThing
        // and reads Yardstick fields at once. The two yardstick objects are copied to globals so
        // that all three read functions do the same work: one global lookup, then one read of
        // Value. keepThings stores its table in a global, which keeps the objects reachable after
        // it returns.
        lua.DoString("""
            thing = BenchThing.New()
            function readValue() return thing.Value end
            function global(a, b, c) return a end
            direct, members = Yardstick.direct, Yardstick.members
            function readDirect() return direct.Value end
            function readMembers() return members.Value end
            function keepThings(n)
              local kept = {}
              for i = 1, n do kept[i] = BenchApi.NewThing() end
              keptThings = kept
            end
            """);
        // Fills the state with both kinds of object before anything is timed, then collects, so
        // garbage left by the filling is not charged to the first measured calls.
        if (LiveObjects > 0)
        {
            lua.CallFunction("keepThings", LiveObjects);
            lua.CallFunction("Yardstick.keepCached", LiveObjects);
            lua.CollectGarbage();
        }
        // luaL_ref pops the function it stores, so the stack is as it was before the push.
        lua_pushcclosure(L, EmptyFunction, 0);
        emptyRef = luaL_ref(L, LUA_REGISTRYINDEX);
        addRef = Reference(lua, "BenchApi.Add");
        addIntegersRef = Reference(lua, "BenchApi.AddIntegers");
        readValueRef = Reference(lua, "readValue");
        newThingRef = Reference(lua, "BenchApi.NewThing");
        checkedAddRef = Reference(lua, "Yardstick.checkedAdd");
        trampolineAddRef = Reference(lua, "Yardstick.trampolineAdd");
        readDirectRef = Reference(lua, "readDirect");
        readMembersRef = Reference(lua, "readMembers");
        newUserdataRef = Reference(lua, "Yardstick.newUserdata");
        newCachedRef = Reference(lua, "Yardstick.newCached");
        globalRef = Reference(lua, "global");
        // The same Lua function as globalRef, held through the binding layer's own wrapper, so the
        // wrapped call and the raw pcall can be compared on one callee.
        global = lua.GetFunction("global")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The wrapper refers to a function inside the state, so it is released while the state
        // still exists.
        global.Dispose();
        lua.Dispose();
    }

    /// <summary>
    /// Asks for no results, since the empty function returns none; the other three-number calls ask
    /// for one.
    /// </summary>
    [Benchmark(Baseline = true, Description = "raw pcall of an empty C function, 3 numbers")]
    public void RawRoundTrip() => CallWithThreeNumbers(emptyRef, 0);

    [Benchmark(Description = "bound static call, 3 numbers")]
    public void BoundStaticCall() => CallWithThreeNumbers(addRef, 1);

    /// <summary>
    /// Pushes the same Lua numbers 1, 2 and 3 as the call above, but the callee takes int
    /// parameters, so the difference between the two is the argument and result conversion.
    /// </summary>
    [Benchmark(Description = "bound static call, 3 integers")]
    public void BoundStaticCallWithIntegers() => CallWithThreeNumbers(addIntegersRef, 1);

    [Benchmark(Description = "C: static call, luaL_checknumber x3")]
    public void CCheckedStaticCall() => CallWithThreeNumbers(checkedAddRef, 1);

    [Benchmark(Description = "C: static call through a trampoline and a callback")]
    public void CTrampolineStaticCall() => CallWithThreeNumbers(trampolineAddRef, 1);

    [Benchmark(Description = "instance property read (Lua function reading obj.Value)")]
    public void InstancePropertyRead() => CallWithoutArguments(readValueRef);

    [Benchmark(Description = "C: property read, an __index answering directly")]
    public void CDirectPropertyRead() => CallWithoutArguments(readDirectRef);

    [Benchmark(Description = "C: property read, members-table rawget and a getter call")]
    public void CMembersPropertyRead() => CallWithoutArguments(readMembersRef);

    [Benchmark(Description = "bound call returning a new engine object")]
    public void BoundCallReturningNewObject() => CallWithoutArguments(newThingRef);

    [Benchmark(Description = "C: new userdata with a C __gc")]
    public void CNewUserdata() => CallWithoutArguments(newUserdataRef);

    [Benchmark(Description = "C: new userdata with an id, a __gc queueing it and a weak cache")]
    public void CNewCachedUserdata() => CallWithoutArguments(newCachedRef);

    /// <summary>
    /// The callee returns its first argument, so this yields 1.
    /// </summary>
    [Benchmark(Description = "C# to Lua call of a global function, 3 numbers")]
    public double CSharpToLuaGlobalCall() => global.Invoke<double, double, double, double>(1, 2, 3);

    [Benchmark(Description = "raw pcall of the same global function, 3 numbers")]
    public void RawLuaFunctionRoundTrip() => CallWithThreeNumbers(globalRef, 1);

    /// <summary>
    /// Pushes the function first and its arguments after it, the order lua_pcall expects. Clearing
    /// the stack at the end drops whatever the call left, so repeated calls cannot make it grow.
    /// </summary>
    private void CallWithThreeNumbers(int function, int results)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pushnumber(L, 1);
        lua_pushnumber(L, 2);
        lua_pushnumber(L, 3);
        lua_pcall(L, 3, results, 0);
        lua_settop(L, 0);
    }

    /// <summary>
    /// Keeps one result, which the final lua_settop discards; a new object returned here is
    /// therefore garbage at once, and its collection falls within the measured run.
    /// </summary>
    private void CallWithoutArguments(int function)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pcall(L, 0, 1, 0);
        lua_settop(L, 0);
    }
}

/// <summary>The new-object calls of <see cref="LuaCallBenchmarks"/> in a state holding a million live objects of each kind.</summary>
[MemoryDiagnoser]
public class LuaLiveObjectBenchmarks
{
    public const int LiveObjects = 1_000_000;

    /// <summary>
    /// A separate instance with its own Lua state. LiveObjects is set in the initializer because
    /// Setup reads it to decide how many objects to create.
    /// </summary>
    private readonly LuaCallBenchmarks calls = new() { LiveObjects = LiveObjects };

    [GlobalSetup]
    public void Setup() => calls.Setup();

    [GlobalCleanup]
    public void Cleanup() => calls.Cleanup();

    /// <summary>
    /// Repeated here so the ratios compare against a round trip in the same crowded state.
    /// </summary>
    [Benchmark(Baseline = true, Description = "raw pcall of an empty C function, 3 numbers")]
    public void RawRoundTrip() => calls.RawRoundTrip();

    [Benchmark(Description = "bound call returning a new engine object, a million live")]
    public void BoundCallReturningNewObject() => calls.BoundCallReturningNewObject();

    [Benchmark(Description = "C: new userdata with an id, a __gc queueing it and a weak cache, a million live")]
    public void CNewCachedUserdata() => calls.CNewCachedUserdata();
}
