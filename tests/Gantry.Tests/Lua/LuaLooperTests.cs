/*
 * Tests that frame events reach Lua handlers in order, with the right times, and survive a failing
 * handler. Each test lets a script add handlers to FrameEvents in a prepared state, binds a looper
 * to that state and steps the host frame by frame. The handlers leave their traces in Lua globals,
 * which the test then reads back.
 */
using Gantry.Engine.Loop;

namespace Gantry.Tests.Lua;

public sealed class LuaLooperTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_frame_events_are_raised_each_frame_in_order_with_their_times()
    {
        var lua = game.PreparedState();
        // Half a frame per fixed step puts two fixed steps before each update. With one update and
        // one late update that makes 4 events a frame, or 8 for two frames.
        Time.FixedDeltaTime = game.Host.FrameDelta / 2;
        lua.DoString("""
            seen = {}
            FrameEvents.Update:Add(function(dt, unscaled) seen[#seen + 1] = string.format("update %.4f %.4f", dt, unscaled) end)
            FrameEvents.LateUpdate:Add(function(dt) seen[#seen + 1] = string.format("late %.4f", dt) end)
            FrameEvents.FixedUpdate:Add(function(step) seen[#seen + 1] = string.format("fixed %.4f", step) end)
            """);
        game.Module.StartLooper(lua);

        game.Host.Step(2);

        Assert.Equal(new object?[] { "fixed 0.0083", "fixed 0.0083", "update 0.0167 0.0167", "late 0.0167", "fixed 0.0083" },
            lua.DoString("return seen[1], seen[2], seen[3], seen[4], seen[5]"));
        Assert.Equal(8.0, lua.DoString("return #seen")[0]);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var lua = game.PreparedState();
        lua.DoString("""
            calls = 0
            FrameEvents.Update:Add(function() error("broken handler") end)
            FrameEvents.Update:Add(function() calls = calls + 1 end)
            """);
        game.Module.StartLooper(lua);

        game.Host.Step(3);

        Assert.Equal(3.0, game.Eval("calls"));
        // The failing handler stays registered, so it fails and is logged once in each of the
        // three frames.
        Assert.Equal(3, game.Errors.Count(e => e.Contains("broken handler")));
    }

    [Fact]
    public void A_stopped_looper_raises_nothing_more_and_a_handler_can_leave()
    {
        var lua = game.PreparedState();
        lua.DoString("""
            calls = 0
            local function count() calls = calls + 1 if calls == 2 then FrameEvents.Update:Remove(count) end end
            FrameEvents.Update:Add(count)
            """);
        game.Module.StartLooper(lua);
        game.Host.Step(4);
        Assert.Equal(2.0, game.Eval("calls"));

        // The handler is added while the looper still runs, so the zero count below comes from the
        // stop and not from an empty event.
        lua.DoString("calls = 0 FrameEvents.Update:Add(function() calls = calls + 1 end)");
        game.Module.StopLooper(null);
        game.Host.Step(2);
        Assert.Equal(0.0, game.Eval("calls"));
    }
}
