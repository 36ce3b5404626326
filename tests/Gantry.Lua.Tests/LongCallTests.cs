namespace Gantry.Lua.Tests;

/// <summary>The watch on calls into Lua that run too long: one warning with the traceback, and the call goes on.</summary>
[Collection("LuaLog sink")]
public sealed class LongCallTests : IDisposable
{
    // Loop turns that take well over the 50 ms limit on either interpreter; a tight loop, which
    // LuaJIT would compile out of the hook's reach if its compiler were on.
    private const int Long = 20_000_000;

    private readonly LuaState lua = new();
    private readonly List<string> warnings = [];
    private readonly Action<LuaLogLevel, string> previousSink = LuaLog.Sink;

    public LongCallTests()
    {
        LuaLog.Sink = (level, message) =>
        {
            if (level == LuaLogLevel.Warning) lock (warnings) warnings.Add(message);
        };
        lua.LongCallLimit = TimeSpan.FromMilliseconds(50);
        // Work counted in loop turns, not in os.clock() time: that clock counts the CPU time of
        // every thread of the test process, so it can run ahead of the wall clock the watch uses.
        lua.DoString("""
            function Busy(turns)
              local x = 0
              for i = 1, turns do x = x + i % 7 end
              return 'done'
            end
            function Outer(turns) return (Busy(turns)) end
            """, "@game.lua");
    }

    public void Dispose()
    {
        LuaLog.Sink = previousSink;
        lua.Dispose();
    }

    [Fact]
    public void A_call_running_past_the_limit_logs_one_warning_with_its_traceback_and_returns_normally()
    {
        Assert.Equal(["done"], lua.CallFunction("Outer", Long));

        var warning = Assert.Single(warnings);
        Assert.Contains("A Lua call has been running for", warning);
        Assert.Contains("stack traceback:", warning);
        Assert.Contains("\n\tgame.lua:3: in function 'Busy'\n\tgame.lua:6: in function <game.lua:6>", warning);
    }

    [Fact]
    public void Each_long_call_warns_once_short_calls_never_and_a_coroutine_is_watched_too()
    {
        lua.CallFunction("Busy", 1000);
        Assert.Empty(warnings);

        lua.CallFunction("Busy", Long);
        lua.CallFunction("Busy", Long);
        using var body = (LuaFunction)lua.DoString("return function() coroutine.yield() return Busy(" + Long + ") end")[0]!;
        var coroutine = lua.NewCoroutine(body);
        coroutine.Resume();
        coroutine.Resume();

        Assert.Equal(3, warnings.Count);
        Assert.Contains("game.lua:3: in function <game.lua:1>", warnings[2]);
    }

    [Fact]
    public void The_watch_and_the_profiler_share_the_hook()
    {
        lua.Profiler.Start();
        lua.CallFunction("Busy", Long);
        lua.Profiler.Stop();
        lua.LongCallLimit = null;
        lua.CallFunction("Busy", Long);

        Assert.Single(warnings);
        Assert.Contains(lua.Profiler.Snapshot(), entry => entry is { Source: "@game.lua", Line: 1, Calls: 1 });
    }
}
