/*
 * Binds Lua functions to widgets through a window's controller and follows them from the fired
 * event to their release. The constructor sets up the Lua globals c, handler and calls; Bind adds
 * target, and each call of handler is recorded for callList to return as text. The Kinds table
 * runs the same bind, fire and clear checks over many widget types, while HandlerReferences shows
 * whether the interpreter still holds the function. Further tests cover the click gate, button
 * locks, dragging, animation cues, text filtering and dropdown items.
 */
using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Controller;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Buttons;
using Gantry.UI.Widgets.Drag;
using Gantry.Util.Components;

namespace Gantry.Tests.UI.Controller;

/// <summary>Lua functions bound to the widgets of a shown input window through its controller, on the real interpreter.</summary>
public sealed class EventBindingTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly UIController controller;

    public EventBindingTests()
    {
        controller = fixture.OpenWindow(UIContent.InputWindow);
        // The handler records the table's name, whether the widget it got is the global target,
        // and then the event's values. Tests must therefore set target before firing, and assign a
        // new calls table when they want to start counting afresh.
        fixture.Run("""
            c = w.controller
            handler = function(tbl, widget, ...) record(tbl.name, widget == target, ...) end
            calls = {}
            """);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>Each kind: type code and path of the widget, the Add and Clear names, how to fire its event, and what Lua then records.</summary>
    private static readonly Dictionary<string, (int Code, string Path, string Add, string Clear, Action<object> Fire, string Seen)> Kinds = new()
    {
        ["button"] = (2, "Button", "AddButtonOnClick(target, handler, 0)", "ClearButtonOnClick", w => ((Button)w).OnClick.Invoke(), "w true"),
        ["toggle"] = (11, "Toggle", "AddToggleOnValueChanged(target, handler)", "ClearToggleOnValueChanged", w => ((Toggle)w).IsOn = true, "w true true"),
        ["slider"] = (10, "Slider", "AddSliderOnValueChanged(target, handler)", "ClearSliderOnValueChanged", w => ((Slider)w).Value = 2.5f, "w true 2.5"),
        ["scrollbar"] = (7, "Scrollbar", "AddScrollbarOnValueChanged(target, handler)", "ClearScrollbarOnValueChanged", w => ((Scrollbar)w).Value = 0.25f, "w true 0.25"),
        ["dropdown"] = (3, "Dropdown", "AddDropdownOnValueChanged(target, handler)", "ClearDropdownOnValueChanged", FireDropdown, "w true 1"),
        ["input field"] = (5, "InputField", "AddInputFieldOnEndEdit(target, handler)", "ClearInputFieldOnEndEdit", w => ((InputField)w).OnEndEdit.Invoke("done"), "w true done"),
        ["scroll rect"] = (8, "ScrollView", "AddScrollRectOnValueChanged(target, handler)", "ClearScrollRectOnValueChanged",
            w => ((ScrollRect)w).OnValueChanged.Invoke(new Vector2(0.5f, 1)), "w true 0.5 1"),
        ["drag sensor"] = (20, "Cell", "AddDragOnGet(target, handler)", "ClearDragOnGet", w => ((SceneObject)w).GetComponent<DragUISensor>()!.onDragGet.Invoke(), "w true"),
        ["drop area"] = (20, "Cell", "AddDragInArea(target, handler)", "ClearDragInArea",
            w => ((SceneObject)w).GetComponent<DragObjectInArea>()!.OnDragMoveInRecycle.Invoke(AreaType.Recycle, PosOffsetType.Back), "w true 2 -2"),
    };

    /// <summary>
    /// Only the names go to xUnit, and each test looks its row up again, since the rows hold
    /// delegates.
    /// </summary>
    public static TheoryData<string> KindNames => new(Kinds.Keys);

    /// <summary>
    /// The options go in first, because value 1 needs a second entry to select. Adding them must
    /// not reach the handler, as a single record is expected.
    /// </summary>
    private static void FireDropdown(object widget)
    {
        var dropdown = (Dropdown)widget;
        dropdown.AddOptions(["a", "b"]);
        dropdown.Value = 1;
    }

    /// <summary>
    /// Sets the Lua global target and binds handler to it, then fetches the same widget on the C#
    /// side by the same code and path, so that the caller can fire its event.
    /// </summary>
    private object Bind(string kind)
    {
        var (code, path, add, _, _, _) = Kinds[kind];
        fixture.Run($"target = c:GetCom({code}, '{path}') c:{add}");
        return controller.GetCom(code, path, false)!;
    }

    /// <summary>
    /// GetFunction takes a registry reference of its own for the local variable, which the
    /// subtraction removes. With one binding the registry holds 2, so the result is 1.
    /// </summary>
    private int HandlerReferences()
    {
        using var handler = fixture.Lua.GetFunction("handler")!;
        return fixture.Lua.RegistryReferencesTo(handler) - 1;
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_bound_event_reaches_Lua_with_the_table_the_widget_and_its_values_until_cleared(string kind)
    {
        var widget = Bind(kind);
        var (_, _, _, clear, fire, seen) = Kinds[kind];

        fire(widget);
        Assert.Equal(seen, fixture.Get<string>("callList()"));

        // The clear call needs only the widget, not the function that was bound to it.
        fixture.Run($"calls = {{}} c:{clear}(target)");
        fire(widget);
        Assert.Equal("", fixture.Get<string>("callList()"));
        Assert.Empty(fixture.Errors);
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void The_UI_clear_unbinds_every_recorded_binding_and_releases_its_function(string kind)
    {
        var widget = Bind(kind);
        // Establishes that the binding really holds the function, so that the 0 after the clear
        // means a release.
        Assert.Equal(1, HandlerReferences());

        fixture.Run("UIUtils.DestroyUI(win) calls = {}");
        // The widget is still fired after its UI is destroyed, because the binding has to be gone
        // from the event itself.
        Kinds[kind].Fire(widget);

        Assert.Equal("", fixture.Get<string>("callList()"));
        Assert.Equal(0, HandlerReferences());
        Assert.Equal(0, controller.ClearActionCount);
    }

    [Fact]
    public void A_click_binding_without_the_gate_is_undone_by_the_UI_clear_too()
    {
        var button = (Button)Bind("button");
        // Adds a second listener to the same button, so one click records twice and handler is
        // referenced twice.
        fixture.Run("c:AddButtonOnceOnClick(target, handler)");
        button.OnClick.Invoke();
        Assert.Equal("w true; w true", fixture.Get<string>("callList()"));
        Assert.Equal(2, HandlerReferences());

        fixture.Run("UIUtils.DestroyUI(win) calls = {}");
        button.OnClick.Invoke();

        Assert.Equal("", fixture.Get<string>("callList()"));
        Assert.Equal(0, HandlerReferences());
    }

    [Fact]
    public void A_failing_listener_is_logged_with_its_traceback_and_the_other_listeners_still_run()
    {
        var button = (Button)Bind("button");
        // The broken function sits between two bindings of handler. Two records therefore show
        // that the listeners before and after it both ran.
        fixture.Run("function broken() error('no such item') end c:AddButtonOnceOnClick(target, broken) c:AddButtonOnceOnClick(target, handler)");

        button.OnClick.Invoke();

        Assert.Equal("w true; w true", fixture.Get<string>("callList()"));
        var error = Assert.Single(fixture.Errors);
        Assert.Contains("no such item", error);
        Assert.Contains("stack traceback", error);
    }

    [Fact]
    public void Lifting_the_finger_ends_a_board_drag_and_the_end_drag_after_it_still_reports_a_leave()
    {
        fixture.Run("""
            target = c:GetCom(20, 'Cell')
            c:AddDragOnGet(target, function() record('get') end)
            c:AddDragOnLeave(target, function() record('leave') end)
            c:AddDragOnClick(target, function() record('click') end)
            """);
        var mouse = new SimulatedInput();
        // Replaces the loop's input source, so the steps below read the simulated mouse. Each
        // move, press or release gets a frame of its own, in which the event system can see it.
        InputState.For(fixture.Host.Loop).UseSource(mouse);
        var cell = new Vector2(1560, 340);
        mouse.MoveMouse(cell);
        fixture.Host.Step();
        mouse.PressMouse();
        fixture.Host.Step();
        mouse.MoveMouse(cell + new Vector2(-40, 0));
        fixture.Host.Step();
        // What a drag-get handler does when it picks a unit up onto the board.
        fixture.Factory.DragCenter.isDrag = true;
        mouse.MoveMouse(cell + new Vector2(-300, 0));
        fixture.Host.Step();
        mouse.ReleaseMouse();
        fixture.Host.Step();

        // The release has already ended the board drag, yet leave must still be recorded. No click
        // is recorded, since the pointer was dragged away.
        Assert.False(fixture.Factory.DragCenter.isDrag);
        Assert.Equal("get; leave", fixture.Get<string>("callList()"));
    }

    [Fact]
    public void Clip_cues_give_the_player_first_and_end_with_the_clip_playing_and_go_with_the_UI()
    {
        var ani = ((SceneObject)controller.GetCom(20, "Cell", false)!).AddComponent<UIAni2>();
        fixture.Lua.SetPath("target", ani);
        fixture.Run("""
            local function seen(player, ...) record(player == target, ...) end
            c:AddAniOnAnimateCue(target, seen)
            c:AddAniCancelClickBlockAnimateCue(target, seen)
            c:AddPlayChildAni(target, seen)
            """);

        ani.OnAnimateCue("hit");
        ani.onCancelClickBlock.Invoke();
        ani.onPlayChildAni.Invoke("Body/Icon", "In");
        // Each record starts with the player check and ends with the playing clip, nil here
        // because none plays. Between them come the cue's own values: a name, nothing, or a path
        // and a clip name.
        Assert.Equal("true hit nil; true nil; true Body/Icon In nil", fixture.Get<string>("callList()"));

        fixture.Run("UIUtils.DestroyUI(win) calls = {}");
        ani.OnAnimateCue("after");
        Assert.Equal("", fixture.Get<string>("callList()"));
    }

    [Fact]
    public void A_null_widget_or_function_binds_nothing_and_keeps_no_reference()
    {
        fixture.Run("c:AddToggleOnValueChanged(nil, handler) c:AddDragOnGet(nil, handler) c:AddButtonOnClick(c:GetCom(2, 'Button'), nil, 1)");
        // Clearing on a cell that has no drag sensor must not create one just to clear it; the
        // last assertion checks this.
        fixture.Run("c:AddButtonOnHoldClick(c:GetCom(2, 'Button'), handler) c:ClearDragOnGet(c:GetCom(20, 'Cell'))");

        Assert.Equal(0, controller.ClearActionCount);
        Assert.Equal(0, HandlerReferences());
        Assert.Null(((SceneObject)controller.GetCom(20, "Cell", false)!).GetComponent<DragUISensor>());
    }

    // Real seconds after a first, accepted click, in frames of 1/8 s so that the times add up exactly.
    [Theory]
    [InlineData(0.5f, 1f, new[] { 0.25f, 0.625f, 0.875f, 1.25f }, new[] { 0f, 0.625f, 1.25f })]
    [InlineData(0f, 1f, new[] { 0.125f, 0.25f }, new[] { 0f, 0.125f, 0.25f })]
    [InlineData(1f, 1f, new[] { 0.375f, 0.875f, 1f }, new[] { 0f, 1f })]
    [InlineData(0.5f, 0.5f, new[] { 0.625f, 1f }, new[] { 0f, 1f })]
    public void The_click_gate_lets_a_click_through_once_its_cooldown_of_scaled_time_has_passed(float cooldown, float timeScale, float[] clicks, float[] accepted)
    {
        // Example for cooldown 0.5 at scale 1: the click at 0 passes, 0.25 is too early, and 0.625
        // passes. The refused click does not restart the wait, or 0.625 would be only 0.375 after
        // it. At scale 0.5, 0.625 real seconds are 0.3125 scaled and refused, while 1 second is
        // exactly 0.5 and accepted.
        fixture.Host.FrameDelta = 0.125f;
        Time.TimeScale = timeScale;
        fixture.Run($"c:AddButtonOnClick(c:GetCom(2, 'Button'), handler, {cooldown})");
        var button = (Button)controller.GetCom(2, "Button", false)!;
        var passed = new List<float>();

        foreach (var at in clicks.Prepend(0f))
        {
            // A click counts as accepted when the number of Lua records grows during its invoke.
            var before = fixture.Get<int>("#calls");
            button.OnClick.Invoke();
            if (fixture.Get<int>("#calls") > before) passed.Add(at);
            fixture.Host.Step(FramesUntilNext(clicks, at));
        }

        Assert.Equal(accepted, passed);
    }

    /// <summary>
    /// Frames from one click to the next at 8 frames a second: from 0.25 to 0.625 is 0.375 * 8 = 3.
    /// After the last click FirstOrDefault yields 0, the pattern fails and no frames are stepped.
    /// The click times must be ascending multiples of 1/8, or the cast would cut off a fraction.
    /// </summary>
    private static int FramesUntilNext(float[] clicks, float at) =>
        clicks.FirstOrDefault(next => next > at) is var next and > 0 ? (int)((next - at) * 8) : 0;

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    public void An_interrupted_or_locked_button_refuses_clicks_unless_its_lock_lets_them_through(bool interrupt, bool locked, bool lockClickEnable)
    {
        var button = (Button)controller.GetCom(2, "Button", false)!;
        var effect = button.SceneObject.AddComponent<UIButtonEffect>();
        // A cooldown of 0 keeps the click gate from being the reason for a refusal.
        fixture.Run("c:AddButtonOnClick(c:GetCom(2, 'Button'), handler, 0)");
        effect.IsInterrupt = interrupt;
        effect.SetLocked(locked, null, lockClickEnable);

        button.OnClick.Invoke();

        // Only the locked case that lets clicks through expects a call; the interrupted case
        // passes false and so expects none.
        Assert.Equal(lockClickEnable ? 1 : 0, fixture.Get<int>("#calls"));
    }

    [Fact]
    public void A_lock_function_is_held_once_however_often_the_lock_is_set_and_let_go_with_the_button()
    {
        var button = (Button)controller.GetCom(2, "Button", false)!;
        var effect = button.SceneObject.AddComponent<UIButtonEffect>();
        fixture.Run("""
            btn = c:GetCom(2, 'Button')
            for i = 1, 3 do c:SetButtonLock(btn, true, handler, false) end
            c:SetButtonLock(btn, false, handler, false)
            """);
        // The function was handed over four times, three times to lock and once to unlock, yet one
        // reference is held. Unlocking does not drop it.
        Assert.Equal(1, HandlerReferences());

        Engine.Core.EngineObject.Destroy(effect);
        // Destroy takes effect with the frame, and the reference is let go along with the
        // component.
        fixture.Host.Step();
        Assert.Equal(0, HandlerReferences());
    }

    [Fact]
    public void The_text_filter_drops_symbols_the_fonts_lack_and_writes_the_text_back_once()
    {
        var field = (InputField)controller.GetCom(32, "InputField", false)!;
        var writes = 0;
        // Counts change events. Two assignments must give two, so writing the filtered text back
        // may not raise another one.
        field.OnValueChanged.AddListener(_ => writes++);
        fixture.Run("c:AddInputFieldProOnValueChanged(c:GetCom(32, 'InputField'), function(tbl, f, text) record(text) end)");

        field.Text = "ok\u2600!";
        field.Text = "a\uFFFD\uFFFDb\u2B55\u2B56";

        // The first text loses U+2600. The second loses both U+FFFD and U+2B55 but keeps the
        // neighbouring U+2B56, which marks where the filter stops.
        Assert.Equal("ok!; ab\u2B56", fixture.Get<string>("callList()"));
        Assert.Equal("ab\u2B56", field.Text);
        Assert.Equal(2, writes);
    }

    [Fact]
    public void Dropdown_items_come_from_the_text_fields_of_a_Lua_array()
    {
        fixture.Run("c:SetDropdownItems(c:GetCom(3, 'Dropdown'), { { text = 'sword' }, { name = 'no text' }, { text = 3 }, 'plain' })");

        var dropdown = (Dropdown)controller.GetCom(3, "Dropdown", false)!;
        // Each array entry yields one option, so positions match the Lua array: a missing text or
        // an entry that is no table becomes an empty string, and the number 3 becomes "3".
        Assert.Equal(["sword", "", "3", ""], dropdown.Options.Select(option => option.Text));
    }
}
