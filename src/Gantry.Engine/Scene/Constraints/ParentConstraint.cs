using System.Numerics;

namespace Gantry.Engine.Scene.Constraints;

/// <summary>
/// Moves its node as if it were a child of its sources without reparenting it: the node sits at
/// <see cref="TranslationAtRest"/> and <see cref="RotationAtRest"/> in each source's own space
/// (scale included), blended by the sources' weights. Zero rest values put it on the source.
/// </summary>
public sealed class ParentConstraint : SourceConstraint
{
    public Vector3 TranslationAtRest { get; set; }

    public Quaternion RotationAtRest { get; set; } = Quaternion.Identity;

    protected override void Apply(IReadOnlyList<ConstraintSource> live, float weight)
    {
        var position = BlendPositions(live, source => source.SourceTransform!.TransformPoint(TranslationAtRest));
        var rotation = BlendRotations(live, source => source.SourceTransform!.Rotation * RotationAtRest);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, position, weight), Quaternion.Slerp(Transform.Rotation, rotation, weight));
    }
}
