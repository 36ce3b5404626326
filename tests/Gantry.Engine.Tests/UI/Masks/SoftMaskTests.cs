/*
 * Checks the shader and properties that a soft mask gives to the graphics below it. The tests step
 * the host and then read the material recorded with each drawn mesh, so a change to a mask shows
 * up only after another step. They cover an inverted mask with a separate rect, and the static
 * switch that stops a mask from following its rect.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.Tests.UI.Masks;

public class SoftMaskTests
{
    [Fact]
    public void An_inverted_soft_mask_cuts_a_hole_of_its_separate_rect_out_of_the_graphics_below()
    {
        using var ui = new UIFixture();
        var mask = UIFixture.Add<SoftMask>("Mask", ui.Canvas.Transform, 0, 0, 1920, 1080);
        var hole = UIFixture.Add<RectClip>("Hole", mask.Transform, 100, 200, 300, 400).SceneObject.RectTransform;
        mask.SeparateMask = hole;
        mask.InvertMask = true;
        mask.InvertOutsides = true;
        var dark = UIFixture.Add<Image>("Dark", mask.Transform, 0, 0, 1920, 1080);
        var custom = UIFixture.Add<Image>("Custom", mask.Transform, 0, 0, 10, 10);
        // A graphic with a material of its own shader must keep it; the name shows below that the
        // mask did not swap it.
        custom.Material = new Material(BuiltinShaders.Error, "Own");

        ui.Host.Step();

        var drawn = ui.Frame.Meshes.Single(mesh => mesh.Source == dark).Material;
        Assert.Equal(BuiltinShaders.UISoftMasked, drawn.ShaderName);
        // The vector holds two corners, not a corner and a size: 100 + 300 = 400 and 200 + 400 =
        // 600.
        Assert.Equal(new Vector4(100, 200, 400, 600), drawn.Properties["_SoftMaskRect"].Vector);
        Assert.Equal(1, drawn.Properties["_SoftMaskInvert"].Float);
        Assert.Equal(1, drawn.Properties["_SoftMaskInvertOutsides"].Float);
        Assert.Equal("Own", ui.Frame.Meshes.Single(mesh => mesh.Source == custom).Material.Name);

        mask.Enabled = false;
        ui.Host.Step();
        Assert.Equal(BuiltinShaders.UIDefault, ui.Frame.Meshes.Single(mesh => mesh.Source == dark).Material.ShaderName);
    }

    [Fact]
    public void With_the_skip_switch_on_a_placed_mask_keeps_its_rectangle_until_it_is_enabled_again()
    {
        using var ui = new UIFixture();
        var mask = UIFixture.Add<SoftMask>("Mask", ui.Canvas.Transform, 100, 200, 300, 400);
        var image = UIFixture.Add<Image>("Image", mask.Transform, 0, 0, 10, 10);
        Vector4 DrawnRect() => ui.Frame.Meshes.Single(mesh => mesh.Source == image).Material.Properties["_SoftMaskRect"].Vector;
        ui.Host.Step();
        var first = DrawnRect();

        // The switch is static and would carry over into other tests, hence the reset in the
        // finally block.
        SoftMask.SkipLateUpdate = true;
        try
        {
            mask.SceneObject.RectTransform!.AnchoredPosition += new Vector2(50, 0);
            ui.Host.Step();
            Assert.Equal(first, DrawnRect());

            // Enabling again makes the mask read its rect afresh even with the switch on, so both
            // x edges move by 50.
            mask.Enabled = false;
            mask.Enabled = true;
            ui.Host.Step();
            Assert.Equal(first + new Vector4(50, 0, 50, 0), DrawnRect());
        }
        finally
        {
            SoftMask.SkipLateUpdate = false;
        }
    }
}
