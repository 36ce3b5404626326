using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// One frame of 50 looping particle systems holding 200 particles each (with gravity, colour and
/// size over lifetime): every system simulated one 60th of a second, then the frame's draw work
/// recorded, which builds each system's camera-facing quads. Target: under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class ParticleFrameBenchmarks
{
    private const int Systems = 50, ParticlesEach = 200;
    private readonly List<ParticleSystem> systems = [];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Loop.Random.InitState(64);
        var camera = new SceneObject("Main").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -30);
        var fade = new Gantry.Engine.Core.Gradient();
        fade.SetKeys([], [new(1, 0), new(0, 1)]);
        for (var i = 0; i < Systems; i++)
        {
            var holder = new SceneObject("Sparks" + i);
            holder.Transform.Position = new Vector3(i % 10 - 5, i / 10 - 2.5f, 0);
            holder.SetActive(false);
            var system = holder.AddComponent<ParticleSystem>();
            (system.PlayOnAwake, system.EmissionRate, system.MaxParticles, system.StartLifetime, system.GravityModifier) = (false, 1000, ParticlesEach, 60, 0.1f);
            (system.ColorOverLifetime, system.SizeOverLifetime) = (fade, Gantry.Engine.Core.AnimationCurve.Linear(0, 1, 1, 0));
            holder.AddComponent<ParticleSystemRenderer>();
            holder.SetActive(true);
            system.Simulate(1, withChildren: false, restart: true);
            system.Play(withChildren: false);
            systems.Add(system);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int SimulateAndRecordOneFrame()
    {
        foreach (var system in systems) system.Simulate(1 / 60f);
        return RenderingSystem.For(host.Loop).BuildFrame().Passes.Count;
    }
}
