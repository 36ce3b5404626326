using System.Numerics;
using Gantry.Util;

namespace Gantry.UI.Widgets.Layout;

public sealed partial class LightLayoutGroup
{
    /// <summary>How a cell sits in its wrapper; the numbers are those of <see cref="RectFitModes"/>.</summary>
    public enum FitMode
    {
        LeftDown = 0,
        LeftMid = 1,
        LeftTop = 2,
        MidDown = 4,
        MidMid = 5,
        MidTop = 6,
        RightDown = 8,
        RightMid = 9,
        RightTop = 10,
        Separator = RectFitModes.Separator,
        WidthExpend = RectFitModes.WidthExpand,
        HightExpend = RectFitModes.HeightExpand,
    }

    public static int GetHorizontalFit(FitMode mode) => RectFitModes.HorizontalFit((int)mode);

    public static int GetVerticalFit(FitMode mode) => RectFitModes.VerticalFit((int)mode);

    /// <summary>The normalised point of an anchor mode: <see cref="FitMode.LeftTop"/> is (0, 1), <see cref="FitMode.MidMid"/> (0.5, 0.5).</summary>
    public static Vector2 GetFitModeAnchorVector2(FitMode mode) => RectFitModes.Anchor((int)mode);
}
