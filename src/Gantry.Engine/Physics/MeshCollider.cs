using Gantry.Engine.Assets;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Physics;

/// <summary>
/// Makes the triangles of a mesh, placed by its object, something scene raycasts
/// (<see cref="SceneQueries.Raycast"/>) hit while it is enabled on an active object. A collider that
/// wakes without a mesh takes its mesh filter's; later changes of the filter do not reach it.
/// </summary>
[StoredType("MeshCollider")]
public sealed class MeshCollider : Behaviour
{
    [Stored("sharedMesh")]
    public Mesh? SharedMesh { get; set; }

    protected override void Awake() => SharedMesh ??= GetComponent<MeshFilter>()?.SharedMesh;

    protected override void OnEnable() => Colliders.For(SceneObject.World.Loop).Add(this);

    protected override void OnDisable() => Colliders.For(SceneObject.World.Loop).Remove(this);
}
