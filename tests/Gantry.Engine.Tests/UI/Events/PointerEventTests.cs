/*
 * Follows simulated mouse input to the handlers it reaches: which element is hit, which ancestor
 * gets the event, in what order the calls come and when a click is withheld. Each test lays out
 * images on the fixture's canvas, adds handlers that write "name:event" to a shared list, moves or
 * clicks the mouse and compares the list. Later siblings lie in front of earlier ones, which most
 * layouts here rely on. PressCloser serves the last test class, where a handler removes its
 * neighbours in the middle of a press.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Events;

public class PointerEventTests
{
    /// <summary>
    /// Back spans 100 to 500 and Front 300 to 700 on both axes. So (350, 350) lies on both and goes
    /// to Front alone, (150, 150) lies only on Back, and (900, 900) hits nothing.
    /// </summary>
    [Fact]
    public void Press_and_release_send_down_up_click_in_order_to_the_front_most_element_only()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var back = UIFixture.Add<Image>("Back", ui.Canvas.Transform, 100, 100, 400, 400);
        back.SceneObject.AddComponent<PointerLog>().Log = log;
        var front = UIFixture.Add<Image>("Front", ui.Canvas.Transform, 300, 300, 400, 400);
        front.SceneObject.AddComponent<PointerLog>().Log = log;

        ui.Click(new Vector2(350, 350));
        Assert.Equal(["Front:down", "Front:up", "Front:click"], log);

        log.Clear();
        ui.Click(new Vector2(150, 150));
        Assert.Equal(["Back:down", "Back:up", "Back:click"], log);

        log.Clear();
        ui.Click(new Vector2(900, 900));
        Assert.Empty(log);
    }

    /// <summary>
    /// Icon is hit first but has no handler, so the events climb to Panel and carry Panel's name.
    /// </summary>
    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_parents()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var panel = UIFixture.Add<Image>("Panel", ui.Canvas.Transform, 0, 0, 800, 800);
        panel.SceneObject.AddComponent<PointerLog>().Log = log;
        var icon = UIFixture.Add<Image>("Icon", panel.Transform, 100, 100, 100, 100);

        ui.Click(new Vector2(150, 150));

        Assert.Equal(["Panel:down", "Panel:up", "Panel:click"], log);
        Assert.NotNull(icon);
    }

    /// <summary>
    /// Both images cover the same area, so the group's flag alone decides who gets the click.
    /// Switching it back on restores Front, which shows that the flag is read anew for later
    /// clicks.
    /// </summary>
    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var back = UIFixture.Add<Image>("Back", ui.Canvas.Transform, 0, 0, 600, 600);
        back.SceneObject.AddComponent<PointerLog>().Log = log;
        var front = UIFixture.Add<Image>("Front", ui.Canvas.Transform, 0, 0, 600, 600);
        front.SceneObject.AddComponent<PointerLog>().Log = log;
        var group = front.SceneObject.AddComponent<CanvasGroup>();

        group.BlocksRaycasts = false;
        ui.Click(new Vector2(100, 100));
        Assert.Equal(["Back:down", "Back:up", "Back:click"], log);

        log.Clear();
        group.BlocksRaycasts = true;
        ui.Click(new Vector2(100, 100));
        Assert.Equal(["Front:down", "Front:up", "Front:click"], log);
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("raycaster disabled")]
    [InlineData("graphic disabled")]
    [InlineData("hidden by layer")]
    [InlineData("outside the clip")]
    public void Elements_that_cannot_be_hit_let_the_pointer_reach_what_is_behind(string reason)
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var back = UIFixture.Add<Image>("Back", ui.Canvas.Transform, 0, 0, 600, 600);
        back.SceneObject.AddComponent<PointerLog>().Log = log;
        var nested = UIFixture.NewCanvas("Popup", 0, ui.Canvas.Transform);
        // Clip spans 300 to 600 on both axes. The offset of -300 puts Front's own rectangle back
        // at 0 to 600, so (100, 100) is inside Front and outside Clip. The "outside the clip"
        // reason therefore needs no case in the switch.
        var clip = UIFixture.Add<RectClip>("Clip", nested.Transform, 300, 300, 300, 300);
        var front = UIFixture.Add<Image>("Front", clip.Transform, -300, -300, 600, 600);
        front.SceneObject.AddComponent<PointerLog>().Log = log;
        var camera = new Gantry.Engine.Scene.SceneObject("Camera").AddComponent<Gantry.Engine.Rendering.Cameras.Camera>();

        switch (reason)
        {
            case "raycast target off": front.RaycastTarget = false; break;
            case "raycaster disabled": nested.GetComponent<GraphicRaycaster>()!.Enabled = false; break;
            case "graphic disabled": front.Enabled = false; break;
            case "hidden by layer":
                ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                ui.Canvas.WorldCamera = camera;
                // The mask has every bit set except bit 7, which leaves out the layer given to
                // Front while Back keeps its own.
                camera.CullingMask = ~(1 << 7);
                front.SceneObject.Layer = 7;
                break;
        }
        ui.Click(new Vector2(100, 100));

        Assert.Equal(["Back:down", "Back:up", "Back:click"], log);
    }

    /// <summary>
    /// The press is at x 100. The move to 105 covers too little to start a drag and logs nothing;
    /// the move to 140 sends begin-drag and the first drag together, and 160 sends the second. One
    /// object takes both press and drag, so the click survives and comes between up and end-drag.
    /// </summary>
    [Fact]
    public void Dragging_sends_begin_drag_and_drag_then_up_click_and_end_drag_on_release()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var handle = UIFixture.Add<Image>("Handle", ui.Canvas.Transform, 0, 0, 600, 600);
        handle.SceneObject.AddComponent<DragLog>().Log = log;

        ui.Mouse.MoveMouse(new Vector2(100, 100));
        // Each input gets a step of its own, so that the moves are seen as separate frames and not
        // merged into one.
        ui.Host.Step();
        ui.Mouse.PressMouse();
        ui.Host.Step();
        ui.Mouse.MoveMouse(new Vector2(105, 100));
        ui.Host.Step();
        ui.Mouse.MoveMouse(new Vector2(140, 100));
        ui.Host.Step();
        ui.Mouse.MoveMouse(new Vector2(160, 100));
        ui.Host.Step();
        ui.Mouse.ReleaseMouse();
        ui.Host.Step();

        Assert.Equal(
            ["Handle:down", "Handle:init-drag", "Handle:begin-drag", "Handle:drag", "Handle:drag", "Handle:up", "Handle:click", "Handle:end-drag"],
            log);
    }

    /// <summary>
    /// When the drag goes to another object than the press, the pressed child gets its pointer-up
    /// as soon as the drag begins, not at the release. The click is given up with it, so the
    /// button's listener does not run.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_without_a_click()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var list = UIFixture.Add<Image>("List", ui.Canvas.Transform, 0, 0, 800, 800);
        list.SceneObject.AddComponent<DragOnly>().Log = log;
        var item = UIFixture.Add<Button>("Item", list.Transform, 0, 0, 400, 400);
        item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<PointerLog>().Log = log;
        var clicks = 0;
        item.OnClick.AddListener(() => clicks++);

        ui.Mouse.MoveMouse(new Vector2(100, 100));
        ui.Host.Step();
        ui.Mouse.PressMouse();
        ui.Host.Step();
        ui.Mouse.MoveMouse(new Vector2(100, 200));
        ui.Host.Step();
        ui.Mouse.ReleaseMouse();
        ui.Host.Step();

        Assert.Equal(["Item:down", "List:begin-drag", "Item:up", "List:drag", "List:end-drag"], log);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The count has to stay at 1 after the first click. The group sits on the canvas, above the
    /// button, which shows that an ancestor's setting counts. It is switched on again before the
    /// button is switched off, so each block is tested alone.
    /// </summary>
    [Fact]
    public void A_button_clicks_only_while_interactable_and_its_groups_allow_it()
    {
        using var ui = new UIFixture();
        var button = UIFixture.Add<Button>("Button", ui.Canvas.Transform, 0, 0, 200, 100);
        button.SceneObject.AddComponent<Image>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        var group = ui.Canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.Interactable = false;
        ui.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Canvas sort order comes first: High wins through its order of 10. Within one canvas the
    /// later sibling leads, so LowTop precedes Low even though it was created after High.
    /// </summary>
    [Fact]
    public void Raycast_all_lists_every_element_under_the_point_front_most_first_across_canvases()
    {
        using var ui = new UIFixture();
        var low = UIFixture.Add<Image>("Low", ui.Canvas.Transform, 0, 0, 500, 500);
        var popup = UIFixture.NewCanvas("Popup", sortOrder: 10);
        var high = UIFixture.Add<Image>("High", popup.Transform, 0, 0, 500, 500);
        var lowTop = UIFixture.Add<Image>("LowTop", ui.Canvas.Transform, 0, 0, 500, 500);
        // No click steps the host here, so a frame has to run before the raycast is asked for
        // directly.
        ui.Host.Step();

        var hits = EventSystemOf(ui).RaycastAll(new Vector2(10, 10)).Select(hit => hit.Target.Name);

        Assert.Equal(["High", "LowTop", "Low"], hits);
        Assert.NotNull(low);
        Assert.NotNull(high);
        Assert.NotNull(lowTop);
    }

    /// <summary>
    /// Fails with a clear message when the fixture's world has no active event system, instead of a
    /// null reference later on.
    /// </summary>
    private static EventSystem EventSystemOf(UIFixture ui) =>
        ui.Host.World.FindActive<EventSystem>() ?? throw new InvalidOperationException("no event system");

    /// <summary>
    /// Leaves out the press and init-drag handlers, so the parent takes part in the drag only and a
    /// press on the child adds no entry for it.
    /// </summary>
    private sealed class DragOnly : Gantry.Engine.Scene.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = [];
        public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begin-drag");
        public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:end-drag");
    }
}

/// <summary>A handler that, on press, destroys its object now or switches off the other handlers beside it.</summary>
internal sealed class PressCloser : Behaviour, IPointerDownHandler
{
    public bool DestroyObject { get; set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (DestroyObject)
        {
            // Returns straight after destroying, because the object's components must not be
            // looked up once it is gone.
            DestroyNow(SceneObject);
            return;
        }
        // Disables the PointerLog components only; this handler itself stays enabled.
        foreach (var other in SceneObject.GetComponents<PointerLog>()) other.Enabled = false;
    }
}

public class PointerHandlerChangeTests
{
    /// <summary>
    /// PressCloser is added before PointerLog and gets the press first, so PointerLog on the same
    /// object must be skipped within that very call. The empty log also shows that Back inherits
    /// neither the press nor the release or click, even when Front is gone by then. No error may be
    /// logged for the skipped handlers.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_that_destroys_or_disables_the_handlers_beside_it_stops_their_calls_at_once(bool destroyObject)
    {
        using var ui = new UIFixture();
        using var errors = EngineLog.Capture();
        var log = new List<string>();
        var back = UIFixture.Add<Image>("Back", ui.Canvas.Transform, 0, 0, 600, 600);
        back.SceneObject.AddComponent<PointerLog>().Log = log;
        var front = UIFixture.Add<Image>("Front", ui.Canvas.Transform, 0, 0, 600, 600);
        front.SceneObject.AddComponent<PressCloser>().DestroyObject = destroyObject;
        front.SceneObject.AddComponent<PointerLog>().Log = log;

        ui.Click(new Vector2(100, 100));

        Assert.Empty(log);
        Assert.Empty(errors.Errors);
    }
}
