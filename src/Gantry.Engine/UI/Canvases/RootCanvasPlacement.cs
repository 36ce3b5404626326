using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// Drives the rect of a root canvas in a screen mode. Its rect is the screen divided by the scale
/// factor. On the overlay one canvas unit is that many pixels and world space is screen pixels;
/// in camera mode the rect fills the camera's view on a plane at the plane distance.
/// </summary>
internal static class RootCanvasPlacement
{
    public static void Apply(Canvas canvas, Vector2 screen)
    {
        var mode = canvas.EffectiveRenderMode;
        if (mode == CanvasRenderMode.WorldSpace) return;
        var camera = canvas.WorldCamera;
        var pixels = mode == CanvasRenderMode.ScreenSpaceCamera && camera is not null
            ? new Vector2(camera.PixelRect.Width, camera.PixelRect.Height)
            : screen;
        var factor = CanvasScaler.Of(canvas.SceneObject) is { Enabled: true } scaler ? scaler.FactorFor(pixels) : canvas.ScaleFactor;
        if (factor <= 0 || !float.IsFinite(factor)) factor = 1f;
        canvas.ScaleFactor = factor;

        var rect = (RectTransform)canvas.Transform;
        SetIfChanged(rect.AnchorMin, Vector2.Zero, value => rect.AnchorMin = value);
        SetIfChanged(rect.AnchorMax, Vector2.Zero, value => rect.AnchorMax = value);
        SetIfChanged(rect.Pivot, new Vector2(0.5f, 0.5f), value => rect.Pivot = value);
        SetIfChanged(rect.SizeDelta, pixels / factor, value => rect.SizeDelta = value);
        if (mode == CanvasRenderMode.ScreenSpaceCamera && camera is not null) PlaceBefore(rect, camera, canvas.PlaneDistance, pixels.Y / factor);
        else PlaceOnScreen(rect, screen, factor);
    }

    private static void PlaceOnScreen(RectTransform rect, Vector2 screen, float factor)
    {
        rect.Rotation = Quaternion.Identity;
        rect.Position = new Vector3(screen / 2, 0);
        rect.LocalScale = new Vector3(factor, factor, factor);
    }

    private static void PlaceBefore(RectTransform rect, Camera camera, float distance, float canvasHeight)
    {
        var view = camera.Transform;
        var viewHeight = camera.Orthographic
            ? 2 * camera.OrthographicSize
            : 2 * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var scale = canvasHeight > 0 ? viewHeight / canvasHeight : 1f;
        rect.Rotation = view.Rotation;
        rect.Position = view.Position + view.Forward * distance;
        rect.LocalScale = new Vector3(scale, scale, scale);
    }

    private static void SetIfChanged(Vector2 current, Vector2 wanted, Action<Vector2> set)
    {
        if (current != wanted) set(wanted);
    }
}
