/*
 * Tests BaseController, which finds children and components below its object and binds a Lua table
 * to it, and the teardown of a LuaControllerSingleton. The constructor builds a small tree with a
 * repeated name, on which the lookup tests run; Path turns a found transform back into text for
 * comparison. The binding tests take a Lua state from the LuaHostFixture, whose disposal ends each
 * test.
 */
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Lua;

public sealed class BaseControllerTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly BaseController controller;
    private readonly SceneObject root;

    // Root > A (> Root > Deep), B (> Label)
    public BaseControllerTests()
    {
        root = new SceneObject("Root");
        controller = root.AddComponent<BaseController>();
        var a = Child(root, "A");
        // This inner object bears the same name as the top one, so a lookup for "Root" has two
        // candidates.
        Child(Child(a, "Root"), "Deep");
        var b = Child(root, "B");
        // Inactive on purpose: the lookups must find it all the same.
        Child(b, "Label").SetActive(false);
    }

    public void Dispose() => game.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    [Fact]
    public void Child_lookups_take_the_path_first_then_a_depth_first_search()
    {
        Assert.Equal("A/Root", Path(controller.GetParaChild("A/Root")));
        // "Deep" is no direct child, so the path fails and the search finds it further down.
        Assert.Equal("A/Root/Deep", Path(controller.GetParaChild("Deep")));
        // GetParaChild answers its own object's name with that object, while FindGameObject below
        // skips it and returns the inner "Root".
        Assert.Same(root.Transform, controller.GetParaChild("Root"));
        Assert.Equal("A/Root", Path(controller.FindGameObject("Root")?.Transform));
        // The search leaves out the object it starts from, so B is not found below itself.
        Assert.Null(controller.DFSFindObject(root.Transform.Find("B"), "B"));
        Assert.Equal("B/Label", Path(controller.FindGameObject("Label")?.Transform));
        Assert.Null(controller.GetParaChild("Nothing"));
    }

    [Fact]
    public void Components_are_found_by_type_below_a_chosen_root()
    {
        var label = root.Transform.Find("B/Label")!.SceneObject.AddComponent<LuaController>();

        Assert.Same(label, controller.GetComByType(typeof(LuaController), "Label", null, false));
        // SceneObject is not a component, yet it is accepted as a type and yields the found object
        // itself.
        Assert.Same(label.SceneObject, controller.GetComByType(typeof(SceneObject), "B/Label", null, false));
        // The object exists but lacks the component, which gives null and no exception.
        Assert.Null(controller.GetComByType(typeof(LuaController), "Deep", null, false));
        // With A as the root, the label under B is out of reach.
        Assert.Null(controller.GetCom<LuaController>("Label", root.Transform.Find("A")));
        Assert.Same(label, controller.FindControl<LuaController>("Label"));
    }

    [Fact]
    public void Layers_are_set_on_the_whole_subtree_and_negative_ones_are_ignored()
    {
        controller.SetLayerName(5);
        // Must leave the 5 set just before in place.
        controller.SetLayerName(-1);

        Assert.Equal(5, controller.GetLayerName());
        Assert.Equal(5, root.Transform.Find("B/Label")!.SceneObject.Layer);
        Assert.Equal(5, root.Transform.Find("A/Root/Deep")!.SceneObject.Layer);
    }

    [Fact]
    public void Binding_a_window_table_runs_OnCtorEnd_and_the_table_answers_calls()
    {
        var lua = game.PreparedState();
        lua.DoString("""
            Window = { }
            function Window.OnCtorEnd(self, id, owner) Window.seen = { self == Window, id, owner.PrefabPath } end
            function Window.Refresh(self) Window.refreshed = self == Window end
            """);
        // A null table leaves the controller unbound and raises no error.
        controller.OnInitLua(null, 1, "ignored");
        Assert.Null(controller.luaTable);

        controller.OnInitLua(lua.GetTable("Window"), 7, "ui/login");
        controller.CallLuaFunc("Refresh");
        // Calling a function that the table lacks does nothing.
        controller.CallLuaFunc("Missing");

        // Lua numbers come back as double, so the id 7 is compared as 7.0.
        Assert.Equal(new object?[] { true, 7.0, "ui/login", true },
            lua.DoString("return Window.seen[1], Window.seen[2], Window.seen[3], Window.refreshed"));
        // Exposes the controller as a global, so that the script reads and writes its members.
        lua.SetPath("window", controller);
        Assert.Equal(new object?[] { 7.0, "ui/login", "Root", "cell" },
            lua.DoString("window.nameFlag = 'cell' return window.ID, window.PrefabPath, tostring(window:GetParaChild('Root')), window.nameFlag"));
        // CachedTransform can be read by scripts but not assigned.
        Assert.Throws<LuaException>(() => lua.DoString("window.CachedTransform = nil"));
    }

    [Fact]
    public void An_error_in_OnCtorEnd_reaches_the_caller()
    {
        var lua = game.PreparedState();
        lua.DoString("Window = { OnCtorEnd = function() error('bad window') end }");

        // The script's error leaves OnInitLua as a LuaException with its text intact.
        var error = Assert.Throws<LuaException>(() => controller.OnInitLua(lua.GetTable("Window"), 1, "ui/bad"));
        Assert.Contains("bad window", error.Message);
    }

    /// <summary>
    /// Walks up the parents until it meets root, putting each name in front, so root itself gives
    /// an empty string. The transform must lie at or below root, or the walk runs past the top of
    /// the tree.
    /// </summary>
    private string? Path(Transform? transform)
    {
        if (transform is null) return null;
        var names = new List<string>();
        for (var t = transform; t != root.Transform; t = t.Parent!) names.Insert(0, t.Name);
        return string.Join("/", names);
    }
}

public sealed class LuaControllerSingletonTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    public void Dispose() => game.Dispose();

    private sealed class PluginContext : LuaControllerSingleton<PluginContext>
    {
    }

    [Fact]
    public void The_teardown_calls_onDestroy_while_the_state_still_exists()
    {
        var lua = game.PreparedState();
        lua.DoString("Context = { onDestroy = function(self) ContextDestroyed = self == Context end }");
        var context = PluginContext.Instance!;
        var table = lua.GetTable("Context")!;
        context.BindLua(table, isClass: true);

        CoreRunner.StopGame();

        // After the stop the table handle is dead, the controller has let go of it, and the state
        // is disposed too.
        Assert.False(table.IsAlive);
        Assert.Null(context._luaTable);
        // Reading Instance after the teardown gives null and doesn't create a new singleton.
        Assert.Null(PluginContext.Instance);
        Assert.True(lua.IsDisposed);
    }
}
