using System.Numerics;

namespace Gantry.Engine.Scene.Constraints;

/// <summary>Keeps its node at the weighted world rotation of its sources.</summary>
public sealed class RotationConstraint : SourceConstraint
{
    protected override void Apply(IReadOnlyList<ConstraintSource> live, float weight) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, BlendRotations(live, source => source.SourceTransform!.Rotation), weight);
}
