/*
 * Checks which mask layer SortedMaskableImage and SortedMaskableText find above them, and the
 * stencil state they then draw with. Trees are built under one window canvas with Add and MaskAt
 * from MaskLayerTests, and LiftedCanvas puts a canvas with its own sorting in between. The search
 * for masks passes through such a canvas if it carries a UIComponentOrder and ends there if it
 * does not. States are read from RenderMaterial, with no frame stepped.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Masks;
using Gantry.UI;
using Gantry.UI.Widgets.Graphics;
using Gantry.UI.Widgets.Masks;
using static Gantry.Tests.UI.MaskLayerTests;

namespace Gantry.Tests.UI;

/// <summary>Sorted maskable graphics count masks through canvases a component order lifts, and test only their layer's bit.</summary>
public sealed class SortedMaskableTests : IDisposable
{
    /// <summary>
    /// 32 is the bit a Layer2 mask writes. Reading through mask 32 leaves the nesting bits out of
    /// the test, so the graphic shows wherever that layer is marked, however deep the mask sits.
    /// </summary>
    private static readonly StencilState Layer2Only = new(32, CompareFunction.Equal, StencilOperation.Keep, 32, 32, ColorWriteMask.All);

    private readonly HeadlessHost host = new();
    private readonly Canvas window;

    public SortedMaskableTests() => window = new SceneObject("Window", withRect: true).AddComponent<Canvas>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Both variants override sorting at order 5, so the UIComponentOrder is the one difference
    /// between them, and a different result can be put down to it.
    /// </summary>
    private static Canvas LiftedCanvas(Transform parent, bool throughComponentOrder)
    {
        var node = new SceneObject("Lifted", withRect: true);
        node.Transform.SetParent(parent, keepWorldPose: false);
        var canvas = node.AddComponent<Canvas>();
        if (throughComponentOrder) node.AddComponent<UIComponentOrder>().Order = 5;
        canvas.OverrideSorting = true;
        canvas.SortOrder = 5;
        return canvas;
    }

    private static StencilState Stencil(Graphic graphic) => graphic.RenderMaterial.Snapshot().Stencil;

    [Fact]
    public void A_mask_two_levels_up_clips_by_its_layer_bit_only_through_a_lifted_canvas_of_the_same_window()
    {
        var mask = MaskAt("Mask", window.Transform, EMaskLayer.Layer2);
        var lifted = LiftedCanvas(mask.Transform, throughComponentOrder: true);
        var image = Add<SortedMaskableImage>("Image", lifted.Transform);
        var text = Add<SortedMaskableText>("Text", lifted.Transform);
        // An ordinary Image in the same place serves as the control: it does not count the mask
        // beyond the sorting canvas and gets no stencil test.
        var plain = Add<Image>("Plain", lifted.Transform);

        Assert.Equal((EMaskLayer.Layer2, EMaskLayer.Layer2), (image.MaskLayer, text.MaskLayer));
        Assert.Equal((Layer2Only, Layer2Only), (Stencil(image), Stencil(text)));
        Assert.Equal(StencilState.Off, Stencil(plain));
    }

    [Fact]
    public void A_canvas_sorting_on_its_own_without_a_component_order_ends_the_count()
    {
        var mask = MaskAt("Mask", window.Transform, EMaskLayer.Layer2);
        var lifted = LiftedCanvas(mask.Transform, throughComponentOrder: false);
        var image = Add<SortedMaskableImage>("Image", lifted.Transform);

        Assert.Equal(StencilState.Off, Stencil(image));
    }

    [Fact]
    public void A_mask_on_the_parent_clips_and_an_image_that_is_itself_a_mask_keeps_its_material()
    {
        var mask = MaskAt("Mask", window.Transform, EMaskLayer.Layer2);
        var child = Add<SortedMaskableImage>("Child", mask.Transform);
        var itself = Add<SortedMaskableImage>("Itself", mask.Transform);
        // The image still reports the layer it finds above, but being a mask itself it does not
        // take the state that tests the layer bit alone.
        itself.SceneObject.AddComponent<Mask>();

        Assert.Equal(Layer2Only, Stencil(child));
        Assert.Equal(EMaskLayer.Layer2, itself.MaskLayer);
        Assert.NotEqual(Layer2Only, Stencil(itself));
    }

    [Fact]
    public void Outside_any_mask_it_takes_layer_zero_and_draws_unmasked_and_disabling_gives_its_material_back()
    {
        var image = Add<SortedMaskableImage>("Image", window.Transform);
        // Layer0 is also what is reported when no mask is found, so the layer does not tell
        // whether the graphic is clipped; the stencil state does.
        Assert.Equal((EMaskLayer.Layer0, StencilState.Off), (image.MaskLayer, Stencil(image)));

        var mask = MaskAt("Mask", window.Transform, EMaskLayer.Layer2);
        var masked = Add<SortedMaskableImage>("Masked", mask.Transform);
        // Reading the property makes the image take its stencil material, as no frame runs here to
        // do it. The count has to come after this, or the drop of one would not show.
        _ = masked.RenderMaterial;
        var cached = StencilMaterials.Current.Count;
        masked.Enabled = false;

        // No frame follows the change, so the material has to be given back while the image is
        // being disabled.
        Assert.Equal(cached - 1, StencilMaterials.Current.Count);
    }
}
