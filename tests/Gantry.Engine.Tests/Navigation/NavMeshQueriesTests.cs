/*
 * Checks path finding, nearest-point sampling and mesh validation against hand-worked answers on
 * the L-shaped mesh. The static queries take no mesh argument: they search the enabled surfaces,
 * so creating a surface in the constructor is what makes them answer, and disabling it makes them
 * find nothing. The grid test adds a second surface far from the L, while the validation test
 * builds mesh data directly without a surface.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using static Gantry.Engine.Tests.Navigation.NavFixture;

namespace Gantry.Engine.Tests.Navigation;

public sealed class NavMeshQueriesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// surface is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly NavMeshSurface surface;

    public NavMeshQueriesTests() => surface = Surface();

    public void Dispose() => host.Dispose();

    // Corners hand-computed: the string pulled tight bends around the hole's corner (8, 3) and the L's inner corner (4, 4).
    public static TheoryData<string, Vector3, Vector3, NavMeshPathStatus, Vector3[]> Paths => new()
    {
        { "around the hole and the inner corner", P(9, 2), P(2, 9), NavMeshPathStatus.PathComplete, [P(9, 2), P(8, 3), P(4, 4), P(2, 9)] },
        { "back the other way", P(2, 9), P(9, 2), NavMeshPathStatus.PathComplete, [P(2, 9), P(4, 4), P(8, 3), P(9, 2)] },
        { "under the hole", P(9, 0.5f), P(5, 0.5f), NavMeshPathStatus.PathComplete, [P(9, 0.5f), P(5, 0.5f)] },
        { "inside one polygon", P(1, 1), P(3, 2), NavMeshPathStatus.PathComplete, [P(1, 1), P(3, 2)] },
        { "to its own start", P(1, 1), P(1, 1), NavMeshPathStatus.PathComplete, [P(1, 1), P(1, 1)] },
        { "an end just off the mesh is placed on it", P(1, 1), P(1, 11), NavMeshPathStatus.PathComplete, [P(1, 1), P(1, 10)] },
        { "a start above the mesh is placed on it", new Vector3(1, 1.5f, 1), P(3, 1), NavMeshPathStatus.PathComplete, [P(1, 1), P(3, 1)] },
        { "an end far off the mesh gives the nearest reachable point", P(9, 2), P(2, 20), NavMeshPathStatus.PathPartial, [P(9, 2), P(8, 3), P(4, 4), P(2, 10)] },
        { "a start off the mesh gives nothing", P(20, 20), P(1, 1), NavMeshPathStatus.PathInvalid, [] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_bends_only_where_the_mesh_makes_it_and_says_how_far_it_gets(string why, Vector3 from, Vector3 to, NavMeshPathStatus status, Vector3[] corners)
    {
        var path = new NavMeshPath();

        var found = NavMesh.CalculatePath(from, to, path);

        // A partial path counts as found; an invalid status goes with false.
        Assert.True(found == (status != NavMeshPathStatus.PathInvalid), why);
        Assert.Equal(status, path.Status);
        // The counts are compared before the loop, which indexes both lists by the same number.
        Assert.Equal(corners.Length, path.Corners.Count);
        for (var i = 0; i < corners.Length; i++) Assert.True(Vector3.Distance(corners[i], path.Corners[i]) < 1e-4f, $"{why}: corner {i} is {path.Corners[i]}, not {corners[i]}");
        // Pairs each corner with the one after it and adds up the legs. With no corners, or with
        // start and end the same, the sum is 0, so those cases check the length too.
        var length = corners.Zip(corners.Skip(1), Vector3.Distance).Sum();
        Assert.Equal(length, path.Length, 4);
    }

    // Between squares the way may enter an edge anywhere along it, not only at its middle: a route of
    // edge middles zigzags, and the string pulled through those squares bends where none is needed.
    [Theory]
    [InlineData(0.5f, 0.5f, 7.5f, 3.5f)]
    [InlineData(0.2f, 3.8f, 7.9f, 0.1f)]
    [InlineData(0.5f, 1.5f, 7.5f, 2.5f)]
    [InlineData(0.1f, 0.1f, 6.3f, 3.9f)]
    public void A_path_across_an_open_grid_of_squares_is_as_long_as_the_straight_line(float fromX, float fromZ, float toX, float toZ)
    {
        // Unit squares, 8 across and 4 deep, which need 9 by 5 = 45 vertices.
        const int Columns = 8, Rows = 4;
        // Away from the L, so the grid is the mesh nearest both ends.
        var origin = P(100, 0);
        // Vertices are numbered row by row, 9 to a row: number 10 has remainder 1 and quotient 1,
        // so it lies at (1, 1) from the origin.
        var vertices = Enumerable.Range(0, (Rows + 1) * (Columns + 1)).Select(i => origin + P(i % (Columns + 1), i / (Columns + 1))).ToArray();
        // The inverse of the numbering above: column 1, row 1 gives 1 * 9 + 1 = 10. The two must
        // agree or the squares would join the wrong vertices.
        int Corner(int x, int z) => z * (Columns + 1) + x;
        // Square i sits at column i % 8 and row i / 8, and its corners are listed in order round
        // the edge. Square 9 is at (1, 1) and gets vertices 10, 11, 20 and 19. Neighbours share
        // vertex numbers along their common edge.
        var squares = Enumerable.Range(0, Rows * Columns)
            .Select(i => (IReadOnlyList<int>)[Corner(i % Columns, i / Columns), Corner(i % Columns + 1, i / Columns), Corner(i % Columns + 1, i / Columns + 1), Corner(i % Columns, i / Columns + 1)])
            .ToArray();
        new SceneObject("Grid").AddComponent<NavMeshSurface>().NavMeshData = new NavMeshData(vertices, squares, "grid");
        var (from, to) = (origin + P(fromX, fromZ), origin + P(toX, toZ));
        var path = new NavMeshPath();

        Assert.True(NavMesh.CalculatePath(from, to, path));
        // A route between two points is as long as the straight line just when it doesn't bend, so
        // the length alone proves it. For the first case that is the root of 7 * 7 + 3 * 3, about
        // 7.616.
        Assert.Equal(Vector3.Distance(from, to), path.Length, 3);
    }

    /// <summary>
    /// A null expectation means no hit. In the hole, (7, 1.2) is 0.2 from the lower edge and at
    /// least 1 from the other sides, so (7, 1) wins. The point (12, 2) is 2 from the mesh, inside a
    /// radius of 3 but not 1.5, and (11, 5) is about 1.41 from the corner (10, 4).
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3?> Samples => new()
    {
        { "inside", P(2, 2), 1, P(2, 2) },
        { "above", new Vector3(2, 0.5f, 2), 1, P(2, 2) },
        { "in the hole, within the radius", P(7, 1.2f), 1, P(7, 1) },
        { "outside, within the radius", P(12, 2), 3, P(10, 2) },
        { "outside, beyond the radius", P(12, 2), 1.5f, null },
        { "past the outer corner", P(11, 5), 2, P(10, 4) },
        { "a negative radius", P(2, 2), -1, null },
        { "a radius that is no number", P(2, 2), float.NaN, null },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_nearest_mesh_point_is_found_only_within_the_radius(string why, Vector3 point, float radius, Vector3? expected)
    {
        var found = NavMesh.SamplePosition(point, out var hit, radius);

        Assert.True(found == expected.HasValue, why);
        if (expected is { } position)
        {
            Assert.True(Vector3.Distance(position, hit.Position) < 1e-4f, $"{why}: {hit.Position}");
            // The distance runs from the point asked about to the mesh, height included: 0.5 for
            // the sample above the mesh.
            Assert.Equal(Vector3.Distance(point, position), hit.Distance, 4);
        }
    }

    [Fact]
    public void Without_an_enabled_surface_nothing_is_found()
    {
        // This is the one surface in the scene, so turning it off leaves the queries no mesh, even
        // for points that lie on the L.
        surface.Enabled = false;
        var path = new NavMeshPath();
        Assert.False(NavMesh.SamplePosition(P(2, 2), out _, 5));
        Assert.False(NavMesh.CalculatePath(P(1, 1), P(2, 2), path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    /// <summary>
    /// Indices refer to the fixture's 15 vertices, so 0 to 14 are valid. The bent polygon turns one
    /// way at (6, 0) and the other way at (4, 4); the one without area takes (0, 0), (6, 0) and (8,
    /// 0), which lie on one line.
    /// </summary>
    public static TheoryData<string, int[][], string> BadMeshes => new()
    {
        { "a bent polygon", [[0, 1, 5, 2]], "not convex" },
        { "an index past the end", [[0, 1, 99]], "vertex 99" },
        { "a negative index", [[0, -1, 2]], "vertex -1" },
        { "two vertices", [[0, 1]], "at least 3" },
        { "a repeated vertex", [[0, 1, 1, 2]], "twice" },
        { "no area", [[0, 1, 7]], "no area" },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_mesh_that_is_not_sound_is_refused_naming_the_fault(string why, int[][] polygons, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => new NavMeshData(Vertices, polygons));
        // Just a fragment of the message is compared, enough to tell which rule refused the mesh.
        Assert.True(error.Message.Contains(message), $"{why}: {error.Message}");
    }
}
