/*
 * Opens test/inputwindow from Lua and checks how scripts reach its widgets through the window's
 * controller. GetCom takes a type code and a child path and answers only when the node at that
 * path carries that kind. Functions bound to a found widget record into the Lua table "calls",
 * which callList() joins into one string for the asserts. Destroying the window must end those
 * bindings.
 */
using System.Numerics;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Tests.UI;

/// <summary>Scripts find the standard widgets of a window by type code and bind functions to their changes.</summary>
public sealed class WidgetBindingTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_script_binds_a_slider_and_a_toggle_found_by_type_code_and_logs_their_changes()
    {
        var mouse = new SimulatedInput();
        InputState.For(fixture.Host.Loop).UseSource(mouse);
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w", function(self)
              local c = self.controller
              c:AddSliderOnValueChanged(c:GetCom(10, "Slider"), function(tbl, slider, value) record(tbl.name, "slider", value) end)
              c:AddToggleOnValueChanged(c:GetCom(11, "Toggle"), function(tbl, toggle, on) record(tbl.name, "toggle", on) end)
            end)
            win = UIUtils.CreateUIWindow("test/inputwindow", w, true, 0, false, false, 0)
            calls = {}
            """);
        var controller = fixture.ControllerOf(1);
        var slider = (Slider)controller.GetCom(10, "Slider", false)!;
        fixture.Host.Step();

        // The toggle sits in the middle of the 1920 x 1080 screen.
        mouse.MoveMouse(new Vector2(960, 540));
        fixture.Host.Step();
        // Move, press and release each get a step of their own, so the loop sees the successive
        // pointer states that make up one click.
        mouse.PressMouse();
        fixture.Host.Step();
        mouse.ReleaseMouse();
        fixture.Host.Step();
        slider.Value = 2.5f;
        // Setting the value it already has must not call the function: two assignments, one
        // "slider 2.5" in the record.
        slider.Value = 2.5f;

        Assert.Equal("w toggle true; w slider 2.5", fixture.Get<string>("callList()"));
        Assert.Equal(10f, slider.MaxValue);
        Assert.Empty(fixture.Errors);

        fixture.Run("UIUtils.DestroyUI(win) calls = {}");
        // The C# reference outlives the window, so a real change from 2.5 to 4 shows that
        // destroying the window unbound the function.
        slider.Value = 4;
        Assert.Equal("", fixture.Get<string>("callList()"));
    }

    [Theory]
    [InlineData(3, "Dropdown", "Dropdown")]
    [InlineData(5, "InputField", "InputField")]
    [InlineData(7, "Scrollbar", "Scrollbar")]
    [InlineData(8, "ScrollView", "ScrollRect")]
    [InlineData(10, "Slider", "Slider")]
    [InlineData(11, "Toggle", "Toggle")]
    [InlineData(10, "Toggle", null)]
    public void Each_standard_widget_answers_its_type_code(int code, string path, string? kind)
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""w = Win.new("w") win = UIUtils.CreateUIWindow("test/inputwindow", w, true, 0, false, false, 0)""");

        // Lua hands its results back as an array, hence the index. A null kind means nothing was
        // found: code 10 asks for a Slider, but the node at "Toggle" has none.
        var found = fixture.Run($"return w.controller:GetCom({code}, '{path}', false)")[0];

        Assert.Equal(kind, found?.GetType().Name);
    }
}
