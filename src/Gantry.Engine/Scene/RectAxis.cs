/*
 * Picks whether SetSizeWithCurrentAnchors changes a rect's width or height.
 */
namespace Gantry.Engine.Scene;

public enum RectAxis
{
    Horizontal,
    /// <summary>
    /// SetSizeWithCurrentAnchors treats any value except Horizontal as this.
    /// </summary>
    Vertical,
}
