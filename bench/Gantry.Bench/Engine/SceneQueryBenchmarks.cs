using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// 1 000 path queries between fixed pseudo-random points across a navigation mesh of 5 000 square
/// polygons (100 x 50), and one
/// raycast-all through 1 000 box colliders. Targets: under 50 µs a path, under 100 µs the raycast.
/// <see cref="SceneQueryRounds"/> times the same scene against an earlier build.
/// </summary>
[MemoryDiagnoser]
public class SceneQueryBenchmarks
{
    public const int Queries = 1_000, Boxes = 1_000;
    private const int Columns = 100, Rows = 50;
    private HeadlessHost host = null!;
    private (Vector3 From, Vector3 To)[] queries = [];
    private readonly NavMeshPath path = new();

    /// <summary>The mesh: unit squares over shared vertices.</summary>
    public static (List<Vector3> Vertices, List<IReadOnlyList<int>> Polygons) Grid()
    {
        var vertices = new List<Vector3>();
        for (var z = 0; z <= Rows; z++)
            for (var x = 0; x <= Columns; x++) vertices.Add(new Vector3(x, 0, z));
        var polygons = new List<IReadOnlyList<int>>();
        for (var z = 0; z < Rows; z++)
        {
            for (var x = 0; x < Columns; x++)
            {
                int Corner(int cx, int cz) => cz * (Columns + 1) + cx;
                polygons.Add([Corner(x, z), Corner(x + 1, z), Corner(x + 1, z + 1), Corner(x, z + 1)]);
            }
        }
        return (vertices, polygons);
    }

    /// <summary>The ends of the queries: fixed pseudo-random points over the mesh.</summary>
    public static (Vector3 From, Vector3 To)[] QueryEnds()
    {
        var random = new Random(67);
        return [.. Enumerable.Range(0, Queries).Select(_ =>
            (new Vector3(random.NextSingle() * Columns, 0, random.NextSingle() * Rows), new Vector3(random.NextSingle() * Columns, 0, random.NextSingle() * Rows)))];
    }

    /// <summary>Where the unit boxes stand: one behind the other along +z, each a little off the axis, so a ray along it meets all of them.</summary>
    public static IEnumerable<Vector3> BoxPlaces() =>
        Enumerable.Range(0, Boxes).Select(i => new Vector3((i % 10) * 0.05f, (i / 10 % 10) * 0.05f, 2 + i));

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var (vertices, polygons) = Grid();
        new SceneObject("Ground").AddComponent<NavMeshSurface>().NavMeshData = new NavMeshData(vertices, polygons, "grid");
        queries = QueryEnds();
        foreach (var place in BoxPlaces())
        {
            var box = new SceneObject("Box");
            box.Transform.Position = place;
            box.AddComponent<BoxCollider>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Queries)]
    public int PathQuery()
    {
        var corners = 0;
        foreach (var (from, to) in queries)
        {
            NavMesh.CalculatePath(from, to, path);
            corners += path.Corners.Count;
        }
        return corners;
    }

    [Benchmark]
    public int RaycastAllThroughBoxes() => SceneQueries.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Length;
}
