using BenchmarkDotNet.Attributes;
using Gantry.Effect;

namespace Gantry.Bench.Effect;

/// <summary>
/// Creating and releasing pooled effects of one template whose pool is warm: 1 000 synchronous
/// creates (each spawns an instance from the pool and runs its callback), then 1 000 releases
/// (each resets the controller and despawns it). The mean over 1 000 gives one create/release pair.
/// </summary>
[MemoryDiagnoser]
public class EffectFactoryBenchmarks
{
    private const int Count = 1_000;

    private readonly EffectController[] created = new EffectController[Count];
    private EffectBenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new EffectBenchGame();
        // Warm the pool: every instance the benchmark spawns already exists, initialised.
        EffectFactory.DefaultCullAbove = Count;
        CreateAndReleaseAll();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(OperationsPerInvoke = Count)]
    public void CreateAndReleaseAll()
    {
        for (var i = 0; i < Count; i++) created[i] = EffectFactory.CreateEffectSync(EffectBenchGame.Spark)!;
        for (var i = 0; i < Count; i++) EffectFactory.ReleaseEffect(created[i].Eid);
    }
}
