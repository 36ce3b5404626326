using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Masks;
using Gantry.UI.Widgets.Masks;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// The stencil step of a sorted maskable graphic: under any mask (counted through canvases a
/// <see cref="UIComponentOrder"/> lifts) it draws only where its layer's bit is set, whatever the
/// nesting bits hold. It holds one stencil material from the shared cache at a time.
/// </summary>
internal sealed class SortedMaskStencil
{
    private Material? held;

    public EMaskLayer Layer { get; set; } = EMaskLayer.Layer0;

    /// <summary>Takes the layer of the mask the graphic sits under (<see cref="EMaskLayer.Layer0"/> under none).</summary>
    public void Adjust(Graphic graphic) => Layer = MaskUtils.AdjustMaskLayer(graphic.Transform, EMaskLayer.Layer0);

    /// <summary>The material to draw with; without a layer, what <paramref name="plain"/> (the graphic's own step) gives.</summary>
    public Material Modify(Graphic graphic, Material baseMaterial, Func<Material, Material> plain)
    {
        var layerBit = MaskLayerBits.Of(Layer);
        if (layerBit == 0)
        {
            Release();
            return plain(baseMaterial);
        }
        var previous = held;
        held = IsMasked(graphic) ? StencilMaterials.Add(baseMaterial, layerBit, StencilOperation.Keep, CompareFunction.Equal, ColorWriteMask.All, layerBit, layerBit) : null;
        StencilMaterials.Remove(previous);
        return held ?? baseMaterial;
    }

    public void Release()
    {
        StencilMaterials.Remove(held);
        held = null;
    }

    // Masks are counted from the parent up; the stop is looked for from the parent, so the graphic's own canvas does not end the count.
    private static bool IsMasked(Graphic graphic)
    {
        if (!graphic.Maskable || graphic.Transform.Parent is not { } parent) return false;
        if (graphic.GetComponent<Mask>() is { IsActiveAndEnabled: true }) return false;
        return MaskUtilities.GetStencilDepth(graphic.Transform, SortedMaskUtils.FindRootSortOverrideCanvas(parent)) > 0;
    }
}
