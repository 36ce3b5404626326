using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Tests.Startup;

/// <summary>Where UI elements of the started sample lie on the screen, for simulated pointers.</summary>
internal static class ScreenPoints
{
    public static Vector2 Centre(RectTransform rect)
    {
        var canvas = Canvas.Of(rect.SceneObject)!;
        var camera = canvas.EffectiveRenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : canvas.RootCanvas.WorldCamera;
        return RectScreenMath.WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(rect.Rect.Center, 0)));
    }
}
