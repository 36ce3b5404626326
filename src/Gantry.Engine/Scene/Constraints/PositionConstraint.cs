using System.Numerics;

namespace Gantry.Engine.Scene.Constraints;

/// <summary>Keeps its node at the weighted world position of its sources.</summary>
public sealed class PositionConstraint : SourceConstraint
{
    protected override void Apply(IReadOnlyList<ConstraintSource> live, float weight) =>
        Transform.Position = Vector3.Lerp(Transform.Position, BlendPositions(live, source => source.SourceTransform!.Position), weight);
}
