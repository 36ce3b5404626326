using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;

namespace Gantry.Engine.Rendering.Cameras;

/// <summary>
/// Keeps its camera at the weighted pose of its sources and, with <see cref="ConstrainFieldOfView"/>,
/// at the weighted field of view of the sources that are cameras. The constraint's weight blends
/// from the camera's own pose and field of view.
/// </summary>
public sealed class CameraConstraint : SourceConstraint
{
    public bool ConstrainFieldOfView { get; set; }

    /// <summary>The first source's transform; setting it makes it the only source, at weight 1.</summary>
    public Transform? Target
    {
        get => SourceCount > 0 ? GetSource(0).SourceTransform : null;
        set => SetSources(value is null ? [] : [new ConstraintSource(value, 1f)]);
    }

    protected override void Apply(IReadOnlyList<ConstraintSource> live, float weight)
    {
        var position = BlendPositions(live, source => source.SourceTransform!.Position);
        var rotation = BlendRotations(live, source => source.SourceTransform!.Rotation);
        Transform.SetPositionAndRotation(Vector3.Lerp(Transform.Position, position, weight), Quaternion.Slerp(Transform.Rotation, rotation, weight));
        if (!ConstrainFieldOfView || GetComponent<Camera>() is not { } camera) return;
        var lenses = live.Where(source => source.SourceTransform!.GetComponent<Camera>() is not null).ToList();
        if (lenses.Count == 0) return;
        var total = lenses.Sum(source => source.Weight);
        var fieldOfView = lenses.Sum(source => source.SourceTransform!.GetComponent<Camera>()!.FieldOfView * source.Weight / total);
        camera.FieldOfView += (fieldOfView - camera.FieldOfView) * weight;
    }
}
