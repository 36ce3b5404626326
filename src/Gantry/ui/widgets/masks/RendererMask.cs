using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Masks;

/// <summary>
/// Makes the renderers of a model or effect inside a window draw only where the stencil holds its
/// mask layer's bit, while enabled. It writes the stencil properties on every renderer's own
/// materials (so shared assets stay untouched) that have "_Stencil", inactive renderers included;
/// disabling writes the unmasked values back. <see cref="EMaskLayer.Invalid"/> leaves them unmasked.
/// </summary>
public abstract class RendererMask : Behaviour
{
    private const float Unmasked = 255;

    private EMaskLayer maskLayer = EMaskLayer.Layer0;

    /// <summary>The layer whose bit the renderers test; a change while enabled applies at once.</summary>
    [Stored("maskLayer")]
    public EMaskLayer MaskLayer
    {
        get => maskLayer;
        set
        {
            maskLayer = value;
            if (IsActiveAndEnabled) Apply();
        }
    }

    public void Apply()
    {
        var layerBit = MaskLayerBits.Of(maskLayer);
        if (layerBit == 0) Revert();
        else Write(layerBit, CompareFunction.Equal);
    }

    public void Revert() => Write(Unmasked, CompareFunction.Always);

    protected override void OnEnable() => Apply();

    protected override void OnDisable() => Revert();

    private void Write(float bits, CompareFunction compare)
    {
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            foreach (var material in renderer.Materials)
            {
                if (material is null || !material.HasProperty("_Stencil")) continue;
                material.SetFloat("_Stencil", bits);
                material.SetFloat("_StencilComp", (float)compare);
                material.SetFloat("_StencilOp", (float)StencilOperation.Keep);
                material.SetFloat("_StencilWriteMask", bits);
                material.SetFloat("_StencilReadMask", bits);
            }
        }
    }
}
