/*
 * Checks how UIDragPinchPanel hands gestures to Lua functions and how long it holds on to them.
 * The constructor puts the panel on a full-screen element, publishes it to Lua as the global panel
 * and runs a frame before a test uses its handler. One test invokes the handler's event directly
 * and turns the wheel, then reads what the Lua side noted; the other watches the functions through
 * weak tables.
 */
using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Input;
using static Gantry.UI.Widgets.Input.UIEvent;

namespace Gantry.Tests.UI.Widgets.Input;

/// <summary>The Lua face of a gesture surface: one Lua function per gesture, released when replaced or when the panel goes.</summary>
public sealed class DragPinchPanelTests : IDisposable
{
    private readonly InputFixture fixture = new();
    private readonly UIDragPinchPanel panel;

    public DragPinchPanelTests()
    {
        panel = fixture.FullScreen("Panel").AddComponent<UIDragPinchPanel>();
        fixture.Lua.SetPath("panel", panel);
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Each_gesture_reaches_its_own_function_with_its_numbers_and_gestures_without_one_are_dropped()
    {
        fixture.Lua.DoString("""
            seen = {}
            panel:setClickFunc(function(v) table.insert(seen, 'click ' .. v.x .. ' ' .. v.y) end)
            panel:setLongPressFunc(function(...) table.insert(seen, 'long ' .. select('#', ...)) end)
            panel:setTouchEndFunc(function(...) table.insert(seen, 'end ' .. select('#', ...)) end)
            panel:setRotateFunc(function(v) table.insert(seen, 'rotate ' .. v.x) end)
            panel:setMousePinchFunc(function(v) table.insert(seen, string.format('pinch %.3f', v.x)) end)
            """);
        var handler = panel.oprHandler!;

        handler.onEventActive.Invoke(EVENT_CLICK, new Vector4(3, 4, 0, 0));
        handler.onEventActive.Invoke(EVENT_LONG_PRESS, Vector4.Zero);
        handler.onEventActive.Invoke(EVENT_TOUCH_END, new Vector4(1, 1, 0, 0));
        handler.onEventActive.Invoke(EVENT_ROTATE, new Vector4(30, 0, 0, 0));
        // No Lua function is set for these two codes, so they must add nothing to seen.
        handler.onEventActive.Invoke(EVENT_FINGER_UP, Vector4.One);
        handler.onEventActive.Invoke(EVENT_DRAG, Vector4.One);
        // Two wheel steps at 0.025 each give the 0.050 in the expected text.
        fixture.Input.TurnWheel(2);
        fixture.Host.Step();

        Assert.Equal("click 3 4,long 0,end 0,rotate 30,pinch 0.050", fixture.Lua.DoString("return table.concat(seen, ',')")[0]);
        Assert.Same(panel.SceneObject.GetComponent<UIMousePinchHandler>(), panel.mHandler);
    }

    [Fact]
    public void A_replaced_function_and_the_last_ones_at_destruction_are_released()
    {
        // The tables hold their values weakly and the locals end with the chunk, so after it runs
        // only the panel can keep a function alive.
        fixture.Lua.DoString("""
            weakOld = setmetatable({}, { __mode = 'v' }) weakLast = setmetatable({}, { __mode = 'v' })
            local old = function() end weakOld[1] = old panel:setDragFunc(old)
            local last = function() end weakLast[1] = last panel:setDragFunc(last)
            """);
        Assert.True(fixture.Collected("weakOld"));
        Assert.False(fixture.Collected("weakLast"));

        Gantry.Engine.Core.EngineObject.Destroy(panel.SceneObject);
        // A frame runs after Destroy so that the panel is gone before the collector is asked about
        // its last function.
        fixture.Host.Step();
        Assert.True(fixture.Collected("weakLast"));
    }
}
