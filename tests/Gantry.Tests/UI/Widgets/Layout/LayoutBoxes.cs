using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;

namespace Gantry.Tests.UI.Widgets.Layout;

/// <summary>Rects hung by their top-left corners, and where they ended up in their container's terms.</summary>
internal static class LayoutBoxes
{
    public static RectTransform Box(string name, Transform parent, float width, float height)
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A box whose layout element prefers its own size.</summary>
    public static RectTransform Element(string name, Transform parent, float width, float height)
    {
        var rect = Box(name, parent, width, height);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        return rect;
    }

    /// <summary>"left,top,width,height" from the container's top-left corner, top measured downwards.</summary>
    public static string Placed(RectTransform rect, RectTransform container)
    {
        var topLeft = rect.GetWorldCorners()[1];
        var origin = container.GetWorldCorners()[1];
        var size = rect.Rect.Size;
        return FormattableString.Invariant($"{MathF.Round(topLeft.X - origin.X, 2)},{MathF.Round(origin.Y - topLeft.Y, 2)},{MathF.Round(size.X, 2)},{MathF.Round(size.Y, 2)}");
    }
}
