using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Scene.Constraints;

/// <summary>
/// Turns its node so its forward axis points at the weighted position of its sources (world up
/// kept up), then by <see cref="RotationOffset"/>. The constraint's weight blends from
/// <see cref="RotationAtRest"/> (0) to that aim (1), both as local rotations.
/// </summary>
public sealed class LookAtConstraint : SourceConstraint
{
    /// <summary>Local Euler degrees the node has at weight 0.</summary>
    public Vector3 RotationAtRest { get; set; }

    /// <summary>Euler degrees added after the aim.</summary>
    public Vector3 RotationOffset { get; set; }

    protected override bool HasRest => true;

    protected override void Apply(IReadOnlyList<ConstraintSource> live, float weight)
    {
        var toward = BlendPositions(live, source => source.SourceTransform!.Position) - Transform.Position;
        if (toward.LengthSquared() < 1e-12f) return;
        var aim = Rotations.LookRotation(toward) * Rotations.Euler(RotationOffset);
        var local = Transform.Parent is { } parent ? Quaternion.Inverse(parent.Rotation) * aim : aim;
        Transform.LocalRotation = Quaternion.Slerp(Rotations.Euler(RotationAtRest), local, weight);
    }
}
