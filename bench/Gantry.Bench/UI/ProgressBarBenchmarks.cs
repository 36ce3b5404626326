using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of 300 material bars filling at once, each by its own timed fill, drawn by the
/// recording backend; against the same bars standing still.
/// </summary>
[MemoryDiagnoser]
public class ProgressBarBenchmarks
{
    private const int BarCount = 300;

    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Filling { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BarShaders.Register();
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < BarCount; i++)
        {
            var bar = new SceneObject("Bar" + i, withRect: true);
            bar.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            var rect = bar.RectTransform!;
            rect.SizeDelta = new Vector2(200, 10);
            rect.AnchoredPosition = new Vector2(i % 6 * 210 - 600, i / 6 * 12 - 300);
            bar.AddComponent<Image>();
            var progress = i % 2 == 0 ? bar.AddComponent<UIProgressBar>() : (UIMaterialProgressBase)bar.AddComponent<UIProgressCircle>();
            // Long enough that every measured frame is a frame of filling.
            if (Filling) progress.SetProgressDuration(0, 1, 1e6f, 1);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfBars() => host.Step();
}
