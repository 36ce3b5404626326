/*
 * Times a host step with rotation overrides and weapon synchronizers running, and the same step
 * with them disabled. Both variants get their scene from Build, which collects the measured
 * components in one list; the second setup then turns off what that list holds. A component added
 * to the scene but not to the list would run in both variants and drop out of the difference.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;

namespace Gantry.Bench.Entity;

/// <summary>
/// A frame of 50 animated rigs whose arm carries a rotation override with two followers, and 20
/// whose weapon is held to the animated hand by a synchronizer; against the same frame with those
/// components switched off, the difference is their LateUpdate.
/// </summary>
[MemoryDiagnoser]
public class BoneComponentBenchmarks
{
    private const int Overrides = 50;
    private const int Synchronizers = 20;

    private readonly List<Behaviour> components = [];
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(FrameWithTheComponents))]
    public void SetupOn() => Build();

    [GlobalSetup(Target = nameof(SameFrameWithThemOff))]
    public void SetupOff()
    {
        Build();
        // Switched off only after Build has taken its own step, so both variants start from a
        // scene that has gone through one frame with the components enabled.
        components.ForEach(c => c.Enabled = false);
    }

    private void Build()
    {
        host = new HeadlessHost();
        // The binding paths name the children that Rig creates right under the animated object.
        // Arm turns from 0 to 90 about y and Hand moves from 0 to 1 along x, so the pose keeps
        // changing as the clip runs.
        var clip = new AnimationClip(1f, 30f, ClipWrapMode.Loop,
        [
            new AnimationCurveBinding("Arm", "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1, 90)),
            new AnimationCurveBinding("Hand", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1)),
        ], name: "pose");
        for (var i = 0; i < Overrides; i++)
        {
            var rig = Rig("rig" + i, clip);
            Child(rig, "Arm_A", new Vector3(0, 0, 2));
            Child(rig, "Arm_B", new Vector3(0, 0, -2));
            var arm = rig.Find("Arm")!.SceneObject.AddComponent<RotationOverride>();
            arm.overrideAngles = new Vector3(0, 45, 0);
            arm.SetActiveRecord(true, 0f, false);
            components.Add(arm);
            // Build adds an override to Arm alone, so one found on another child comes from the
            // component itself; the search therefore follows the arm's activation. Children
            // without one give null, which OfType drops.
            components.AddRange(rig.Children.Select(c => c.SceneObject.GetComponent<RotationOverride>()).OfType<RotationOverride>());
        }
        for (var i = 0; i < Synchronizers; i++)
        {
            var rig = Rig("armed" + i, clip);
            var weapon = Child(rig, "Weapon_model", new Vector3(1, 0, 0));
            weapon.SceneObject.AddComponent<SkinnedMeshRenderer>().RootBone = Child(weapon, "Bone_Root", Vector3.Zero);
            var synchronizer = weapon.SceneObject.AddComponent<WeaponBoneSynchronizer>();
            synchronizer.StartSynchronization(rig.Find("Hand"));
            components.Add(synchronizer);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameWithTheComponents() => host.Step();

    [Benchmark(Baseline = true)]
    public void SameFrameWithThemOff() => host.Step();

    private static Transform Rig(string name, AnimationClip clip)
    {
        var rig = new SceneObject(name).Transform;
        Child(rig, "Arm", Vector3.Zero);
        Child(rig, "Hand", new Vector3(0, 1, 0));
        var animation = rig.SceneObject.AddComponent<LegacyAnimation>();
        animation.AddClip(clip, clip.Name);
        animation.Play(clip.Name);
        return rig;
    }

    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var child = new SceneObject(name).Transform;
        // The world pose is not kept, and the local position is set after the parent, so the
        // offset counts in the parent's space.
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = at;
        return child;
    }
}
