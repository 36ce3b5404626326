/*
 * Exercises the Lua values that C# holds on to: functions, tables and coroutines, how they are
 * called, and when they stop being usable. A reference dies when it is disposed or when its state
 * closes, and using it afterwards throws ObjectDisposedException. Coroutines are stepped with
 * Resume until they finish or fail, which leaves them Dead. Several tests compare the Lua stack
 * top before and after a refused operation, since a value left behind would disturb later calls.
 * The constructor sends log lines into `log`, which the tests of missing functions and failing
 * finalizers read.
 */
namespace Gantry.Lua.Tests;

// Shares the process-wide log sink with other classes of this collection, so they never run in parallel.
[Collection("LuaLog sink")]
public sealed class ReferenceAndCallTests : IDisposable
{
    private readonly LuaState lua = new();
    private readonly List<string> log = [];
    private readonly Action<LuaLogLevel, string> previousSink = LuaLog.Sink;

    public ReferenceAndCallTests() => LuaLog.Sink = (level, message) => log.Add($"{level}: {message}");

    public void Dispose()
    {
        // The sink goes back before the state closes, so anything logged during closing reaches
        // the previous sink and not this test's list.
        LuaLog.Sink = previousSink;
        lua.Dispose();
    }

    [Fact]
    public void Global_functions_are_called_by_dotted_path()
    {
        lua.DoString("GameEntry = { OnGameStart = function(config) started = config or 'none' return 'ok' end }");
        Assert.Equal(new object?[] { "ok" }, lua.CallFunction("GameEntry.OnGameStart", "cfg"));
        Assert.Equal("cfg", lua.GetPath("started"));
        // The brackets pass one argument that is nil, so `config or 'none'` picks 'none'.
        lua.CallFunction("GameEntry.OnGameStart", [null]);
        Assert.Equal("none", lua.GetPath("started"));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("GameEntry.OnGameStop")]
    [InlineData("Missing.Deeply.Nested")]
    [InlineData("NotAFunction")]
    public void A_missing_function_is_logged_and_nothing_happens(string path)
    {
        // The three paths fail differently: a field missing from an existing table, a missing
        // first table, and a value that is a number. Each must end in an empty result and a single
        // log line.
        lua.DoString("GameEntry = {} NotAFunction = 3");
        Assert.Empty(lua.CallFunction(path));
        Assert.Equal([$"Error: Lua function {path} not exists"], log);
    }

    [Fact]
    public void Typed_calls_convert_the_first_result()
    {
        lua.DoString("HeadInit = { IsHeadDone = function() return true end, Count = function(a, b) return a + b end }");
        using var isDone = lua.GetFunction("HeadInit.IsHeadDone")!;
        using var count = lua.GetFunction("HeadInit.Count")!;
        Assert.True(isDone.Invoke<bool>());
        // The last type argument is the result type. Lua adds 2 + 3.5 = 5.5, and the conversion to
        // int drops the fraction, which gives 5.
        Assert.Equal(5, count.Invoke<int, float, int>(2, 3.5f));
    }

    [Fact]
    public void Released_references_are_dead_and_free_their_value()
    {
        // `holder` has weak values, so its table survives a collection only while something else
        // refers to it. `held` is that reference: the entry outlasts the first collection and is
        // gone after Dispose and the second.
        lua.DoString("holder = setmetatable({}, { __mode = 'v' }) holder[1] = {}");
        using var held = (LuaTable)lua.DoString("return holder[1]")[0]!;
        lua.CollectGarbage();
        Assert.Equal(true, lua.DoString("return holder[1] ~= nil")[0]);

        held.Dispose();
        Assert.False(held.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => held.Length);
        lua.CollectGarbage();
        Assert.Equal(true, lua.DoString("return holder[1] == nil")[0]);
        Assert.False(LuaReference.IsAliveReference(null));
    }

    [Fact]
    public void Closing_the_state_kills_its_references()
    {
        using var state = new LuaState();
        var function = state.Load("return 1", "=one");
        Assert.True(function.IsAlive);
        // The `using` above disposes the state again at the end of the test, so a second Dispose
        // has to be harmless.
        state.Dispose();
        Assert.False(function.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => function.Call());
        // Disposing a reference whose state is already closed must not throw.
        function.Dispose();
    }

    [Fact]
    public void Tables_read_through_metamethods_and_only_functions_count_as_functions()
    {
        lua.DoString("""
            Base = { greet = function(self) return 'hi ' .. self.name end }
            obj = setmetatable({ name = 'lua', number = 1, text = 'x', inner = {} }, { __index = Base })
            """);
        // `greet` exists only in Base, so GetFunction finds it through __index while RawGet, which
        // bypasses metamethods, returns null. Values that are not functions give null instead of
        // an exception.
        using var obj = lua.GetTable("obj")!;
        using var greet = obj.GetFunction("greet")!;
        Assert.Equal("hi lua", greet.Invoke<LuaTable, string>(obj));
        Assert.Null(obj.GetFunction("number"));
        Assert.Null(obj.GetFunction("text"));
        Assert.Null(obj.GetFunction("inner"));
        Assert.Null(obj.GetFunction("absent"));
        Assert.Null(obj.RawGet("greet"));
        obj["added"] = 5;
        Assert.Equal(5.0, lua.GetPath("obj.added"));
    }

    /// <summary>
    /// Lua tables accept neither nil nor NaN as a key. The float NaN is a separate case because it
    /// arrives boxed as another type than the double.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(float.NaN)]
    [InlineData(null)]
    public void A_raw_set_with_a_key_Lua_cannot_hold_throws_and_leaves_the_stack_as_it_was(object? key)
    {
        using var table = lua.NewTable();
        var top = Native.LuaApi.lua_gettop(lua.Handle);
        Assert.Throws<ArgumentException>(() => table.RawSet(key!, 1.0));
        Assert.Equal(top, Native.LuaApi.lua_gettop(lua.Handle));
        // A normal write and read afterwards show that the refused keys did the table no harm.
        table.RawSet(1.0, "kept");
        Assert.Equal("kept", table.RawGet(1.0));
    }

    [Fact]
    public void A_failing_finalizer_of_a_script_is_reported_and_never_ends_the_process()
    {
        // The finalizers run inside allocations C# makes outside any protected call.
        lua.DoString("""
            for i = 1, 50 do
              local proxy = newproxy(true)
              local mt = getmetatable(proxy)
              mt.__gc = function() error('finalizer ' .. i) end
              mt.__index = function(_, key) return key .. i end
              assert(proxy.name == 'name' .. i and mt.__gc ~= nil and getmetatable(newproxy(proxy)) == mt)
            end
            finalized = 0
            local counted = getmetatable(newproxy(true))
            counted.__gc = function() finalized = finalized + 1 end
            """);
        // Making and dropping tables pushes the collector forward step by step. The loop ends once
        // 100 messages are in, two userdata for each of the 50 turns, or after 100,000 tables; the
        // full collection then runs finalizers still waiting.
        for (var i = 0; i < 100_000 && log.Count < 100; i++) lua.NewTable().Dispose();
        lua.CollectGarbage();

        // Each proxy and the one sharing its metatable.
        Assert.Equal(100, log.Count(line => line.StartsWith("Error: A Lua finalizer (__gc) failed: chunk:4: finalizer ", StringComparison.Ordinal)));
        // The one finalizer that does not fail must still run, and exactly once, among the failing
        // ones.
        Assert.Equal(1.0, lua.GetPath("finalized"));
    }

    [Fact]
    public void An_argument_that_cannot_be_pushed_leaves_the_coroutine_resumable()
    {
        using var body = lua.Load("local a = ... return 'got ' .. tostring(a)", "=co");
        using var co = lua.NewCoroutine(body);
        var released = lua.NewTable();
        released.Dispose();
        // The valid 1.0 comes before the released table. Were it left on the coroutine's stack,
        // the next Resume would hand it over as the first argument and return "got 1" instead of
        // "got 2".
        Assert.Throws<ObjectDisposedException>(() => co.Resume(1.0, released));
        Assert.Equal(["got 2"], co.Resume(2.0).Values);
    }

    [Fact]
    public void A_reference_of_another_state_is_refused_not_read_as_whatever_has_its_slot_here()
    {
        using var other = new LuaState();
        using var foreign = other.Load("return 'other state'", "=foreign");
        using var own = lua.Load("return 'this state'", "=own");
        // Read after both functions are loaded, so a value left on the stack by any of the three
        // refused calls would change it.
        var top = Native.LuaApi.lua_gettop(lua.Handle);

        Assert.Throws<ArgumentException>(() => lua.NewCoroutine(foreign));
        Assert.Throws<ArgumentException>(() => lua.BeginCall(foreign));
        Assert.Throws<ArgumentException>(() => lua.ToDelegate<Func<string>>(foreign, f => () => "made"));
        Assert.Equal(top, Native.LuaApi.lua_gettop(lua.Handle));
        Assert.Equal(["this state"], own.Call());
    }

    [Fact]
    public void Errors_raised_by_indexing_inside_tables_are_protected()
    {
        // Reading a field here runs Lua code that raises an error. Outside a protected call Lua
        // would go to its panic handler and then end the process, so the error has to arrive as a
        // LuaException.
        lua.DoString("strict = setmetatable({}, { __index = function(_, k) error('no field ' .. k) end })");
        using var strict = lua.GetTable("strict")!;
        var error = Assert.Throws<LuaException>(() => strict["x"]);
        Assert.Contains("no field x", error.Message);
    }

    [Fact]
    public void Coroutines_resume_yield_and_finish()
    {
        using var body = lua.Load("""
            local a = ...
            local b = coroutine.yield(a + 1)
            local c = coroutine.yield(b * 2)
            return 'done', c
            """, "=co");
        using var co = lua.NewCoroutine(body);
        Assert.Equal(LuaCoroutineStatus.Suspended, co.Status);
        // The first Resume's arguments become the chunk's `...`, and later ones become the results
        // of the waiting yield: 1 gives 1 + 1 = 2, 5 gives 5 * 2 = 10, and "end" is returned as c.
        // The result built here serves only for its Values; the finished flag is not compared.
        Assert.Equal(new LuaResumeResult(false, [2.0]).Values, co.Resume(1).Values);
        var second = co.Resume(5);
        Assert.False(second.IsFinished);
        Assert.Equal([10.0], second.Values);
        var last = co.Resume("end");
        Assert.True(last.IsFinished);
        Assert.Equal(["done", "end"], last.Values);
        Assert.Equal(LuaCoroutineStatus.Dead, co.Status);
        Assert.Throws<InvalidOperationException>(() => co.Resume());
    }

    [Fact]
    public void A_coroutine_error_carries_its_traceback_and_kills_it()
    {
        using var body = lua.Load("coroutine.yield()\nerror('inside')", "@co.lua");
        using var co = lua.NewCoroutine(body);
        co.Resume();
        var error = Assert.Throws<LuaException>(() => co.Resume());
        Assert.Equal("co.lua:2: inside", error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
        Assert.Equal(LuaCoroutineStatus.Dead, co.Status);
    }

    [Fact]
    public void Coroutines_made_in_Lua_can_be_driven_from_C_sharp()
    {
        // The cast holds because a Lua thread is returned to C# as a LuaCoroutine, which then
        // steps like one made by NewCoroutine.
        using var co = (LuaCoroutine)lua.DoString("return coroutine.create(function() coroutine.yield('tick') return 'tock' end)")[0]!;
        Assert.Equal(["tick"], co.Resume().Values);
        Assert.Equal(["tock"], co.Resume().Values);
        Assert.Equal(LuaCoroutineStatus.Dead, co.Status);
    }
}
