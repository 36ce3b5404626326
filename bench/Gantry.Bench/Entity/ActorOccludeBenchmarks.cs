using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Cameras;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Entity.Occlusion;

namespace Gantry.Bench.Entity;

/// <summary>
/// A frame in which 30 actors in view each cast their occlusion ray past 10 colliders, every other
/// one through a tagged wall; against the same frame with the tests off, the difference is one
/// occlusion pass.
/// </summary>
[MemoryDiagnoser]
public class ActorOccludeBenchmarks
{
    private const int Actors = 30;
    private const int Colliders = 10;

    private readonly List<ActorOcclude> tests = [];
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FrameWithTheTests))]
    public void SetupOn() => Build();

    [GlobalSetup(Target = nameof(SameFrameWithThemOff))]
    public void SetupOff()
    {
        Build();
        tests.ForEach(t => t.Enabled = false);
    }

    private void Build()
    {
        host = new HeadlessHost(frameDelta: 0.1f);
        BaseCameraManager.Instance!.Init();
        BaseCameraManager.Instance.mainCamera!.Transform.Position = new Vector3(0, 1, -10);
        for (var i = 0; i < Colliders; i++)
        {
            var wall = new SceneObject("Wall" + i) { Tag = i % 2 == 0 ? ActorOcclude.OccludeTag : "Untagged" };
            wall.Transform.Position = new Vector3(i - Colliders / 2, 1, -5);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4, 0.2f);
        }
        for (var i = 0; i < Actors; i++)
        {
            var actor = new SceneObject("Actor" + i);
            actor.Transform.Position = new Vector3((i % 10 - 5) * 0.5f, 0, 0);
            var test = actor.AddComponent<ActorOcclude>();
            // Shorter than a frame: every frame tests.
            test.SetData(0.01f, "", 2);
            tests.Add(test);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithTheTests() => host.Step();

    [Benchmark(Baseline = true)]
    public void SameFrameWithThemOff() => host.Step();
}
