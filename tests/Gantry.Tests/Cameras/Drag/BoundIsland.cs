using System.Numerics;
using Gantry.Cameras.Drag;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Cameras.Drag;

/// <summary>
/// A headless game with a square island from -half to half in x and z, its collider on the ray
/// layer, over a wide ground on the default layer that the mover must not take for a bound.
/// </summary>
public sealed class BoundIsland : IDisposable
{
    public const int RayLayer = 20;

    public BoundIsland(float frameDelta = 0.1f, float half = 5f)
    {
        Host = new HeadlessHost(frameDelta);
        Island = Bound("Island", Quad(-half, half), RayLayer);
        Bound("Ground", Quad(-100, 100), 0).Transform.Position = new Vector3(0, -1, 0);
    }

    public HeadlessHost Host { get; }

    public SceneObject Island { get; }

    public BoundedDragMover MoverAt(Vector3 position)
    {
        var target = new SceneObject("CameraTarget");
        target.Transform.Position = position;
        var mover = target.AddComponent<BoundedDragMover>();
        mover.SetRayLayer(RayLayer);
        return mover;
    }

    /// <summary>Two triangles over the square from min to max in x and z, at height 0.</summary>
    public static Mesh Quad(float min, float max) =>
        new([new(min, 0, min), new(max, 0, min), new(max, 0, max), new(min, 0, max)], [[0, 1, 2, 0, 2, 3]]);

    /// <summary>A grid of unit cells from 0 to size in x and z, without the cells the filter drops.</summary>
    public static Mesh Grid(int size, Func<int, int, bool> keepCell)
    {
        var vertices = new List<Vector3>();
        for (var z = 0; z <= size; z++)
        {
            for (var x = 0; x <= size; x++) vertices.Add(new Vector3(x, 0, z));
        }
        var triangles = new List<int>();
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                if (!keepCell(x, z)) continue;
                var corner = z * (size + 1) + x;
                triangles.AddRange([corner, corner + size + 1, corner + 1, corner + 1, corner + size + 1, corner + size + 2]);
            }
        }
        return new Mesh(vertices, [triangles]);
    }

    public static SceneObject Bound(string name, Mesh mesh, int layer)
    {
        var bound = new SceneObject(name) { Layer = layer };
        bound.AddComponent<MeshFilter>().SharedMesh = mesh;
        bound.AddComponent<MeshCollider>();
        return bound;
    }

    public void Dispose() => Host.Dispose();
}
