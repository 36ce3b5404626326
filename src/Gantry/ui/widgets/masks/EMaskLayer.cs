namespace Gantry.UI.Widgets.Masks;

/// <summary>
/// The stencil mask layers models, effects and sorted graphics inside a window are clipped by. The
/// value is the layer's stencil bit number; the five layers take the high bits 7 to 3, leaving bits
/// 0 to 2 to the nesting of masks.
/// </summary>
public enum EMaskLayer
{
    Invalid = -1,
    Layer4 = 3,
    Layer3 = 4,
    Layer2 = 5,
    Layer1 = 6,
    Layer0 = 7,
}
