/*
 * Checks how pointer events travel through overlays to the elements below them. Three buttons
 * share one square and write to one list through their PointerProbe, so the list shows who
 * received what and in which order. Overlay lays a pass-through component over them, and the tests
 * then move, press and release the simulated mouse with a frame after each change. Further tests
 * cover drags handed to a page by UIEmptyMultiRaycast and events resent by UIEventProxy.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.UI.Widgets.Input;
using UIEvent = Gantry.UI.Widgets.Input.UIEvent;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>Three stacked buttons under a pass-through overlay (with a child of its own over them), and the event proxy.</summary>
public sealed class PassThroughTests : IDisposable
{
    private static readonly Vector2 Centre = new(500, 500);
    private readonly InputFixture fixture = new();
    private readonly List<string> seen = [];

    public PassThroughTests()
    {
        // Later elements lie on top, so Front is hit first and Back last. The squares span 400 to
        // 600 on both axes, which puts Centre inside all three.
        foreach (var name in new[] { "Back", "Middle", "Front" }) Probe(fixture.Element(name, new Vector2(400, 400), new Vector2(200, 200)));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The probe's own list is replaced by the shared one, which keeps the order of events across
    /// different buttons.
    /// </summary>
    private void Probe(SceneObject target) => target.AddComponent<PointerProbe>().Seen = seen;

    /// <summary>
    /// The overlay is made after the buttons and so covers them. Its child spans 450 to 550 and
    /// lies over Centre, so a click there meets the child first; the child must not use up a pass
    /// level.
    /// </summary>
    private T Overlay<T>(int passLevel) where T : UIEventThrough, new()
    {
        var overlay = fixture.FullScreen("Overlay");
        fixture.Element("OverlayChild", new Vector2(450, 450), new Vector2(100, 100), overlay.Transform);
        var through = overlay.AddComponent<T>();
        through.passLevel = passLevel;
        fixture.Host.Step();
        return through;
    }

    /// <summary>
    /// The level is the number of buttons reached, counted from the top: 0 passes nothing on and -1
    /// has no limit.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Front click" })]
    [InlineData(-1, new[] { "Front click", "Middle click", "Back click" })]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "Front click", "Middle click" })]
    public void A_click_passes_to_as_many_elements_below_as_the_pass_level_allows_nearest_first(int passLevel, string[] expected)
    {
        Overlay<UIClickThrough>(passLevel);

        fixture.Click(Centre);

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Stacked_pass_through_layers_hand_a_click_down_one_by_one_and_never_back_up()
    {
        // The upper layer's one pass goes to the lower layer, whose own pass goes to Front. A
        // single click in the list shows that neither layer sent it round again.
        Overlay<UIClickThrough>(1);
        Overlay<UIClickThrough>(1);

        fixture.Click(Centre);

        Assert.Equal(["Front click"], seen);
    }

    [Fact]
    public void A_press_passed_through_and_released_elsewhere_still_releases_the_pressed_button()
    {
        Overlay<UIClickThrough>(1).passUpDownEvent = true;

        fixture.Input.MoveMouse(Centre);
        fixture.Host.Step();
        fixture.Input.PressMouse();
        fixture.Host.Step();
        // The pointer leaves the buttons before the release. Front must still get its up, or it
        // would stay pressed, but no click, since the release happens elsewhere.
        fixture.Input.MoveMouse(new Vector2(50, 50));
        fixture.Host.Step();
        fixture.Input.ReleaseMouse();
        fixture.Host.Step();

        Assert.Equal(["Front down", "Front up"], seen);
    }

    [Fact]
    public void A_drag_through_starts_and_ends_on_what_was_pressed_and_steps_on_what_is_under_the_pointer()
    {
        Overlay<UIDragThrough>(1);

        fixture.Input.MoveMouse(Centre);
        fixture.Host.Step();
        fixture.Input.PressMouse();
        fixture.Host.Step();
        // Moving by 30 pixels starts the drag and gives Front its one drag step, as the pointer is
        // still over it.
        fixture.Input.MoveMouse(Centre + new Vector2(30, 0));
        fixture.Host.Step();
        // No button lies at this point, so the step reaches none of them, while the end still goes
        // to Front, where the drag began.
        fixture.Input.MoveMouse(new Vector2(50, 50));
        fixture.Host.Step();
        fixture.Input.ReleaseMouse();
        fixture.Host.Step();

        Assert.Equal(["Front begin", "Front drag", "Front end"], seen);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 40)]
    public void A_drag_locked_to_its_first_direction_keeps_to_that_axis(bool singleDirection, float pageX)
    {
        var view = fixture.Element("View", Vector2.Zero, new Vector2(1000, 1000));
        var page = fixture.Element("Page", Vector2.Zero, new Vector2(1000, 1000), view.Transform).AddComponent<UIDragPage>();
        var hit = fixture.Element("Hit", Vector2.Zero, new Vector2(1000, 1000), page.Transform);
        // Element adds an image by itself. It is removed at once, before UIEmptyMultiRaycast takes
        // its place on the object.
        Gantry.Engine.Core.EngineObject.DestroyNow(hit.GetComponent<Gantry.Engine.UI.Image>());
        var multi = hit.AddComponent<UIEmptyMultiRaycast>();
        multi.throughToDragPage = true;
        multi.singleDirection = singleDirection;
        fixture.Host.Step();

        var data = new PointerEventData(0) { Position = new Vector2(500, 500) };
        multi.OnBeginDrag(data);
        // The first step is mostly vertical, so the lock picks that axis and the later sideways
        // steps are dropped. Without the lock X adds up to 3 + 20 + 17 = 40.
        foreach (var step in new[] { new Vector2(3, -8), new Vector2(20, 1), new Vector2(17, 0) })
        {
            data.Delta = step;
            data.Position += step;
            multi.OnDrag(data);
        }

        Assert.Same(page, multi.dragPage.Single());
        // Without singleDirection no axis is ever chosen, so the direction stays Undecided.
        Assert.Equal((pageX, singleDirection ? UIEmptyMultiRaycast.Vertical : UIEmptyMultiRaycast.Undecided), (page.SceneObject.RectTransform!.AnchoredPosition.X, multi.direction));
    }

    [Theory]
    [InlineData(true, new[] { UIEvent.EVENT_FINGER_DOWN, UIEvent.EVENT_DRAG_START, UIEvent.EVENT_DRAG, UIEvent.EVENT_FINGER_UP, UIEvent.EVENT_CLICK, UIEvent.EVENT_DRAG_END },
        new[] { "Front down", "Front begin", "Front drag", "Front up", "Front click", "Front end" })]
    [InlineData(false, new[] { UIEvent.EVENT_FINGER_DOWN, UIEvent.EVENT_FINGER_UP, UIEvent.EVENT_CLICK }, new[] { "Front down", "Front up", "Front click" })]
    public void The_proxy_resends_to_its_receiver_and_reports_codes_only_for_the_kinds_it_sends(bool sendDrag, int[] codes, string[] resent)
    {
        var proxy = fixture.Element("Proxy", new Vector2(0, 0), new Vector2(200, 200)).AddComponent<UIEventProxy>();
        // Front lies well away from the proxy's square of 0 to 200, so whatever Front receives can
        // only have been resent.
        proxy.recevier = fixture.Canvas.Find("Front")!.SceneObject;
        proxy.sendDrag = sendDrag;
        var raised = new List<int>();
        proxy.onEvent += raised.Add;
        fixture.Host.Step();

        fixture.Input.MoveMouse(new Vector2(100, 100));
        fixture.Host.Step();
        fixture.Input.PressMouse();
        fixture.Host.Step();
        // This 50-pixel move starts a drag but stays over the proxy. With sendDrag off, it leaves
        // neither codes nor resent events.
        fixture.Input.MoveMouse(new Vector2(150, 100));
        fixture.Host.Step();
        fixture.Input.ReleaseMouse();
        fixture.Host.Step();
        // A short drag released over the proxy still clicks it, as the event system does for any element.
        Assert.Equal(codes, raised);
        Assert.Equal(resent, seen);
    }

    [Fact]
    public void A_proxy_that_is_its_own_receiver_reports_without_resending_and_an_unknown_code_is_ignored_with_a_warning()
    {
        var proxy = fixture.Element("Proxy", Vector2.Zero, new Vector2(200, 200)).AddComponent<UIEventProxy>();
        // With itself as receiver, resending would bring the proxy's events back to it; exactly
        // three codes for one click show that this does not happen.
        proxy.recevier = proxy.SceneObject;
        var raised = new List<int>();
        proxy.onEvent += raised.Add;
        fixture.Host.Step();

        fixture.Click(new Vector2(100, 100));
        // No gesture has the code 13, so it must reach the log as a warning and not the listeners.
        proxy.Raise(13);

        Assert.Equal([UIEvent.EVENT_FINGER_DOWN, UIEvent.EVENT_FINGER_UP, UIEvent.EVENT_CLICK], raised);
        Assert.Contains(fixture.Log.Warnings, entry => entry.Message.Contains("gesture code 13"));
    }
}
