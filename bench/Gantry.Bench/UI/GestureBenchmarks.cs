using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.UI.Widgets.Input;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of a two-finger gesture on a 1920 x 1080 screen: a full-screen gesture surface under
/// 30 full-screen pass-through layers, each handing presses and drags to the next one down. Both fingers
/// move every frame, back and forth, so every frame raises pinch, rotate or move gestures.
/// </summary>
[MemoryDiagnoser]
public class GestureBenchmarks
{
    [Params(0, 30)]
    public int Layers { get; set; }

    private HeadlessHost host = null!;
    private SimulatedInput input = null!;
    private int frame;
    private int gestures;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1920, 1080);
        input = new SimulatedInput();
        InputState.For(host.Loop).UseSource(input);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var surface = FullScreen("Surface", canvas.Transform);
        surface.AddComponent<Image>();
        surface.AddComponent<UIDragPinchHandler>().onEventActive.AddListener((_, _) => gestures++);
        for (var i = 0; i < Layers; i++) AddLayer(FullScreen("Layer" + i, canvas.Transform));
        host.Step();
        input.TouchDown(0, new Vector2(800, 540));
        input.TouchDown(1, new Vector2(1120, 540));
        host.Step();
        input.TouchMove(0, new Vector2(760, 540));
        input.TouchMove(1, new Vector2(1160, 560));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int TwoFingerFrame()
    {
        var swing = ++frame % 2 == 0 ? 20f : -20f;
        input.TouchMove(0, new Vector2(760 - swing, 540 + swing));
        input.TouchMove(1, new Vector2(1160 + swing, 560 - swing));
        host.Step();
        return gestures;
    }

    /// <summary>A layer that hands presses, releases and drags to the next element down.</summary>
    private static void AddLayer(SceneObject layer)
    {
        layer.AddComponent<UIEmptyRaycast>();
        layer.AddComponent<UIClickThrough>().passUpDownEvent = true;
        layer.AddComponent<UIDragThrough>();
    }

    private static SceneObject FullScreen(string name, Transform canvas)
    {
        var element = new SceneObject(name, withRect: true);
        element.Transform.SetParent(canvas, keepWorldPose: false);
        var rect = element.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return element;
    }
}
