namespace Gantry.UI.Widgets.Graphics;

/// <summary>How a <see cref="CircleRing"/> reveals its children.</summary>
public enum CircleRingEffectType
{
    Null = 0,
    Whole = 1,
    Along = 2,
    Inverse = 3,
    Extend = 4,
    Merge = 5,
}
