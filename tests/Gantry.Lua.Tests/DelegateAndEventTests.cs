/*
 * Checks how functions and events cross between Lua and C#. Scripts pass Lua functions where the
 * Exported classes take delegates, call delegates that C# returns, and add or remove handlers on
 * the events of Counter. A test shares its Counter with a script through SetPath, runs Lua with
 * DoString, then raises events from C# or compares what the script returns. Numbers come back from
 * Lua as doubles, so expected values are written as 3.0 even where the C# member is an int.
 */
using Gantry.Lua.Tests.Exported;

namespace Gantry.Lua.Tests;

public sealed class DelegateAndEventTests : BoundState
{
    [Fact]
    public void Lua_functions_become_delegates()
    {
        var results = Lua.DoString("""
            local c = Counter.New('c', 5)
            local applied = c:Apply(function(v) return v * 3 end)
            local twice = c:ApplyTwice(function(v) return v + 1 end)
            local seen = {}
            c.Value = 2
            c:Each(function(i, label) seen[#seen + 1] = label .. i end)
            return applied, twice, table.concat(seen, ',')
            """);
        // Apply stores its result, so Value goes from 5 to 15, while ApplyTwice only returns one:
        // 15 + 1 + 1 = 17. Value is then set to 2, which limits Each to two calls.
        Assert.Equal(new object?[] { 15.0, 17.0, "c1,c2" }, results);
    }

    [Fact]
    public void C_sharp_delegates_are_callable_from_Lua()
    {
        Assert.Equal(new object?[] { 13.0, 30.0 },
            Lua.DoString("local c = Counter.New() local add = c:Adder(3) local mul = c:Multiplier(3) return add(10), mul(10)"));
    }

    [Fact]
    public void Delegates_with_nullable_type_arguments_carry_nil_both_ways()
    {
        var fromCSharp = Lua.DoString("""
            local seen = {}
            local function record(bytes, length) seen[#seen + 1] = tostring(bytes) .. ':' .. length end
            NullableTypeArguments.SendBytes('ab\0c', record)
            NullableTypeArguments.SendLength('xyz', record)
            local asked = NullableTypeArguments.AskBoth('four', function(text)
                if text == nil then return nil end
                return #text
            end)
            return table.concat(seen, ','), asked
            """);
        // SendBytes calls record twice, the second time with null and -1. The zero byte inside the
        // text counts towards its length of 4.
        Assert.Equal(new object?[] { "ab\0c:4,nil:-1,xyz:3", "4,null" }, fromCSharp);

        var fromLua = Lua.DoString("""
            local measure = NullableTypeArguments.Measure()
            local record = NullableTypeArguments.Recorder()
            record(nil, 7)
            local first = NullableTypeArguments.Recorded
            record('\1\255', 8)
            return measure('hello'), measure(nil), first, NullableTypeArguments.Recorded
            """);
        // The script reads Recorded into first before the second call overwrites it, so both
        // results can be compared.
        Assert.Equal(new object?[] { 5.0, null, "null:7", "01FF:8" }, fromLua);
    }

    [Fact]
    public void A_delegate_made_from_Lua_goes_back_as_the_same_function()
    {
        var counter = new Counter();
        Lua.SetPath("counter", counter);
        Lua.DoString("f = function(v) return v end  counter.Changed:Add(f)");
        Assert.True(counter.HasHandlers);
        Lua.DoString("counter.Changed:Remove(f)");
        // Changed becomes null only if the delegate passed to Remove equals the one passed to Add,
        // although f crossed from Lua twice.
        Assert.False(counter.HasHandlers);
    }

    [Fact]
    public void Lua_handlers_receive_C_sharp_events()
    {
        var counter = new Counter("c");
        Lua.SetPath("counter", counter);
        Lua.DoString("""
            log = {}
            handler = function(v) log[#log + 1] = v end
            counter.Changed:Add(handler)
            Counter.Announced:Add(function(text) log[#log + 1] = text end)
            """);
        counter.Increment();
        counter.Increment();
        Counter.Announce("hello");
        Lua.DoString("counter.Changed:Remove(handler)");
        // Raised after the removal: Value becomes 3, but the log must stay at three entries.
        counter.Increment();
        Assert.Equal(new object?[] { 3.0, 1.0, 2.0, "hello" }, Lua.DoString("return #log, log[1], log[2], log[3]"));
    }

    [Fact]
    public void A_handler_of_a_closed_state_is_skipped_when_its_event_is_raised()
    {
        // As a head state's scripts leave handlers on an object the game's state uses after it.
        var counter = new Counter("c");
        // This state's handler is added first, so it comes before the live one in the invocation
        // list. If its error were raised, Increment would throw and the live handler would not
        // run.
        var earlier = new LuaState();
        earlier.RegisterAllBindings();
        earlier.SetPath("counter", counter);
        earlier.DoString("counter.Changed:Add(function(v) error('never runs') end)");
        Lua.SetPath("counter", counter);
        Lua.DoString("seen = {} counter.Changed:Add(function(v) seen[#seen + 1] = v end)");

        earlier.Dispose();
        counter.Increment();
        counter.Increment();

        Assert.Equal(new object?[] { 2.0, 1.0, 2.0 }, Lua.DoString("return #seen, seen[1], seen[2]"));
    }

    [Fact]
    public void An_error_in_a_Lua_handler_reaches_the_C_sharp_raiser()
    {
        var counter = new Counter("c");
        Lua.SetPath("counter", counter);
        Lua.DoString("counter.Changed:Add(function(v) error('handler failed ' .. v) end)", "@handlers.lua");
        var error = Assert.Throws<LuaException>(counter.Increment);
        // Increment updates Value before it raises Changed, so the handler sees 1. The position
        // prefix comes from the chunk name given to DoString.
        Assert.Equal("handlers.lua:1: handler failed 1", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
    }
}
