namespace Gantry.Engine.UI.Widgets;

/// <summary>How a scroll rect treats content pulled past its edges; the numbers are the ones templates store.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past an edge against a growing resistance and springs back when let go.</summary>
    Elastic = 1,

    /// <summary>The content never leaves the view's edges.</summary>
    Clamped = 2,
}
