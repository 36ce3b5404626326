using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>
/// Points the aim axis of <see cref="AimTransform"/> (a direction in its local space, the barrel of
/// a weapon) at <see cref="IKPosition"/>, or at <see cref="Target"/> while one is set, by turning
/// the bones of a chain. Each pass walks the chain root first, and each bone takes its weight's
/// share of the turn still left when it comes, so a chain ending in a bone of weight 1 aims fully
/// and the bones before it spread the turn; further passes take out what moving the aimed
/// transform left. The solve then counts by <see cref="IKSolver.IKPositionWeight"/>.
/// </summary>
[StoredType("IKSolverAim")]
public sealed class IKSolverAim : IKSolver
{
    private readonly List<Transform> live = [];
    private readonly List<IKBone> liveBones = [];
    private Quaternion[] animated = [];
    private readonly ChainPlaces chain = new();

    /// <summary>Followed while set: its position becomes <see cref="IKPosition"/> at each update.</summary>
    [Stored("target")]
    public Transform? Target { get; set; }

    [Stored("aimTransform")]
    public Transform? AimTransform { get; set; }

    /// <summary>The aimed direction in <see cref="AimTransform"/>'s local space.</summary>
    [Stored("axis")]
    public Vector3 Axis { get; set; } = Directions.Forward;

    [Stored("bones")]
    public List<IKBone> Bones { get; set; } = [];

    [Stored("iterations")]
    public int Iterations { get; set; } = 4;

    /// <summary>The aim axis in world space, as the pose is now (zero without an aimed transform).</summary>
    public Vector3 AimDirection => EngineObject.IsAlive(AimTransform) ? AimTransform!.TransformDirection(Axis) : Vector3.Zero;

    /// <summary>Replaces the chain: bones root first, each with the weight at the same place (1 where none is given).</summary>
    public void SetChain(IReadOnlyList<Transform?> bones, IReadOnlyList<float>? weights = null) =>
        Bones = [.. bones.Select((bone, i) => new IKBone(bone, weights is not null && i < weights.Count ? weights[i] : 1f))];

    public override IReadOnlyList<Transform> LiveBones()
    {
        live.Clear();
        foreach (var bone in Bones)
        {
            if (EngineObject.IsAlive(bone.Transform)) live.Add(bone.Transform!);
        }
        return live;
    }

    protected override Vector3 SolvedPoint()
    {
        if (EngineObject.IsAlive(Target)) IKPosition = Target!.Position;
        return IKPosition;
    }

    protected override void Solve(Vector3 point, float weight)
    {
        if (!EngineObject.IsAlive(AimTransform) || Axis.LengthSquared() < 1e-12f) return;
        liveBones.Clear();
        foreach (var bone in Bones)
        {
            if (EngineObject.IsAlive(bone.Transform)) liveBones.Add(bone);
        }
        if (liveBones.Count == 0) return;
        if (weight < 1f) RememberAnimated();
        chain.Measure(liveBones, AimTransform!, Axis);
        for (var pass = 0; pass < Math.Max(1, Iterations); pass++)
        {
            for (var i = 0; i < liveBones.Count; i++)
            {
                chain.Turned(i, Turn(liveBones[i].Transform!, chain.AimDirection, point - chain.AimPosition, liveBones[i].Share));
            }
            if (Aligned(chain.AimDirection, point - chain.AimPosition)) break;
        }
        if (weight < 1f) BlendFromAnimated(weight);
    }

    private void RememberAnimated()
    {
        if (animated.Length < liveBones.Count) animated = new Quaternion[liveBones.Count];
        for (var i = 0; i < liveBones.Count; i++) animated[i] = liveBones[i].Transform!.LocalRotation;
    }

    private void BlendFromAnimated(float weight)
    {
        for (var i = 0; i < liveBones.Count; i++)
        {
            var bone = liveBones[i].Transform!;
            bone.LocalRotation = Quaternion.Slerp(animated[i], bone.LocalRotation, weight);
        }
    }
}
