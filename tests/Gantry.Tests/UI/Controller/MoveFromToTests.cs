/*
 * Flies a pooled item from one element of a window to another and checks its path, its callbacks
 * and its return to the pool. The constructor opens the window, places both elements, steps a
 * frame and publishes them to Lua with two empty tables, flights and progress, which the callbacks
 * fill. Each test starts a flight, steps frames where needed and then reads those tables, the
 * pool's counts or the logged errors.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.UI.Controller;
using Gantry.Util.Transforms;

namespace Gantry.Tests.UI.Controller;

/// <summary>Flights of the child-panel template between two elements of a shown plain window, asked for from Lua.</summary>
public sealed class MoveFromToTests : IDisposable
{
    private const string Template = "ui/" + UIContent.ChildPanel;

    private readonly WindowFixture fixture = new();
    private readonly UIController window;
    private readonly RectTransform from, to;

    public MoveFromToTests()
    {
        window = fixture.OpenWindow(UIContent.PlainWindow);
        from = Element("From", -300, -200);
        to = Element("To", 400, 250);
        fixture.Host.Step();
        fixture.Lua.SetPath("c", window);
        fixture.Lua.SetPath("from", from);
        fixture.Lua.SetPath("to", to);
        fixture.Run("flights = {} progress = {}");
    }

    public void Dispose() => fixture.Dispose();

    private int Calls => fixture.Get<int>("#flights");

    [Fact]
    public void The_item_sets_off_over_the_source_lands_on_the_target_and_goes_back_to_the_pool()
    {
        fixture.Run($"""c:MoveFromTo(c, "{Template}", from, to, 1, function() flights[#flights + 1] = "landed" end, function(p) progress[#progress + 1] = p end)""");
        var item = window.Transform.Children.Single(child => child.SceneObject.Name.StartsWith("ChildPanel", StringComparison.Ordinal));
        // No frame has passed yet, so the item must already be placed over the source when the
        // call returns.
        Assert.True(Vector2.Distance(ScreenCentre(from), ScreenCentre((RectTransform)item)) < 1);
        Vector2? last = null;
        // A one-second flight takes about 60 frames; the limit of 90 only ends the loop if it
        // never lands.
        for (var i = 0; i < 90 && Calls == 0; i++)
        {
            // Read before the step, because on landing the item goes back to the pool and its
            // place says nothing more. The last value is thus a frame short of the target, hence
            // the tolerance of 30.
            last = ScreenCentre((RectTransform)item);
            fixture.Host.Step();
        }

        Assert.Equal(1, Calls);
        Assert.True(Vector2.Distance(ScreenCentre(to), last!.Value) < 30);
        Assert.Equal(1.0, fixture.Get<double>("progress[#progress]"));
        Assert.NotSame(window.Transform, item.Parent);
        Assert.Equal((1, 1), (GameObjectPool.Instance!.countAll, GameObjectPool.Instance.countInactive));

        // The flight back must reuse the pooled item, so the pool's total stays 1. It also runs
        // without a progress callback.
        fixture.Run($"""c:MoveFromTo(c, "{Template}", to, from, 0.2, function() flights[#flights + 1] = "back" end, nil)""");
        fixture.Host.Step(30);
        Assert.Equal("landed back", fixture.Get<string>("table.concat(flights, ' ')"));
        Assert.Equal(1, GameObjectPool.Instance.countAll);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Clearing_the_ui_mid_flight_releases_the_callbacks_uncalled()
    {
        // The functions are fetched as C# handles so that IsAlive can show afterwards whether the
        // controller has released them.
        var finish = (LuaFunction)fixture.Run("return function() flights[#flights + 1] = 'landed' end")[0]!;
        var update = (LuaFunction)fixture.Run("return function() end")[0]!;
        window.MoveFromTo(window, Template, from, to, 1, finish, update);
        fixture.Host.Step(5);

        window.DoClear();
        // These frames go well past the time of landing, so a flight that had survived the clear
        // would have called finish.
        fixture.Host.Step(70);

        Assert.Equal((false, false, 0), (finish.IsAlive, update.IsAlive, Calls));
    }

    [Fact]
    public void A_template_that_does_not_load_is_reported_and_only_calls_finish()
    {
        // No frame is stepped: finish is called before the call returns, so a script waiting for
        // the landing is not left hanging.
        fixture.Run("""c:MoveFromTo(c, "ui/test/nothing", from, to, 0.5, function() flights[#flights + 1] = "landed" end, nil)""");

        Assert.Equal(1, Calls);
        Assert.Contains(fixture.Errors, error => error.Contains("cannot fly 'ui/test/nothing'"));
    }

    private RectTransform Element(string name, float x, float y)
    {
        var element = new SceneObject(name, withRect: true).RectTransform!;
        element.SetParent(window.Transform, keepWorldPose: false);
        // Size and position follow the parenting, since the anchored position is measured within
        // the parent.
        element.SizeDelta = new Vector2(50, 50);
        element.AnchoredPosition = new Vector2(x, y);
        return element;
    }

    private static Vector2 ScreenCentre(RectTransform element) => TransformUtils.GetRectTransformScreenPosition(element, new Vector2(0.5f, 0.5f));
}
