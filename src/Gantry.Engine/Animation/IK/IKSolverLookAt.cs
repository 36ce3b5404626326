using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation.IK;

/// <summary>
/// Turns a body (the spine bones, root first), then the head, then each eye so their look axis
/// (<see cref="Axis"/>, in each bone's local space) points at <see cref="IKSolver.IKPosition"/>.
/// The body shares <see cref="BodyWeight"/> of its turn over its bones, the head takes
/// <see cref="HeadWeight"/> of what is left for it, each eye <see cref="EyesWeight"/> of its own.
/// A clamp weight c caps a part's turn at (1 - c) x 180 degrees: 0 lets it look anywhere, 0.5 no
/// more than a right angle aside, 1 not at all.
/// </summary>
[StoredType("IKSolverLookAt")]
public sealed class IKSolverLookAt : IKSolver
{
    private readonly List<Transform> live = [];

    [Stored("spine")]
    public List<IKBone> Spine { get; set; } = [];

    [Stored("head")]
    public Transform? Head { get; set; }

    [Stored("eyes")]
    public List<Transform?> Eyes { get; set; } = [];

    /// <summary>The look direction of every bone of the solver, in that bone's local space.</summary>
    [Stored("axis")]
    public Vector3 Axis { get; set; } = Directions.Forward;

    [Stored("bodyWeight")]
    public float BodyWeight { get; set; } = 0.5f;

    [Stored("headWeight")]
    public float HeadWeight { get; set; } = 1f;

    [Stored("eyesWeight")]
    public float EyesWeight { get; set; } = 1f;

    [Stored("clampWeight")]
    public float ClampWeight { get; set; } = 0.5f;

    [Stored("clampWeightHead")]
    public float ClampWeightHead { get; set; } = 0.5f;

    [Stored("clampWeightEyes")]
    public float ClampWeightEyes { get; set; } = 0.5f;

    public override IReadOnlyList<Transform> LiveBones()
    {
        live.Clear();
        foreach (var bone in Spine)
        {
            if (EngineObject.IsAlive(bone.Transform)) live.Add(bone.Transform!);
        }
        if (EngineObject.IsAlive(Head)) live.Add(Head!);
        foreach (var eye in Eyes)
        {
            if (EngineObject.IsAlive(eye)) live.Add(eye!);
        }
        return live;
    }

    protected override void Solve(Vector3 point, float weight)
    {
        var left = Spine.Count(bone => EngineObject.IsAlive(bone.Transform));
        foreach (var bone in Spine)
        {
            if (!EngineObject.IsAlive(bone.Transform)) continue;
            // Each bone takes 1 / (bones left) of the body's remaining turn, so the body's turn is shared evenly.
            LookWith(bone.Transform!, point, Clamp(BodyWeight) * weight * bone.Share / left--, ClampWeight);
        }
        if (EngineObject.IsAlive(Head)) LookWith(Head!, point, Clamp(HeadWeight) * weight, ClampWeightHead);
        foreach (var eye in Eyes)
        {
            if (EngineObject.IsAlive(eye)) LookWith(eye!, point, Clamp(EyesWeight) * weight, ClampWeightEyes);
        }
    }

    private void LookWith(Transform bone, Vector3 point, float share, float clamp) =>
        Turn(bone, bone.TransformDirection(Axis), point - bone.Position, share, (1f - Clamp(clamp)) * 180f);

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
