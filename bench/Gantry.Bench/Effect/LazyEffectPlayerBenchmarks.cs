using BenchmarkDotNet.Attributes;
using Gantry.Effect;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Bench.Effect;

/// <summary>
/// A window of 200 widgets, each with a lazy effect player of one template whose pool is warm:
/// hiding the window (its players give their effects back at the end of the frame) and showing it
/// again (each player spawns one from the pool and adopts it). The mean is per player.
/// </summary>
[MemoryDiagnoser]
public class LazyEffectPlayerBenchmarks
{
    private const int Players = 200;

    private EffectBenchGame game = null!;
    private SceneObject window = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new EffectBenchGame();
        EffectFactory.DefaultCullAbove = Players;
        window = new SceneObject("Window", withRect: true);
        window.AddComponent<Canvas>().SortOrder = 5;
        window.SetActive(false);
        for (var i = 0; i < Players; i++)
        {
            var widget = new SceneObject("Widget" + i, withRect: true);
            widget.Transform.SetParent(window.Transform, keepWorldPose: false);
            var player = widget.AddComponent<LazyEffectPlayer>();
            (player.EffectPath, player.IsSync, player.IsSetOrder) = (EffectBenchGame.Spark, true, true);
        }
        // Warm the pool: every instance a show spawns already exists, initialised.
        HideAndShow();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(OperationsPerInvoke = Players)]
    public void HideAndShow()
    {
        window.SetActive(true);
        game.Host.Step();
        window.SetActive(false);
        game.Host.Step();
    }
}
