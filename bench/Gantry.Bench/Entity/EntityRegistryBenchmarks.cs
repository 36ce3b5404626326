using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Entity;

namespace Gantry.Bench.Entity;

/// <summary>
/// A thousand entities made in one group, each with its head anchor, then released by the group
/// and destroyed at the frame's end: the cost per entity of a battle's worth of actors coming and going.
/// </summary>
[MemoryDiagnoser]
public class EntityRegistryBenchmarks
{
    private const int Entities = 1000;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Entities)]
    public void CreateAndReleaseWithHeadAnchor()
    {
        for (var id = 1; id <= Entities; id++) EntityFactory.CreateEntity(id, "Actor", "Battle", "Battle");
        EntityFactory.ReleaseEntities("Battle");
        host.Step();
    }
}
