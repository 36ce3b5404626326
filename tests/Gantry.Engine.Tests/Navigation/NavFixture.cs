using System.Numerics;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Navigation;

/// <summary>
/// An L of convex polygons at height 0, seen from above (x right, z up): the arm 0..10 x 0..4 with
/// a hole 6..8 x 1..3, and the arm 0..4 x 4..10.
/// </summary>
internal static class NavFixture
{
    public static readonly Vector3[] Vertices =
    [
        P(0, 0), P(6, 0), P(6, 1), P(6, 3), P(6, 4), P(4, 4), P(0, 4), P(8, 0),
        P(8, 1), P(8, 3), P(8, 4), P(10, 0), P(10, 4), P(4, 10), P(0, 10),
    ];

    public static readonly int[][] Polygons =
    [
        [0, 1, 2, 3, 4, 5, 6], // the arm's left part, up to the hole
        [1, 7, 8, 2], // below the hole
        [3, 9, 10, 4], // above the hole, given clockwise to show that either winding is taken
        [7, 11, 12, 10, 9, 8], // right of the hole
        [6, 5, 13, 14], // the upright arm
    ];

    static NavFixture() => Array.Reverse(Polygons[2]);

    public static Vector3 P(float x, float z) => new(x, 0, z);

    public static NavMeshData Mesh() => new(Vertices, Polygons, "L");

    public static NavMeshSurface Surface()
    {
        var surface = new SceneObject("Ground").AddComponent<NavMeshSurface>();
        surface.NavMeshData = Mesh();
        return surface;
    }
}
