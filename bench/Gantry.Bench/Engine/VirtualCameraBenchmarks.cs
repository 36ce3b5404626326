/*
 * Times a host step while a camera brain blends between two shots, and the same step with no
 * virtual cameras. Setup brings the blend about by changing a priority between two steps, and
 * throws if none is running, so a run cannot start without it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Bench.Engine;

/// <summary>
/// One headless frame with a brain over 20 virtual cameras (a damped follow-offset body and
/// two-octave noise each, following a moving target) while a blend between two of them runs; with 0
/// cameras, the frame's own share.
/// </summary>
[MemoryDiagnoser]
public class VirtualCameraBenchmarks
{
    [Params(0, 20)]
    public int Count { get; set; }

    private HeadlessHost host = null!;
    private Transform target = null!;
    private VirtualCameraBrain brain = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { FrameDelta = 1f / 60 };
        var output = new SceneObject("Output");
        output.AddComponent<Camera>();
        brain = output.AddComponent<VirtualCameraBrain>();
        // At 1/60 a frame, a blend time of 1e6 takes 60 million steps to finish, so it stays in
        // progress through the measured ones.
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1e6f);
        target = new SceneObject("Target").Transform;
        var profile = new NoiseProfile
        {
            Position = [new NoiseOctave { Frequency = new Vector3(0.5f), Amplitude = new Vector3(0.1f) }, new NoiseOctave { Frequency = new Vector3(2.1f), Amplitude = new Vector3(0.02f) }],
            Orientation = [new NoiseOctave { Frequency = new Vector3(0.7f), Amplitude = new Vector3(1f) }],
        };
        VirtualCamera? last = null;
        for (var i = 0; i < Count; i++)
        {
            var shot = new SceneObject("Shot" + i).AddComponent<VirtualCamera>();
            shot.Follow = target;
            shot.Priority = i;
            var body = shot.AddPipelineComponent<FollowOffsetBody>();
            body.FollowOffset = new Vector3(i, 2, -6);
            shot.AddPipelineComponent<CameraNoise>().Profile = profile;
            last = shot;
        }
        host.Step();
        if (last is null) return;
        // The first step ran with shot 19 at the top priority; at -1 it falls below the others, so
        // the second step starts a blend towards shot 18.
        last.Priority = -1;
        host.Step();
        if (!brain.IsBlending) throw new InvalidOperationException("The benchmark needs a blend in progress.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithCamerasAndABlend()
    {
        // The target moves on each call, so the following cameras have a new position to track.
        target.Position += new Vector3(0.01f, 0, 0);
        host.Step();
    }
}
