/*
 * Gives a slider in a scripted window a fill image and checks that the controller, called from
 * Lua, puts an atlas sprite on it without logging an error.
 */
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Tests.UI.Controller;

/// <summary>A slider's fill shows an atlas sprite loaded at once, with its loader kept by the UI.</summary>
public sealed class SliderFillImageTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_fill_image_shows_the_atlas_sprite_loaded_at_once()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""w = Win.new("w") win = UIUtils.CreateUIWindow("test/inputwindow", w, true, 0, false, false, 0)""");
        var slider = (Slider)fixture.ControllerOf(1).GetCom(10, "Slider", false)!;
        var fill = new SceneObject("Fill", withRect: true);
        fill.Transform.SetParent(slider.Transform, keepWorldPose: false);
        var image = fill.AddComponent<Image>();
        // FillRect has to point at the new child before the Lua call, so that the image held here
        // is the slider's fill.
        slider.FillRect = fill.RectTransform;

        fixture.Run("""local s = w.controller:GetCom(10, "Slider") w.controller:SetSliderFillImage(s, "red", "red")""");

        // No frame is stepped after the call, so a sprite that arrived later would fail here.
        Assert.Equal("red", image.Sprite?.Name);
        Assert.Empty(fixture.Errors);
    }
}
