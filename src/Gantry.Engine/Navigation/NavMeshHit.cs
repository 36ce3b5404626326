using System.Numerics;

namespace Gantry.Engine.Navigation;

/// <summary>The point of a navigation mesh nearest a query point, and how far it is from it.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Polygon);
