/*
 * Exercises LuaController, the component that ties a scene object to a Lua table and calls the
 * table's functions by name. The constructor prepares one Lua state with a Widget table whose
 * functions append a line to the Lua list calls, and the tests compare that list with what they
 * expect. Many of them redefine Widget.Ping from v1 to v2, so the recorded text shows whether a
 * call used a cached function or a fresh lookup. The others follow the handles a controller owns
 * through rebinding, destruction and the closing of the state.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Tests.Lua;

public sealed class LuaControllerTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public LuaControllerTests()
    {
        lua = game.PreparedState();
        // record joins its arguments with commas. Ping replaces a first argument that is Widget
        // itself by "self", so a line shows whether the table was passed: "v1,self,1,true" against
        // "v1,1,true". Passing select('#', ...) to unpack keeps trailing nils. The last line adds
        // members that are not functions.
        lua.DoString("""
            calls = {}
            function record(...) local parts = {} for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end calls[#calls + 1] = table.concat(parts, ",") end
            Widget = { name = "widget" }
            function Widget.Ping(...)
              local args = { ... }
              if args[1] == Widget then args[1] = "self" end
              record("v1", unpack(args, 1, select('#', ...)))
            end
            function Widget.onDestroy(self) record("onDestroy", self == Widget) end
            Widget.Number, Widget.Text, Widget.Table = 3, "text", {}
            """);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looks the global up on each read. Tests that check the release of a handle keep the one they
    /// bound in a local.
    /// </summary>
    private LuaTable Widget => lua.GetTable("Widget")!;

    /// <summary>
    /// Lua numbers arrive as doubles, and sorting by key restores the order of the calls whatever
    /// order Pairs gives.
    /// </summary>
    private object?[] Calls() => ((LuaTable)lua.GetPath("calls")!).Pairs().OrderBy(p => (double)p.Key).Select(p => p.Value).ToArray();

    private static LuaController NewController() => new SceneObject("controlled").AddComponent<LuaController>();

    [Fact]
    public void A_class_table_is_passed_as_self_and_a_plain_table_is_not()
    {
        var asClass = NewController();
        var plain = NewController();
        asClass.BindLua(Widget, isClass: true);
        plain.BindLua(Widget, isClass: false);

        asClass.CallLuaFunction("Ping", 1, true);
        plain.CallLuaFunction("Ping", 1, true);
        // A missing function is skipped without an error and leaves no line in calls.
        asClass.CallLuaFunction("Missing");

        Assert.Equal(["v1,self,1,true", "v1,1,true"], Calls());
    }

    [Fact]
    public void Found_functions_are_cached_until_the_cache_is_emptied_and_misses_are_not()
    {
        var controller = NewController();
        controller.BindLua(Widget, isClass: false);
        controller.CallLuaFunction("Ping");
        // This miss must not be remembered, or the Later function defined below would never be
        // found.
        Assert.Null(controller.GetLuaFunction("Later"));

        lua.DoString("function Widget.Ping() record('v2') end function Widget.Later() record('later') end");
        // Ping still runs the cached v1 although the table now holds v2. Only the call after
        // ClearFuncCache sees the new function.
        controller.CallLuaFunction("Ping");
        controller.CallLuaFunction("Later");
        controller.ClearFuncCache();
        controller.CallLuaFunction("Ping");

        Assert.Equal(["v1", "v1", "later", "v2"], Calls());
    }

    [Fact]
    public void A_new_generation_empties_each_cache_on_its_next_lookup_only()
    {
        var called = NewController();
        var idle = NewController();
        called.BindLua(Widget, isClass: false);
        idle.BindLua(Widget, isClass: false);
        called.CallLuaFunction("Ping");
        idle.CallLuaFunction("Ping");

        // Raising the generation touches no controller by itself. called drops its cache at its
        // next lookup and records v2, while idle, which makes no lookup, keeps its entry alive.
        lua.DoString("LuaController.AddCacheGeneration() function Widget.Ping() record('v2') end");
        Assert.Single(idle._funcCache);
        called.CallLuaFunction("Ping");

        Assert.Equal(["v1", "v1", "v2"], Calls());
        Assert.Equal(LuaController.globalCacheGeneration, called._cacheGeneration);
        Assert.Single(idle._funcCache);
        Assert.True(idle._funcCache["Ping"].IsAlive);
    }

    [Fact]
    public void With_the_cache_off_every_call_looks_the_table_up()
    {
        var controller = NewController();
        controller.BindLua(Widget, isClass: false);
        // The switch is set from Lua, so this also shows that cacheEnabled can be written and read
        // by scripts.
        lua.SetPath("controller", controller);
        lua.DoString("controller.cacheEnabled = false");

        controller.CallLuaFunction("Ping");
        lua.DoString("function Widget.Ping() record('v2') end");
        controller.CallLuaFunction("Ping");

        Assert.Equal(["v1", "v2"], Calls());
        Assert.Empty(controller._funcCache);
        Assert.Equal(false, lua.DoString("return controller.cacheEnabled")[0]);
    }

    [Theory]
    [InlineData("Number")]
    [InlineData("Text")]
    [InlineData("Table")]
    public void Values_that_are_not_functions_count_as_missing(string name)
    {
        var controller = NewController();
        controller.BindLua(Widget, isClass: false);

        // The name exists in the table, but its value cannot be called, so it is neither returned
        // nor cached.
        Assert.Null(controller.GetLuaFunction(name));
        controller.CallLuaFunction(name);
        Assert.Empty(controller._funcCache);
    }

    [Fact]
    public void Rebinding_releases_the_old_table_and_forgets_its_functions()
    {
        lua.DoString("Other = { Ping = function() record('other') end }");
        var controller = NewController();
        // Hold the bound handle and the cached function, because rebinding must release both of
        // them.
        var first = Widget;
        controller.BindLua(first, isClass: false);
        controller.CallLuaFunction("Ping");
        var cached = controller._funcCache["Ping"];

        controller.BindLua(lua.GetTable("Other"), isClass: false);
        controller.CallLuaFunction("Ping");

        Assert.Equal(["v1", "other"], Calls());
        Assert.False(first.IsAlive);
        Assert.False(cached.IsAlive);
    }

    [Fact]
    public void Destroying_the_component_calls_onDestroy_and_releases_everything()
    {
        var controller = NewController();
        var table = Widget;
        controller.BindLua(table, isClass: true);
        controller.CallLuaFunction("Ping");
        var cached = controller._funcCache["Ping"];

        // DestroyNow takes effect at once, so onDestroy has been recorded before the next line. It
        // must run before the table is released, since it receives the table as self.
        EngineObject.DestroyNow(controller.SceneObject);

        Assert.Equal("onDestroy,true", Calls()[^1]);
        Assert.False(table.IsAlive);
        Assert.False(cached.IsAlive);
        Assert.Null(controller._luaTable);
    }

    [Fact]
    public void A_controller_outliving_its_state_calls_nothing()
    {
        var controller = NewController();
        controller.BindLua(Widget, isClass: true);
        controller.CallLuaFunction("Ping");

        // Closing the state first leaves the controller with handles into a state that is gone.
        // Both a later call and the destruction, which would otherwise call onDestroy, must do
        // nothing and log nothing.
        game.Module.Close();
        controller.CallLuaFunction("Ping");
        EngineObject.DestroyNow(controller.SceneObject);

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Lua_finds_binds_and_clears_controllers()
    {
        var controller = NewController();
        lua.SetPath("holder", controller.SceneObject);
        lua.SetPath("holderTransform", controller.Transform);
        lua.SetPath("bare", new SceneObject("bare"));

        // GetController accepts a scene object or a transform and gives nil where there is no
        // controller. The last value is false because reading CallLuaFunction from Lua raises an
        // error; the parentheses around pcall cut its results to the first.
        Assert.Equal(new object?[] { true, true, true, false }, lua.DoString("""
            local c = LuaController.GetController(holder)
            c:BindLua(Widget, false)
            return c == LuaController.GetController(holderTransform), LuaController.GetController(bare) == nil,
              c.cacheEnabled, (pcall(function() return c.CallLuaFunction end))
            """));
        // Compare what the handles refer to, because Widget looks the table up anew.
        Assert.True(controller._luaTable!.RefersToSameAs(Widget));
        lua.DoString("LuaController.GetController(holder):ClearBind()");
        Assert.Null(controller._luaTable);
    }
}
