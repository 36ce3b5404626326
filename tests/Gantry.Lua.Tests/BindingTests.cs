/*
 * Runs small Lua chunks against C# types bound into a LuaState and checks what comes back, either
 * the converted results or the text of the LuaException. Eval prefixes an expression with return
 * and keeps the first result, while Lua.DoString returns the whole result array and takes a chunk
 * name that heads error positions. The cases move from argument conversion and overload choice
 * through error wording and member lookup to object identity, release and destroyed engine
 * objects. Release tests compare Lua.Objects.Count or SlotCount with a value read beforehand.
 * xUnit builds and disposes the class for each case, so Lua globals set by one case are not seen
 * by the next.
 */
using System.Numerics;
using Gantry.Lua.Tests.Exported;

namespace Gantry.Lua.Tests;

public sealed class BindingTests : BoundState
{
    /// <summary>
    /// The prefix of the result tells which overload ran. -2.7 takes the int one and is cut toward
    /// zero to -2, '3' stays a string although Lua itself would coerce it in arithmetic, a boolean
    /// falls through to object, and nil takes string and prints nothing after the prefix. The
    /// doubled backslashes reach Lua as '\1\0\2', three bytes with a zero in the middle.
    /// </summary>
    [Theory]
    [InlineData("Arithmetic.Describe(3)", "int 3")]
    [InlineData("Arithmetic.Describe(-2.7)", "int -2")]
    [InlineData("Arithmetic.Describe('3')", "string 3")]
    [InlineData("Arithmetic.Describe('x')", "string x")]
    [InlineData("Arithmetic.Describe({x=1, y=2, z=3})", "vector 1,2,3")]
    [InlineData("Arithmetic.Describe(Counter.New('c', 7))", "counter 7")]
    [InlineData("Arithmetic.Describe(true)", "object Boolean")]
    [InlineData("Arithmetic.Describe(nil)", "string ")]
    [InlineData("Arithmetic.Describe(2, 'b')", "pair 2 b")]
    [InlineData("Arithmetic.DescribeBytes('\\1\\0\\2')", "raw 1,0,2")]
    public void Overload_is_chosen_by_Lua_types(string call, string expected) => Assert.Equal(expected, Eval(call));

    [Fact]
    public void Integral_parameters_take_their_whole_range_and_truncate_fractions()
    {
        // The fraction is dropped before the range is checked, so -128.9 and 255.9 still fit as
        // -128 and 255. 2^64 - 2048 is the largest double below 2^64, since doubles of that size
        // lie 2048 apart; the exact unsigned 64-bit maximum cannot be written as a Lua number.
        Assert.Equal("-128 255 -32768 65535 4294967295 -9223372036854775808 18446744073709549568 65",
            Eval("Arithmetic.Integers(-128.9, 255.9, -32768, 65535, 2^32 - 1, -2^63, 2^64 - 2048, 65)"));
        // Table keys follow the same truncation as arguments, so 3.5 becomes key 3. The expected
        // text is in key order, not in the order of the table literal.
        Assert.Equal("-1=a,3=b", Eval("Arithmetic.Named({[3.5] = 'b', [-1] = 'a'})"));
        // -0.5 is cut to 0 and so fits a parameter whose range starts at 0. Above 2^53 doubles
        // hold only even integers, so 2^53 + 2 is exact and has to arrive as 9007199254740994
        // without rounding.
        Assert.Equal("127 0 32767 0 0 9007199254740994 0 0", Eval("Arithmetic.Integers(127, -0.5, 32767, 0, 0, 2^53 + 2, 0, 0)"));
    }

    // NaN, infinities and numbers past the parameter's type fail instead of arriving as 0 or wrapped.
    [Theory]
    [InlineData("Arithmetic.Describe(0/0)", "bad argument #1 to 'Arithmetic.Describe' (integer from -2147483648 to 2147483647 expected, got nan)")]
    [InlineData("Arithmetic.Describe(2^32 + 5)", "bad argument #1 to 'Arithmetic.Describe' (integer from -2147483648 to 2147483647 expected, got 4294967301)")]
    [InlineData("Arithmetic.Describe(-2^31 - 1)", "bad argument #1 to 'Arithmetic.Describe' (integer from -2147483648 to 2147483647 expected, got -2147483649)")]
    [InlineData("Arithmetic.Describe(1/0, 'b')", "bad argument #1 to 'Arithmetic.Describe' (integer from -2147483648 to 2147483647 expected, got inf)")]
    [InlineData("Arithmetic.Integers(0, 256, 0, 0, 0, 0, 0, 0)", "bad argument #2 to 'Arithmetic.Integers' (integer from 0 to 255 expected, got 256)")]
    [InlineData("Arithmetic.Integers(0, 0, 0, 0, -1, 0, 0, 0)", "bad argument #5 to 'Arithmetic.Integers' (integer from 0 to 4294967295 expected, got -1)")]
    [InlineData("Arithmetic.Integers(0, 0, 0, 0, 0, 2^63, 0, 0)", "bad argument #6 to 'Arithmetic.Integers' (integer from -9223372036854775808 to 9223372036854775807 expected, got 9223372036854775808)")]
    [InlineData("Arithmetic.Integers(0, 0, 0, 0, 0, 0, -1/0, 0)", "bad argument #7 to 'Arithmetic.Integers' (integer from 0 to 18446744073709551615 expected, got -inf)")]
    [InlineData("Arithmetic.Sum(1, 2, 0/0)", "bad argument #3 to 'Arithmetic.Sum' (integer from -2147483648 to 2147483647 expected, got nan)")]
    [InlineData("Arithmetic.Largest({1, 2^31})", "bad argument #1 to 'Arithmetic.Largest' (element 2: integer from -2147483648 to 2147483647 expected, got 2147483648)")]
    [InlineData("Arithmetic.Named({[2^32] = 'x'})", "bad argument #1 to 'Arithmetic.Named' (key: integer from -2147483648 to 2147483647 expected, got 4294967296)")]
    [InlineData("Arithmetic.Steps({walk = 1/0})", "bad argument #1 to 'Arithmetic.Steps' (value of 'walk': integer from -2147483648 to 2147483647 expected, got inf)")]
    [InlineData("Counter.New('c', 2^40)", "bad argument #2 to 'Counter.New' (integer from -2147483648 to 2147483647 expected, got 1099511627776)")]
    [InlineData("Counter.New('c'):Adder(0/0)", "bad argument #1 to 'Counter.Adder' (integer from -2147483648 to 2147483647 expected, got nan)")]
    [InlineData("Counter.New('c').Value = 2^31", "bad argument #1 to 'Counter.Value' (integer from -2147483648 to 2147483647 expected, got 2147483648)")]
    [InlineData("Counter.New('c'):Apply(function() return 0/0 end)", "the Lua function's result: integer from -2147483648 to 2147483647 expected, got nan")]
    public void Integral_parameters_out_of_their_range_are_bad_arguments(string call, string message)
    {
        // The leading @ marks the chunk name as a file name, so Lua reports calc.lua:1 and not a
        // quoted piece of source.
        var error = Assert.Throws<LuaException>(() => Lua.DoString(call, "@calc.lua"));
        // The comparison is exact, so it pins the position, the argument number, the range and the
        // printed value together. A property assignment reports its value as argument #1, and a
        // callback's result has no argument number at all.
        Assert.Equal("calc.lua:1: " + message, error.Message);
    }

    /// <summary>
    /// The message lists the Lua type of each argument passed, not just the one that failed to
    /// match, so a script writer can compare the whole list with the signatures.
    /// </summary>
    [Fact]
    public void No_matching_overload_is_a_Lua_error_naming_the_types()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString("Arithmetic.Add(1, 'two', 3)", "@calc.lua"));
        // Only the start is compared because the text goes on after the type list, for example
        // with the signatures that would have been accepted.
        Assert.StartsWith("calc.lua:1: Arithmetic.Add: no overload takes (number, string, number)", error.Message);
        // A numeric string is not a number to a bound call, the last argument included.
        error = Assert.Throws<LuaException>(() => Lua.DoString("Arithmetic.Add(1, 2, '3')", "@calc.lua"));
        Assert.StartsWith("calc.lua:1: Arithmetic.Add: no overload takes (number, number, string)", error.Message);
    }

    [Fact]
    public void A_type_exported_with_its_marked_members_only_binds_those()
    {
        // Lua's .. turns the number 5 into text and joins it to the static Kind, so the single
        // string '5vault' depends on the constructor, a method, an instance member and a static
        // member being bound.
        Assert.Equal("5vault", Lua.DoString("local v = Vault.New(); v:Deposit(2); return v.Coins .. Vault.Kind", "@vault.lua")[0]);
        // Lock is called twice so that Locks reads 2, which shows that both calls reached the same
        // object.
        Assert.Equal("safe2", Lua.DoString("local s = Safe.New(); s:Lock(); s:Lock(); return s.Label .. s.Locks", "@safe.lua")[0]);
    }

    /// <summary>
    /// The lookup itself raises the error, so Empty() and Pick() fail with the binding's own
    /// message before Lua gets to call a nil value. Static and instance lookups word it
    /// differently, hence 'no static member' for Count.
    /// </summary>
    [Theory]
    [InlineData("return Vault.New().Secret", "no member 'Secret'")]
    [InlineData("Vault.New():Empty()", "no member 'Empty'")]
    [InlineData("return Vault.Count", "no static member 'Count'")]
    [InlineData("Safe.New():Pick()", "no member 'Pick'")]
    public void The_unmarked_members_of_such_a_type_are_unknown_to_Lua(string chunk, string error) =>
        Assert.Contains(error, Assert.Throws<LuaException>(() => Lua.DoString(chunk, "@vault.lua")).Message);

    /// <summary>
    /// Lua numbers come back as double, so the expected values are written 42.0 even where the C#
    /// side has an integer or an enum. Left-out optional arguments take their defaults, nil becomes
    /// null for a nullable parameter, and Join shows nil as 'nil' but true as 'True', the .NET
    /// spelling. 4294967295 lies above the int maximum and must survive the trip unsigned.
    /// </summary>
    [Theory]
    [InlineData("Arithmetic.Greet('Ann')", "Hello Ann")]
    [InlineData("Arithmetic.Greet('Ann', 'Hi')", "Hi Ann")]
    [InlineData("Arithmetic.Greet('Ann', 'Hi', 2)", "Hi Ann Hi Ann")]
    [InlineData("Arithmetic.Sum()", 0.0)]
    [InlineData("Arithmetic.Sum(1, 2, 3, 4)", 10.0)]
    [InlineData("Arithmetic.Join('-', 1, 'a', nil, true)", "1-a-nil-True")]
    [InlineData("Arithmetic.Add(1, 2, 3.5)", 6.5)]
    [InlineData("Arithmetic.Answer", 42.0)]
    [InlineData("Arithmetic.Motto", "sum")]
    [InlineData("Mode.Later", 5.0)]
    [InlineData("Arithmetic.Flip(Mode.Async)", 1.0)]
    [InlineData("Arithmetic.ToUnsigned(4294967295)", 4294967295.0)]
    [InlineData("Arithmetic.Maybe(nil)", null)]
    [InlineData("Arithmetic.Maybe(3)", 3.0)]
    [InlineData("NullableTypeArguments.Join({'a', 'b'})", "a,b")]
    [InlineData("NullableTypeArguments.Pick({k = 'v'}, 'k')", "v")]
    public void Arguments_and_results_convert(string call, object? expected) => Assert.Equal(expected, Eval(call));

    [Fact]
    public void Out_and_ref_parameters_become_extra_results()
    {
        // The script passes only the input text. The method's own return value comes first and the
        // out value follows it.
        var parsed = Lua.DoString("return Arithmetic.TryParse('12')");
        Assert.Equal(new object?[] { true, 12.0 }, parsed);
        // A false result does not shorten the list: the out value is still returned, here as 0.
        Assert.Equal(new object?[] { false, 0.0 }, Lua.DoString("return Arithmetic.TryParse('twelve')"));
        // 17 divided by 5 gives quotient 3 and remainder 2, in that order.
        Assert.Equal(new object?[] { 3.0, 2.0 }, Lua.DoString("return Arithmetic.Divide(17, 5)"));
        // Ref parameters are both read from the arguments and handed back, so 1, 2 returns as 2,
        // 1.
        Assert.Equal(new object?[] { 2.0, 1.0 }, Lua.DoString("return Arithmetic.Swap(1, 2)"));
    }

    [Fact]
    public void Strings_and_bytes_follow_the_documented_rule()
    {
        // byte[] results arrive as Lua strings with their exact length, zeros included.
        Assert.Equal(new object?[] { 5.0, 5.0 }, Lua.DoString("local s = Arithmetic.Bytes(5) return #s, Arithmetic.Length(s)"));
        // Lua reads the decimal escapes as five raw bytes: 195 169 is UTF-8 for é and 226 156 147
        // for ✓. The result must be decoded as UTF-8 into two characters, not taken byte by byte.
        Assert.Equal("é✓", Eval("'\\195\\169\\226\\156\\147'"));
        Assert.Equal("string é", Eval("Arithmetic.Describe('é')"));
    }

    [Fact]
    public void Value_types_cross_as_plain_tables()
    {
        // A struct argument is read from the table's named fields and a struct result is a table
        // with the same names, so x, y, z of 1, 2, 3 scaled by 2 read back as 2, 4, 6.
        Assert.Equal(new object?[] { 2.0, 4.0, 6.0 }, Lua.DoString("local v = Arithmetic.Scale({x=1, y=2, z=3}, 2) return v.x, v.y, v.z"));
        Assert.Equal(new object?[] { 0.0, 1.0 }, Lua.DoString("local q = Arithmetic.Identity() return q.x, q.w"));
        Assert.Equal(new object?[] { 0.5, 1.0 }, Lua.DoString("local c = Arithmetic.Brighten({r=0.25, g=0.5, b=0, a=1}) return c.r, c.a"));
        // The opposite direction: here C# hands a Vector3 to a Lua function, which must see it as
        // a table with x, y and z. The using declaration releases the function reference at the
        // end of the test, before BoundState disposes the state.
        using var sum = (LuaFunction)Lua.DoString("return function(v) return v.x + v.y + v.z end")[0]!;
        Assert.Equal(6.0, sum.Invoke<Vector3, double>(new Vector3(1, 2, 3)));
    }

    [Fact]
    public void Tables_convert_to_arrays_lists_and_dictionaries()
    {
        // The C# array becomes a table that starts at index 1, so parts[2] is the second element,
        // 'b'.
        Assert.Equal(new object?[] { 3.0, "b" }, Lua.DoString("local parts = Arithmetic.Split('a,b,c') return #parts, parts[2]"));
        Assert.Equal(2.0, Eval("Arithmetic.CountNames({'x', 'y'})"));
        // Reading stops at the first key that is not a string.
        Assert.Equal(3.0, Eval("Arithmetic.Total({a = 1, b = 2})"));
        // A few holes are part of the array; a long array grows as it is read.
        Assert.Equal(3.0, Eval("Arithmetic.CountNames({nil, 'y', 'z'})"));
        // Eval puts return in front of its text and so needs an expression; the loop is therefore
        // wrapped in a function that is called on the spot.
        Assert.Equal(100000.0, Eval("Arithmetic.CountNames((function() local t = {} for i = 1, 100000 do t[i] = 'x' end return t end)())"));
    }

    [Theory]
    // Keys 2, 4, 8... then 1, all in the hash part: Lua 5.1 takes 2^20 for #t of these 21 values.
    [InlineData("for k = 1, 20 do t[2 ^ k] = 'x' end t[1] = 'x'")]
    // A full array part emptied but for its ends: #t stays 2^17 on both interpreters.
    [InlineData("for i = 1, 2 ^ 17 do t[i] = 'x' end for i = 2, 2 ^ 17 - 1 do t[i] = nil end")]
    public void A_table_whose_length_runs_far_past_its_values_is_refused_not_allocated(string fill)
    {
        // pcall turns a refusal into the results false and message, so both outcomes can be
        // checked without a C# exception. The doubled braces are an escaped {} in the interpolated
        // string.
        var results = Lua.DoString($"local t = {{}} {fill} return pcall(Arithmetic.CountNames, t)");
        // Two outcomes pass because Lua may return any border as the length of a table with holes.
        // If the interpreter picks a short one the call succeeds and must count at most 64
        // elements; if it picks a huge one the call has to refuse the table.
        if (results[0] is true) Assert.InRange((double)results[1]!, 0, 64);
        else Assert.Contains("Arithmetic.CountNames: ArgumentException: expected a sequence", (string)results[1]!);
    }

    [Fact]
    public void A_map_key_Lua_cannot_hold_is_an_error_at_the_call_not_an_unprotected_raise()
    {
        // The returned map becomes a Lua table under its numeric key, so indexing with 2 finds
        // 'two'.
        Assert.Equal("two", Eval("Arithmetic.Label(2, 'two')[2]"));
        // Lua raises an error itself when NaN is stored as a table key. The binding has to notice
        // the key first, so that the failure carries the line and the name of the call.
        var error = Assert.Throws<LuaException>(() => Lua.DoString("Arithmetic.Label(0/0, 'nan')", "@keys.lua"));
        Assert.Equal("keys.lua:1: Arithmetic.Label: ArgumentException: a Lua table cannot hold the key NaN", error.Message);
    }

    [Fact]
    public void Maps_keyed_by_objects_cross_with_the_same_userdata_as_keys()
    {
        // Userdata keys are found by identity, so advanced[a] gives a value only if the returned
        // map uses the very userdata that a holds. The values are 10 + 1 and 20 + 2, and the count
        // of 2 rules out extra entries under other userdata.
        var results = Lua.DoString("""
            local a, b = Counter.New('a', 10), Counter.New('b', 20)
            local advanced = Arithmetic.Advance({ [a] = 1, [b] = 2 })
            local count = 0
            for _ in pairs(advanced) do count = count + 1 end
            return advanced[a], advanced[b], count
            """);
        Assert.Equal(new object?[] { 11.0, 22.0, 2.0 }, results);
    }

    [Fact]
    public void Exceptions_in_callbacks_become_Lua_errors_at_the_call_site()
    {
        var error = Assert.Throws<LuaException>(() => Lua.DoString("\nArithmetic.Fail('not connected')", "@net.lua"));
        Assert.Equal("net.lua:2: InvalidOperationException: not connected", error.Message);
        // The thrown C# exception stays reachable as InnerException; the Lua message holds only
        // its type name and text.
        Assert.IsType<InvalidOperationException>(error.InnerException);
        // pcall calls Fail directly, with no Lua function in between, so there is no source line
        // to put in front of the message.
        Assert.Equal(new object?[] { false, "InvalidOperationException: oops" },
            Lua.DoString("local ok, e = pcall(Arithmetic.Fail, 'oops') return ok, e"));
    }

    /// <summary>
    /// Covers the different ways a bound call can fail: an exception from C#, wrong argument types
    /// or counts, a destroyed object, a missing self, unknown names, read-only members and keys
    /// that are not strings.
    /// </summary>
    [Theory]
    [InlineData("Arithmetic.Fail('lost')", "InvalidOperationException: lost")]
    [InlineData("Arithmetic.Add(1, 'a', 2)", "Arithmetic.Add: no overload takes (number, string, number)")]
    [InlineData("Arithmetic.Add(1, 2)", "Arithmetic.Add: no overload takes (number, number); expected (number, number, number)")]
    [InlineData("Arithmetic.Add(1, 2, 3, 4)", "Arithmetic.Add: no overload takes (number, number, number, number)")]
    [InlineData("local d = Dog.New('Rex') d:Destroy() local n = d.name", "the Dog 'Rex' has been destroyed")]
    [InlineData("Counter.New().Increment()", "Counter.Increment: expected a Counter as self")]
    [InlineData("local v = Counter.New().Nope", "has no member 'Nope'")]
    [InlineData("Counter.New().Value = 'x'", "Counter.Value: expected number, got string")]
    [InlineData("Counter.New().Doubled = 1", "Counter has no writable member 'Doubled'")]
    [InlineData("Arithmetic.Motto = 'x'", "Arithmetic has no writable static member 'Motto'")]
    [InlineData("local v = Counter.New()[1]", "has no member '1'")]
    [InlineData("local v = Counter.New()[Counter.New]", "has no member 'function")]
    [InlineData("Counter.New()[true] = 1", "Counter has no writable member 'true'")]
    [InlineData("Counter.New().Increment = 1", "Counter has no writable member 'Increment'")]
    [InlineData("local v = Arithmetic.Nope", "Arithmetic 'table")]
    public void Errors_of_bound_calls_carry_the_callers_line_and_leave_the_state_usable(string statement, string message)
    {
        var chunk = $"local function f()\n  {statement}\nend\nf()";
        var error = Assert.Throws<LuaException>(() => Lua.DoString(chunk, "@caller.lua"));
        Assert.StartsWith("caller.lua:2: ", error.Message);
        Assert.Contains(message, error.Message);
        // A failed call must leave the Lua stack empty, or leftover values would pile up with each
        // error.
        Assert.Equal(0, Native.LuaApi.lua_gettop(Lua.Handle));

        // The same chunk is compiled and run again inside Lua, where pcall catches the error
        // instead of C#. Long brackets let it keep its quotes unescaped, which works as long as no
        // statement contains two closing brackets in a row.
        var inLua = Lua.DoString($"local ok, e = pcall(loadstring([[{chunk}]], '@again.lua')) return ok, e, Arithmetic.Add(1, 2, 3)");
        Assert.Equal(false, inLua[0]);
        Assert.StartsWith("again.lua:2: ", Assert.IsType<string>(inLua[1]));
        // Add runs after the caught error in the same chunk, so a correct 6 shows that bound calls
        // still work there.
        Assert.Equal(6.0, inLua[2]);
    }

    [Fact]
    public void Instances_expose_properties_fields_and_methods()
    {
        // Value starts at 3, Increment adds the Step of 2 to make 5, and the assignment adds 10 to
        // make 15, which Doubled reports as 30. Created is static and so not tied to this state,
        // which is why it is only compared with 0.
        var results = Lua.DoString("""
            local c = Counter.New('apples', 3)
            c.Step = 2
            c:Increment()
            c.Value = c.Value + 10
            return c.Value, c.Doubled, c.Label, c.Step, Counter.Created > 0
            """);
        Assert.Equal(new object?[] { 15.0, 30.0, "apples", 2.0, true }, results);
    }

    [Fact]
    public void Read_only_and_missing_members_are_Lua_errors()
    {
        var readOnly = Assert.Throws<LuaException>(() => Lua.DoString("Counter.New().Doubled = 1", "@ro.lua"));
        Assert.Contains("ro.lua:1: Counter has no writable member 'Doubled'", readOnly.Message);
        var missing = Assert.Throws<LuaException>(() => Lua.DoString("return Counter.New().Nope", "@missing.lua"));
        Assert.Contains("missing.lua:1:", missing.Message);
        Assert.Contains("has no member 'Nope'", missing.Message);
        var wrongType = Assert.Throws<LuaException>(() => Lua.DoString("Counter.New().Value = 'x'"));
        Assert.Contains("Counter.Value: expected number, got string", wrongType.Message);
        var readOnly2 = Assert.Throws<LuaException>(() => Lua.DoString("Arithmetic.Motto = 'x'"));
        Assert.Contains("Arithmetic has no writable static member 'Motto'", readOnly2.Message);
        // A dot in place of a colon passes no self, and the binding must report that instead of
        // running the method without an object.
        var dot = Assert.Throws<LuaException>(() => Lua.DoString("Counter.New().Increment()"));
        Assert.Contains("expected a Counter as self", dot.Message);
    }

    [Fact]
    public void Members_are_found_by_name_however_the_key_was_made_and_through_the_base_chain()
    {
        // The keys are joined, repeated or lowercased at run time, so lookup cannot depend on the
        // name being a constant in the chunk. Kind is called as a method on Square but read as a
        // plain value on Shape, so the derived type's member has to win over the base one.
        var results = Lua.DoString("""
            local s = Square.New()
            s["Si" .. "des"] = 4
            local sides = "Si"
            sides = sides .. string.rep("d", 1) .. "es"
            return s[sides], s.Sides, s:Kind(), Shape.New().Kind, Dog.New('Rex'):Describe(), Dog.New('Bit')[("name"):lower()]
            """);
        Assert.Equal(new object?[] { 4.0, 4.0, "square", "shape", "Rex says woof", "Bit" }, results);
    }

    [Fact]
    public void The_same_object_gives_the_same_userdata()
    {
        var counter = new Counter("shared");
        Lua.SetPath("a", counter);
        Lua.SetPath("b", counter);
        // rawequal skips any __eq metamethod, so it holds only if both globals contain one and the
        // same userdata, not merely two that compare equal.
        Assert.Equal(true, Eval("a == b and rawequal(a, b)"));
        Assert.Same(counter, Eval("a"));
        // A second Counter with the same label is a different object; equality must follow
        // identity and not content.
        Assert.Equal(false, Eval("a == Counter.New('shared')"));
    }

    [Fact]
    public void An_object_a_getter_or_method_returns_again_is_the_same_userdata_and_freed_once_dropped()
    {
        var before = Lua.Objects.Count;
        // A null Parent must arrive as nil. After that each getter or method that returns an
        // object already known to Lua has to give its existing userdata, including through the
        // chain s.Itself.Itself.
        var results = Lua.DoString("""
            local s = Square.New()
            local none = s.Parent
            s.Parent = Shape.New()
            return none == nil, rawequal(s, s.Itself), rawequal(s:Same(), s.Itself.Itself), rawequal(s.Parent, s.Parent:Same()), s.Parent.Kind
            """);
        Assert.Equal(new object?[] { true, true, true, true, "shape" }, results);
        Lua.CollectGarbage();
        // The chunk kept its objects in locals and returned only booleans and a string, so after a
        // collection nothing in Lua holds the Square or its Parent and the count falls back to
        // where it began.
        Assert.Equal(before, Lua.Objects.Count);
    }

    [Fact]
    public void Objects_dropped_by_Lua_are_released_and_kept_ones_stay()
    {
        var before = Lua.Objects.Count;
        var kept = Lua.DoString("keep = Counter.New('kept') for i = 1, 1000 do Counter.New() end return keep")[0];
        Lua.CollectGarbage();
        // Only the global keep is still reachable from Lua, so of the 1001 counters made exactly
        // one stays counted.
        Assert.Equal(before + 1, Lua.Objects.Count);
        Assert.Same(kept, Eval("keep"));
        Assert.Equal("kept", Eval("keep.Label"));
    }

    [Fact]
    public void Slots_of_collected_objects_are_reused_and_kept_objects_stay_their_own()
    {
        var before = Lua.Objects.SlotCount;
        // The full collection runs twice because Lua frees a userdata with a finalizer only in a
        // cycle after the one that finalized it. Each fresh label is then checked, since a reused
        // slot that still led to its former object would show the wrong one.
        var kept = Lua.DoString("""
            keep = Counter.New('kept')
            for i = 1, 500 do Counter.New('dropped') end
            collectgarbage() collectgarbage()
            local fresh = {}
            for i = 1, 500 do fresh[i] = Counter.New('fresh' .. i) end
            for i = 1, 500 do assert(fresh[i].Label == 'fresh' .. i) end
            fresh = nil
            return keep.Label
            """)[0];
        var slots = Lua.Objects.SlotCount;
        Lua.DoString("collectgarbage() collectgarbage() for i = 1, 500 do Counter.New() end");

        Assert.Equal("kept", kept);
        // The bound is keep plus one batch of 500. Without reuse the second batch would push the
        // slot count toward 1001 above the starting value.
        Assert.InRange(slots, 1, before + 501);
        // A further 500 objects after another collection must fit into the slots that are already
        // there.
        Assert.Equal(slots, Lua.Objects.SlotCount);
        Assert.Equal("kept", Eval("keep.Label"));
    }

    /// <summary>
    /// Two ways to get a userdata whose finalizer has already run. In the first, Lua finalizes in
    /// reverse order of creation, so the newer proxy goes first and stores old in a global just
    /// before old's own finalizer runs. In the second the script calls __gc by hand on an object it
    /// still holds.
    /// </summary>
    [Theory]
    [InlineData("""
        local function drop()
          local old = Counter.New('old')
          local proxy = newproxy(true)
          getmetatable(proxy).__gc = function() stale = old end
        end
        drop()
        collectgarbage() collectgarbage()
        """)]
    [InlineData("""
        stale = Counter.New('old')
        getmetatable(stale).__gc(stale)
        """)]
    public void A_userdata_that_outlives_its_finalizer_never_reaches_the_object_that_reuses_its_slot(string finalize)
    {
        // The joined text has no newline between the parts; it still parses because each fragment
        // ends in a closing parenthesis. The new Counter is made only after the finalizer ran, so
        // it can take the released slot. The parentheses around pcall drop its error message and
        // leave just false.
        var results = Lua.DoString(finalize + """
            local new = Counter.New('new')
            return stale ~= nil, rawequal(stale, new), tostring(stale), (pcall(function() return stale.Label end)), new.Label
            """);

        // The first value confirms that the stale userdata really survived; without it the
        // remaining checks would prove nothing.
        Assert.Equal(new object?[] { true, false, "released object", false, "new" }, results);
    }

    [Fact]
    public void Derived_objects_see_base_members()
    {
        // Puppy returns another Dog from a bound method, and Describe on that result must work
        // just as on one made by New.
        Assert.Equal(new object?[] { "Rex says woof", "Rex fetched the ball", "Bit says woof" },
            Lua.DoString("local d = Dog.New('Rex') return d:Describe(), d:Fetch('ball'), d:Puppy('Bit'):Describe()"));
        Assert.Equal("Cat says ...", Eval("Animal.New('Cat'):Describe()"));
    }

    [Fact]
    public void Foreign_types_are_exposed_by_assembly_attribute()
    {
        // The name is read into a local before the assignment, so it stays 'Rex', while Describe
        // sees the new one: the pattern '^%a+' keeps the first word of 'Max says woof'. instanceId
        // is only compared with 0 because its exact value is not fixed.
        Assert.Equal(new object?[] { "Rex", true, true, "Max" },
            Lua.DoString("""
                local d = Dog.New('Rex')
                local name = d.name
                d.name = 'Max'
                return name, d.instanceId > 0, Engine.Object.IsAlive(d), d:Describe():match('^%a+')
                """));
    }

    [Fact]
    public void Foreign_types_take_script_names_with_the_declared_adjustments()
    {
        // Members are written and read under their script names, so a wrong mapping fails either
        // at an assignment or in the returned list. x is set to 4 on the gauge while localPosition
        // still reports 0, so the two must not be mixed up.
        var results = Lua.DoString("""
            local g = Gauge.New()
            g.holder = 'Ann'
            g.uiScale = 2
            g.x = 4
            g:Top()
            local p = g.localPosition
            return g:Describe(), g.uiScale, g.id, g.x, p.x, g.range.from, g.range.to, Gauge.maxLevel
            """, "@gauge.lua");

        Assert.Equal(new object?[] { "Ann 10", 2.0, 7.0, 4.0, 0.0, 1.0, 5.0, 10.0 }, results);
    }

    /// <summary>
    /// level fails only because it is assigned, so its message says 'no writable member'. Owner and
    /// owner are both refused, which shows that changing the case of a name is no way around the
    /// declared one.
    /// </summary>
    [Theory]
    [InlineData("Gauge.New().level = 3", "Gauge has no writable member 'level'")]
    [InlineData("Gauge.New():Reset()", "no member 'Reset'")]
    [InlineData("Gauge.New():Fill()", "no member 'Fill'")]
    [InlineData("return Gauge.New().Owner", "no member 'Owner'")]
    [InlineData("return Gauge.New().owner", "no member 'owner'")]
    public void A_foreign_member_is_reached_only_by_its_script_name(string chunk, string error) =>
        Assert.Contains(error, Assert.Throws<LuaException>(() => Lua.DoString(chunk, "@gauge.lua")).Message);

    [Fact]
    public void Destroyed_engine_objects_are_testable_and_fail_clearly()
    {
        var results = Lua.DoString("""
            local d = Dog.New('Rex')
            local before = IsAlive(d)
            d:Destroy()
            local ok, message = pcall(function() local r = d:Fetch('ball') return r end)
            local okRead, readMessage = pcall(function() return d.name end)
            return before, IsAlive(d), ok, message, IsAlive(nil), IsAlive(Counter.New()), okRead
            """, "@destroy.lua");
        Assert.Equal(true, results[0]);
        Assert.Equal(false, results[1]);
        Assert.Equal(false, results[2]);
        Assert.Equal("destroy.lua:4: Dog.Fetch: the Dog 'Rex' has been destroyed", results[3]);
        Assert.Equal(false, results[4]);
        // IsAlive also accepts objects that are not engine objects: a plain Counter counts as
        // alive, while nil does not.
        Assert.Equal(true, results[5]);
        Assert.Equal(false, results[6]);
    }

    [Fact]
    public void A_property_read_of_a_destroyed_engine_object_fails_at_the_reading_line_naming_the_object()
    {
        var results = Lua.DoString("""
            local d = Dog.New('Rex')
            d:Destroy()
            local ok, message = pcall(function()
              return d.name
            end)
            return ok, message, d ~= nil and Dog.New('Ace').name
            """, "@destroyed.lua");

        // The message names the member through the type Engine.Object but describes the object by
        // its actual type, Dog.
        Assert.Equal(new object?[] { false, "destroyed.lua:4: Engine.Object.name: the Dog 'Rex' has been destroyed", "Ace" }, results);
    }

    [Fact]
    public void An_engine_object_given_to_two_states_is_one_userdata_in_each_while_either_lets_it_go()
    {
        using var other = new LuaState();
        other.RegisterAllBindings();
        var dog = new Dog("Rex");
        // Read before the dog enters the first state, so that the count can be compared once that
        // state has let go of it.
        var before = Lua.Objects.Count;
        foreach (var state in new[] { Lua, other })
        {
            state.SetPath("held", dog);
            state.SetPath("again", dog);
            Assert.Equal(true, state.DoString("return rawequal(held, again) and held.name == 'Rex'")[0]);
        }

        // The first state lets go of it; the second still gives the userdata it holds.
        Lua.DoString("held, again = nil collectgarbage() collectgarbage()");
        Assert.Equal(before, Lua.Objects.Count);
        // The second state still holds the dog in held, so setting it again must find that
        // userdata even though the first state has released its own.
        other.SetPath("again", dog);
        Assert.Equal(true, other.DoString("return rawequal(held, again)")[0]);

        // Handed back to the first state, it is one userdata there again; then the second lets go.
        Lua.SetPath("held", dog);
        Lua.SetPath("again", dog);
        Assert.Equal(true, Lua.DoString("return rawequal(held, again) and held.name == 'Rex'")[0]);
        other.DoString("held, again = nil collectgarbage() collectgarbage()");
        // The second state has dropped its userdata, so the dog has to come back as a working one
        // and not as a released leftover.
        other.SetPath("back", dog);
        Assert.Equal("Rex", other.DoString("return back.name")[0]);
        Assert.Same(dog, Eval("held"));
    }
}
