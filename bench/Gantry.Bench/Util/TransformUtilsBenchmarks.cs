/*
 * Measures two opposite conversions for a nested UI element: from the element to a screen
 * position, and from a screen point back to a world position. Setup builds the scene once in a
 * headless host and keeps the host and the deepest element in fields that both benchmarks read.
 * Cleanup disposes the host afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.Bench.Util;

/// <summary>One UI element three levels under a camera-space canvas: a screen position and the placement back from it.</summary>
[MemoryDiagnoser]
public class TransformUtilsBenchmarks
{
    private HeadlessHost host = null!;
    private RectTransform element = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1280, 720);
        var canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = new SceneObject("Camera").AddComponent<Camera>();
        var parent = canvas.Transform;
        for (var level = 0; level < 3; level++)
        {
            var node = new SceneObject("Level" + level, withRect: true);
            node.Transform.SetParent(parent, keepWorldPose: false);
            node.RectTransform!.SizeDelta = new Vector2(200, 100);
            node.RectTransform.AnchoredPosition = new Vector2(10, 5);
            parent = node.Transform;
        }
        // The cast holds because the loop's last node was made with withRect: true.
        element = (RectTransform)parent;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector2 ScreenPosition() => TransformUtils.GetRectTransformScreenPosition(element, Vector2.One);

    /// <summary>
    /// On the 1280 by 720 screen this point lies 60 and 40 pixels off the centre (640, 360).
    /// </summary>
    [Benchmark]
    public bool PlacementFromScreenPoint() => TransformUtils.RectTransformScreenPointToWorldPosition(element, new Vector2(700, 400), Vector2.One, out _);
}
