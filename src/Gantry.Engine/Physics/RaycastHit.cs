using System.Numerics;

namespace Gantry.Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the face's unit normal turned towards the ray's origin, the distance along the ray and the triangle's index in its sub-mesh's list.</summary>
public readonly record struct RaycastHit(MeshCollider Collider, Vector3 Point, Vector3 Normal, float Distance, int TriangleIndex);
