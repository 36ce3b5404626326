/*
 * Builds the stored model in one walk over the scene's node list, which GltfHierarchy has
 * flattened, so parents and skins come from the hierarchy and not from the scene. Each node
 * becomes an object hung under its parent's, and a node with a mesh also gets a stored mesh and a
 * renderer that finds it by name. Clips are made last, from the node paths. Objects, bone
 * references and the root bone agree only because all use the node's logical index plus one as id.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using SharpGLTF.Schema2;

namespace Gantry.Tools.Build;

/// <summary>
/// Turns a glTF scene with skins into a stored model: an object template whose root (named after
/// the file) holds the scene's nodes as objects in their local poses, a "SkinnedMeshRenderer" on
/// each mesh node (bones, root bone and the given materials; a mesh without a skin draws as it is),
/// one mesh per mesh node in that node's space with the bind poses from the skin's inverse bind
/// matrices and at most four weights per vertex, and the animations as clips.
/// </summary>
internal static class GltfModelImporter
{
    /// <summary>
    /// Up to eight influences are read for a vertex, from two sets of four; this many are stored.
    /// </summary>
    private const int MaxWeights = 4;

    public static JObject Import(Scene scene, GltfHierarchy hierarchy, string name, IReadOnlyList<string> materials, Action<string> warn)
    {
        var nodes = scene.VisualChildren.ToList();
        var names = NodeNames(nodes);
        var objects = new Dictionary<int, JObject>();
        var root = new JObject { ["name"] = name, ["children"] = new JArray() };
        var meshes = new JArray();
        foreach (var node in nodes)
        {
            var stored = NodeObject(node, names[node.LogicalIndex]);
            objects[node.LogicalIndex] = stored;
            // The list has parents before children, so a parent's object is already in the
            // dictionary; a node without a parent hangs under the added root.
            var parent = hierarchy.ParentOf(node.LogicalIndex) is { } index ? objects[index] : root;
            ((JArray)parent["children"]!).Add(stored);
            if (node.Mesh is null) continue;
            // The running count keeps names distinct when nodes share one: two nodes called "Arm"
            // can give "Arm 0" and "Arm 1".
            var meshName = $"{names[node.LogicalIndex]} {meshes.Count}";
            var skin = hierarchy.SkinOf(node.LogicalIndex);
            // The default is -1 because 0 is a valid node index. A joint outside the scene has no
            // object, so a bone reference to it would point at nothing.
            if (skin?.Joints.FirstOrDefault(joint => !names.ContainsKey(joint), -1) is >= 0 and var outside)
                throw new InvalidDataException($"skin {skin.Index} has joint {outside}, which is not in the default scene");
            meshes.Add(SkinnedMesh(node, skin, meshName, warn));
            stored["components"] = new JArray(Renderer(skin, meshName, materials));
        }
        if (meshes.Count == 0) throw new InvalidDataException("its default scene holds no mesh");
        var paths = nodes.ToDictionary(node => node.LogicalIndex, node => PathOf(node.LogicalIndex, hierarchy, names));
        return new JObject
        {
            ["model"] = new JObject { ["version"] = 1, ["root"] = root },
            ["meshes"] = meshes,
            ["clips"] = new JArray(scene.LogicalParent.LogicalAnimations.Select((animation, i) => GltfClips.Clip(animation, i, paths))),
        };
    }

    /// <summary>Each node's object name: its own, or "Node i" when it has none.</summary>
    private static Dictionary<int, string> NodeNames(List<Node> nodes) =>
        nodes.ToDictionary(node => node.LogicalIndex, node => string.IsNullOrWhiteSpace(node.Name) ? $"Node {node.LogicalIndex}" : node.Name.Replace('/', '_'));

    /// <summary>
    /// Climbs from the node to its topmost ancestor, then reverses: "Hand" under "Arm" gives
    /// "Arm/Hand". The added root is left out, and slashes within names were already replaced, so
    /// each slash marks a step down.
    /// </summary>
    private static string PathOf(int node, GltfHierarchy hierarchy, Dictionary<int, string> names)
    {
        var parts = new List<string> { names[node] };
        for (var parent = hierarchy.ParentOf(node); parent is { } index; parent = hierarchy.ParentOf(index)) parts.Add(names[index]);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static JObject NodeObject(Node node, string name)
    {
        // Position and rotation are mirrored into the engine's frame, but scale is not: mirroring
        // x on both sides of a scale leaves it unchanged.
        var local = node.LocalTransform;
        var rotation = GltfFrame.Rotation(local.Rotation);
        return new JObject
        {
            ["id"] = node.LogicalIndex + 1,
            ["name"] = name,
            ["transform"] = new JObject
            {
                ["position"] = GltfMeshJson.Triple(GltfFrame.Point(local.Translation)),
                ["rotation"] = new JArray(rotation.X, rotation.Y, rotation.Z, rotation.W),
                ["scale"] = GltfMeshJson.Triple(local.Scale),
            },
            ["children"] = new JArray(),
        };
    }

    private static JObject Renderer(GltfSkin? skin, string meshName, IReadOnlyList<string> materials)
    {
        var fields = new JObject
        {
            ["mesh"] = new JObject { ["asset"] = "#" + meshName },
            ["materials"] = new JArray(materials.Select(path => new JObject { ["asset"] = path })),
        };
        if (skin is not null)
        {
            // Bones keep the skin's joint order, since bind poses and bone weights refer to bones
            // by their place in this list.
            fields["bones"] = new JArray(skin.Joints.Select(joint => new JObject { ["ref"] = joint + 1 }));
            // Without a skeleton the first joint serves; there is one, as GltfHierarchy refuses a
            // skin with an empty joint list.
            fields["rootBone"] = new JObject { ["ref"] = (skin.Skeleton ?? skin.Joints[0]) + 1 };
        }
        return new JObject { ["type"] = "SkinnedMeshRenderer", ["fields"] = fields };
    }

    /// <summary>The node's mesh in its own space; with a skin, its bind poses and each vertex's four largest weights.</summary>
    private static JObject SkinnedMesh(Node node, GltfSkin? skin, string meshName, Action<string> warn)
    {
        var geometry = new GltfMeshJson();
        var weights = new JArray();
        var trimmed = false;
        foreach (var primitive in node.Mesh.Primitives)
        {
            // The identity keeps vertices in the node's space; the node's object carries its
            // transform, which would otherwise apply twice.
            geometry.Add(primitive, node.Mesh.Name, Matrix4x4.Identity);
            if (skin is null) continue;
            var count = primitive.GetVertexAccessor("POSITION")!.Count;
            // A set counts only when both its joints and its weights are present.
            var sets = Enumerable.Range(0, 2)
                .Select(set => (Joints: primitive.GetVertexAccessor($"JOINTS_{set}")?.AsVector4Array(), Weights: primitive.GetVertexAccessor($"WEIGHTS_{set}")?.AsVector4Array()))
                .Where(set => set.Joints is not null && set.Weights is not null).ToList();
            for (var v = 0; v < count; v++)
            {
                // Zero, negative and non-finite weights go before the count, so the unused slots
                // of a second set do not trigger the warning.
                var pairs = sets.SelectMany(set => Enumerable.Range(0, 4).Select(k => ((int)set.Joints![v][k], set.Weights![v][k])))
                    .Where(pair => pair.Item2 > 0f && float.IsFinite(pair.Item2)).ToList();
                trimmed |= pairs.Count > MaxWeights;
                // One entry per position, in the order the geometry took them, keeps weights in
                // step with vertices across primitives.
                weights.Add(Strongest(pairs, skin.Joints.Length, meshName));
            }
        }
        if (trimmed) warn($"mesh \"{meshName}\" has vertices with more than {MaxWeights} bone weights; each keeps its {MaxWeights} largest, renormalised");
        var stored = geometry.ToJson();
        stored["name"] = meshName;
        if (skin is not null)
        {
            stored["bindPoses"] = new JArray(InverseBindMatrices(node.LogicalParent, skin).Select(m => Matrix(GltfFrame.Matrix(m))));
            stored["boneWeights"] = weights;
        }
        return stored;
    }

    /// <summary>
    /// Gives one matrix per joint, in joint order: identities when the skin names no accessor, and
    /// surplus matrices are ignored.
    /// </summary>
    private static IEnumerable<Matrix4x4> InverseBindMatrices(ModelRoot model, GltfSkin skin)
    {
        if (skin.InverseBindMatrices is not { } index) return skin.Joints.Select(_ => Matrix4x4.Identity);
        var accessors = model.LogicalAccessors;
        if (index >= accessors.Count || accessors[index].Dimensions != DimensionType.MAT4 || accessors[index].Count < skin.Joints.Length)
            throw new InvalidDataException($"skin {skin.Index}: \"inverseBindMatrices\" is not an accessor of a matrix for each of its {skin.Joints.Length} joints");
        return accessors[index].AsMatrix4x4Array().Take(skin.Joints.Length);
    }

    /// <summary>The four largest weights renormalised, as [bone, weight, ...]; a vertex with none goes wholly to bone 0.</summary>
    private static JArray Strongest(List<(int Joint, float Weight)> pairs, int joints, string meshName)
    {
        // With no match Find returns a pair of weight 0, which the pattern rejects. The check
        // precedes trimming, so a bad joint is refused even if its weight would be dropped.
        if (pairs.Find(pair => pair.Joint < 0 || pair.Joint >= joints) is { Weight: > 0 } bad)
            throw new InvalidDataException($"mesh \"{meshName}\" weights joint {bad.Joint}, but its skin has {joints}");
        var kept = pairs.OrderByDescending(pair => pair.Weight).Take(MaxWeights).ToList();
        // Dividing by the kept sum makes the stored weights add up to 1: from 0.5 and five of 0.1,
        // the four kept sum to 0.8 and become 0.625 and three of 0.125.
        var total = kept.Sum(pair => pair.Weight);
        if (total <= 0f) return new JArray(0, 1f);
        return new JArray(kept.SelectMany(pair => new JToken[] { pair.Joint, pair.Weight / total }));
    }

    /// <summary>
    /// Written row by row; System.Numerics holds the translation in the fourth row, so it lands in
    /// the 13th to 15th numbers.
    /// </summary>
    private static JArray Matrix(Matrix4x4 m) => new(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
}
