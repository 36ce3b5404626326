using Gantry.Runtime;
using Gantry.Engine.Hosting;
using Gantry.Lua;

namespace Gantry.Tests.Net;

/// <summary>
/// A headless engine with the main-thread posting started and a Lua state holding the framework's
/// bindings and the cases of net_echo.lua. Tests whose connections still await on the main thread
/// when they end make it in the test method and dispose of it there, so that the thread's own
/// synchronization context is back before the test framework resumes.
/// </summary>
internal sealed class NetLua : IDisposable
{
    private static readonly string ScriptPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "net_echo.lua");

    public NetLua(float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(frameDelta);
        GantrySyncContextHelper.Init();
        Lua = new LuaState();
        Lua.RegisterAllBindings();
        Cases = (LuaTable)Lua.DoChunk(File.ReadAllBytes(ScriptPath), "@net_echo.lua")[0]!;
    }

    public HeadlessHost Host { get; }

    public LuaState Lua { get; }

    public LuaTable Cases { get; }

    public LuaTable Run(string name, params object?[] args) => (LuaTable)Cases.GetFunction(name)!.Call(args)[0]!;

    /// <summary>A recorder of callbacks: its functions "evt", "recv" and "send" append to "events", "messages" and "sends".</summary>
    public LuaTable Counter() => Run("counter");

    public static LuaFunction Function(LuaTable table, string name) => table.GetFunction(name)!;

    /// <summary>Steps frames until the Lua value <c>table.done</c> is true.</summary>
    public void StepUntilDone(LuaTable table, TimeSpan timeout) =>
        Assert.True(Host.StepUntil(() => table["done"] is true, timeout), "the transport did not finish its exchange");

    /// <summary>Steps frames for <paramref name="duration"/> of real time, so that workers can deliver what they would.</summary>
    public void StepFor(TimeSpan duration) => Host.StepUntil(() => false, duration);

    public static List<object?> List(LuaTable table, string key)
    {
        var list = (LuaTable)table[key]!;
        return [.. Enumerable.Range(1, list.Length).Select(i => list[i])];
    }

    /// <summary>The entries of a list of two-element Lua tables, such as the recorded sends (reqID, succ).</summary>
    public static List<(object? First, object? Second)> Pairs(LuaTable table, string key) =>
        [.. List(table, key).Select(entry => ((LuaTable)entry!) is var pair ? (pair[1], pair[2]) : default)];

    public void Dispose()
    {
        KCPFactoryTeardown();
        Lua.Dispose();
        Host.Dispose();
    }

    private static void KCPFactoryTeardown()
    {
        Gantry.Net.KCPFactory.Instance?.Destroy();
        Gantry.Net.UDPFactory.Instance?.Destroy();
        Gantry.Net.WebSocketFactory.Instance?.Destroy();
    }
}
