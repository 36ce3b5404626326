/*
 * Setup creates separate bone chains, spaced 3 units apart, and gives each a solver at full
 * weight. An invocation moves the targets to the other side and steps the host once, so the timing
 * covers the whole frame and not the solvers alone. The frame counter lives across invocations and
 * only its parity matters.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// One frame of 50 aim solvers, each on a five-bone chain ending in a muzzle, their targets swinging
/// from side to side every frame so each LateUpdate solves from the rest pose again.
/// </summary>
[MemoryDiagnoser]
public class AimSolveBenchmarks
{
    private const int Count = 50;
    private const int ChainLength = 5;
    private readonly List<AimIK> solvers = [];
    private HeadlessHost host = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < Count; i++)
        {
            var root = new SceneObject("Aimer" + i);
            root.Transform.Position = new Vector3(i * 3, 0, 0);
            var bones = new List<Transform?>();
            var parent = root.Transform;
            for (var b = 0; b < ChainLength; b++)
            {
                var bone = new SceneObject("Bone" + b).Transform;
                bone.SetParent(parent, keepWorldPose: false);
                // The first bone sits on the root and the other four follow 0.4 apart, so with its
                // own 0.5 the muzzle starts 2.1 in front of the root.
                bone.LocalPosition = b == 0 ? Vector3.Zero : new Vector3(0, 0, 0.4f);
                bones.Add(bone);
                parent = bone;
            }
            var muzzle = new SceneObject("Muzzle").Transform;
            muzzle.SetParent(parent, keepWorldPose: false);
            muzzle.LocalPosition = new Vector3(0, 0, 0.5f);
            var ik = root.AddComponent<AimIK>();
            // One weight per bone, rising towards the muzzle; changing ChainLength means changing
            // this list too.
            ik.Solver.SetChain(bones, [0.1f, 0.2f, 0.3f, 0.5f, 1f]);
            ik.Solver.AimTransform = muzzle;
            ik.Solver.IKPositionWeight = 1f;
            solvers.Add(ik);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FiftyAimSolvesInOneFrame()
    {
        var side = (frame++ & 1) == 0 ? 1f : -1f;
        // The target is relative to its own root: for the solver at x 6 it alternates between x 12
        // and x 0.
        foreach (var ik in solvers) ik.Solver.IKPosition = ik.Transform.Position + new Vector3(6 * side, 2, 4);
        host.Step();
    }
}
