namespace Gantry.UI.Widgets.Graphics;

/// <summary>The three stops of a story background's window: its left edge, its centre, its right edge.</summary>
public enum AvgShfitDistance
{
    Zero = 0,
    Half = 1,
    Full = 2,
}
