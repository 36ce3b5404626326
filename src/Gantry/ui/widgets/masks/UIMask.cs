using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Masks;

namespace Gantry.UI.Widgets.Masks;

/// <summary>
/// A stencil mask that also writes its layer's bit over its area and leaves it there after its
/// children are drawn, so models, effects and sorted graphics inside it can be clipped by the layer
/// (<see cref="MaskLayerBits"/>). Nested masks share bits 0 to 2: a mask nested three or more deep
/// would overwrite a layer bit, so it does not mask (its children are not clipped by it) and says so
/// once. With <see cref="EMaskLayer.Invalid"/> it is a plain mask.
/// </summary>
[StoredType("UIMask")]
public sealed class UIMask : Mask
{
    private EMaskLayer maskLayer = EMaskLayer.Layer0;
    private bool warnedTooDeep;

    [Stored("maskLayer")]
    public EMaskLayer MaskLayer
    {
        get => maskLayer;
        set
        {
            if (maskLayer == value) return;
            maskLayer = value;
            MaskUtilities.NotifyMaterialChanged(Transform);
        }
    }

    private bool HasLayer => MaskLayerBits.IsLayer(maskLayer);

    private int Depth => MaskUtilities.GetStencilDepth(Transform, MaskUtilities.FindRootSortOverrideCanvas(Transform));

    public override bool MaskEnabled() => base.MaskEnabled() && !(HasLayer && Depth >= MaskLayerBits.MaxNestingDepth);

    /// <summary>
    /// At depth d, bit = 1 &lt;&lt; d: the graphic writes bit | (bit - 1) plus the layer bit, and its pop
    /// writes bit - 1 back without touching the layer bit. At depth 0 it writes wherever it draws and
    /// clears the bits below its layer bit; deeper, where the stencil holds the enclosing masks' bits.
    /// </summary>
    public override Material GetModifiedMaterial(Material baseMaterial)
    {
        if (!HasLayer) return base.GetModifiedMaterial(baseMaterial);
        if (!base.MaskEnabled()) return baseMaterial;
        var depth = Depth;
        if (depth >= MaskLayerBits.MaxNestingDepth)
        {
            ReleaseStencilMaterials();
            WarnTooDeep(depth);
            return baseMaterial;
        }
        int bit = 1 << depth, layerBit = MaskLayerBits.Of(maskLayer);
        var compare = depth > 0 ? CompareFunction.Equal : CompareFunction.Always;
        var readMask = depth > 0 ? bit - 1 : layerBit - 1;
        var keepMask = depth > 0 ? bit | (bit - 1) : layerBit - 1;
        var colors = ShowMaskGraphic ? ColorWriteMask.All : ColorWriteMask.None;
        var mask = StencilMaterials.Add(baseMaterial, bit | (bit - 1) | layerBit, StencilOperation.Replace, compare, colors, readMask, keepMask | layerBit);
        var unmask = StencilMaterials.Add(baseMaterial, bit - 1, StencilOperation.Replace, compare, ColorWriteMask.None, readMask, keepMask);
        UseStencilMaterials(mask, unmask);
        return mask;
    }

    private void WarnTooDeep(int depth)
    {
        if (warnedTooDeep) return;
        warnedTooDeep = true;
        EngineLog.Warning($"UIMask {Name} is nested {depth} masks deep; masks of layer {maskLayer} nest at most {MaskLayerBits.MaxNestingDepth} deep, so it does not mask", this);
    }
}
