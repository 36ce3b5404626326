using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering;

/// <summary>Drawing asked for by code rather than by renderers: blits at once, meshes in this frame's camera passes.</summary>
public static class Graphics
{
    /// <summary>The most instances one instanced draw takes.</summary>
    public const int MaxInstances = 1023;

    /// <summary>Draws <paramref name="source"/> stretched over the whole of <paramref name="target"/>, replacing what it held.</summary>
    public static void Blit(Texture source, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        target.RequireAlive();
        RenderingSystem.Current.Backend.Blit(source, target);
    }

    /// <summary>
    /// Draws a sub-mesh once per matrix (at most <see cref="MaxInstances"/>) in this frame's passes
    /// of the cameras that see <paramref name="layer"/> (or only <paramref name="camera"/>), after
    /// the renderers. A vector array of the property block with one value per instance gives each
    /// instance its own value of that property; the block's other values apply to all of them.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int subMesh, Material material, IReadOnlyList<Matrix4x4> matrices,
        MaterialPropertyBlock? properties = null, int layer = 0, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(matrices);
        CheckSubMesh(mesh, subMesh);
        if (matrices.Count > MaxInstances)
            throw new ArgumentOutOfRangeException(nameof(matrices), $"An instanced draw takes at most {MaxInstances} instances, not {matrices.Count}.");
        var values = properties?.Values ?? new Dictionary<string, MaterialValue>();
        var perInstance = values.Where(pair => pair.Value.Kind == MaterialValueKind.FloatArray && pair.Value.Array!.Length == matrices.Count * 4)
            .Select(pair => ((string Property, IReadOnlyList<Vector4> Values)?)(pair.Key, pair.Value.Array!.Chunk(4).Select(v => new Vector4(v[0], v[1], v[2], v[3])).ToArray()))
            .FirstOrDefault();
        var shared = perInstance is { } vectors ? values.Where(pair => pair.Key != vectors.Property).ToDictionary(StringComparer.Ordinal) : values;
        var draw = new DrawInstancedCommand(mesh, subMesh, material.Snapshot(), [.. matrices], shared, perInstance, layer);
        SceneRenderers.For(Loop.FrameLoop.RequireCurrent()).Queue(draw, camera);
    }

    /// <summary>
    /// Draws a sub-mesh with the material pass the last <see cref="Material.SetPass"/> chose (as
    /// the material was then), placed by <paramref name="matrix"/>, in this frame's pass of the
    /// main camera, after its renderers, on the first layer it sees. Without a main camera, or
    /// with one that sees no layer, nothing is drawn.
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        CheckSubMesh(mesh, subMesh);
        var pass = RenderingSystem.Current.ImmediatePass
            ?? throw new InvalidOperationException("Graphics.DrawMeshNow draws with the material pass Material.SetPass chose; no pass is set.");
        if (Camera.Main is not { CullingMask: not 0 } main) return;
        var layer = BitOperations.TrailingZeroCount(main.CullingMask);
        var draw = new DrawInstancedCommand(mesh, subMesh, pass, [matrix], new Dictionary<string, MaterialValue>(), null, layer);
        SceneRenderers.For(Loop.FrameLoop.RequireCurrent()).Queue(draw, main);
    }

    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation) =>
        DrawMeshNow(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>Draws a mesh once this frame, placed by <paramref name="matrix"/>, as a renderer would.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, Camera? camera = null, int subMesh = 0, MaterialPropertyBlock? properties = null) =>
        DrawMeshInstanced(mesh, subMesh, material, [matrix], properties, layer, camera);

    private static void CheckSubMesh(Mesh mesh, int subMesh)
    {
        if (subMesh < 0 || subMesh >= mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes, not {subMesh + 1}.");
    }
}
