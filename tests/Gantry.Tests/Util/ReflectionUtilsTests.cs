/*
 * Checks how ReflectionUtils reads, writes and converts members found by name, first from C# and
 * then from a Lua script. A HeadlessHost and one BaseController are made for each test, since
 * xunit builds a new instance per test case, and Dispose shuts the host down. By-name calls look
 * the member up, convert the value and report success as a bool, while the raw calls take a member
 * that GetFieldOrProp has already found and store the value unconverted.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Tests.Util;

public sealed class ReflectionUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run top to bottom, so the host exists before the scene object and its
    /// component are made.
    /// </summary>
    private readonly BaseController controller = new SceneObject("window").AddComponent<BaseController>();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData(12.0, true, 12)]
    [InlineData("twelve", false, 3)]
    [InlineData(null, false, 3)]
    public void A_member_set_by_name_takes_the_converted_value_or_reports_false(object? value, bool stored, int result)
    {
        // The start value 3 shows whether a write happened: "twelve" and null cannot become an
        // int, so ID must still be 3.
        controller.ID = 3;

        Assert.Equal(stored, ReflectionUtils.SetFieldOrPropValueByName(controller, "ID", value));
        Assert.Equal(result, controller.ID);
    }

    [Fact]
    public void Members_are_found_on_the_registered_description_and_its_base_types()
    {
        var derived = new SceneObject("derived").AddComponent<Derived>();
        derived.cacheEnabled = false;

        Assert.Equal(false, ReflectionUtils.GetFieldOrPropValueByName(derived, "cacheEnabled"));
        Assert.Null(ReflectionUtils.GetFieldOrPropValueByName(derived, "unknown"));
        Assert.Null(ReflectionUtils.GetFieldOrPropValueByName(null, "cacheEnabled"));
        Assert.False(ReflectionUtils.SetFieldOrPropValueByName(derived, "unknown", 1));
        Assert.Equal(typeof(int), ReflectionUtils.GetFieldOrPropType(ReflectionUtils.GetFieldOrProp(typeof(BaseController), "ID")));
        Assert.Null(ReflectionUtils.GetFieldOrPropType("not a member"));
        // This overload takes the target first and the member second, the reverse of the raw
        // overload with an index. A null member counts as success on the next line, whereas an
        // unknown name above gives false.
        Assert.False(ReflectionUtils.SetFieldOrPropValue(controller, ReflectionUtils.GetFieldOrProp(typeof(BaseController), "CachedTransform"), null));
        Assert.True(ReflectionUtils.SetFieldOrPropValue(controller, null, 1));
    }

    [Fact]
    public void Raw_reads_and_writes_store_as_given_and_refuse_an_index()
    {
        var member = ReflectionUtils.GetFieldOrProp(typeof(BaseController), "nameFlag");

        // The index -1 means no index; 0 asks for an indexed read and throws below.
        ReflectionUtils.SetFieldOrPropValue(member, controller, "cell", -1);
        Assert.Equal("cell", ReflectionUtils.GetFieldOrPropValue(member, controller, -1));
        Assert.Null(ReflectionUtils.GetFieldOrPropValue(null, controller, -1));
        Assert.Throws<ArgumentException>(() => ReflectionUtils.GetFieldOrPropValue(member, controller, 0));
        // The raw write does not convert, so the string "12" fails on the int member that the
        // by-name call would fill.
        Assert.Throws<InvalidCastException>(() => ReflectionUtils.SetFieldOrPropValue(ReflectionUtils.GetFieldOrProp(typeof(BaseController), "ID"), controller, "12", -1));
    }

    [Theory]
    [InlineData(7.0, typeof(int?), 7)]
    [InlineData("7", typeof(int?), 7)]
    [InlineData(null, typeof(int?), null)]
    [InlineData("1.5", typeof(double), 1.5)]
    [InlineData(1.0, typeof(bool), true)]
    [InlineData(2.0, typeof(string), "2")]
    public void Values_convert_in_the_invariant_culture(object? value, Type type, object? expected)
    {
        Assert.Equal(expected, ReflectionUtils.ConvertToType(value, type));
    }

    [Fact]
    public void Only_registered_types_are_known_by_name()
    {
        Assert.True(ReflectionUtils.IsMemberExist("Gantry.Lua.LuaModule", "DoFile"));
        Assert.False(ReflectionUtils.IsMemberExist("Gantry.Lua.LuaModule", "Nothing"));
        // File.Delete exists in .NET, yet the answer is false because the type is not registered.
        Assert.False(ReflectionUtils.IsMemberExist("System.IO.File", "Delete"));
        Assert.False(ReflectionUtils.IsMemberExist("No.Such.Type", "X"));
    }

    [Fact]
    public void Lua_reads_and_writes_members_by_name()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("window", controller);

        // ID is an int, but Lua hands numbers back as doubles, hence 12.0 twice.
        Assert.Equal(new object?[] { true, 12.0, 12.0 }, lua.DoString("""
            local ok = ReflectionUtils.SetFieldOrPropValueByName(window, "ID", "12")
            return ok, window.ID, ReflectionUtils.GetFieldOrPropValueByName(window, "ID")
            """));
    }

    private sealed class Derived : LuaController
    {
    }
}
