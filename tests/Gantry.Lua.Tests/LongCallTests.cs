namespace Gantry.Lua.Tests;

/// <summary>The watch on calls into Lua that run too long: one warning with the traceback, and the call goes on.</summary>
[Collection("LuaLog sink")]
public sealed class LongCallTests : IDisposable
{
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
        lua.DoString("""
            function Busy(seconds)
              local started = os.clock()
              while os.clock() - started < seconds do end
              return 'done'
            end
            function Spin(count)
              local x = 0
              for i = 1, count do x = x + i % 7 end
              return x
            end
            function Outer(seconds) return (Busy(seconds)) end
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
        Assert.Equal(["done"], lua.CallFunction("Outer", 0.3));

        var warning = Assert.Single(warnings);
        Assert.Contains("A Lua call has been running for", warning);
        Assert.Contains("stack traceback:", warning);
        Assert.Contains("\n\tgame.lua:3: in function 'Busy'\n\tgame.lua:11: in function <game.lua:11>", warning);
    }

    [Fact]
    public void Each_long_call_warns_once_short_calls_never_and_a_coroutine_is_watched_too()
    {
        lua.CallFunction("Busy", 0.01);
        Assert.Empty(warnings);

        lua.CallFunction("Busy", 0.2);
        lua.CallFunction("Busy", 0.2);
        using var body = (LuaFunction)lua.DoString("return function() coroutine.yield() return Busy(0.2) end")[0]!;
        var coroutine = lua.NewCoroutine(body);
        coroutine.Resume();
        coroutine.Resume();

        Assert.Equal(3, warnings.Count);
        Assert.Contains("game.lua:3: in function <game.lua:1>", warnings[2]);
    }

    [Fact]
    public void A_tight_loop_is_watched_as_well()
    {
        var started = DateTime.UtcNow;
        while (warnings.Count == 0 && DateTime.UtcNow - started < TimeSpan.FromSeconds(10)) lua.CallFunction("Spin", 50_000_000);

        Assert.Contains("game.lua:8: in function <game.lua:6>", Assert.Single(warnings));
    }

    [Fact]
    public void The_watch_and_the_profiler_share_the_hook()
    {
        lua.Profiler.Start();
        lua.CallFunction("Busy", 0.1);
        lua.Profiler.Stop();
        lua.LongCallLimit = null;
        lua.CallFunction("Busy", 0.1);

        Assert.Single(warnings);
        Assert.Contains(lua.Profiler.Snapshot(), entry => entry is { Source: "@game.lua", Line: 1, Calls: 1 });
    }
}
