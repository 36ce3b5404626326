using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;

namespace Gantry.Util.Transforms;

/// <summary>
/// Positions of UI elements between their rectangle, the screen, the viewport, the world and a
/// canvas. The camera of a conversion is the one that draws the element's root canvas: the main
/// camera for a world-space canvas, the canvas's own camera in camera space, none for the overlay,
/// whose world space is screen pixels. An element under no canvas converts to zero.
/// </summary>
[LuaExport]
public static partial class TransformUtils
{
    /// <summary>World position of the element's point at the normalised <paramref name="pivot"/>.</summary>
    public static Vector3 GetRectTransformWorldPosition(RectTransform element, Vector2 pivot) =>
        OffsetFromPivot(element, element.Position, pivot - element.Pivot);

    public static Vector2 GetRectTransformScreenPosition(RectTransform element, Vector2 pivot)
    {
        if (!TryDrawingCamera(element, out var camera)) return Vector2.Zero;
        var world = GetRectTransformWorldPosition(element, pivot);
        return camera is null ? new Vector2(world.X, world.Y) : ToVector2(camera.WorldToScreenPoint(world));
    }

    /// <summary>The element's own position as a viewport point; under the overlay, its world position.</summary>
    public static Vector3 GetRectTransformViewportPoint(RectTransform element)
    {
        if (!TryDrawingCamera(element, out var camera)) return Vector3.Zero;
        return camera?.WorldToViewportPoint(element.Position) ?? element.Position;
    }

    /// <summary>The nearest canvas above the element, its own node not included.</summary>
    public static Canvas? GetCanvasInAllParent(RectTransform element) =>
        element.Parent is { } parent ? Canvas.Of(parent.SceneObject) : null;

    /// <summary>
    /// Where the element's pivot must be for its <paramref name="alignPivot"/> point to lie under the
    /// screen point, cast onto its parent's plane with the root canvas's camera. False, with the
    /// zero point, when the line of sight misses that plane.
    /// </summary>
    public static bool RectTransformScreenPointToWorldPosition(RectTransform element, Vector2 screenPoint, Vector2 alignPivot, out Vector3 worldPosition)
    {
        var canvas = GetCanvasInAllParent(element) ?? throw new ArgumentException($"{element.SceneObject.Name} is under no canvas", nameof(element));
        var parent = element.Parent as RectTransform ?? throw new ArgumentException($"The parent of {element.SceneObject.Name} is not a UI element", nameof(element));
        var camera = canvas.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.RootCanvas.WorldCamera;
        worldPosition = Vector3.Zero;
        if (!RectScreenMath.ScreenPointToWorldPointInRectangle(parent, screenPoint, camera, out var hit)) return false;
        worldPosition = OffsetFromPivot(element, hit, element.Pivot - alignPivot);
        return true;
    }

    /// <summary>The element's rectangle in the local space of the canvas's UI element.</summary>
    public static Rect RectTransformToCanvasSpace(RectTransform element, RectTransform canvasRect)
    {
        var scale = element.LossyScale / canvasRect.LossyScale;
        var (width, height) = (element.Rect.Width * scale.X, element.Rect.Height * scale.Y);
        var local = canvasRect.InverseTransformPoint(element.Position);
        return new Rect(local.X - width * element.Pivot.X, local.Y - height * element.Pivot.Y, width, height);
    }

    /// <summary>
    /// The world point, seen through <paramref name="camera"/> (none for an overlay canvas), in the
    /// local space of the canvas's UI element; nil when it cannot be placed there.
    /// </summary>
    public static Vector2? WorldToCanvasLocalPosition(Canvas canvas, RectTransform canvasRect, Camera? camera, Vector3 position)
    {
        var overlay = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        var screen = RectScreenMath.WorldToScreenPoint(overlay ? null : camera, position);
        return RectScreenMath.ScreenPointToLocalPointInRectangle(canvasRect, screen, overlay ? null : canvas.WorldCamera, out var local) ? local : null;
    }

    private static Vector3 OffsetFromPivot(RectTransform element, Vector3 from, Vector2 pivotDelta)
    {
        var scale = element.LossyScale;
        return from + element.Right * (pivotDelta.X * element.Rect.Width * scale.X) + element.Up * (pivotDelta.Y * element.Rect.Height * scale.Y);
    }

    private static bool TryDrawingCamera(RectTransform element, out Camera? camera)
    {
        camera = null;
        if (Canvas.Of(element.SceneObject)?.RootCanvas is not { } root) return false;
        camera = root.RenderMode switch
        {
            CanvasRenderMode.WorldSpace => Camera.Main,
            CanvasRenderMode.ScreenSpaceCamera => root.WorldCamera,
            _ => null,
        };
        return true;
    }

    private static Vector2 ToVector2(Vector3 value) => new(value.X, value.Y);
}
