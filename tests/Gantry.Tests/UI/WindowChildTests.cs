/*
 * Drives the creation, lookup, pooling and teardown of UIs, mostly through Lua, and checks the
 * outcome on the C# side. The constructor loads the Lua prelude and opens one plain window, which
 * has id 1, is called win in Lua and belongs to the table w; the tests count ids from there.
 * Scripts leave ids in Lua globals, which the tests fetch and resolve through the factory. The
 * string from callList shows which callbacks the Lua tables received, and Bind ties a Lua function
 * to a button so that its release can be followed.
 */
using System.Numerics;
using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Lists;

namespace Gantry.Tests.UI;

/// <summary>Child UIs and cells: placement, owning window, the child pool, Lua lookups, and the Lua bindings of reused UIs.</summary>
public sealed class WindowChildTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public WindowChildTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            """);
    }

    public void Dispose() => fixture.Dispose();

    private SceneObject ObjectOf(int uid) => fixture.Factory.GetUI(uid)!.gameObject!;

    [Fact]
    public void A_child_is_placed_under_the_node_it_names_takes_its_parents_layer_and_nested_uis_carry_the_window_id()
    {
        // The window's layer is changed before the child exists, so the child has to pick it up on
        // creation.
        fixture.Run($"""
            UIUtils.SetUILayer(win, {GameConfig.UINoBlurLayer})
            child = UIUtils.CreateUIChild("test/childpanel", Win.new("c"), win, "Root", 30, -20, true, 0, "_extra", 2)
            cell = UIUtils.CreateOSALCell("test/childpanel", nil, child)
            rootChild = UIUtils.CreateUIChild("test/childpanel", nil, -1, "", 30, -20, true, 0, "", 0)
            """);
        int child = fixture.Get<int>("child"), cell = fixture.Get<int>("cell"), rootChild = fixture.Get<int>("rootChild");

        var placed = ObjectOf(child);
        // The name is made of the template's name, the suffix "_extra" and the number 2.
        Assert.Equal("childpanel_extra_2", placed.Name);
        Assert.Same(ObjectOf(1).Transform.Find("Root"), placed.Transform.Parent);
        Assert.Equal(0, placed.Transform.SiblingIndex);
        Assert.Equal(new Vector2(30, -20), placed.RectTransform!.AnchoredPosition);
        Assert.All(placed.GetComponentsInChildren<Transform>(includeInactive: true), t => Assert.Equal(GameConfig.UINoBlurLayer, t.SceneObject.Layer));
        Assert.Equal([child], fixture.Factory.GetUI(1)!.Childs);
        Assert.Equal([cell], fixture.Factory.GetUI(child)!.Childs);
        // ParentID names the owning window, not the direct parent: the cell is listed among the
        // child's Childs and still carries 1.
        Assert.Equal((1, 1), (fixture.Factory.GetUI(child)!.ParentID, fixture.Factory.GetUI(cell)!.ParentID));
        Assert.Equal(1, fixture.ControllerOf(cell).WindowId);

        Assert.Same(fixture.Factory.UIRoot, ObjectOf(rootChild).Transform.Parent);
        // Under the UI root the 30, -20 passed in is not applied; the object keeps its template's
        // position, 7, 9.
        Assert.Equal(new Vector2(7, 9), ObjectOf(rootChild).RectTransform!.AnchoredPosition);
        Assert.Equal(-1, fixture.Factory.GetUI(rootChild)!.ParentID);
        Assert.DoesNotContain(rootChild, fixture.Factory.GetUI(1)!.Childs);
    }

    [Fact]
    public void A_parent_id_that_names_no_ui_creates_nothing_burns_no_id_and_says_why()
    {
        Assert.Equal(-1, fixture.Get<int>("""UIUtils.CreateUIChild("test/childpanel", Win.new("x"), 99, "", 0, 0, true, -1, "", 0)"""));

        Assert.Contains(fixture.Errors, line => line.Contains("parent id 99"));
        // The window from the constructor has id 1, so getting 2 here shows that the failed call
        // used up no id.
        Assert.Equal(2, fixture.Get<int>("""UIUtils.CreateUIWindow("test/plainwindow", nil, true, 0, false, false, 0)"""));
    }

    [Fact]
    public void A_nil_template_path_creates_nothing_and_says_why()
    {
        Assert.Equal(-1, fixture.Get<int>("""UIUtils.CreateUIWindow(nil, Win.new("x"), true, 0, false, false, 0)"""));
        Assert.Equal(-1, fixture.Get<int>("""UIUtils.CreateUIChild(nil, Win.new("y"), win, "", 0, 0, true, -1, "", 0)"""));

        Assert.Equal(2, fixture.Errors.Count(line => line.Contains("no template path")));
        // Neither table may have received a callback whose name begins with "On", since no UI was
        // created for it.
        Assert.DoesNotMatch(@"\b[xy] On", fixture.Get<string>("callList()"));
    }

    [Fact]
    public void A_loop_cell_takes_its_template_size_for_an_axis_given_as_0_and_is_handed_to_the_list()
    {
        var list = new SceneObject("List", withRect: true).AddComponent<LoopVerticalScrollRect>();
        fixture.Lua.SetPath("list", list);

        var cell = fixture.Get<int>("""UIUtils.CreateUILoopCell("test/childpanel", nil, 0, 80, list, win)""");

        var layout = ObjectOf(cell).GetComponent<LayoutElement>()!;
        // The width was given as 0 and comes from the template, 120; the height of 80 is taken as
        // given.
        Assert.Equal((120f, 80f), (layout.PreferredWidth, layout.PreferredHeight));
        Assert.Same(ObjectOf(cell), list.tempNewCell);
        Assert.Contains(cell, fixture.Factory.GetUI(1)!.Childs);
    }

    [Fact]
    public void Lua_finds_the_table_of_the_nearest_ui_above_a_transform_and_the_path_down_to_it()
    {
        fixture.Run("""c = Win.new("c") child = UIUtils.CreateUIChild("test/childpanel", c, win, "Root", 0, 0, true, -1, "", 0)""");
        var child = fixture.Get<int>("child");
        fixture.Lua.SetPath("label", ObjectOf(child).Transform.Find("Label"));
        fixture.Lua.SetPath("windowNode", ObjectOf(1).Transform);

        fixture.Run("""
            t1, p1 = UIUtils.GetLuaObjByTransform(label)
            t2, p2 = UIUtils.GetLuaObjByTransform(windowNode)
            """);

        Assert.True(fixture.Get<bool>("rawequal(t1, c) and rawequal(t2, w)"));
        // The path is relative to the UI that was found, so that UI's own root gives an empty one.
        Assert.Equal(("Label", ""), (fixture.Get<string>("p1"), fixture.Get<string>("p2")));
    }

    [Fact]
    public void A_pooled_child_taken_again_comes_back_as_its_template_and_its_new_bindings_stay_alive()
    {
        // Pooling is switched on first, so that the destroy below stores the child for reuse.
        fixture.Run("""
            UIUtils.SetChildrenPoolActive(true)
            first = UIUtils.CreateUIChild("test/childpanel", Win.new("c1"), win, "Root", 50, 50, true, -1, "", 0)
            """);
        var first = ObjectOf(fixture.Get<int>("first"));
        fixture.Run("UIUtils.DestroyUI(first)");
        Assert.False(first.ActiveSelf);
        // The child was placed at 50, 50; going into the pool puts it back to the template's 7, 9.
        Assert.Equal(new Vector2(7, 9), first.RectTransform!.AnchoredPosition);
        Assert.Equal(1, ChildrenPool.Instance!.Count);

        fixture.Run("""
            second = UIUtils.CreateUIChild("test/childpanel", Win.new("c2"), win, "Root", 0, 0, true, -1, "", 0)
            function onClick(self, button) clicks = (clicks or 0) + 1 clickedBy = self.name end
            """);
        var second = fixture.Get<int>("second");
        Assert.Same(first, ObjectOf(second));
        var controller = fixture.ControllerOf(second);
        var onClick = (LuaFunction)fixture.Run("return onClick")[0]!;
        var button = first.GetComponent<Button>()!;
        Bind(controller, button, onClick);

        button.OnClick.Invoke();
        // The second click shows that the function outlives its first call. The name checked below
        // must be c2, the table of the new owner, although the object first served c1.
        button.OnClick.Invoke();

        Assert.Equal(2, fixture.Get<int>("clicks"));
        Assert.Equal("c2", fixture.Get<string>("clickedBy"));
        Assert.True(onClick.IsAlive);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_window_keeps_its_function_until_it_returns_then_lets_go()
    {
        fixture.Run("""
            function onClick(self, button)
              UIUtils.DestroyUI(self.id)
              finished = true
            end
            """);
        var onClick = (LuaFunction)fixture.Run("return onClick")[0]!;
        var controller = fixture.ControllerOf(1);
        var button = controller.GetCom(2, "Button", false) as Button;
        Bind(controller, button!, onClick);

        // The window is destroyed while its handler is still running. The flag finished shows that
        // the lines after the destroy were reached, and by the time Invoke returns the function
        // must have been released.
        button!.OnClick.Invoke();

        Assert.True(fixture.Get<bool>("finished"));
        Assert.False(onClick.IsAlive);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Null(fixture.Factory.GetUI(1));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Two_bindings_of_one_event_are_both_undone_at_the_clear_and_each_releases_its_function()
    {
        fixture.Run("function a(self) end function b(self) end");
        var controller = fixture.ControllerOf(1);
        var button = (Button)controller.GetCom(2, "Button", false)!;
        var a = (LuaFunction)fixture.Run("return a")[0]!;
        var b = (LuaFunction)fixture.Run("return b")[0]!;
        Bind(controller, button, a);
        Bind(controller, button, b);
        Assert.Equal(2, button.OnClick.ListenerCount);

        controller.DoClear();
        // The second clear must change nothing: OnDestroyStart may be recorded only once, and it
        // has to be the last call.
        controller.DoClear();

        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Equal("w OnDestroyStart", fixture.Get<string>("callList()")!.Split("; ").Last());
        Assert.Single(fixture.Get<string>("callList()")!.Split("; "), call => call == "w OnDestroyStart");
    }

    /// <summary>
    /// The undo action removes all listeners of the button, not just its own, so undoing one
    /// binding also takes off the other's listener. Each function still has to be released through
    /// its own binding.
    /// </summary>
    private static void Bind(UIController controller, Button button, LuaFunction function) =>
        controller.AddLuaBinding(button, function, (b, fire) => b.OnClick.AddListener(() => fire([])), b => b.OnClick.RemoveAllListeners());
}
