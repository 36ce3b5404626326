/*
 * Drives UI windows through their life from Lua chunks on a headless engine and checks the order
 * of the calls they cause. The Lua class from the prelude appends one entry per lifecycle function
 * to the global list "calls", and Calls() reads that list back as one string. The entries
 * "enabled" and "disabled" come from the window object going active or inactive, not from that Lua
 * class. Tests empty "calls" between steps so that an assertion covers just the latest action.
 * Window ids are written as literals because a new fixture starts counting at 1.
 */
using Gantry.Engine.Core;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.UI;

namespace Gantry.Tests.UI;

/// <summary>The road of one window request, driven from Lua: create, initialise, show, hide, destroy.</summary>
public sealed class WindowRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so ids, Lua globals and loaded
    /// templates do not carry over from one test to the next.
    /// </summary>
    private readonly WindowFixture fixture = new();

    public WindowRoadTests() => fixture.Run(WindowScripts.Prelude);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Entries are joined with "; " and the arguments within an entry with a space; an empty list
    /// gives an empty string.
    /// </summary>
    private string Calls() => fixture.Get<string>("callList()")!;

    [Fact]
    public void Create_binds_and_initialises_before_it_returns_and_open_comes_only_with_a_show()
    {
        // The "returned" entry is recorded in the same chunk, so its place in the list shows what
        // ran before the create call came back. The last argument evaluates to w.id, which
        // OnCtorEnd has set by then.
        fixture.Run("""
            w = Win.new("w")
            id = UIUtils.CreateUIWindow("test/plainwindow", w, false, 0, false, false, 0)
            record("returned", id, rawequal(w, w) and w.id)
            """);

        // Although created with visible set to false, the object is active while the Lua functions
        // run and is switched off before the call returns. OnOpenEnd is absent because nothing has
        // shown the window yet.
        Assert.Equal("enabled; w OnCtorEnd 1 1; w OnInitEnd; disabled; returned 1 1", Calls());
        var state = fixture.Factory.GetUI(1)!;
        Assert.False(state.IsLoading);
        Assert.False(state.gameObject!.ActiveSelf);
        Assert.Equal("plainwindow", state.gameObject.Name);
        var canvas = state.gameObject.GetComponent<Canvas>()!;
        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, fixture.UICamera, UIFactory.canvasPlaneDistance),
            (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance));
        Assert.Same(fixture.Factory.UIRoot, state.gameObject.Transform.Parent);

        // Showing a visible window again does not re-enable the object, but OnOpenEnd is still
        // called a second time.
        fixture.Run("calls = {} UIUtils.SetUIVisible(id, true, false) UIUtils.SetUIVisible(id, true, false)");
        Assert.Equal("enabled; w OnOpenEnd; w OnOpenEnd", Calls());
        Assert.True(state.gameObject.ActiveSelf);

        // Hiding is not symmetric with showing: the second hide of a hidden window makes no Lua
        // call.
        fixture.Run("calls = {} UIUtils.SetUIVisible(id, false, false) UIUtils.SetUIVisible(id, false, false)");
        Assert.Equal("disabled; w OnCloseEnd", Calls());
        Assert.False(state.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_lua_table_is_the_first_argument_and_the_controller_the_third_of_OnCtorEnd()
    {
        // A plain table without the prelude's metatable has just this one lifecycle function, so
        // creation has to cope with the others being nil.
        fixture.Run("""
            t = { OnCtorEnd = function(self, id, controller) seen = { self = self, id = id, controller = controller } end }
            id = UIUtils.CreateUIWindow("test/plainwindow", t, true, 0, false, false, 0)
            """);

        Assert.True(fixture.Get<bool>("rawequal(seen.self, t)"));
        Assert.Equal(1, fixture.Get<int>("seen.id"));
        // The controller comes back from Lua as the same .NET object, not as a copy or a new
        // wrapper.
        Assert.Same(fixture.ControllerOf(1), fixture.Run("return seen.controller")[0]);
    }

    [Fact]
    public void A_show_asked_while_loading_decides_only_whether_the_window_stays_active()
    {
        // The hook runs inside OnInitEnd, before create has returned, so it has to use self.id
        // from OnCtorEnd. It asks for visible and order 40 against the false and 12 given to the
        // create call.
        fixture.Run("""
            w = Win.new("w", function(self) UIUtils.SetUIVisible(self.id, true, false) UIUtils.SetUIOrder(self.id, 40) end)
            id = UIUtils.CreateUIWindow("test/plainwindow", w, false, 12, false, false, 0)
            """);

        // The later request wins, so there is no "disabled" entry. There is no OnOpenEnd either,
        // which sets a show during loading apart from one made afterwards.
        Assert.Equal("enabled; w OnCtorEnd 1 1; w OnInitEnd", Calls());
        var state = fixture.Factory.GetUI(1)!;
        Assert.True(state.gameObject!.ActiveSelf);
        Assert.Equal(40, state.gameObject.GetComponent<Canvas>()!.SortOrder);
        Assert.Equal(40, state.SortOrder);
    }

    [Fact]
    public void Ids_start_at_1_and_are_never_handed_out_again()
    {
        // Ids 1 to 3 are destroyed straight after creation, id 4 goes to a template that does not
        // exist, and id 5 is destroyed twice. A reused id or a failed load that took no number
        // would change the joined list.
        fixture.Run("""
            ids = {}
            for i = 1, 3 do
              ids[i] = UIUtils.CreateUIWindow("test/plainwindow", nil, true, 0, false, false, 0)
              UIUtils.DestroyUI(ids[i])
            end
            ids[4] = UIUtils.CreateUIWindow("test/nosuchwindow", nil, true, 0, false, false, 0)
            ids[5] = UIUtils.CreateUIWindow("test/plainwindow", nil, true, 0, false, false, 0)
            UIUtils.DestroyUI(ids[5])
            UIUtils.DestroyUI(ids[5])
            """);

        Assert.Equal("1 2 3 4 5", fixture.Get<string>("table.concat(ids, ' ')"));
        Assert.Null(fixture.Factory.GetUI(5));
    }

    [Fact]
    public void Destroy_runs_before_destroy_then_the_children_then_the_clear_and_releases_the_template()
    {
        // The hook creates the child while the window is initialising, so the window holds id 1
        // and the child id 2.
        fixture.Run("""
            w = Win.new("w", function(self)
              self.child = UIUtils.CreateUIChild("test/childpanel", Win.new("c"), self.id, "Root", 5, 6, true, -1, "", 0)
            end)
            id = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            function onClick(self, button) clicks = (clicks or 0) + 1 end
            """);
        var window = fixture.ControllerOf(1);
        var button = window.GetCom(2, "Button", false) as Button;
        var onClick = (LuaFunction)fixture.Run("return onClick")[0]!;
        // The first delegate connects the click event to the Lua function and the second
        // disconnects it. The window keeps the second to run when it is cleared, which is what the
        // listener and IsAlive checks below observe.
        window.AddLuaBinding(button, onClick, (b, fire) => b.OnClick.AddListener(() => fire([])), b => b.OnClick.RemoveAllListeners());
        button!.OnClick.Invoke();
        // Fetched before the destroy, while the window still holds the template, so that its
        // reference count can be watched afterwards.
        var loader = TemplateLoader();

        fixture.Run("calls = {} UIUtils.DestroyUI(id)");

        // With immediate destruction on (the default) the window is disabled by its destroy at the end of the frame.
        Assert.Equal("w OnBeforeDestroy; c OnBeforeDestroy; c OnDestroyStart; w OnDestroyStart", Calls());
        Assert.Equal(1, fixture.Get<int>("clicks"));
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.False(onClick.IsAlive);
        Assert.Equal(0, window.ClearActionCount);
        Assert.Null(fixture.Factory.GetUI(1));
        Assert.Null(fixture.Factory.GetUI(2));
        Assert.Equal(0, GameObjectLoadManager.Instance!.Count);
        // Giving back the last reference does not dispose the loader at once; disposal follows
        // within the 300 frames allowed below.
        Assert.Equal(0, loader.RefCount);
        Assert.False(loader.IsDisposed);
        fixture.Host.Step();
        Assert.EndsWith("w OnDestroyStart; disabled", Calls());
        Assert.True(fixture.Host.StepUntil(() => loader.IsDisposed, maxFrames: 5 * 60));
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(window.SceneObject));
    }

    [Fact]
    public void A_missing_template_gives_an_id_with_no_controller_and_no_lua_call()
    {
        // Show and hide are also sent to the id whose load failed, and must neither throw nor
        // reach the Lua table.
        fixture.Run("""
            w = Win.new("w")
            id = UIUtils.CreateUIWindow("test/nosuchwindow", w, true, 0, false, false, 0)
            UIUtils.SetUIVisible(id, true, false)
            UIUtils.SetUIHide(id, true)
            """);

        Assert.Equal(1, fixture.Get<int>("id"));
        Assert.Equal("", Calls());
        var state = fixture.Factory.GetUI(1)!;
        // A failed load leaves the entry in the loading state, and it stays registered until
        // DestroyUI removes it.
        Assert.True(state.IsLoading);
        Assert.Null(state.Controller);
        Assert.Null(state.gameObject);
        Assert.Contains(fixture.Errors, line => line.StartsWith("Load failed [", StringComparison.Ordinal) && line.Contains("ui/test/nosuchwindow.prefab"));

        fixture.Run("UIUtils.DestroyUI(id)");
        Assert.Null(fixture.Factory.GetUI(1));
        Assert.Equal("", Calls());
    }

    [Fact]
    public void A_window_without_a_lua_table_opens_shows_and_goes_as_the_patch_window_does()
    {
        // Calls the factory directly with a null table, so each lifecycle step has to work with no
        // Lua object to notify.
        var id = fixture.Factory.CreateWindow("test/plainwindow", null, true, 5, false, false, 0);

        var state = fixture.Factory.GetUI(id)!;
        Assert.False(state.IsLoading);
        Assert.True(state.gameObject!.ActiveSelf);
        Assert.Equal(5, state.SortOrder);
        Assert.Contains("Panel", fixture.DrawnNames());
        fixture.Factory.SetUIVisible(id, false, false);
        fixture.Factory.SetUIVisible(id, true, false);
        fixture.Factory.DestroyUI(id);
        Assert.Null(fixture.Factory.GetUI(id));
        Assert.Empty(fixture.Errors);
    }

    private static FileLoader TemplateLoader()
    {
        // Loading takes a reference of its own, which is released at once, so the count seen by
        // the caller is that of the other holders.
        var loader = LoaderFactory.LoadFile("ui/test/plainwindow.prefab", LoaderMode.Sync)!;
        LoaderFactory.ReleaseLoader(loader);
        return loader;
    }
}
