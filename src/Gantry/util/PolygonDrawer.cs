using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Util;

/// <summary>
/// Flat ground meshes from outlines drawn on the x/z plane (map areas, zones, the map bound): the
/// points are the vertices, every normal points up and every triangle faces up. As a component it
/// draws its own outline with a material.
/// </summary>
[StoredType("PolygonDrawer")]
public sealed class PolygonDrawer : Behaviour
{
    // The mesh the helper last put on each filter, released when the helper replaces it.
    private static readonly ConditionalWeakTable<MeshFilter, Mesh> madeMeshes = [];

    /// <summary>The material drawn with when none (or a destroyed one) is given.</summary>
    [Stored("material")]
    public Material? material { get; set; }

    /// <summary>Markers whose local positions, in array order, are the outline <see cref="DrawWithChild"/> draws.</summary>
    [Stored("vertices")]
    public IReadOnlyList<Transform?> vertices { get; set; } = [];

    /// <summary>The object's mesh renderer, looked up on every read.</summary>
    public MeshRenderer? mRenderer => SceneObject.GetComponent<MeshRenderer>();

    /// <summary>The object's mesh filter, looked up on every read.</summary>
    public MeshFilter? mFilter => SceneObject.GetComponent<MeshFilter>();

    /// <summary>The material last drawn with.</summary>
    public Material? _curMaterial { get; private set; }

    /// <summary>The outline last drawn.</summary>
    public IReadOnlyList<Vector3> _vertices3D { get; private set; } = [];

    /// <summary>Draws <paramref name="vertices3D"/> on this object with <paramref name="mat"/>, or <see cref="material"/> when that is missing or destroyed.</summary>
    public void DrawWithData(IReadOnlyList<Vector3> vertices3D, Material? mat)
    {
        _vertices3D = [.. vertices3D];
        _curMaterial = EngineObject.IsAlive(mat) ? mat : material;
        GenerateMeshToGameObject(_vertices3D, SceneObject);
        SceneObject.GetOrAddComponent<MeshRenderer>().Material = _curMaterial;
    }

    /// <summary>Draws the outline the <see cref="vertices"/> markers give with <see cref="material"/>.</summary>
    public void DrawWithChild() =>
        DrawWithData([.. vertices.Select(marker => marker?.LocalPosition ?? throw new InvalidOperationException($"{SceneObject.Name}: a polygon marker is missing"))], material);

    /// <summary>
    /// Fills the mesh filter of <paramref name="go"/> (added when missing) with the polygon the
    /// points outline in x and z. The mesh the helper put there before is released unless a mesh
    /// collider on the object still holds it. An outline of fewer than three points gives a mesh
    /// without triangles.
    /// </summary>
    public static void GenerateMeshToGameObject(IReadOnlyList<Vector3> vertices, SceneObject? go)
    {
        if (go is null) return;
        var filter = go.GetOrAddComponent<MeshFilter>();
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        var mesh = new Mesh(vertices, [Triangulate(vertices)], normals, name: go.Name);
        var previous = filter.SharedMesh;
        filter.Mesh = mesh;
        if (previous is not null && madeMeshes.TryGetValue(filter, out var made) && made == previous
            && !go.GetComponents<MeshCollider>().Any(collider => collider.SharedMesh == previous))
            EngineObject.Destroy(previous);
        madeMeshes.AddOrUpdate(filter, mesh);
    }

    /// <summary>
    /// Ear clipping of a simple polygon in x and z, either way round: triangle indices into the
    /// outline, every triangle clockwise seen from +y. A self-intersecting or degenerate outline may
    /// come out partly covered; what was cut faces up all the same.
    /// </summary>
    public static int[] Triangulate(IReadOnlyList<Vector3> outline)
    {
        var n = outline.Count;
        if (n < 3) return [];
        var ring = SignedArea(outline) > 0 ? Enumerable.Range(0, n).ToList() : Enumerable.Range(0, n).Reverse().ToList();
        var triangles = new List<int>(3 * (n - 2));
        var budget = 2 * ring.Count;
        for (var v = ring.Count - 1; ring.Count > 2 && budget-- > 0;)
        {
            var u = v % ring.Count;
            v = (u + 1) % ring.Count;
            var w = (v + 1) % ring.Count;
            if (!IsEar(outline, ring, u, v, w)) continue;
            triangles.AddRange([ring[u], ring[v], ring[w]]);
            ring.RemoveAt(v);
            budget = 2 * ring.Count;
        }

        // Cut in the outline's counter-clockwise order; reversed, each triangle is clockwise from above.
        triangles.Reverse();
        return [.. triangles];
    }

    private static bool IsEar(IReadOnlyList<Vector3> outline, List<int> ring, int u, int v, int w)
    {
        Vector3 a = outline[ring[u]], b = outline[ring[v]], c = outline[ring[w]];
        if (Cross(a, b, c) <= float.Epsilon) return false;
        for (var p = 0; p < ring.Count; p++)
            if (p != u && p != v && p != w && StrictlyInside(outline[ring[p]], a, b, c)) return false;
        return true;
    }

    private static float SignedArea(IReadOnlyList<Vector3> outline)
    {
        var area = 0f;
        for (var i = 0; i < outline.Count; i++)
        {
            var (a, b) = (outline[i], outline[(i + 1) % outline.Count]);
            area += a.X * b.Z - b.X * a.Z;
        }

        return area / 2f;
    }

    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    // A point on an edge or a corner (a repeated point) does not keep the ear from being cut.
    private static bool StrictlyInside(Vector3 p, Vector3 a, Vector3 b, Vector3 c) =>
        Cross(a, b, p) > 0 && Cross(b, c, p) > 0 && Cross(c, a, p) > 0;
}
