/*
 * Evaluates the post-processing volumes for one camera and reads the blended bloom intensity.
 * Setup builds the camera and the volumes once in a shared host, and the benchmark repeats the
 * evaluation on that unchanged scene.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Rendering;

/// <summary>One camera's blend of three global volumes, each with bloom, vignette and depth of field overridden.</summary>
[MemoryDiagnoser]
public class VolumeBlendBenchmarks
{
    private HeadlessHost host = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        camera = new SceneObject("Main").AddComponent<Camera>();
        for (var i = 0; i < 3; i++)
        {
            // Priorities are 0, 1 and 2 with weights 0.5, 0.7 and 0.9, so no volume has full
            // weight. The profile is assigned first because the overrides below are added through
            // volume.Profile.
            var volume = new SceneObject("Volume" + i).AddComponent<Volume>();
            (volume.Priority, volume.Weight, volume.Profile) = (i, 0.5f + i * 0.2f, new VolumeProfile("Profile" + i));
            volume.Profile.Add<Bloom>(overrides: true).Intensity.Value = i + 1;
            volume.Profile.Add<Vignette>(overrides: true).Intensity.Value = 0.2f * i;
            volume.Profile.Add<DepthOfField>(overrides: true).FocusDistance.Value = 3 + i;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float BlendThreeVolumes() => PostProcessVolumes.For(host.Loop).Evaluate(camera).Get<Bloom>().Intensity.Value;
}
