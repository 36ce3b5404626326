/*
 * Checks the life of a pointer from press through drag to release, along with hovering, scrolling,
 * several buttons and several fingers. Tests drive the fixture's mouse or fingers, and handlers on
 * the images write what they receive to a shared list that is compared in order. The private
 * behaviours at the end of the class interfere with a press or record details of the event data,
 * such as button, pointer id and wheel notches. Pointer ids keep parallel sequences apart: fingers
 * use their own ids and mouse buttons use negative ones.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Events;

public class PointerPipelineTests
{
    /// <summary>
    /// The list hears init-drag at the press, before it is known whether a drag will follow. The
    /// move to x 130 then starts the drag, which sends Item its early pointer-up and rules out the
    /// click.
    /// </summary>
    [Fact]
    public void A_press_on_an_item_dragged_past_the_threshold_moves_the_list_and_never_clicks_the_item()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var list = UIFixture.Add<Image>("List", ui.Canvas.Transform, 0, 0, 800, 800);
        list.SceneObject.AddComponent<DragLog>().Log = log;
        var item = UIFixture.Add<Image>("Item", list.Transform, 0, 0, 400, 400);
        item.SceneObject.AddComponent<PointerLog>().Log = log;

        // 6 px stays under the 10 px threshold; the next moves pass it.
        ui.Drag(new Vector2(100, 100), new Vector2(106, 100), new Vector2(130, 100), new Vector2(160, 100));

        Assert.Equal(
            ["Item:down", "List:init-drag", "List:begin-drag", "Item:up", "List:drag", "List:drag", "List:end-drag"],
            log);
    }

    /// <summary>
    /// The first drag proves that a click would normally follow, as Pad handles both press and
    /// drag. With the blocker added, both timings give the same list, so the click flag must be
    /// looked at after the pointer-up handlers have run.
    /// </summary>
    [Theory]
    [InlineData("begin-drag")]
    [InlineData("pointer-up")]
    public void A_handler_that_clears_the_click_flag_suppresses_the_click_even_at_pointer_up(string clearsAt)
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var pad = UIFixture.Add<Image>("Pad", ui.Canvas.Transform, 0, 0, 600, 600);
        pad.SceneObject.AddComponent<DragLog>().Log = log;

        ui.Drag(new Vector2(100, 100), new Vector2(150, 100));
        Assert.Contains("Pad:click", log);

        log.Clear();
        pad.SceneObject.AddComponent<ClickBlocker>().ClearsAt = clearsAt;
        ui.Drag(new Vector2(100, 100), new Vector2(150, 100));
        Assert.Equal(["Pad:down", "Pad:init-drag", "Pad:begin-drag", "Pad:drag", "Pad:up", "Pad:end-drag"], log);
    }

    /// <summary>
    /// The ids run as -1 minus the button number: button 0 is -1, 1 is -2 and 2 is -3. All three
    /// reach the click handler, but only button 0 triggers the button's own OnClick, so the count
    /// is 1.
    /// </summary>
    [Fact]
    public void Each_mouse_button_is_its_own_pointer_and_reports_which_button_it_is()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var button = UIFixture.Add<Button>("Target", ui.Canvas.Transform, 0, 0, 300, 300);
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<ButtonLog>().Log = log;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(new Vector2(50, 50), button: 1);
        ui.Click(new Vector2(50, 50), button: 2);
        ui.Click(new Vector2(50, 50), button: 0);

        Assert.Equal(["click:1#-2", "click:2#-3", "click:0#-1"], log);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A spans x 0 to 400, B 500 to 900 and Bar 0 to 1000. Entering goes from child to parent.
    /// Crossing from A to B leaves Bar hovered and silent, the gap at 450 exits B alone, and only
    /// 1500 exits Bar.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_mouse_across_two_buttons_and_their_shared_parent()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var bar = UIFixture.Add<Image>("Bar", ui.Canvas.Transform, 0, 0, 1000, 200);
        bar.SceneObject.AddComponent<HoverLog>().Log = log;
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 500f) })
        {
            var button = UIFixture.Add<Button>(name, bar.Transform, x, 0, 400, 200);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<HoverLog>().Log = log;
        }

        ui.MoveTo(new Vector2(100, 100));
        ui.MoveTo(new Vector2(150, 100));
        ui.MoveTo(new Vector2(600, 100));
        ui.MoveTo(new Vector2(450, 100));
        ui.MoveTo(new Vector2(1500, 100));

        Assert.Equal(["A:enter", "Bar:enter", "A:exit", "B:enter", "B:exit", "Bar:exit"], log);

        // A hovered button destroyed under the mouse: its parent still hears the pointer leave.
        log.Clear();
        ui.MoveTo(new Vector2(100, 100));
        // The destroyed button gets no exit, but the list of hovered objects must still lead to
        // its parent.
        EngineObject.DestroyNow(bar.Transform.Find("A")!.SceneObject);
        ui.MoveTo(new Vector2(1500, 100));
        Assert.Equal(["A:enter", "Bar:enter", "Bar:exit"], log);
    }

    /// <summary>
    /// Finger 3 moves 100 units and so drags, while finger 7 stays put and ends in a plain click
    /// without begin-drag. Neither changes the other's sequence.
    /// </summary>
    [Fact]
    public void Two_fingers_make_independent_sequences_with_their_own_ids()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        foreach (var (name, x) in new[] { ("Left", 0f), ("Right", 1000f) })
        {
            var pad = UIFixture.Add<Image>(name, ui.Canvas.Transform, x, 0, 800, 800);
            pad.SceneObject.AddComponent<DragLog>().Log = log;
            pad.SceneObject.GetComponent<DragLog>()!.WithPointerId = true;
        }
        var fingers = ui.Mouse;
        ui.Host.Step();

        fingers.TouchDown(3, new Vector2(100, 100));
        ui.Host.Step();
        fingers.TouchDown(7, new Vector2(1100, 100));
        fingers.TouchMove(3, new Vector2(100, 200));
        ui.Host.Step();
        fingers.TouchUp(7);
        ui.Host.Step();
        fingers.TouchUp(3);
        ui.Host.Step();

        Assert.Equal(["Left:down#3", "Left:init-drag#3"], log.Take(2));
        // Filtered by id because the order between two fingers in one frame is not part of what is
        // checked.
        Assert.Equal(
            ["Left:down#3", "Left:init-drag#3", "Left:begin-drag#3", "Left:drag#3", "Left:up#3", "Left:click#3", "Left:end-drag#3"],
            log.Where(entry => entry.EndsWith("#3")));
        Assert.Equal(["Right:down#7", "Right:init-drag#7", "Right:up#7", "Right:click#7"], log.Where(entry => entry.EndsWith("#7")));
    }

    /// <summary>
    /// DragLog is added before SelfDestroyer, so it logs the down before the object goes. Even the
    /// deferred Destroy, under which the object may outlive the call, must stop init-drag, drags,
    /// up and click. The click on Other shows that the pointer is usable again afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handler_that_destroys_its_object_on_pointer_down_gets_nothing_more_of_that_press(bool now)
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var doomed = UIFixture.Add<Image>("Doomed", ui.Canvas.Transform, 0, 0, 400, 400);
        doomed.SceneObject.AddComponent<DragLog>().Log = log;
        doomed.SceneObject.AddComponent<SelfDestroyer>().Now = now;
        var other = UIFixture.Add<Image>("Other", ui.Canvas.Transform, 500, 0, 400, 400);
        other.SceneObject.AddComponent<PointerLog>().Log = log;

        ui.Drag(new Vector2(100, 100), new Vector2(200, 100), new Vector2(300, 100));
        ui.Click(new Vector2(600, 100));

        Assert.Equal(["Doomed:down", "Other:down", "Other:up", "Other:click"], log);
        Assert.False(EngineObject.IsAlive(doomed.SceneObject));
    }

    /// <summary>
    /// The release belongs to the object that was pressed, wherever the pointer is by then. A click
    /// would need the release to be over that object too, so none is sent.
    /// </summary>
    [Fact]
    public void A_release_outside_every_raycaster_still_sends_pointer_up_to_the_pressed_object()
    {
        using var ui = new UIFixture();
        var log = new List<string>();
        var button = UIFixture.Add<Image>("Button", ui.Canvas.Transform, 0, 0, 300, 300);
        button.SceneObject.AddComponent<PointerLog>().Log = log;

        ui.MoveTo(new Vector2(100, 100));
        ui.Press();
        ui.MoveTo(new Vector2(1500, 900));
        ui.Release();

        Assert.Equal(["Button:down", "Button:up"], log);
    }

    /// <summary>
    /// Row is hit but has no scroll handler, so the turn climbs to List and arrives as (0, -2). The
    /// second turn happens at x 1500, outside List, and adds nothing.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_nearest_scroll_handler_under_the_mouse_with_its_notches()
    {
        using var ui = new UIFixture();
        var list = UIFixture.Add<Image>("List", ui.Canvas.Transform, 0, 0, 600, 600);
        var scroll = list.SceneObject.AddComponent<ScrollProbe>();
        UIFixture.Add<Image>("Row", list.Transform, 0, 0, 600, 100);

        ui.MoveTo(new Vector2(50, 50));
        ui.Mouse.TurnWheel(-2);
        ui.Host.Step();
        ui.MoveTo(new Vector2(1500, 50));
        ui.Mouse.TurnWheel(1);
        ui.Host.Step();

        Assert.Equal([new Vector2(0, -2)], scroll.Deltas);
    }

    private sealed class ClickBlocker : Behaviour, IBeginDragHandler, IPointerUpHandler
    {
        public string ClearsAt { get; set; } = "";

        public void OnBeginDrag(PointerEventData eventData) => Clear("begin-drag", eventData);
        public void OnPointerUp(PointerEventData eventData) => Clear("pointer-up", eventData);

        /// <summary>
        /// Acts only when the running event is the one named in ClearsAt, which lets a single class
        /// serve both cases of the test.
        /// </summary>
        private void Clear(string now, PointerEventData eventData)
        {
            if (now == ClearsAt) eventData.EligibleForClick = false;
        }
    }

    private sealed class ButtonLog : Behaviour, IPointerClickHandler
    {
        public List<string> Log { get; set; } = [];
        public void OnPointerClick(PointerEventData eventData) => Log.Add($"click:{eventData.Button}#{eventData.PointerId}");
    }

    /// <summary>
    /// Offers both ways of destruction: DestroyNow removes the object inside the handler call,
    /// while Destroy only marks it for removal later.
    /// </summary>
    private sealed class SelfDestroyer : Behaviour, IPointerDownHandler
    {
        public bool Now { get; set; }

        public void OnPointerDown(PointerEventData eventData)
        {
            if (Now) EngineObject.DestroyNow(SceneObject);
            else EngineObject.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Keeps the scroll deltas as received, so a test can check the number of events as well as
    /// their size.
    /// </summary>
    private sealed class ScrollProbe : Behaviour, IScrollHandler
    {
        public List<Vector2> Deltas { get; } = [];
        public void OnScroll(PointerEventData eventData) => Deltas.Add(eventData.ScrollDelta);
    }
}
