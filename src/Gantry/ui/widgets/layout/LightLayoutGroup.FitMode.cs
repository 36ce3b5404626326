using System.Numerics;

namespace Gantry.UI.Widgets.Layout;

public sealed partial class LightLayoutGroup
{
    /// <summary>
    /// How a cell sits in its wrapper: below <see cref="Separator"/> an anchor point whose bits 2-3
    /// pick left, middle or right and bits 0-1 bottom, middle or top; above it a stretch along one axis.
    /// </summary>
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
        Separator = 100,
        WidthExpend = 101,
        HightExpend = 102,
    }

    public static int GetHorizontalFit(FitMode mode) => (int)((uint)mode / 4 & 3);

    public static int GetVerticalFit(FitMode mode) => (int)mode & 3;

    /// <summary>The normalised point of an anchor mode: <see cref="FitMode.LeftTop"/> is (0, 1), <see cref="FitMode.MidMid"/> (0.5, 0.5).</summary>
    public static Vector2 GetFitModeAnchorVector2(FitMode mode) => new(GetHorizontalFit(mode) * 0.5f, GetVerticalFit(mode) * 0.5f);
}
