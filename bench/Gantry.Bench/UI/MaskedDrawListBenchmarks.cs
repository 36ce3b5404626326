using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Masks;

namespace Gantry.Bench.UI;

/// <summary>
/// Building the draw list of a window of 500 images that sit under three nested stencil masks:
/// every image gets its stencil material from the shared cache, and each mask draws again to take
/// its bit back. The materials are settled in setup, so this is the steady per-frame cost.
/// </summary>
[MemoryDiagnoser]
public class MaskedDrawListBenchmarks
{
    private const int ImageCount = 500;

    private HeadlessHost host = null!;
    private RenderingSystem rendering = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        rendering = RenderingSystem.For(host.Loop);
        var canvas = new SceneObject("Window", withRect: true).AddComponent<Canvas>();
        var parent = canvas.Transform;
        for (var depth = 0; depth < 3; depth++)
        {
            var mask = Place($"Mask{depth}", parent, 10, 10, 1800 - depth * 100, 1000 - depth * 100);
            mask.SceneObject.AddComponent<Image>();
            mask.SceneObject.AddComponent<Mask>();
            parent = mask;
        }
        for (var i = 0; i < ImageCount; i++) Place($"Image{i}", parent, i % 25 * 60, i / 25 * 40, 50, 30).SceneObject.AddComponent<Image>();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildDrawList() => rendering.BuildFrame().Passes.Count;

    private static Transform Place(string name, Transform parent, float x, float y, float width, float height)
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }
}
