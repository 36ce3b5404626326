namespace Gantry.Engine.UI.ScrollList;

/// <summary>The axis a list scrolls along. A vertical list starts at the top, a horizontal one at the left.</summary>
public enum ScrollOrientation
{
    Vertical = 0,
    Horizontal = 1,
}
