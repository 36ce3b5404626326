using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Physics;

/// <summary>
/// Puts the colliders its camera sees under the pointer: a screen point inside the camera's
/// viewport casts a ray from the near plane to the far plane against the colliders on the layers
/// both the camera and <see cref="EventMask"/> take, and every collider met is a hit, nearest first.
/// </summary>
[StoredType("PhysicsRaycaster")]
public sealed class PhysicsRaycaster : PointerRaycaster
{
    [Stored("eventMask")]
    public int EventMask { get; set; } = SceneQueries.AllLayers;

    public override Camera? EventCamera => GetComponent<Camera>();

    public override void Raycast(Vector2 screenPoint, List<RaycastResult> hits)
    {
        if (EventCamera is not { IsActiveAndEnabled: true } camera) return;
        var viewport = camera.PixelRect;
        if (screenPoint.X < viewport.X || screenPoint.X >= viewport.Right || screenPoint.Y < viewport.Y || screenPoint.Y >= viewport.Top) return;
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!float.IsFinite(ray.Direction.X + ray.Direction.Y + ray.Direction.Z)) return;
        foreach (var hit in SceneQueries.RaycastAll(ray, camera.FarClipPlane - camera.NearClipPlane, camera.CullingMask & EventMask))
        {
            hits.Add(new RaycastResult(hit.Collider.SceneObject, null, camera, screenPoint, 0)
            {
                Distance = hit.Distance, WorldPosition = hit.Point, WorldNormal = hit.Normal,
            });
        }
    }
}
