using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>
/// Draws its mesh bent by its bones, skinned on the CPU: each vertex is taken by the bind pose of
/// each of its bones into that bone's space, out by where the bone is now, and the results are
/// blended by the vertex's weights (normalised by their sum). The drawn mesh is in the renderer's
/// own space, made again only when a bone, a bind pose or the renderer moved, so bones reassigned to
/// other transforms and bind poses set on the mesh show on the next draw, and the bounds follow the
/// bones (the root bone moving the whole). Bone i goes with bind pose i; a
/// missing or destroyed bone leaves its share of a vertex where the mesh has it. A mesh without
/// bone weights, or a renderer without bones, draws as it is.
/// </summary>
[StoredType("SkinnedMeshRenderer")]
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly Dictionary<Transform, Matrix4x4> boneWorlds = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] posed = [];
    private Mesh? skinned;
    private Mesh? skinnedFrom;

    [Stored("mesh")]
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bones in the order of the mesh's bind poses.</summary>
    [Stored("bones")]
    public IReadOnlyList<Transform?> Bones { get; set; } = [];

    /// <summary>The bone the skeleton hangs from, which moving the whole model moves; null when unset.</summary>
    [Stored("rootBone")]
    public Transform? RootBone { get; set; }

    public override Bounds LocalBounds => DrawnMesh?.Bounds ?? default;

    protected internal override Mesh? DrawnMesh
    {
        get
        {
            if (SharedMesh is not { } mesh || mesh.BoneWeights.Count == 0 || Bones.Count == 0) return SharedMesh;
            var matrices = SkinMatrices(mesh);
            if (skinned is null || skinnedFrom != mesh || !matrices.AsSpan().SequenceEqual(posed))
            {
                (posed, skinned, skinnedFrom) = (matrices, Skin(mesh, matrices), mesh);
            }
            return skinned;
        }
    }

    /// <summary>For each bind pose: mesh space to the bone's space, to the world by the bone as it is now, back to the renderer's space.</summary>
    private Matrix4x4[] SkinMatrices(Mesh mesh)
    {
        var toRenderer = Transform.WorldToLocalMatrix;
        var matrices = new Matrix4x4[mesh.BindPoses.Count];
        boneWorlds.Clear();
        for (var i = 0; i < matrices.Length; i++)
        {
            matrices[i] = i < Bones.Count && Bones[i] is { } bone && EngineObject.IsAlive(bone)
                ? mesh.BindPoses[i] * WorldOf(bone) * toRenderer
                : Matrix4x4.Identity;
        }
        return matrices;
    }

    /// <summary>The bone's world matrix, built on its parent's when that is a bone already placed, so a chain costs one product a bone.</summary>
    private Matrix4x4 WorldOf(Transform bone)
    {
        var world = bone.Parent is { } parent && boneWorlds.TryGetValue(parent, out var placed) ? bone.LocalMatrix * placed : bone.LocalToWorldMatrix;
        boneWorlds[bone] = world;
        return world;
    }

    private static Mesh Skin(Mesh mesh, Matrix4x4[] matrices)
    {
        var vertices = new Vector3[mesh.Vertices.Count];
        var normals = mesh.Normals.Count > 0 ? new Vector3[vertices.Length] : null;
        for (var v = 0; v < vertices.Length; v++)
        {
            var blend = Blend(mesh.BoneWeights[v], matrices);
            vertices[v] = Vector3.Transform(mesh.Vertices[v], blend);
            if (normals is null) continue;
            var normal = Vector3.TransformNormal(mesh.Normals[v], blend);
            normals[v] = normal == Vector3.Zero ? normal : Vector3.Normalize(normal);
        }
        return new Mesh(vertices, mesh.SubMeshes, normals, mesh.Uv, mesh.BindPoses, mesh.Name, mesh.BoneWeights);
    }

    private static Matrix4x4 Blend(BoneWeight weight, Matrix4x4[] matrices)
    {
        var total = 0f;
        var blend = new Matrix4x4();
        for (var slot = 0; slot < 4; slot++)
        {
            var amount = weight.WeightAt(slot);
            if (amount <= 0) continue;
            blend += matrices[weight.BoneAt(slot)] * amount;
            total += amount;
        }
        return total > 0 ? blend * (1f / total) : Matrix4x4.Identity;
    }
}
