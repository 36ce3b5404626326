/*
 * Feeds small JSON texts, encoded as UTF-8, to the mesh reader. A sound one must give back its
 * counts and name, and an unsound one must fail with an error naming both the asset path and the
 * polygon at fault.
 */
using System.Text;
using Gantry.Engine.Navigation;

namespace Gantry.Engine.Tests.Navigation;

public sealed class NavMeshReaderTests
{
    /// <summary>
    /// A fragment without outer braces, which the tests add. Vertex 4 is the square's centre, so
    /// the outline 0, 1, 4, 2, 3 has a dent there and is not convex.
    /// </summary>
    private const string Square = "\"vertices\": [[0, 0, 0], [1, 0, 0], [1, 0, 1], [0, 0, 1], [0.5, 0, 0.5]]";

    [Fact]
    public void A_stored_mesh_reads_back_its_vertices_and_polygons()
    {
        var mesh = NavMeshReader.Read(Encoding.UTF8.GetBytes($"{{ {Square}, \"polygons\": [[0, 1, 2, 3]] }}"), "square", "asset stage/square.navmesh");

        // All five vertices are kept although the polygon uses four.
        Assert.Equal((5, 1, "square"), (mesh.Vertices.Count, mesh.PolygonCount, mesh.Name));
    }

    [Theory]
    [InlineData("[[0, 1, 4, 2, 3]]", "polygon 0 is not convex")]
    [InlineData("[[0, 1, 2], [0, 2, 9]]", "polygon 1 names vertex 9")]
    [InlineData("[[0, 1.5, 2]]", "polygon 0 of asset stage/square.navmesh")]
    [InlineData("[3]", "polygon 0 of asset stage/square.navmesh is not a list")]
    public void A_stored_mesh_that_is_not_sound_is_refused_naming_its_path(string polygons, string problem)
    {
        // Bad stored data surfaces as InvalidDataException, whereas building the mesh data
        // directly throws ArgumentException.
        var error = Assert.Throws<InvalidDataException>(() =>
            NavMeshReader.Read(Encoding.UTF8.GetBytes($"{{ {Square}, \"polygons\": {polygons} }}"), "square", "asset stage/square.navmesh"));

        Assert.Contains("asset stage/square.navmesh", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
