using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// How a holder's root sits in the content: anchored at the content's start edge and stretched
/// across the axis inside the padding, at a distance and with a length along it. A vertical list
/// grows downwards from the top, a horizontal one rightwards from the left.
/// </summary>
internal static class HolderPlacement
{
    public static void Prepare(RectTransform root, bool horizontal, RectOffset padding)
    {
        if (horizontal)
        {
            root.AnchorMin = Vector2.Zero;
            root.AnchorMax = new Vector2(0, 1);
            root.Pivot = new Vector2(0, 0.5f);
            root.SizeDelta = new Vector2(root.SizeDelta.X, -padding.Vertical);
            root.AnchoredPosition = new Vector2(0, (padding.Bottom - padding.Top) * 0.5f);
        }
        else
        {
            root.AnchorMin = new Vector2(0, 1);
            root.AnchorMax = Vector2.One;
            root.Pivot = new Vector2(0.5f, 1);
            root.SizeDelta = new Vector2(-padding.Horizontal, root.SizeDelta.Y);
            root.AnchoredPosition = new Vector2((padding.Left - padding.Right) * 0.5f, 0);
        }
    }

    /// <summary>Puts the root <paramref name="fromStart"/> past the viewport's start, <paramref name="length"/> long.</summary>
    public static void Place(RectTransform root, bool horizontal, float fromStart, float length)
    {
        if (horizontal)
        {
            if (root.SizeDelta.X != length) root.SizeDelta = root.SizeDelta with { X = length };
            root.AnchoredPosition = root.AnchoredPosition with { X = fromStart };
        }
        else
        {
            if (root.SizeDelta.Y != length) root.SizeDelta = root.SizeDelta with { Y = length };
            root.AnchoredPosition = root.AnchoredPosition with { Y = -fromStart };
        }
    }

    /// <summary>Rebuilds the layout under the root now and reads back its length along the axis.</summary>
    public static double Measure(RectTransform root, bool horizontal)
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        var size = root.Rect.Size;
        return horizontal ? size.X : size.Y;
    }
}
