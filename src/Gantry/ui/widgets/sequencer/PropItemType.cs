namespace Gantry.UI.Widgets.Sequencer;

/// <summary>How a material property setting computes its value; stored as its number.</summary>
public enum PropItemType
{
    VectorEase = 0,
    FloatEase = 1,
    VectorCurve = 2,
    FloatCurve = 3,
}
