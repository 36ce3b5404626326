/*
 * Checks how two components set the sorting order of renderers. UICanvasOrderSync gives the
 * renderers on and below its object the order of the enclosing canvas plus 1, and follows when
 * SetOrderAndSendEvent changes that order. UIRendererOrder gives its renderer an order of its own
 * plus a base order. No frame is stepped, so the changes have to happen inside the calls.
 */
using Gantry.Effect;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI;
using Gantry.Util;

namespace Gantry.Tests.UI;

/// <summary>Renderers inside UI follow the canvas they sit in, or an effect's base order.</summary>
public sealed class OrderingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Renderers_follow_every_order_change_of_the_canvas_they_sit_in_and_keep_theirs_without_one()
    {
        var window = new SceneObject("Window", withRect: true);
        var canvas = window.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        var effect = Child(window, "Effect");
        var renderers = new[] { effect.AddComponent<TestRenderer>(), Child(effect, "Sparks").AddComponent<TestRenderer>() };
        effect.AddComponent<UICanvasOrderSync>();
        Assert.All(renderers, r => Assert.Equal(11, r.SortingOrder));

        canvas.SetOrderAndSendEvent(20);
        Assert.All(renderers, r => Assert.Equal(21, r.SortingOrder));

        // With no canvas above there is nothing to register with, so the renderer keeps its 3.
        var loose = new SceneObject("Loose");
        var alone = loose.AddComponent<TestRenderer>();
        alone.SortingOrder = 3;
        loose.AddComponent<UICanvasOrderSync>();
        Assert.Equal(3, alone.SortingOrder);
        Assert.Null(loose.GetComponent<UICanvasOrderSync>()!.registeredCanvas);
    }

    [Fact]
    public void An_effect_renderer_sits_at_its_order_plus_a_base_that_a_re_enable_resets_without_moving_it()
    {
        var effect = new SceneObject("Effect");
        // Inactive while it is built, so the component is first enabled by SetActive(true), with
        // the renderer and its layer name already in place.
        effect.SetActive(false);
        var renderer = effect.AddComponent<TestRenderer>();
        renderer.SortingLayerName = "Front";
        var order = effect.AddComponent<UIRendererOrder>();
        effect.SetActive(true);
        // Enabling overwrites the sorting layer as well: Front becomes Default.
        Assert.Equal(("Default", 500), (renderer.SortingLayerName, renderer.SortingOrder));

        order.SetBaseOrder(100);
        Assert.Equal(600, renderer.SortingOrder);

        effect.SetActive(false);
        effect.SetActive(true);
        // Disabling and enabling puts the base back to 0 but leaves the renderer at 500 + 100. The
        // new base shows once SetOrder(500) applies 500 + 0.
        Assert.Equal((0, 600), (order.baseOrder, renderer.SortingOrder));
        order.SetOrder(500);
        Assert.Equal(500, renderer.SortingOrder);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name, withRect: true);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    private sealed class TestRenderer : Renderer;
}
