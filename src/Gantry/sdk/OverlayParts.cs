using System.Numerics;
using Gantry.Engine.Fonts;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Runtime;

namespace Gantry.Sdk;

/// <summary>
/// Builds the framework-drawn stand-ins of the device's native overlays (the confirm box, the busy
/// spinner) from plain UI parts, with no template and no loaded asset.
/// </summary>
internal static class OverlayParts
{
    /// <summary>A screen canvas under the UI misc root node, drawn above the game at <paramref name="sortOrder"/>.</summary>
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var root = new SceneObject(name, withRect: true);
        root.Transform.SetParent(RootNodeManager.Instance?.GetNode(NodeType.UIMisc), keepWorldPose: false);
        root.AddComponent<Engine.UI.Canvases.Canvas>().SortOrder = sortOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    public static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string? text, float fontSize)
    {
        var label = Place<Label>(name, parent, position, size);
        label.Text = text ?? "";
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A child centred on its parent at <paramref name="position"/>.</summary>
    public static T Place<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Behaviour, new()
    {
        var child = new SceneObject(name, withRect: true);
        child.Transform.SetParent(parent, keepWorldPose: false);
        var rect = child.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return child.AddComponent<T>();
    }

    public static T Stretch<T>(T graphic) where T : Graphic
    {
        var rect = graphic.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return graphic;
    }
}
