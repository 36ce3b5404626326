/*
 * Sets up two cameras, a canvas drawn by one of them, and a grid of scene objects, each paired
 * with a UI element whose mover follows it. The targets are kept in an array so that the benchmark
 * can shift them all before it steps the engine. Only the targets are moved by hand; the movers do
 * their work inside the step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Motion;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of 100 UI elements on a camera-space canvas each flying towards its own scene object,
/// which moves every frame, as the main camera sees it. The moves ping-pong so that none ends.
/// </summary>
[MemoryDiagnoser]
public class MovingBenchmarks
{
    private const int Count = 100;

    private readonly Transform[] targets = new Transform[Count];
    private HeadlessHost host = null!;
    private float sway = 0.01f;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1280, 720);
        var uiCamera = new SceneObject("UICamera").AddComponent<Camera>();
        uiCamera.Orthographic = true;
        // Keeps the UI camera 500 units to the side of the main one, so a target's world position
        // cannot serve directly as a position on the canvas.
        uiCamera.Transform.Position = new Vector3(500, 0, 0);
        new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera, canvas.PlaneDistance) = (CanvasRenderMode.ScreenSpaceCamera, uiCamera, 10);
        host.Step();
        for (var i = 0; i < Count; i++)
        {
            var element = new SceneObject("Item" + i, withRect: true);
            element.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            targets[i] = new SceneObject("Target" + i).Transform;
            // Lays the targets out ten to a row, with x and y from -5 to 4: number 37 lands at (2,
            // -2, 20).
            targets[i].Position = new Vector3(i % 10 - 5, i / 10 - 5, 20);
            var mover = element.AddComponent<UIMoving>();
            mover.wrapMode = ClipWrapMode.PingPong;
            mover.MoveToWorld(targets[i], 2f);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfMovesFollowingWorldPoints()
    {
        // The sign flips on each call, so the targets step 0.01 left, then 0.01 right, and do not
        // drift away over a long run.
        sway = -sway;
        foreach (var target in targets) target.Position += new Vector3(sway, 0, 0);
        host.Step();
    }
}
