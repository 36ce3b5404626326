using System.Numerics;
using Newtonsoft.Json.Linq;
using SharpGLTF.Schema2;

namespace Gantry.Tools.Build;

/// <summary>
/// Builds one stored mesh from glTF triangle primitives: each primitive is a sub-mesh over one
/// vertex list, its points taken by a placement, then into the engine's frame (x mirrored, which
/// turns every triangle's winding) with v counted from the bottom instead of the top.
/// </summary>
internal sealed class GltfMeshJson
{
    private readonly JArray vertices = [];
    private readonly JArray normals = [];
    private readonly JArray uv = [];
    private readonly JArray subMeshes = [];
    private bool hasNormals = true;
    private bool hasUv = true;

    public int VertexCount { get; private set; }

    public void Add(MeshPrimitive primitive, string meshName, Matrix4x4 placement)
    {
        var positions = Positions(primitive, meshName);
        var primitiveNormals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
        var texcoords = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
        hasNormals &= primitiveNormals is not null;
        hasUv &= texcoords is not null;
        Matrix4x4.Invert(placement, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < positions.Count; i++)
        {
            vertices.Add(Triple(GltfFrame.Point(Vector3.Transform(positions[i], placement))));
            if (primitiveNormals is not null)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(primitiveNormals[i], normalMatrix));
                // A node scaled flat has no inverse and gives no normal: its collapsed triangles keep their own.
                if (!float.IsFinite(n.X + n.Y + n.Z)) n = primitiveNormals[i];
                normals.Add(Triple(GltfFrame.Point(n)));
            }
            if (texcoords is not null) uv.Add(new JArray(texcoords[i].X, 1 - texcoords[i].Y));
        }
        var indices = Indices(primitive, positions.Count);
        var triangles = new JArray();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            triangles.Add(VertexCount + indices[t]);
            triangles.Add(VertexCount + indices[t + 2]);
            triangles.Add(VertexCount + indices[t + 1]);
        }
        subMeshes.Add(triangles);
        VertexCount += positions.Count;
    }

    public JObject ToJson()
    {
        var stored = new JObject { ["vertices"] = vertices, ["subMeshes"] = subMeshes };
        if (hasNormals && VertexCount > 0) stored["normals"] = normals;
        if (hasUv && VertexCount > 0) stored["uv"] = uv;
        return stored;
    }

    public static JArray Triple(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>A triangle primitive's positions, as glTF stores them.</summary>
    public static IReadOnlyList<Vector3> Positions(MeshPrimitive primitive, string meshName)
    {
        if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
            throw new InvalidDataException($"mesh \"{meshName}\" draws {primitive.DrawPrimitiveType}; only triangles are imported");
        return primitive.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new InvalidDataException($"mesh \"{meshName}\" has no positions");
    }

    /// <summary>A primitive's vertex indices, three a triangle in glTF's winding; an unindexed one counts its vertices in order.</summary>
    public static int[] Indices(MeshPrimitive primitive, int vertexCount) =>
        primitive.GetIndices()?.Select(index => (int)index).ToArray() ?? [.. Enumerable.Range(0, vertexCount)];
}
