using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Keeps its object visually over <see cref="target"/> as the UI camera sees it, at its own depth:
/// on the camera's line through the target, with the target's pivot and a scale that makes it look
/// as large as the target from the camera.
/// </summary>
[StoredType("UIComponentExpandHelper")]
public sealed class UIComponentExpandHelper : Behaviour
{
    [Stored("target")]
    public SceneObject? target { get; set; }

    protected override void Update()
    {
        if (target is null || target.IsDestroyed || BaseCameraManager.Instance?.ui2DCamera is not { } camera) return;
        Follow(target.Transform, camera.Transform.Position);
    }

    private void Follow(Transform followed, Vector3 cameraPosition)
    {
        if (followed is RectTransform targetRect && Transform is RectTransform own && Vector2.DistanceSquared(own.Pivot, targetRect.Pivot) > 1e-10f) own.Pivot = targetRect.Pivot;
        var toTarget = followed.Position - cameraPosition;
        if (toTarget.LengthSquared() < 1e-12f) return;
        var direction = Vector3.Normalize(toTarget);
        // A line parallel to our depth plane never meets it: stay put rather than fly off to infinity.
        if (MathF.Abs(direction.Z) < 1e-6f) return;
        var along = (Transform.Position.Z - cameraPosition.Z) / direction.Z;
        Transform.Position = cameraPosition + direction * along;
        var targetScale = followed.LossyScale;
        if (Vector3.DistanceSquared(Transform.LossyScale, targetScale) >= 1e-10f)
        {
            Transform.LocalScale = Transform.Parent is { } parent ? targetScale / parent.LossyScale : targetScale;
        }
        Transform.LocalScale *= (Transform.Position - cameraPosition).Length() / toTarget.Length();
    }
}
