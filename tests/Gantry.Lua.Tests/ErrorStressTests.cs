/*
 * Drives errors and runaway recursion through alternating Lua and C# frames and checks that each
 * ends as an ordinary Lua error or LuaException. The constructor loads a script whose functions
 * call themselves through Relay until Arithmetic.Fail throws; other tests recurse through
 * coroutines, library callbacks or a chunk reader. Where stack size matters, OnThread runs the
 * script on a thread with a chosen stack. After provoking failures, most tests use the same state
 * again, because a leaked stack slot or a limit left tripped would show only in later calls.
 */
using System.Runtime.ExceptionServices;
using Gantry.Lua.Modules;
using Gantry.Lua.Native;

namespace Gantry.Lua.Tests;

/// <summary>
/// Errors thrown in C# callbacks, nested inside Lua calls inside C# callbacks, many times over:
/// nothing may unwind across a managed frame, and the state must stay balanced.
/// </summary>
public sealed class ErrorStressTests : BoundState
{
    /// <summary>
    /// From depth 12, levels 12, 8 and 4 catch with pcall and raise again, levels 11, 7 and 3 turn
    /// the error into text through Relay.Guard and raise that, and the others let it pass through
    /// Relay.Call. At 0 Arithmetic.Fail throws. Raising with level 0 adds no position, and each
    /// step keeps the word "bottom" in the message, which stress looks for when it counts a
    /// failure.
    /// </summary>
    private const string Script = """
        -- Each level alternates Lua and C#: Lua -> Relay (C#) -> Lua -> ... -> Arithmetic.Fail (throws).
        local function descend(depth)
          if depth == 0 then Arithmetic.Fail('bottom') end
          if depth % 4 == 0 then
            local ok, message = pcall(Relay.Call, descend, depth - 1)
            error(message, 0)
          elseif depth % 4 == 3 then
            local outcome = Relay.Guard(descend, depth - 1)
            error(outcome, 0)
          end
          local result = Relay.Call(descend, depth - 1)
          return result
        end

        function stress(rounds, depth)
          local failures = 0
          for i = 1, rounds do
            local ok, message = pcall(descend, depth)
            if not ok and message:find('bottom', 1, true) then failures = failures + 1 end
          end
          return failures
        end

        function raiseFromLua(depth) return descend(depth) end
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so stress and raiseFromLua are defined before
    /// each one starts.
    /// </summary>
    public ErrorStressTests() => Lua.DoString(Script, "@stress.lua");

    [Fact]
    public void Nested_failures_thousands_of_times_leave_the_state_healthy()
    {
        // Measured after the script is loaded, so the later comparison covers only what the
        // failures leave behind.
        var before = Lua.MemoryKilobytes;
        using var stress = Lua.GetFunction("stress")!;
        // Each of the 2000 rounds must fail with the original message, so the count of failures
        // equals the count of rounds.
        Assert.Equal(2000, stress.Invoke<int, int, int>(2000, 12));
        Assert.Equal(0, LuaApi.lua_gettop(Lua.Handle));

        // The order matters: the second Lua collection comes after the .NET finalizers, so it can
        // free Lua values that were held until those ran. The 512 KB allowance absorbs ordinary
        // growth; a leak in each round would add up beyond it.
        Lua.CollectGarbage();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Lua.CollectGarbage();
        Assert.InRange(Lua.MemoryKilobytes, 0, before + 512);
        Assert.Equal(6.0, Lua.DoString("return Arithmetic.Add(1, 2, 3)")[0]);
    }

    [Fact]
    public void Nested_failures_reach_C_sharp_callers_as_exceptions()
    {
        using var raise = Lua.GetFunction("raiseFromLua")!;
        for (var i = 0; i < 1000; i++)
        {
            // Depth 6 passes through both kinds of catching level, 4 and 3, before it reaches C#,
            // so the message has been raised again more than once.
            var error = Assert.Throws<LuaException>(() => raise.Call(6));
            Assert.Contains("bottom", error.Message);
        }
        Assert.Equal(0, LuaApi.lua_gettop(Lua.Handle));
        // The out parameter comes back as a second result: 17 / 5 gives 3, remainder 2.
        Assert.Equal(new object?[] { 3.0, 2.0 }, Lua.DoString("return Arithmetic.Divide(17, 5)"));
    }

    [Theory]
    [InlineData("local function dive(depth) return Relay.Call(dive, depth + 1) end")]
    // Each new coroutine is resumed by C#: Lua 5.1 counts no C call across them.
    [InlineData("local function dive() return Relay.Resume(coroutine.create(dive)) end")]
    // Lua's own resumes: LuaJIT sets no limit on them.
    [InlineData("local function dive() return coroutine.wrap(dive)() end")]
    [InlineData("local function dive() local _, message = coroutine.resume(coroutine.create(dive)) error(message, 0) end")]
    public void Unbounded_recursion_through_C_sharp_stops_with_a_Lua_error(string dive)
    {
        // Each row only defines dive; the appended pcall starts it and turns the final error into
        // a false result with its message.
        var results = Lua.DoString(dive + " return pcall(dive, 0)");
        Assert.Equal(false, results[0]);
        Assert.Contains("C stack overflow", Assert.IsType<string>(results[1]));
        Assert.Equal(6.0, Lua.DoString("return Arithmetic.Add(1, 2, 3)")[0]);
        // Three nested coroutines are far below the limit and must still work after it was hit;
        // nest(3) adds 1 per level and returns 3.
        Assert.Equal(new object?[] { true, 3.0 }, Lua.DoString("""
            local function nest(depth) if depth == 0 then return 0 end return 1 + coroutine.wrap(nest)(depth - 1) end
            return pcall(nest, 3)
            """));
    }

    // Library functions that call back into Lua; Lua 5.1's format takes no table for %s.
    [Theory]
    [InlineData("local function dive(s) return (string.gsub(s, '.', dive)) end return pcall(dive, 'a')", "stack overflow")]
    [InlineData("local t t = setmetatable({}, { __index = function(_, c) return (c:gsub('.', t)) end }) return pcall(string.gsub, 'a', '.', t)", "stack overflow")]
    [InlineData("local p p = lpeg.Cmt(lpeg.P(1), function(s) return lpeg.match(p, s) ~= nil end) return pcall(lpeg.match, p, 'a')", "stack overflow")]
    [InlineData("local p p = lpeg.P(1) / function(c) return p:match(c) end return pcall(lpeg.match, p, 'a')", "stack overflow")]
    [InlineData("package.preload.deep = function() package.loaded.deep = nil return (require('deep')) end return pcall(require, 'deep')", "stack overflow")]
    [InlineData("local mt = {} mt.__tostring = function() return string.format('%s', setmetatable({}, mt)) end return pcall(tostring, setmetatable({}, mt))", "bad argument #2 to 'format'")]
    public void Unbounded_recursion_through_library_callbacks_stops_with_a_Lua_error(string dive, string lua51Message)
    {
        // Some rows and the final check use lpeg, so it has to be opened before any script runs.
        DebianModules.OpenLpeg(Lua);
        // A main thread's 8 MB, where Lua 5.1's own limit of 200 levels holds, and a pool thread's
        // 1.5 MB, where 200 levels of gsub or LPeg do not fit.
        foreach (var stackSize in new[] { 8 << 20, 1536 << 10 })
        {
            // Both passes use the same Lua state, so the second also shows that it survived the
            // overflow of the first.
            var results = OnThread(stackSize, () => Lua.DoString(dive));

            Assert.Equal(false, results[0]);
            Assert.Contains(LuaLibrary.IsLuaJit ? "stack overflow" : lua51Message, Assert.IsType<string>(results[1]));
        }
        // Ordinary use of the guarded functions must still give normal results: two letters
        // replaced, and lpeg.match returning 4, the position after the three matched letters.
        Assert.Equal(new object?[] { "heLLo", 2.0, "1:x", 4.0, true, 3.0 }, Lua.DoString("""
            local t = setmetatable({}, { __tostring = function() return 'x' end })
            local text, count = ('hello'):gsub('l', 'L')
            local function nest(depth) if depth == 0 then return 0 end return 1 + coroutine.wrap(nest)(depth - 1) end
            return text, count, string.format('%d:%s', 1, tostring(t)), lpeg.match(lpeg.R('az')^1, 'abc'), pcall(nest, 3)
            """));
    }

    // The stack check keeps Lua 5.1's own argument errors of the functions it guards.
    [Theory]
    [InlineData("string.gsub('x')", "bad argument #2 to 'gsub' (string expected, got no value)")]
    [InlineData("('x'):gsub()", "bad argument #1 to 'gsub' (string expected, got no value)")]
    [InlineData("lpeg.match()", "bad argument #1 to 'match' (lpeg-pattern expected, got no value)")]
    public void Guarded_library_functions_keep_their_argument_errors(string call, string lua51Message)
    {
        if (LuaLibrary.IsLuaJit) return; // its checks are Lua wrappers, which its errors name as '?'
        DebianModules.OpenLpeg(Lua);
        var error = Assert.Throws<LuaException>(() => Lua.DoString(call, "@call.lua"));
        // The missing pattern is the second argument of gsub, but Lua does not count self in a
        // method call, so ('x'):gsub() reports #1.
        Assert.Equal("call.lua:1: " + lua51Message, error.Message);
    }

    [Fact]
    public void A_reader_that_loads_itself_ends_on_any_stack()
    {
        // Lua 5.1 asks a reader again after the chunk ended; asked each time, this reader branched
        // without end. The count stops a regression from hanging the run.
        const string Script = """
            local calls = 0
            local function reader() calls = calls + 1 if calls < 100000 then load(reader) end end
            return type(load(reader)), calls
            """;
        foreach (var stackSize in new[] { 8 << 20, 1536 << 10 })
        {
            var results = OnThread(stackSize, () => Lua.DoString(Script));
            Assert.Equal("function", results[0]);
            // The reader stops recursing by itself at 100000 calls, so a count below that shows
            // the loading ended for another reason. The outer load still gives a function, because
            // a reader that returns nothing ends an empty chunk.
            Assert.InRange(Assert.IsType<double>(results[1]), 1, 99_999);
            Lua.DoString("return 1");
        }
    }

    /// <summary>
    /// Runs body on a new thread with the given stack size and waits for it, so the Lua state is
    /// used by one thread at a time. An exception left uncaught on that thread would end the
    /// process; it is captured instead and thrown again here with its original stack trace.
    /// </summary>
    private static T OnThread<T>(int stackSize, Func<T> body)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = body(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, stackSize);
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    [Fact]
    public void Errors_inside_coroutines_crossing_C_sharp_are_contained()
    {
        using var body = Lua.Load("""
            for i = 1, 200 do
              local ok = pcall(Relay.Call, function() Arithmetic.Fail('in coroutine') end, 0)
              coroutine.yield(ok)
            end
            """, "@co.lua");
        using var co = Lua.NewCoroutine(body);
        // The yield stands outside the pcall, so no C# frame is open when the coroutine pauses.
        // Each resume runs one failing round and yields false; the resume after the 200th runs off
        // the end of the loop and finishes the coroutine.
        for (var i = 0; i < 200; i++) Assert.Equal([false], co.Resume().Values);
        Assert.True(co.Resume().IsFinished);
    }
}
