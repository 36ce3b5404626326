/*
 * Checks the order in which two open windows are drawn and whether a hidden one still takes input.
 * The constructor opens the plain window first with order 20 and the ordered one second with order
 * 10, so creation order and sort order disagree. The tests change order, layer, hiding or plane
 * distance through Lua and compare DrawnInWindows, which lists the first drawn first, along with
 * the state of the canvases and raycasters.
 */
using Gantry.Config;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Tests.UI;

/// <summary>Order, hiding by layer and plane distance as the recording backend sees them.</summary>
public sealed class WindowDrawTests : IDisposable
{
    private const string PlainPanel = "plainwindow/Panel";
    private const string PlainButton = "plainwindow/Button";
    private const string OrderedPanel = "orderedwindow/Panel";
    private const string Badge = "orderedwindow/Badge";

    private readonly WindowFixture fixture = new();
    private readonly int plain;
    private readonly int ordered;

    public WindowDrawTests()
    {
        plain = fixture.Factory.CreateWindow(UIContent.PlainWindow, null, true, 20, false, false, 0);
        ordered = fixture.Factory.CreateWindow(UIContent.OrderedWindow, null, true, 10, false, false, 0);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Windows_draw_by_sort_order_and_a_sub_canvas_keeps_its_offset_above_its_window()
    {
        Assert.Equal([OrderedPanel, Badge, PlainPanel, PlainButton], fixture.DrawnInWindows());
        // The badge's canvas keeps an offset of 5 to its window: 10 + 5 here, and 30 + 5 after the
        // order changes.
        Assert.Equal(15, fixture.Factory.GetUI(ordered)!.gameObject!.Transform.Find("Root/Badge")!.SceneObject.GetComponent<Canvas>()!.SortOrder);

        fixture.Run($"UIUtils.SetUIOrder({ordered}, 30)");

        Assert.Equal([PlainPanel, PlainButton, OrderedPanel, Badge], fixture.DrawnInWindows());
        Assert.Equal(30, fixture.Factory.GetUI(ordered)!.SortOrder);
        Assert.Equal(35, fixture.Factory.GetUI(ordered)!.gameObject!.Transform.Find("Root/Badge")!.SceneObject.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void A_window_hidden_by_layer_is_not_drawn_by_the_UI_camera_and_takes_no_pointer_input()
    {
        fixture.Run($"UIUtils.SetUIHide({plain}, true)");

        Assert.Equal([OrderedPanel, Badge], fixture.DrawnInWindows());
        var window = fixture.Factory.GetUI(plain)!.gameObject!;
        Assert.All(window.GetComponentsInChildren<Gantry.Engine.Scene.Transform>(includeInactive: true), t => Assert.Equal(GameConfig.UIHideLayer, t.SceneObject.Layer));
        // The layer only keeps the window from being drawn. Input is switched off separately, on
        // the canvas group and the raycaster, and both must come back when the window is shown
        // again.
        Assert.False(window.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.False(window.GetComponent<GraphicRaycaster>()!.Enabled);

        fixture.Run($"UIUtils.SetUIHide({plain}, false)");

        Assert.Equal([OrderedPanel, Badge, PlainPanel, PlainButton], fixture.DrawnInWindows());
        Assert.True(window.GetComponent<CanvasGroup>()!.Interactable);
        Assert.True(window.GetComponent<GraphicRaycaster>()!.Enabled);
    }

    [Fact]
    public void Among_windows_of_one_order_the_farther_plane_draws_first()
    {
        // Both windows now have order 20 and the plain one still draws first, so the change seen
        // below comes from the plane distance alone.
        fixture.Run($"UIUtils.SetUIOrder({ordered}, 20)");
        Assert.Equal([PlainPanel, PlainButton, OrderedPanel, Badge], fixture.DrawnInWindows());

        fixture.Run($"UIUtils.SetUIPlaneDistance({ordered}, 5)");

        Assert.Equal(5f, fixture.Factory.GetUI(ordered)!.gameObject!.GetComponent<Canvas>()!.PlaneDistance);
        // At distance 5 the ordered window's panel is the farther one and moves to the front of
        // the list. Its badge has its own order, 20 + 5, and so still draws after both windows.
        Assert.Equal([OrderedPanel, PlainPanel, PlainButton, Badge], fixture.DrawnInWindows());
    }

    [Fact]
    public void A_layer_set_by_lua_reaches_every_object_and_the_UI_camera_mask_decides_what_is_drawn()
    {
        fixture.Run($"UIUtils.SetUILayer({ordered}, {GameConfig.UIHideLayer})");
        Assert.Equal([PlainPanel, PlainButton], fixture.DrawnInWindows());

        // The window stays on the hide layer; opening that layer in the camera's mask is enough to
        // draw it again, in its place by sort order.
        fixture.Run($"UIUtils.Set2DLayerActive({GameConfig.UIHideLayer}, true)");
        Assert.True(fixture.Get<bool>($"UIUtils.Is2DLayerActive({GameConfig.UIHideLayer})"));
        Assert.Equal([OrderedPanel, Badge, PlainPanel, PlainButton], fixture.DrawnInWindows());
    }
}
