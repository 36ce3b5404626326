using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Util.Transforms;

namespace Gantry.Tests.UI.Widgets.Motion;

/// <summary>
/// A 1280 x 720 screen stepped in tenths of a second: an orthographic UI camera off to the side
/// drawing a camera-space canvas 10 units before it, and a perspective main camera at the origin.
/// </summary>
internal sealed class MotionScene : IDisposable
{
    public MotionScene()
    {
        RenderingSystem.For(Host.Loop).SetScreenSize(1280, 720);
        Log = EngineLog.Capture();
        var ui = new SceneObject("UICamera");
        ui.Transform.Position = new Vector3(500, 0, 0);
        UICamera = ui.AddComponent<Camera>();
        UICamera.Orthographic = true;
        MainCamera = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
        Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = UICamera;
        Canvas.PlaneDistance = 10;
        Host.Step();
    }

    public HeadlessHost Host { get; } = new(0.1f);

    public LogCapture Log { get; }

    public Camera UICamera { get; }

    public Camera MainCamera { get; }

    public Canvas Canvas { get; }

    /// <summary>A 40 x 40 element with its pivot in the middle at the canvas point (x, y), counted from the canvas centre.</summary>
    public RectTransform Element(string name, float x, float y, Transform? parent = null)
    {
        var element = new SceneObject(name, withRect: true).RectTransform!;
        element.SetParent(parent ?? Canvas.Transform, keepWorldPose: false);
        element.SizeDelta = new Vector2(40, 40);
        element.AnchoredPosition = new Vector2(x, y);
        return element;
    }

    /// <summary>Where the element's pivot is in the UI camera's view.</summary>
    public static Vector2 Viewport(RectTransform element)
    {
        var point = TransformUtils.GetRectTransformViewportPoint(element);
        return new Vector2(MathF.Round(point.X, 3), MathF.Round(point.Y, 3));
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
