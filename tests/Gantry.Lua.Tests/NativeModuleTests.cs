using Gantry.Lua.Modules;

namespace Gantry.Lua.Tests;

public sealed class NativeModuleTests : IDisposable
{
    private readonly LuaState lua = new();

    public NativeModuleTests() => LuaModules.OpenAll(lua);

    public void Dispose() => lua.Dispose();

    private object?[] Run(string code) => lua.DoString(code, "@modules.lua");

    [Fact]
    public void Modules_are_loaded_under_their_names()
    {
        // Where a module is also a global, both must be the same table, while cjson and cjson.safe
        // must be two different ones.
        Assert.Equal(new object?[] { true, true, true, true, true, true, true },
            Run("""
                local l = package.loaded
                return l.protobuf_c ~= nil, l.libconapi ~= nil, l.lpeg == require('lpeg'), l.struct == struct,
                       require('cjson') ~= require('cjson.safe'), l['cjson.safe'] ~= nil, l.profiler == profiler
                """));
    }

    [Fact]
    public void Cjson_encodes_and_decodes()
    {
        Assert.Equal(new object?[] { 3.0, "b", "[1,2,3]" },
            Run("""
                local cjson = require('cjson')
                local t = cjson.decode('{"a":[1,2,3],"s":"b"}')
                return #t.a, t.s, cjson.encode(t.a)
                """));
    }

    [Fact]
    public void Cjson_safe_returns_errors_instead_of_raising()
    {
        var results = Run("local v, e = require('cjson.safe').decode('{bad') return v, e");
        Assert.Null(results[0]);
        Assert.Contains("Expected", Assert.IsType<string>(results[1]));
        Assert.Throws<LuaException>(() => Run("require('cjson').decode('{bad')"));
    }

    [Fact]
    public void Lpeg_matches_patterns()
    {
        // With a capture, match returns the captured text; without one it returns the position
        // after the match: "hello" and the space take 6 characters, which gives 7.
        Assert.Equal(new object?[] { "hello", 7.0 },
            Run("""
                local lpeg = require('lpeg')
                local word = lpeg.C(lpeg.R('az')^1)
                return word:match('hello world'), (lpeg.P('hello') * lpeg.S(' ')):match('hello world')
                """));
    }

    [Fact]
    public void Stand_in_modules_raise_a_not_supported_error_naming_the_function()
    {
        var error = Assert.Throws<LuaException>(() => Run("protobuf_c.decode('x')"));
        Assert.Equal("modules.lua:1: protobuf_c.decode is not supported in this build", error.Message);
        Assert.Contains("libconapi.connect is not supported", Assert.Throws<LuaException>(() => Run("require('libconapi').connect()")).Message);
    }

    /// <summary>
    /// Several values sit at the edge of their width: 65535 is the largest unsigned 2-byte number
    /// and -8388608, or -2^23, the smallest signed 3-byte one. 0.5 and 3.25 have exact binary
    /// forms, so even the 4-byte float returns them unchanged.
    /// </summary>
    [Theory]
    [InlineData("<ii", "1, -2")]
    [InlineData(">I2", "65535")]
    [InlineData("<bBhH", "-1, 255, -300, 60000")]
    [InlineData(">lL", "-5, 123456789012")]
    [InlineData("<fd", "0.5, 3.25")]
    [InlineData("<i3", "-8388608")]
    [InlineData("!4 b i", "1, 2")]
    [InlineData("<c3 s", "'abc', 'text'")]
    [InlineData("x>Ix", "7")]
    public void Struct_packs_and_unpacks_each_format_back_to_its_values(string format, string values)
    {
        // In this raw string doubled braces insert C# values and single ones belong to Lua. After
        // the values, struct.unpack returns the position following the last byte it read, so
        // `#packed + 1` proves that the whole string was used.
        var results = Run($$"""
            local values = { {{values}} }
            local packed = struct.pack('{{format}}', unpack(values))
            local back = { struct.unpack('{{format}}', packed) }
            for i = 1, #values do
              if back[i] ~= values[i] then return false, tostring(back[i]) end
            end
            return true, back[#values + 1] == #packed + 1
            """);
        Assert.Equal(new object?[] { true, true }, results);
    }

    /// <summary>
    /// With '!8' the double moves to offset 8, so the size is 8 + 8 = 16; unaligned it is 1 + 8 =
    /// 9; '!2' limits alignment to 2, giving 2 + 4 = 6. 258 is 0x0102, so its first byte is 1 in
    /// big-endian order and 2 in little-endian. 'c0' takes its length from the number before it,
    /// here 3, hence "abc". The doubled backslashes leave the decimal escapes for Lua to read.
    /// </summary>
    [Theory]
    [InlineData("return struct.size('<i')", 4.0)]
    [InlineData("return struct.size('!8 b d')", 16.0)]
    [InlineData("return struct.size('b d')", 9.0)]
    [InlineData("return struct.size('!2 b i')", 6.0)]
    [InlineData("return #struct.pack('>I', 1)", 4.0)]
    [InlineData("return (struct.pack('>I2', 258)):byte(1)", 1.0)]
    [InlineData("return (struct.pack('<I2', 258)):byte(1)", 2.0)]
    [InlineData("return struct.unpack('B c0', struct.pack('B', 3) .. 'abcd')", "abc")]
    [InlineData("return select(2, struct.unpack('b', 'xy', 2))", 3.0)]
    [InlineData("return struct.unpack('>i', '\\255\\255\\255\\254')", -2.0)]
    public void Struct_follows_the_classic_formats(string code, object expected) => Assert.Equal(expected, Run(code)[0]);

    /// <summary>
    /// In the later cases '\\255' announces 255 bytes where 3 follow, and 1e300 and NaN are lengths
    /// no integer can hold. An offset of 2^32 + 1 cut to 32 bits would become 1 and look valid,
    /// 2147483647 bytes from offset 2 would overflow a 32-bit sum, and two counts of 2,000,000,000
    /// together exceed the 32-bit maximum of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData("struct.pack('q', 1)", "invalid format option 'q'")]
    [InlineData("struct.unpack('i', 'ab')", "data string too short")]
    [InlineData("struct.size('s')", "option 's' has no fixed size")]
    [InlineData("struct.pack('i', 'x')", "number expected")]
    [InlineData("struct.pack('s', 'a\\0b')", "string contains zeros")]
    [InlineData("struct.pack('!3 i', 1)", "not a power of 2")]
    [InlineData("struct.pack('i9', 1)", "out of limits")]
    // Lengths and offsets that come from the data or the caller, past what the data holds.
    [InlineData("struct.unpack('bc0', '\\255abc')", "data string too short")]
    [InlineData("struct.unpack('dc0', struct.pack('d', 1e300) .. 'abc')", "data string too short")]
    [InlineData("struct.unpack('dc0', struct.pack('d', 0/0) .. 'abc')", "data string too short")]
    [InlineData("struct.unpack('c2147483647', 'abc', 2)", "data string too short")]
    [InlineData("struct.unpack('s', 'abc', 10)", "offset past the end of the data")]
    [InlineData("struct.unpack('b', 'abc', 2^32 + 1)", "offset past the end of the data")]
    [InlineData("struct.pack('i99999999999', 1)", "count in format is too large")]
    [InlineData("struct.size('c2000000000 c2000000000')", "format size is too large")]
    public void Struct_errors_are_Lua_errors(string code, string message)
    {
        var error = Assert.Throws<LuaException>(() => Run(code));
        // The position and "bad argument" show an ordinary Lua argument error, blamed on the line
        // of the calling chunk.
        Assert.StartsWith("modules.lua:1: bad argument", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Profiler_counts_calls_per_function()
    {
        var results = Run("""
            local function work(n) local s = 0 for i = 1, n do s = s + i end return s end
            profiler.start()
            for i = 1, 25 do work(100) end
            profiler.stop()
            for i = 1, 10 do work(1) end
            local calls, time = 0, -1
            for _, entry in ipairs(profiler.report()) do
              if entry.source == '@modules.lua' and entry.line == 1 then calls, time = entry.calls, entry.time end
            end
            profiler.clear()
            return calls, time >= 0, #profiler.report()
            """);
        Assert.Equal(new object?[] { 25.0, true, 0.0 }, results);
    }

    [Fact]
    public void Profiler_times_stay_with_their_functions_after_an_error_unwinds_frames()
    {
        // An error unwinds boom's frame without a return event (on LuaJIT the catching pcall reports
        // none either): boom's calls must end when outer goes on, not when outer returns after its
        // long loop, and outer's return must still close outer.
        var results = Run("""
            local function boom() error('unwound') end
            local function outer()
              for i = 1, 3 do pcall(boom) end
              local s = 0 for i = 1, 2000000 do s = s + i end return s
            end
            profiler.start()
            outer()
            profiler.stop()
            local times = {}
            for _, entry in ipairs(profiler.report()) do
              if entry.source == '@modules.lua' then times[entry.line] = entry.time end
            end
            profiler.clear()
            return times[1], times[2]
            """);
        // The keys are definition lines: 1 for boom, 2 for outer. The loop of 2,000,000 turns runs
        // in outer alone, so boom's time could only come near outer's if its calls were still open
        // during the loop. A function missing from the report gives null and fails at the cast.
        var (boom, outer) = ((double)results[0]!, (double)results[1]!);
        Assert.True(outer > 0 && boom < outer, $"outer {outer} s, boom {boom} s");
    }

    [Fact]
    public void Profiler_lets_go_of_finished_coroutines()
    {
        // Each coroutine yields between two calls, so it is left suspended with its body
        // unfinished and then resumed to its end.
        lua.Profiler.Start();
        Run("""
            local function step() end
            for i = 1, 1000 do
              local co = coroutine.create(function() step() coroutine.yield() step() end)
              coroutine.resume(co)
              coroutine.resume(co)
            end
            """);
        // Read before Stop, to see what the running profiler still holds: after 1000 finished
        // coroutines, at most one thread.
        var open = lua.Profiler.OpenThreads;
        lua.Profiler.Stop();
        Assert.InRange(open, 0, 1);
    }

    [Fact]
    public void Profiler_data_is_reachable_from_C_sharp()
    {
        lua.Profiler.Start();
        Run("local function f() end for i = 1, 3 do f() end");
        lua.Profiler.Stop();
        var entry = Assert.Single(lua.Profiler.Snapshot(), e => e.Source == "@modules.lua" && e.Line == 1);
        Assert.Equal(3, entry.Calls);
        lua.Profiler.Clear();
        Assert.Empty(lua.Profiler.Snapshot());
    }
}
