using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// The cost of one engine frame with 10 000 or 100 000 updating behaviours, against a bare loop of as
/// many virtual calls on small objects allocated one after another, and against the same bare loop
/// over the behaviours themselves (which lie among their scene objects' other parts, so that loop
/// shows what their place in memory costs and what is left is the frame's own).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    [Params(10_000, 100_000)]
    public int Count { get; set; }

    private HeadlessHost host = null!;
    private Counter[] plain = null!;
    private CountingBehaviour[] behaviours = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        behaviours = new CountingBehaviour[Count];
        for (var i = 0; i < Count; i++) behaviours[i] = new SceneObject("o" + i).AddComponent<CountingBehaviour>();
        host.Step();
        plain = new Counter[Count];
        for (var i = 0; i < Count; i++) plain[i] = new CountingCounter();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        foreach (var counter in plain) counter.Tick();
    }

    [Benchmark]
    public void PlainVirtualCallsOnTheBehaviours()
    {
        foreach (var behaviour in behaviours) behaviour.Tick();
    }

    [Benchmark]
    public void EngineFrame() => host.Step();

    private class CountingBehaviour : Behaviour
    {
        public int Ticks { get; private set; }

        public virtual void Tick() => Ticks++;

        protected override void Update() => Ticks++;
    }

    private abstract class Counter
    {
        public abstract void Tick();
    }

    private sealed class CountingCounter : Counter
    {
        public int Ticks { get; private set; }

        public override void Tick() => Ticks++;
    }
}
