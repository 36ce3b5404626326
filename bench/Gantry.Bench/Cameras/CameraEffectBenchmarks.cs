using BenchmarkDotNet.Attributes;
using Gantry.Cameras;
using Gantry.Cameras.Groups;
using Gantry.Engine.Hosting;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Bench.Cameras;

/// <summary>Adding and removing one camera effect on an active group of 10 cameras (the base and 9 effects), the brain showing it.</summary>
[MemoryDiagnoser]
[InvocationCount(2048)]
public class CameraEffectBenchmarks
{
    private HeadlessHost host = null!;
    private CameraGroup group = null!;
    private CameraEffectBase effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BaseCameraManager.Instance!.Init();
        group = CameraGroupManager.Instance!.CreateGroup("Bench")!;
        group.baseCamera!.AddPipelineComponent<FollowOffsetBody>();
        group.baseCamera.AddPipelineComponent<HardLookAtAim>();
        for (var i = 1; i < 10; i++) group.AddEffect(CameraEffectFactory.CreateEffect((int)CameraEffectType.Custom)!);
        CameraGroupManager.Instance.ActiveGroup(group);
        effect = CameraEffectFactory.CreateEffect((int)CameraEffectType.Follow)!;
        effect.SetPriority(20);
        effect.SetBlendTime(0.3f, 0.3f);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // The removed clones wait for a frame to be destroyed.
    [IterationCleanup]
    public void Frame() => host.Step(2);

    [Benchmark]
    public void AddAndRemoveEffect()
    {
        group.AddEffect(effect);
        group.RemoveEffect(effect);
    }
}
