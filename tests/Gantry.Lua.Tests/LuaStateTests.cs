/*
 * Runs small chunks in a state made anew for each test and checks what comes back: converted
 * results from DoString, or a LuaException with its message and traceback.
 */
namespace Gantry.Lua.Tests;

public sealed class LuaStateTests : IDisposable
{
    private readonly LuaState lua = new();

    public void Dispose() => lua.Dispose();

    [Fact]
    public void Chunk_results_come_back_converted()
    {
        var results = lua.DoString("return 1.5, 'text', true, nil, {1, 2}");
        Assert.Equal(1.5, results[0]);
        Assert.Equal("text", results[1]);
        Assert.Equal(true, results[2]);
        Assert.Null(results[3]);
        using var table = Assert.IsType<LuaTable>(results[4]);
        Assert.Equal(2, table.Length);
    }

    [Fact]
    public void Errors_carry_message_and_traceback()
    {
        var error = Assert.Throws<LuaException>(() => lua.DoString("local function f() error('boom') end\nf()", "@script.lua"));
        Assert.Equal("script.lua:1: boom", error.Message);
        Assert.StartsWith("stack traceback:", error.LuaTraceback);
        Assert.Contains("script.lua:2", error.LuaTraceback);
    }

    [Fact]
    public void Syntax_errors_name_the_chunk()
    {
        var error = Assert.Throws<LuaException>(() => lua.Load("return +", "@broken.lua"));
        Assert.Contains("broken.lua:1:", error.Message);
    }
}
