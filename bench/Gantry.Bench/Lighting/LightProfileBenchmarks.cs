using BenchmarkDotNet.Attributes;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Scene;
using Gantry.Lighting.Profiles;

namespace Gantry.Bench.Lighting;

/// <summary>
/// Eight light profiles in force, each with fog, ambient, shadow and ten light records on the same
/// ten lights: a frame with nothing to do, a frame whose pass merges them all and finds every
/// winner in effect, and a frame in which the winning profile changes and its records are applied.
/// </summary>
[MemoryDiagnoser]
public class LightProfileBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<LightProfileSwitcher> switchers = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < 10; i++) new SceneObject($"Light{i}").AddComponent<Light>();
        for (var p = 0; p < 8; p++)
        {
            var switcher = new SceneObject($"Profile{p}").AddComponent<LightProfileSwitcher>();
            switcher.Enabled = false;
            switcher.profile = new LightProfile
            {
                priority = p,
                fogData = new SerializedFogData { isEnable = true, mode = 2, fogColor = new Color(p / 8f, 0, 0), density = 0.01f * p, blendTime = 0.5f },
                envData = new SerializedEnvironmentData { active = true, ambientMode = SerializedEnvironmentData.TrilightMode, skyColor = new Color(0, p / 8f, 0), blendTime = 0.5f },
                shadowData = new SerializedShadowData { maxDistance = 10 + p, blendTime = 0.5f },
                lightData = [.. Enumerable.Range(0, 10).Select(i => new SerializedLightData { LightPath = $"Light{i}", LightIntensity = p, blendTime = 0.5f })],
            };
            switcher.Enabled = true;
            switchers.Add(switcher);
        }
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void FrameWithoutChange() => host.Step();

    [Benchmark]
    public void FrameMergingWithEveryWinnerInEffect()
    {
        var top = switchers[^1];
        LightProfileManager.Instance!.SetProfileActive(top.profile, true, top.SceneObject.Scene);
        host.Step();
    }

    [Benchmark]
    public void FrameWithTheWinnerChanged()
    {
        var top = switchers[^1];
        top.Enabled = !top.Enabled;
        host.Step();
    }
}
