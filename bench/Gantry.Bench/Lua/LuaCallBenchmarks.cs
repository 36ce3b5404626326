using BenchmarkDotNet.Attributes;
using Gantry.Lua;
using Gantry.Lua.Native;
using static Gantry.Bench.Lua.RawLua;

namespace Gantry.Bench.Lua;

/// <summary>
/// Bound calls against the raw P/Invoke round trip on the same state: push three numbers and pcall
/// an empty C function. Set GANTRY_LUA_LIBRARY=luajit to measure LuaJIT.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    private LuaState lua = null!;
    private nint L;
    private int emptyRef;
    private int addRef;
    private int addIntegersRef;
    private int readValueRef;
    private int newThingRef;
    private LuaFunction global = null!;

    [GlobalSetup]
    public void Setup()
    {
        lua = new LuaState();
        Console.WriteLine($"// Lua library: {LuaLibrary.LoadedName}");
        LuaBindings.Register(lua);
        L = lua.Handle;
        lua.DoString("""
            thing = BenchThing.New()
            function readValue() return thing.Value end
            function global(a, b, c) return a end
            """);
        lua_pushcclosure(L, EmptyFunction, 0);
        emptyRef = luaL_ref(L, LUA_REGISTRYINDEX);
        addRef = Reference(lua, "BenchApi.Add");
        addIntegersRef = Reference(lua, "BenchApi.AddIntegers");
        readValueRef = Reference(lua, "readValue");
        newThingRef = Reference(lua, "BenchApi.NewThing");
        global = lua.GetFunction("global")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        global.Dispose();
        lua.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw pcall of an empty C function, 3 numbers")]
    public void RawRoundTrip() => CallWithThreeNumbers(emptyRef, 0);

    [Benchmark(Description = "bound static call, 3 numbers")]
    public void BoundStaticCall() => CallWithThreeNumbers(addRef, 1);

    [Benchmark(Description = "bound static call, 3 integers")]
    public void BoundStaticCallWithIntegers() => CallWithThreeNumbers(addIntegersRef, 1);

    [Benchmark(Description = "instance property read (Lua function reading obj.Value)")]
    public void InstancePropertyRead() => CallWithoutArguments(readValueRef);

    [Benchmark(Description = "bound call returning a new engine object")]
    public void BoundCallReturningNewObject() => CallWithoutArguments(newThingRef);

    [Benchmark(Description = "C# to Lua call of a global function, 3 numbers")]
    public double CSharpToLuaGlobalCall() => global.Invoke<double, double, double, double>(1, 2, 3);

    private void CallWithThreeNumbers(int function, int results)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pushnumber(L, 1);
        lua_pushnumber(L, 2);
        lua_pushnumber(L, 3);
        lua_pcall(L, 3, results, 0);
        lua_settop(L, 0);
    }

    private void CallWithoutArguments(int function)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pcall(L, 0, 1, 0);
        lua_settop(L, 0);
    }
}
