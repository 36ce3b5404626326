namespace Gantry.Engine.UI;

/// <summary>
/// How a filled image grows with its amount. The origin is a number whose meaning depends on the
/// method: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corner 0 bottom-left,
/// 1 top-left, 2 top-right, 3 bottom-right; radial 180 and 360 the side 0 bottom, then for 180:
/// 1 left, 2 top, 3 right, and for 360: 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}
