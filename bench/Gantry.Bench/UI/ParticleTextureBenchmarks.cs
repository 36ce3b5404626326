/*
 * Builds ten raw images, each with a particle effect as its child and a ParticleTexture that is
 * pointed at that effect, then times plain engine steps. Setup steps the host three times first,
 * so that start-up work stays out of the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Particles;
using Gantry.Util;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of 10 particle textures, each an effect of 200 live particles drawn by its own camera
/// into its own render texture (each of another size), built into draw work by the recording backend.
/// </summary>
[MemoryDiagnoser]
public class ParticleTextureBenchmarks
{
    private const int TextureCount = 10;
    private const int ParticlesEach = 200;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Application.Screen.UpdateSize(1280, 720);
        ScreenUtils.UpdateScreenResolution();
        // A size of 360 is half the 720 screen height, and the empty culling mask keeps this
        // camera from drawing any layer itself.
        var source = new SceneObject("Camera2D").AddComponent<Camera>();
        (source.Orthographic, source.OrthographicSize, source.CullingMask) = (true, 360, 0);
        for (var i = 0; i < TextureCount; i++)
        {
            var holder = new SceneObject("Shown" + i, withRect: true);
            // The holder stays inactive until its effect is assigned, so the components first
            // become active fully wired.
            holder.SetActive(false);
            holder.RectTransform!.SizeDelta = new Vector2(100 + i, 100);
            holder.AddComponent<RawImage>();
            var effect = new SceneObject("Effect");
            effect.Transform.SetParent(holder.Transform, keepWorldPose: false);
            // At 100000 a second the cap of 200 is due within 2 ms, and the long lifetime then
            // keeps the count level.
            var system = effect.AddComponent<ParticleSystem>();
            (system.EmissionRate, system.StartLifetime, system.MaxParticles) = (100000, 1000, ParticlesEach);
            effect.AddComponent<ParticleSystemRenderer>();
            holder.AddComponent<ParticleTexture>().particle = effect;
            holder.SetActive(true);
        }
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
