/*
 * Exercises Lua events created from C# with NewEvent: scripts add and remove handlers, C# raises
 * the event and gets back the number of handlers that failed. The constructor routes LuaLog.Sink
 * into a list and Dispose puts the earlier sink back, so a test can check both that count and the
 * logged text. Each test builds its event on the shared lua field, runs a script that fills global
 * variables, raises the event, then reads those globals back.
 */
namespace Gantry.Lua.Tests;

// Shares the process-wide log sink with other classes of this collection, so they never run in parallel.
[Collection("LuaLog sink")]
public sealed class ScriptEventTests : IDisposable
{
    private readonly LuaState lua = new();
    private readonly List<string> log = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<LuaLogLevel, string> previousSink = LuaLog.Sink;

    public ScriptEventTests() => LuaLog.Sink = (_, message) => log.Add(message);

    public void Dispose()
    {
        // The sink goes back before the state is disposed, so nothing logged during disposal lands
        // in this test's list.
        LuaLog.Sink = previousSink;
        lua.Dispose();
    }

    [Fact]
    public void Handlers_run_in_order_with_their_self_and_arguments()
    {
        using var update = lua.NewEvent("Events.Update");
        lua.DoString("""
            seen = {}
            local obj = { tag = 'obj' }
            function obj.onUpdate(self, dt, frame) seen[#seen + 1] = self.tag .. dt .. ':' .. frame end
            Events.Update:Add(function(dt, frame) seen[#seen + 1] = 'fn' .. dt .. ':' .. frame end)
            Events.Update:Add(obj.onUpdate, obj)
            """);
        Assert.Equal(2, update.Count);
        Assert.Equal(0, update.Raise(0.5, 1));
        // The handler added with obj gets it as first argument, before dt and frame; the plain
        // function gets only the two raised values.
        Assert.Equal(new object?[] { "fn0.5:1", "obj0.5:1" }, lua.DoString("return seen[1], seen[2]"));
    }

    [Fact]
    public void An_event_with_more_handlers_than_a_function_can_return_still_raises_them_all()
    {
        // More handlers, and failures, than Lua's stack takes values at once (8000).
        using var update = lua.NewEvent("Update");
        lua.DoString("""
            count = 0
            for i = 1, 9000 do Update:Add(function() count = count + 1 end) end
            for i = 1, 9000 do Update:Add(function() error('handler ' .. i) end) end
            """);

        // The 9000 counting handlers are added first and the 9000 failing ones after them; only
        // the failing ones make up the result.
        Assert.Equal(9000, update.Raise());

        Assert.Equal(9000.0, lua.GetPath("count"));
        // The newline after "handler 1" keeps handlers 10, 100 and so on from matching.
        Assert.Contains(log, line => line.StartsWith("Update handler failed: ", StringComparison.Ordinal) && line.Contains("handler 1\n", StringComparison.Ordinal));
        // Of 9000 failures, 8000 are only counted in this closing line, which leaves 1000 to be
        // logged one by one.
        Assert.Equal("Update: 8000 more handlers failed", log[^1]);
    }

    [Theory]
    [InlineData("Update.Count = nil")]
    [InlineData("Update.Count = function() return 99 end")]
    [InlineData("Update.Count = 'many'")]
    public void The_count_seen_from_C_sharp_ignores_a_script_replacing_the_tables_count(string tamper)
    {
        using var update = lua.NewEvent("Update");
        lua.DoString("Update:Add(function() end) Update:Add(function() end)");
        // Each case overwrites the Count entry scripts see; the C# count must stay at 2 and still
        // rise to 3 with the next Add.
        lua.DoString(tamper);

        Assert.Equal(2, update.Count);
        lua.DoString("Update:Add(function() end)");
        Assert.Equal(3, update.Count);
        Assert.Equal(0, update.Raise());
    }

    [Fact]
    public void Remove_matches_function_and_self_and_removal_during_a_raise_is_safe()
    {
        using var update = lua.NewEvent("Update");
        lua.DoString("""
            count = 0
            local a = { } local b = { }
            function once(self) count = count + 1 Update:Remove(once, self) end
            Update:Add(once, a)
            Update:Add(once, b)
            """);
        // Both entries share one function and differ only in self, so each must remove its own.
        // After two raises the total is 2 because each ran exactly once.
        update.Raise();
        update.Raise();
        Assert.Equal(2.0, lua.GetPath("count"));
        Assert.Equal(0, update.Count);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var update = lua.NewEvent("Update");
        lua.DoString("""
            ran = false
            Update:Add(function() error('broken handler') end)
            Update:Add(function() ran = true end)
            """, "@handlers.lua");
        Assert.Equal(1, update.Raise());
        Assert.Equal(true, lua.GetPath("ran"));
        var entry = Assert.Single(log);
        Assert.Contains("handlers.lua:2: broken handler", entry);
        Assert.Contains("stack traceback:", entry);
        Assert.Throws<LuaException>(() => lua.DoString("Update:Add(3)"));
    }

    [Fact]
    public void A_handler_that_closes_the_state_still_has_the_failures_before_it_logged()
    {
        // The last callback disposes the state when the script calls os.exit(), so the state goes
        // away in the middle of the raise. The event and this class then dispose against a closed
        // state, which must not throw.
        lua.Confinement = new LuaConfinement(_ => false, _ => false, () => "", _ => lua.Dispose());
        using var update = lua.NewEvent("Update");
        lua.DoString("""
            Update:Add(function() error('broken handler') end)
            Update:Add(function() os.exit() end)
            """, "@handlers.lua");

        // Only the error counts as a failure; the handler that closed the state does not.
        Assert.Equal(1, update.Raise());
        Assert.True(lua.IsDisposed);
        Assert.Contains("handlers.lua:1: broken handler", Assert.Single(log));
    }
}
