using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Masks;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>An image clipped by the layer bit of its mask, also on a canvas that a <see cref="UIComponentOrder"/> lifts above the mask.</summary>
[StoredType("SortedMaskableImage")]
public sealed class SortedMaskableImage : Image
{
    private readonly SortedMaskStencil stencil = new();

    public EMaskLayer MaskLayer
    {
        get => stencil.Layer;
        set => stencil.Layer = value;
    }

    public override Material GetModifiedMaterial(Material baseMaterial) => stencil.Modify(this, baseMaterial, base.GetModifiedMaterial);

    protected override void OnEnable()
    {
        base.OnEnable();
        stencil.Adjust(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        stencil.Release();
    }
}
