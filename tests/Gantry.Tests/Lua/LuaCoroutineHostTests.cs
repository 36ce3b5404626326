/*
 * Tests the Lua Routine functions, through which scripts run coroutines that wait for frames,
 * seconds, engine routines or other coroutines. The constructor prepares a state, installs a frame
 * counter and a mark function, and then starts the looper that drives the state. Each mark is
 * stored as "text@frame", so after some host steps the log shows both the order and the frame in
 * which a coroutine resumed. Errors inside a coroutine are looked for in the engine log, and
 * misuse outside one is expected as an exception.
 */
using System.Collections;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Lua;

public sealed class LuaCoroutineHostTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public LuaCoroutineHostTests()
    {
        lua = game.PreparedState();
        lua.DoString("""
            log = {}
            local frame = 0
            FrameEvents.Update:Add(function() frame = frame + 1 end)
            function mark(text) log[#log + 1] = text .. "@" .. frame end
            """);
        game.Module.StartLooper(lua);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sorts by the numeric key, so the lines come back in the order they were marked.
    /// </summary>
    private string[] Log() => ((LuaTable)lua.GetPath("log")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (string)p.Value!).ToArray();

    [Fact]
    public void A_coroutine_runs_at_once_to_its_first_wait_then_waits_frames_and_seconds()
    {
        lua.DoString("""
            co = Routine.Start(function(a, b)
              mark("start " .. a .. b)
              Routine.WaitFrames()
              mark("one frame")
              Routine.WaitFrames(3)
              mark("three frames")
              Routine.WaitSeconds(0.1)
              mark("0.1 s")
              coroutine.yield()
              mark("bare yield")
            end, "x", "y")
            mark("after start")
            """);

        game.Host.Step(20);

        // The waits add up: 0 + 1 = 1, 1 + 3 = 4, then 0.1 s takes six steps and ends at 10, and a
        // bare yield counts as one more frame. "after start@0" comes second because Start runs the
        // function up to its first wait before it returns.
        Assert.Equal(["start xy@0", "after start@0", "one frame@1", "three frames@4", "0.1 s@10", "bare yield@11"], Log());
        Assert.Equal(false, lua.DoString("return Routine.IsRunning(co)")[0]);
        // A finished coroutine must leave the host, or the count would grow with every start.
        Assert.Equal(0, LuaCoroutineHost.Of(lua)!.Count);
    }

    [Fact]
    public void A_coroutine_waits_for_an_engine_routine_and_for_another_coroutine()
    {
        // The engine routine starts at frame 0 and takes five frames, so "after engine" falls on 5
        // although that wait begins only at frame 2.
        lua.SetPath("engineRoutine", CoreRunner.GetRunner()!.StartRoutine(FramesOf(5)));
        lua.DoString("""
            slow = Routine.Start(function() Routine.WaitFrames(2) mark("slow done") end)
            Routine.Start(function() Routine.WaitFor(slow) mark("after slow") Routine.WaitFor(engineRoutine) mark("after engine") end)
            Routine.Start(function() Routine.WaitFor(slow) Routine.WaitFor(slow) mark("ended one counts as done") end)
            """);

        game.Host.Step(8);

        // Those waiting for slow resume in the very frame it ends. The second WaitFor on it
        // returns at once, so the third coroutine is also marked at 2.
        Assert.Equal(["slow done@2", "after slow@2", "ended one counts as done@2", "after engine@5"], Log());
    }

    [Fact]
    public void A_stopped_coroutine_never_resumes_even_when_it_stops_itself()
    {
        // Stopping does not cut off the running step: a coroutine that stops itself goes on to its
        // next wait and is not resumed after it.
        lua.DoString("""
            other = Routine.Start(function() Routine.WaitFrames(1) mark("never") end)
            Routine.Stop(other)
            Routine.Start(function()
              mark("before")
              Routine.Stop(coroutine.running())
              mark("rest of the step")
              Routine.WaitFrames(1)
              mark("never either")
            end)
            """);

        game.Host.Step(3);

        Assert.Equal(["before@0", "rest of the step@0"], Log());
        Assert.Equal(0, LuaCoroutineHost.Of(lua)!.Count);
    }

    /// <summary>
    /// A coroutine made by coroutine.wrap is refused as well, because the host did not start it.
    /// The null message marks a case that must pass: Stop ignores a value that is not a coroutine.
    /// </summary>
    [Theory]
    [InlineData("Routine.WaitFrames(1)", "Routine.WaitFrames must be called inside a coroutine started by Routine.Start")]
    [InlineData("coroutine.wrap(function() Routine.WaitSeconds(1) end)()", "Routine.WaitSeconds must be called inside a coroutine started by Routine.Start")]
    [InlineData("Routine.Start(42)", "Routine.Start: expected a function, got number")]
    [InlineData("Routine.Stop(Routine)", null)]
    public void Misused_waits_are_clear_errors_at_the_calling_line(string script, string? message)
    {
        if (message is null)
        {
            lua.DoString(script);
            return;
        }
        var error = Assert.Throws<LuaException>(() => lua.DoString(script, "=test"));

        // Start and end are checked apart because the position may stand there twice:
        // coroutine.wrap can put its own in front of a message that already has one.
        Assert.StartsWith("test:1: ", error.Message);
        Assert.EndsWith("test:1: " + message, error.Message);
    }

    [Fact]
    public void A_bad_wait_target_raises_inside_the_coroutine_and_an_error_ends_it_with_a_log_line()
    {
        // Each coroutine stands on its own line of the chunk "=test", so the number in "test:3:"
        // tells which one failed. The errors go to the log and do not reach DoString, so one
        // failure does not keep the later lines from running.
        lua.DoString("""
            Routine.Start(function() Routine.WaitFor({}) mark("never") end)
            Routine.Start(function() Routine.WaitFor(coroutine.create(function() end)) end)
            Routine.Start(function() Routine.WaitFrames(1) error("boom in a coroutine") end)
            Routine.Start(function() Routine.WaitSeconds('soon') end)
            Routine.Start(function() Routine.WaitSeconds(0/0) end)
            """, "=test");

        // The third coroutine fails only after waiting a frame, so the host has to step before the
        // log is read.
        game.Host.Step(2);

        Assert.Empty(Log());
        Assert.Contains(game.Errors, e => e.Contains("Lua coroutine failed: test:1: Routine.WaitFor: expected a routine or a coroutine, got table"));
        Assert.Contains(game.Errors, e => e.Contains("test:2: Routine.WaitFor: the coroutine was not started by Routine.Start"));
        Assert.Contains(game.Errors, e => e.Contains("test:3: boom in a coroutine") && e.Contains("stack traceback"));
        Assert.Contains(game.Errors, e => e.Contains("test:4: Routine.WaitSeconds: expected a number of seconds, got string"));
        // NaN seconds would never be reached: the coroutine would wait for ever.
        Assert.Contains(game.Errors, e => e.Contains("test:5: Routine.WaitSeconds: expected a number of seconds, got NaN"));
        Assert.Equal(0, LuaCoroutineHost.Of(lua)!.Count);
    }

    [Fact]
    public void Coroutines_stop_when_their_state_is_closed()
    {
        // This loop never ends by itself, so only closing the state can stop it. The steps after
        // Close would log an error if it were still resumed.
        lua.DoString("Routine.Start(function() while true do Routine.WaitFrames(1) end end)");
        game.Host.Step();

        game.Module.Close();
        game.Host.Step(2);

        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Yields null once per frame and ends after the given number of frames.
    /// </summary>
    private static IEnumerator FramesOf(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }
}
