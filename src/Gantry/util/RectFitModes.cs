using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Util;

/// <summary>
/// The fit modes of the light layout group as the numbers scripts pass: below <see cref="Separator"/>
/// an anchor point whose bits 2-3 pick left, middle or right and bits 0-1 bottom, middle or top;
/// above it a stretch along one axis.
/// </summary>
public static class RectFitModes
{
    public const int Separator = 100;
    public const int WidthExpand = 101;
    public const int HeightExpand = 102;

    public static int HorizontalFit(int mode) => (int)((uint)mode / 4 & 3);

    public static int VerticalFit(int mode) => mode & 3;

    /// <summary>The normalised point of an anchor mode: left-top (2) is (0, 1), middle-middle (5) is (0.5, 0.5).</summary>
    public static Vector2 Anchor(int mode) => new(HorizontalFit(mode) * 0.5f, VerticalFit(mode) * 0.5f);

    /// <summary>Anchors (and pivots) the rect at the mode's point, or stretches it along one axis; other numbers change nothing.</summary>
    public static void Apply(RectTransform rect, int fitMode)
    {
        switch (fitMode)
        {
            case >= 0 and < Separator:
                var point = Anchor(fitMode);
                rect.AnchorMin = point;
                rect.AnchorMax = point;
                rect.Pivot = point;
                break;
            case WidthExpand:
                rect.AnchorMin = new Vector2(0f, 0.5f);
                rect.AnchorMax = new Vector2(1f, 0.5f);
                rect.OffsetMin = rect.OffsetMin with { X = 0f };
                rect.OffsetMax = rect.OffsetMax with { X = 0f };
                break;
            case HeightExpand:
                rect.AnchorMin = new Vector2(0.5f, 0f);
                rect.AnchorMax = new Vector2(0.5f, 1f);
                rect.OffsetMin = rect.OffsetMin with { Y = 0f };
                rect.OffsetMax = rect.OffsetMax with { Y = 0f };
                break;
        }
    }
}
