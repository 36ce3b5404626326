using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Entity.Bones;

/// <summary>
/// A small model whose looping legacy clip poses its bones every frame: "Spine/Arm" turned to
/// (20, 45, 5), its sibling "Arm_Gun" two units in front of it turned to yaw 30, "Arm_Pad" half a
/// unit from it, and "Spine/Hand" sliding along x from 0 to 1 each second.
/// </summary>
internal sealed class AnimatedRig
{
    public static readonly Vector3 ArmAngles = new(20, 45, 5);
    public const float GunYaw = 30f;

    public AnimatedRig(params (string Path, string Property, AnimationCurve Curve)[] extraCurves)
    {
        Model = new SceneObject("Model").Transform;
        var spine = Child(Model, "Spine", Vector3.Zero);
        Arm = Child(spine, "Arm", new Vector3(0, 1, 0));
        Gun = Child(spine, "Arm_Gun", new Vector3(0, 1, 2));
        Pad = Child(spine, "Arm_Pad", new Vector3(0, 1, 0.5f));
        Hand = Child(spine, "Hand", Vector3.Zero);
        List<AnimationCurveBinding> curves =
        [
            Hold("Spine/Arm", "localEulerAngles.x", ArmAngles.X),
            Hold("Spine/Arm", "localEulerAngles.y", ArmAngles.Y),
            Hold("Spine/Arm", "localEulerAngles.z", ArmAngles.Z),
            Hold("Spine/Arm_Gun", "localEulerAngles.y", GunYaw),
            new("Spine/Hand", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 1)),
            .. extraCurves.Select(c => new AnimationCurveBinding(c.Path, c.Property, c.Curve)),
        ];
        var clip = new AnimationClip(1f, 60f, ClipWrapMode.Loop, curves, name: "pose");
        var animation = Model.SceneObject.AddComponent<LegacyAnimation>();
        animation.AddClip(clip, clip.Name);
        animation.Play(clip.Name);
    }

    public Transform Model { get; }
    public Transform Arm { get; }
    public Transform Gun { get; }
    public Transform Pad { get; }
    public Transform Hand { get; }

    public static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = localPosition;
        return child;
    }

    private static AnimationCurveBinding Hold(string path, string property, float value) => new(path, property, AnimationCurve.Constant(0, 1, value));
}
