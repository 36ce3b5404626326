/*
 * Drives allocations into a 64 MB cap from a plain chunk, from a coroutine and from inside a
 * script's own pcall, then runs more Lua to show the state still works. The constructor replaces
 * the log sink with one that keeps error messages, and Dispose puts the previous sink back. The
 * sink is shared by the whole process, so the class belongs to the collection whose tests do not
 * run beside each other.
 */
namespace Gantry.Lua.Tests;

/// <summary>The per-state memory cap: a runaway allocation ends its call with "not enough memory", and the state goes on.</summary>
[Collection("LuaLog sink")]
public sealed class MemoryCapTests : BoundState, IDisposable
{
    private const long Cap = 64L * 1024 * 1024;

    private readonly List<string> errors = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this is the sink from before the
    /// swap.
    /// </summary>
    private readonly Action<LuaLogLevel, string> previousSink = LuaLog.Sink;

    public MemoryCapTests()
    {
        LuaLog.Sink = (level, message) =>
        {
            if (level == LuaLogLevel.Error) lock (errors) errors.Add(message);
        };
        Lua.MemoryLimit = Cap;
    }

    /// <summary>
    /// Hides the base method; because the class lists IDisposable again, a call through the
    /// interface lands here and the sink is restored before the base class cleans up.
    /// </summary>
    public new void Dispose()
    {
        LuaLog.Sink = previousSink;
        base.Dispose();
    }

    /// <summary>
    /// Four ways past the cap: a growing table, a doubling string, a single request of 2^30 bytes
    /// (16 times the cap), and many small strings.
    /// </summary>
    public static TheoryData<string> Runaways() =>
    [
        "local t = {} for i = 1, math.huge do t[i] = i end",
        "local s = 'x' while true do s = s .. s end",
        "return string.rep('x', 2 ^ 30)",
        "local parts = {} for i = 1, 1e9 do parts[i] = tostring(i) end return table.concat(parts)",
    ];

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_runaway_allocation_ends_its_call_with_not_enough_memory_is_logged_and_leaves_the_state_usable(string runaway)
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString(runaway, "@runaway.lua"));

        Assert.Contains("not enough memory", error.Message);
        var logged = Assert.Single(errors, e => e.Contains("memory cap", StringComparison.Ordinal));
        Assert.Contains("64 MB", logged);
        // 67,108,864 / 1024 / 4 = 16,384 KB, so less than a quarter of the cap may still be in use
        // after the failure.
        Assert.True(Lua.MemoryKilobytes < Cap / 1024 / 4, $"{Lua.MemoryKilobytes} KB still held");
        // A quarter of the cap again, at once: the failed call's garbage is gone.
        Assert.Equal(16.0 * 1024 * 1024, Lua.DoString("return #string.rep('y', 16 * 1024 * 1024)")[0]);
    }

    [Fact]
    public void A_runaway_in_a_coroutine_resumed_from_CSharp_fails_its_resume_the_same_way()
    {
        using var body = (LuaFunction)Lua.DoString("return function() local t = {} while true do t[#t + 1] = {} end end")[0]!;
        var coroutine = Lua.NewCoroutine(body);

        var error = Assert.Throws<LuaException>(() => coroutine.Resume());

        Assert.Contains("not enough memory", error.Message);
        Assert.Equal(2.0, Lua.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void At_the_cap_a_script_catches_the_error_and_callbacks_still_push_their_results()
    {
        // `hog` is a global, so it keeps the state near the cap after pcall has caught the error;
        // appending `#hog` makes each string different, as Lua stores equal strings once. The 2000
        // callbacks must still deliver their strings while another 1 MB string is refused.
        var results = Lua.DoString("""
            hog = {}
            local ok, message = pcall(function() while true do hog[#hog + 1] = string.rep('x', 4096) .. #hog end end)
            local last
            for i = 1, 2000 do last = Arithmetic.Describe(i) end
            local grown = pcall(string.rep, 'z', 1024 * 1024)
            return ok, message, last, grown
            """);

        Assert.Equal(new object?[] { false, "not enough memory", "int 2000", false }, results);
        Assert.Equal(2.0, Lua.DoString("hog = nil return 1 + 1")[0]);
        // Neither interpreter collects when an allocation fails: what a script let go is freed by a collection.
        Lua.CollectGarbage();
        Assert.Equal(1024.0 * 1024, Lua.DoString("return #string.rep('z', 1024 * 1024)")[0]);
    }

    [Fact]
    public void A_new_state_is_capped_at_one_gigabyte_and_zero_lifts_the_cap()
    {
        using var fresh = new LuaState();
        Assert.Equal(1L << 30, fresh.MemoryLimit);

        Lua.MemoryLimit = 0;
        // 80 MB is more than the 64 MB set in the constructor, so success shows that zero took the
        // cap away.
        Assert.Equal(80.0 * 1024 * 1024, Lua.DoString("return #string.rep('x', 80 * 1024 * 1024)")[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => Lua.MemoryLimit = -1);
    }
}
