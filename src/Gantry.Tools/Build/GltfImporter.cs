using Gantry.Formats;
using System.Numerics;
using Newtonsoft.Json.Linq;
using SharpGLTF.Schema2;

namespace Gantry.Tools.Build;

/// <summary>
/// Turns a glTF scene (".glb", or ".gltf" with its buffers inline or in files of its own folder) into one stored static mesh:
/// every triangle primitive of every mesh node of the default scene, placed by its node, becomes a
/// sub-mesh over one vertex list. glTF is right-handed with -x to the right; the engine is
/// left-handed with +x to the right, so x is mirrored, which also turns every triangle's winding,
/// and v is counted from the bottom instead of the top.
/// </summary>
public static class GltfImporter
{
    public static JObject Import(string path)
    {
        ModelRoot model;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var hierarchy = new GltfHierarchy();
        try
        {
            using var file = File.OpenRead(path);
            var context = ReadContext.Create(name => FileBeside(folder, name));
            context.JsonPreprocessor = hierarchy.Flatten;
            model = context.ReadSchema2(file);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"it is not a readable glTF file: {e.Message}", e);
        }
        var scene = model.DefaultScene ?? throw new InvalidDataException("it has no scene");
        var vertices = new JArray();
        var normals = new JArray();
        var uv = new JArray();
        var subMeshes = new JArray();
        var hasNormals = true;
        var hasUv = true;
        var count = 0;
        foreach (var (node, toWorld) in MeshNodes(scene, hierarchy))
        {
            Matrix4x4.Invert(toWorld, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    throw new InvalidDataException($"mesh \"{node.Mesh.Name}\" draws {primitive.DrawPrimitiveType}; only triangles are imported");
                var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array() ?? throw new InvalidDataException($"mesh \"{node.Mesh.Name}\" has no positions");
                var primitiveNormals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
                var texcoords = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
                hasNormals &= primitiveNormals is not null;
                hasUv &= texcoords is not null;
                for (var i = 0; i < positions.Count; i++)
                {
                    var p = Vector3.Transform(positions[i], toWorld);
                    vertices.Add(new JArray(-p.X, p.Y, p.Z));
                    if (primitiveNormals is not null)
                    {
                        var n = Vector3.Normalize(Vector3.TransformNormal(primitiveNormals[i], normalMatrix));
                        // A node scaled flat has no inverse and gives no normal: its collapsed triangles keep their own.
                        if (!float.IsFinite(n.X + n.Y + n.Z)) n = primitiveNormals[i];
                        normals.Add(new JArray(-n.X, n.Y, n.Z));
                    }
                    if (texcoords is not null) uv.Add(new JArray(texcoords[i].X, 1 - texcoords[i].Y));
                }
                var indices = primitive.GetIndices()?.Select(index => (int)index).ToArray() ?? [.. Enumerable.Range(0, positions.Count)];
                var triangles = new JArray();
                for (var t = 0; t + 2 < indices.Length; t += 3)
                {
                    triangles.Add(count + indices[t]);
                    triangles.Add(count + indices[t + 2]);
                    triangles.Add(count + indices[t + 1]);
                }
                subMeshes.Add(triangles);
                count += positions.Count;
            }
        }
        if (count == 0) throw new InvalidDataException("its default scene holds no mesh");
        var stored = new JObject { ["vertices"] = vertices, ["subMeshes"] = subMeshes };
        if (hasNormals) stored["normals"] = normals;
        if (hasUv) stored["uv"] = uv;
        return stored;
    }

    /// <summary>A file the glTF names, read only when it lies in the glTF's own folder or below it.</summary>
    private static ArraySegment<byte> FileBeside(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        if (!StorageRoots.AdmitsWithin(path, folder)) throw new InvalidDataException($"it names the file \"{name}\", which lies outside its folder");
        return File.ReadAllBytes(path);
    }

    /// <summary>The scene's mesh nodes with their placements, each carried down from its parent (the scene lists parents first).</summary>
    private static IEnumerable<(Node Node, Matrix4x4 ToWorld)> MeshNodes(Scene scene, GltfHierarchy hierarchy)
    {
        var toWorld = new Dictionary<int, Matrix4x4>();
        foreach (var node in scene.VisualChildren)
        {
            var parent = hierarchy.ParentOf(node.LogicalIndex);
            var placement = node.LocalMatrix * (parent is { } index ? toWorld[index] : Matrix4x4.Identity);
            toWorld[node.LogicalIndex] = placement;
            if (node.Mesh is not null) yield return (node, placement);
        }
    }
}
