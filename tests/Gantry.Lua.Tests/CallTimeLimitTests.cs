/*
 * Gives a state a 200 ms limit and two endless Lua functions, then runs them from C# directly and
 * inside a coroutine. Spin loops plainly, while Stubborn keeps calling Spin through pcall, so an
 * error that a script could catch and carry on from would not end it. Each test expects a
 * LuaException or, with the limit cleared, a normal finish.
 */
namespace Gantry.Lua.Tests;

/// <summary>The call time limit: an endless call is stopped with a Lua error once it has run that long, and the state goes on.</summary>
public sealed class CallTimeLimitTests : IDisposable
{
    private readonly LuaState lua = new();

    public CallTimeLimitTests()
    {
        lua.CallTimeLimit = TimeSpan.FromMilliseconds(200);
        lua.DoString("""
            function Spin()
              while true do end
            end
            function Stubborn()
              while true do pcall(Spin) end
            end
            """, "@game.lua");
    }

    public void Dispose() => lua.Dispose();

    [Theory]
    [InlineData("Spin", "game.lua:2: the call was stopped after running for more than 0.2 s")]
    [InlineData("Stubborn", "the call was stopped after running for more than 0.2 s")]
    public void An_endless_call_is_stopped_with_an_error_at_its_line_and_the_state_goes_on(string function, string expected)
    {
        // Stubborn's expected text has no line because the stop may land in Spin or in the loop
        // around it.
        var error = Assert.Throws<LuaException>(() => lua.CallFunction(function));

        Assert.Contains(expected, error.Message);
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
        // The limit counts from each call's start, and stops the next endless one too.
        Assert.Throws<LuaException>(() => lua.CallFunction(function));
    }

    [Fact]
    public void An_endless_coroutine_resumed_from_CSharp_is_stopped_too()
    {
        using var body = (LuaFunction)lua.DoString("return function() coroutine.yield() Spin() end")[0]!;
        var coroutine = lua.NewCoroutine(body);
        // This resume only runs up to the yield; the endless loop starts in the next one.
        coroutine.Resume();

        var error = Assert.Throws<LuaException>(() => coroutine.Resume());

        Assert.Contains("the call was stopped after running for more than 0.2 s", error.Message);
    }

    [Fact]
    public void Without_the_limit_calls_are_never_stopped_and_it_must_be_positive()
    {
        using var fresh = new LuaState();
        Assert.Null(fresh.CallTimeLimit);
        lua.CallTimeLimit = null;
        Assert.Equal(["done"], lua.DoString("local x = 0 for i = 1, 5e7 do x = x + i % 7 end return 'done'"));

        // Zero is refused when it is assigned, before a call is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => lua.CallTimeLimit = TimeSpan.Zero);
    }
}
