using Gantry.Formats;
using System.Numerics;
using Newtonsoft.Json.Linq;
using SharpGLTF.Schema2;

namespace Gantry.Tools.Build;

/// <summary>
/// Turns a glTF scene (".glb", or ".gltf" with its buffers inline or in files of its own folder)
/// into a stored asset, in the engine's left-handed frame (see <see cref="GltfFrame"/>). A scene
/// without skins becomes one static mesh: every triangle primitive of every mesh node of the
/// default scene, placed by its node, is a sub-mesh over one vertex list. A scene with skins
/// becomes a model (see <see cref="GltfModelImporter"/>).
/// </summary>
public static class GltfImporter
{
    /// <param name="warn">Told of what is imported with a loss (more than four weights on a vertex).</param>
    /// <param name="materials">Material asset paths a model's renderers draw with.</param>
    public static JObject Import(string path, Action<string>? warn = null, IReadOnlyList<string>? materials = null)
    {
        var (scene, hierarchy) = Load(path);
        if (hierarchy.HasSkins) return GltfModelImporter.Import(scene, hierarchy, Path.GetFileNameWithoutExtension(path), materials ?? [], warn ?? (_ => { }));
        var mesh = new GltfMeshJson();
        foreach (var (node, toWorld) in MeshNodes(scene, hierarchy))
        {
            foreach (var primitive in node.Mesh.Primitives) mesh.Add(primitive, node.Mesh.Name, toWorld);
        }
        if (mesh.VertexCount == 0) throw new InvalidDataException("its default scene holds no mesh");
        return mesh.ToJson();
    }

    /// <summary>
    /// The triangles of the mesh nodes whose names start with <paramref name="mark"/>, placed and
    /// mirrored as <see cref="Import"/> places them: world positions and, per triangle, three indices.
    /// </summary>
    public static (List<Vector3> Positions, List<int> Triangles) MarkedTriangles(string path, string mark)
    {
        var (scene, hierarchy) = Load(path);
        var (positions, triangles) = (new List<Vector3>(), new List<int>());
        foreach (var (node, toWorld) in MeshNodes(scene, hierarchy))
        {
            if (node.Name is not { } name || !name.StartsWith(mark, StringComparison.Ordinal)) continue;
            foreach (var primitive in node.Mesh.Primitives)
            {
                var start = positions.Count;
                positions.AddRange(GltfMeshJson.Positions(primitive, node.Mesh.Name).Select(p => GltfFrame.Point(Vector3.Transform(p, toWorld))));
                triangles.AddRange(GltfMeshJson.Indices(primitive, positions.Count - start).Select(index => start + index));
            }
        }
        return (positions, triangles);
    }

    private static (Scene Scene, GltfHierarchy Hierarchy) Load(string path)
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
        return (model.DefaultScene ?? throw new InvalidDataException("it has no scene"), hierarchy);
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
