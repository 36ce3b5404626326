namespace Gantry.UI.Widgets.Sequencer;

/// <summary>Components of a vector (for colours: X red, Y green, Z blue, W alpha) that an effect writes.</summary>
[Flags]
public enum Vector4Mask
{
    X = 1,
    Y = 2,
    Z = 4,
    W = 8,
    All = 15,
}
