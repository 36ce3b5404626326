using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>
/// Triangles over shared vertices: positions with optional normals, texture coordinates and colours, one
/// triangle list per sub-mesh (drawn with the renderer's material of the same index), the bounds
/// of the vertices, and for skinning the bind poses (each takes a mesh point into its bone's own
/// space) and each vertex's bone weights. Indices outside the vertices or the bind poses are refused.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Matrix4x4[] bindPoses = [];

    public Mesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<IReadOnlyList<int>> subMeshes,
        IReadOnlyList<Vector3>? normals = null, IReadOnlyList<Vector2>? uv = null, IReadOnlyList<Matrix4x4>? bindPoses = null, string name = "",
        IReadOnlyList<BoneWeight>? boneWeights = null, IReadOnlyList<Color>? colors = null)
    {
        Name = name;
        Vertices = [.. vertices];
        Normals = normals is null ? [] : RequireCount([.. normals], "normals");
        Uv = uv is null ? [] : RequireCount([.. uv], "texture coordinates");
        Colors = colors is null ? [] : RequireCount([.. colors], "colours");
        SubMeshes = [.. subMeshes.Select((triangles, index) => CheckTriangles([.. triangles], index))];
        this.bindPoses = bindPoses is null ? [] : [.. bindPoses];
        BoneWeights = boneWeights is null ? [] : CheckBones(RequireCount([.. boneWeights], "bone weights"));
        Bounds = Bounds.Enclosing(Vertices);
    }

    // Built whole by the engine each frame (particle quads, camera-facing strips): the arrays are its
    // own from here on, so they are neither copied nor checked again.
    private Mesh(string name, Vector3[] vertices, int[] triangles, Vector2[] uv, Color[] colors)
    {
        Name = name;
        Vertices = vertices;
        Normals = [];
        Uv = uv;
        Colors = colors;
        SubMeshes = [triangles];
        BoneWeights = [];
        Bounds = Bounds.Enclosing(vertices);
    }

    /// <summary>A one-sub-mesh mesh over arrays the caller hands over and no longer touches.</summary>
    internal static Mesh FromOwnedArrays(string name, Vector3[] vertices, int[] triangles, Vector2[] uv, Color[] colors) =>
        new(name, vertices, triangles, uv, colors);

    /// <summary>An independent copy with the same data and name.</summary>
    public Mesh(Mesh source)
        : this(source.Vertices, source.SubMeshes, source.Normals, source.Uv, source.BindPoses, source.Name, source.BoneWeights, source.Colors)
    {
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    public IReadOnlyList<Vector3> Normals { get; }

    public IReadOnlyList<Vector2> Uv { get; }

    /// <summary>One colour per vertex that the shader multiplies in, or none for white.</summary>
    public IReadOnlyList<Color> Colors { get; }

    public IReadOnlyList<IReadOnlyList<int>> SubMeshes { get; }

    /// <summary>
    /// Each bone's bind pose. Set on a mesh (a copy, when it is shared) to refit the skeleton; skinned
    /// renderers drawing it bend by the new poses from their next draw. A set that leaves weighted
    /// bones without a pose is refused.
    /// </summary>
    public IReadOnlyList<Matrix4x4> BindPoses
    {
        get => bindPoses;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var previous = bindPoses;
            bindPoses = [.. value];
            try
            {
                CheckBones([.. BoneWeights]);
            }
            catch (ArgumentException)
            {
                bindPoses = previous;
                throw;
            }
        }
    }

    /// <summary>One entry per vertex, or none for a mesh that is not skinned.</summary>
    public IReadOnlyList<BoneWeight> BoneWeights { get; }

    public int SubMeshCount => SubMeshes.Count;

    public int VertexCount => Vertices.Count;

    /// <summary>The indices of sub-mesh <paramref name="subMesh"/> (three per triangle).</summary>
    public int GetIndexCount(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, SubMeshes.Count);
        return SubMeshes[subMesh].Count;
    }

    public Bounds Bounds { get; }

    /// <summary>A cube of edge <paramref name="size"/> around the origin: 24 vertices with face normals and per-face UVs, one sub-mesh.</summary>
    public static Mesh Cube(float size = 1f, string name = "Cube")
    {
        var half = size / 2;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face; the corners run counter-clockwise seen from outside, so each
            // triangle takes them the other way round to be clockwise, the front (left-handed).
            var across = MathF.Abs(normal.Y) > 0 ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            var up = Vector3.Cross(normal, across);
            var first = vertices.Count;
            foreach (var (u, v) in new[] { (0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f) })
            {
                vertices.Add((normal + across * (u * 2 - 1) + up * (v * 2 - 1)) * half);
                normals.Add(normal);
                uv.Add(new Vector2(u, v));
            }
            triangles.AddRange([first, first + 2, first + 1, first + 2, first, first + 3]);
        }
        return new Mesh(vertices, [triangles], normals, uv, name: name);
    }

    // An empty list means "none", so a copy of a mesh without normals or coordinates stays valid.
    private T[] RequireCount<T>(T[] values, string what) =>
        values.Length == Vertices.Count || values.Length == 0 ? values : throw new ArgumentException($"Mesh '{Name}' has {Vertices.Count} vertices but {values.Length} {what}.");

    private BoneWeight[] CheckBones(BoneWeight[] weights)
    {
        foreach (var weight in weights)
        {
            for (var slot = 0; slot < 4; slot++)
            {
                var (bone, amount) = (weight.BoneAt(slot), weight.WeightAt(slot));
                if (!float.IsFinite(amount) || amount < 0) throw new ArgumentException($"Mesh '{Name}' has a bone weight of {amount}; weights are finite and not negative.");
                if (amount > 0 && (bone < 0 || bone >= BindPoses.Count))
                    throw new ArgumentException($"Mesh '{Name}' weights bone {bone}, but it has {BindPoses.Count} bind poses.");
            }
        }
        return weights;
    }

    private int[] CheckTriangles(int[] triangles, int subMesh)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh} has {triangles.Length} indices, not whole triangles.");
        foreach (var index in triangles)
        {
            if (index < 0 || index >= Vertices.Count)
                throw new ArgumentException($"Mesh '{Name}' sub-mesh {subMesh} refers to vertex {index}, but it has {Vertices.Count} vertices.");
        }
        return triangles;
    }
}
