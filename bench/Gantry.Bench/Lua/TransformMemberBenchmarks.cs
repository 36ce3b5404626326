using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Lua.Native;
using static Gantry.Bench.Lua.RawLua;

namespace Gantry.Bench.Lua;

/// <summary>
/// A script reading a transform's local position and writing it back, through the bound member
/// (<c>t.localPosition</c>) against the same through a bound static helper; both cross a Vector3 as
/// a value table each way.
/// </summary>
[MemoryDiagnoser]
public class TransformMemberBenchmarks
{
    private HeadlessHost host = null!;
    private LuaState lua = null!;
    private nint L;
    private int helperRef;
    private int memberRef;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        lua = new LuaState();
        Console.WriteLine($"// Lua library: {LuaLibrary.LoadedName}");
        // The framework's bindings (Transform's among them) by name: nothing has loaded its assembly yet.
        Gantry.LuaBindings.Register(lua);
        LuaBindings.Register(lua);
        L = lua.Handle;
        lua.SetPath("t", new SceneObject("Mover").Transform);
        // Run once through the checked path, so a binding error fails the setup instead of being timed.
        lua.DoString("""
            function viaHelper() local p = BenchApi.GetLocalPosition(t) BenchApi.SetLocalPosition(t, p) end
            function viaMember() local p = t.localPosition t.localPosition = p end
            viaHelper()
            viaMember()
            """);
        helperRef = Reference(lua, "viaHelper");
        memberRef = Reference(lua, "viaMember");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "localPosition read and write through a bound static helper")]
    public void ThroughStaticHelper() => Call(helperRef);

    [Benchmark(Description = "localPosition read and write through the transform's member")]
    public void ThroughMember() => Call(memberRef);

    private void Call(int function)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, function);
        lua_pcall(L, 0, 0, 0);
        lua_settop(L, 0);
    }
}
