namespace Gantry.Engine.UI.Canvases;

/// <summary>How a canvas scaler fits the design size to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between fitting the width (match 0) and the height (match 1), in log space.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>Scale so the whole design size stays visible: the smaller of the two ratios.</summary>
    Expand = 1,

    /// <summary>Scale so the design size fills the screen: the larger of the two ratios.</summary>
    Shrink = 2,
}
