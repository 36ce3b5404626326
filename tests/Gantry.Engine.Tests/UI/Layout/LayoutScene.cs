using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;

namespace Gantry.Engine.Tests.UI.Layout;

/// <summary>Builds small layouts on a canvas and reads where the rects ended up, in the group's terms.</summary>
internal static class LayoutScene
{
    /// <summary>A rect of that size hung by its top-left corner at the top-left of its parent.</summary>
    public static RectTransform Box(string name, Transform parent, float width, float height)
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A box whose layout element asks for those preferred (and minimum) sizes.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 preferred, Vector2 ownSize, Vector2 min = default)
    {
        var rect = Box(name, parent, ownSize.X, ownSize.Y);
        var element = rect.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = preferred.X;
        element.PreferredHeight = preferred.Y;
        element.MinWidth = min.X;
        element.MinHeight = min.Y;
        return rect;
    }

    /// <summary>The rect's left and top edges from the top-left corner of <paramref name="container"/> (top measured downwards), width and height.</summary>
    public static (float Left, float Top, float Width, float Height) Placed(RectTransform rect, RectTransform container)
    {
        var topLeft = rect.GetWorldCorners()[1];
        var origin = container.GetWorldCorners()[1];
        var size = rect.Rect.Size;
        return (Round(topLeft.X - origin.X), Round(origin.Y - topLeft.Y), Round(size.X), Round(size.Y));
    }

    private static float Round(float value) => MathF.Round(value, 3);
}
