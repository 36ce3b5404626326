using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;

namespace Gantry.Bench.UI;

/// <summary>
/// Raycast-all at one point over 2 000 images in 10 overlay canvases on a 1920 x 1080 screen. In
/// the tiled layout each canvas is a 20 x 10 grid of images, so the point hits one per canvas; in the
/// stacked layout every image covers the point, the worst case.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Canvases = 10;
    private const int ImagesPerCanvas = 200;

    private HeadlessHost host = null!;
    private EventSystem events = null!;
    private readonly Vector2 point = new(1000, 500);

    [Params("tiled", "stacked")]
    public string Layout { get; set; } = "tiled";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        RenderingSystem.For(host.Loop).SetScreenSize(1920, 1080);
        var eventObject = new SceneObject("EventSystem");
        events = eventObject.AddComponent<EventSystem>();
        eventObject.AddComponent<PointerInputModule>();
        for (var c = 0; c < Canvases; c++)
        {
            var canvasObject = new SceneObject("Canvas" + c, withRect: true);
            canvasObject.AddComponent<Canvas>().SortOrder = c;
            canvasObject.AddComponent<GraphicRaycaster>();
            for (var i = 0; i < ImagesPerCanvas; i++) AddImage(canvasObject.Transform, i);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RaycastAll() => events.RaycastAll(point).Count;

    private void AddImage(Transform canvas, int index)
    {
        var image = new SceneObject("Image" + index, withRect: true);
        image.Transform.SetParent(canvas, keepWorldPose: false);
        var rect = image.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        if (Layout == "tiled")
        {
            rect.SizeDelta = new Vector2(96, 108);
            rect.AnchoredPosition = new Vector2(index % 20 * 96, index / 20 * 108);
        }
        else
        {
            rect.SizeDelta = new Vector2(1920, 1080);
        }
        image.AddComponent<Image>();
    }
}
