using System.Numerics;

namespace Gantry.Engine.Physics;

/// <summary>
/// Where a ray met a collider: the world point, the surface's unit normal turned towards the ray's
/// origin, the distance along the ray and, for a mesh, the triangle's index in its sub-mesh's list
/// (-1 for the other shapes).
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, int TriangleIndex = -1);
