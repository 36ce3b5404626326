namespace Gantry.UI.Widgets.Masks;

/// <summary>
/// How the eight stencil bits are shared: bits 7 to 3 are the mask layers, bits 0 to 2 count the
/// nesting of masks. A mask at nesting depth d writes bits 0 to d, so nesting stops at the depth
/// whose bit would be the lowest layer bit.
/// </summary>
public static class MaskLayerBits
{
    /// <summary>The first nesting depth whose bit would overwrite a layer bit: masks this deep do not mask.</summary>
    public const int MaxNestingDepth = (int)EMaskLayer.Layer4;

    /// <summary>The stencil bit of a layer; 0 for <see cref="EMaskLayer.Invalid"/> and any value that is no layer.</summary>
    public static int Of(EMaskLayer layer) => IsLayer(layer) ? 1 << (int)layer : 0;

    public static bool IsLayer(EMaskLayer layer) => layer is >= EMaskLayer.Layer4 and <= EMaskLayer.Layer0;
}
