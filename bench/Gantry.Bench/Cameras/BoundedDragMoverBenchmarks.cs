/*
 * Setup builds a headless scene with the grid as a mesh collider and a mover just inside its edge,
 * and steps one frame so that start-up work stays out of the timings. The benchmark then resets
 * the mover, drags it outward and reads back the position it asks for. All invocations share the
 * one mover, so the reset is what makes them measure the same step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Cameras.Drag;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Cameras;

/// <summary>
/// One drag step past the edge of a bound mesh of 2 000 triangles (a 40 x 25 grid of unit cells):
/// the legality ray, the 29 rays of the fan that all land outside, and the outline walk's pull.
/// </summary>
[MemoryDiagnoser]
public class BoundedDragMoverBenchmarks
{
    /// <summary>
    /// The grid spans x 0 to 40 and z 0 to 25, so this point is half a unit inside the x edge; the
    /// drag of 1 aims at x 40.5, outside the mesh.
    /// </summary>
    private static readonly Vector3 NearTheEdge = new(39.5f, 0, 12.5f);

    private HeadlessHost host = null!;
    private BoundedDragMover mover = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var ground = new SceneObject("BoundGround");
        ground.AddComponent<MeshFilter>().SharedMesh = Grid(40, 25);
        ground.AddComponent<MeshCollider>();
        mover = new SceneObject("CameraTarget").AddComponent<BoundedDragMover>();
        mover.Transform.Position = NearTheEdge;
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector3 DragStepPastTheEdge()
    {
        mover.SetPositionImmediately(NearTheEdge);
        mover.Translate(new Vector3(1, 0, 0), false);
        // Returning the position hands the result to BenchmarkDotNet, which keeps the work from
        // being optimised away.
        return mover.GetRequestPos();
    }

    private static Mesh Grid(int columns, int rows)
    {
        var vertices = new List<Vector3>();
        for (var z = 0; z <= rows; z++)
        {
            for (var x = 0; x <= columns; x++) vertices.Add(new Vector3(x, 0, z));
        }
        var triangles = new List<int>();
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < columns; x++)
            {
                // A row holds columns + 1 vertices: with 40 columns, cell x 2, z 1 starts at 43
                // and yields triangles 43, 84, 44 and 44, 84, 85.
                var corner = z * (columns + 1) + x;
                triangles.AddRange([corner, corner + columns + 1, corner + 1, corner + 1, corner + columns + 1, corner + columns + 2]);
            }
        }
        return new Mesh(vertices, [triangles]);
    }
}
