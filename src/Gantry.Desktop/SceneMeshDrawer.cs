using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Raylib_cs;
using EngineMesh = Gantry.Engine.Assets.Mesh;
using EngineTexture = Gantry.Engine.Assets.Textures.Texture;

namespace Gantry.Desktop;

/// <summary>
/// Draws sub-meshes in 3D from their vertex arrays inside a camera's viewport with the depth test
/// on. The engine's whole chain (object to world to camera to clip, left-handed with +z ahead)
/// goes to the program's "mvp"; GL's clip space is the engine's, so nothing flips. Many copies go
/// out as one instanced draw when the material's shader has an instanced form that takes what
/// varies per copy; otherwise one after another, each with its own values. Each draw takes its
/// material's blend, depth and cull state.
/// </summary>
internal sealed unsafe class SceneMeshDrawer(GpuShaderCache shaders, TextureUnits textures) : IDisposable
{
    private static readonly Vector4 white = Vector4.One;

    private readonly GpuMeshCache meshes = new();
    private readonly GpuInstanceBuffer instances = new();
    private int drawCalls;

    /// <summary>Swaps front and back culling, for a pass seen through a mirrored matrix.</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The GPU draw calls of scene meshes in the last frame, which tells instanced draws from one-by-one ones.</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>
    /// Draws every placement of <paramref name="draw"/> seen by <paramref name="camera"/> inside
    /// <paramref name="viewport"/>, then puts the viewport back to the whole <paramref name="target"/>.
    /// </summary>
    public void Draw(MeshDraw draw, Camera camera, PixelRect viewport, (int Width, int Height) target, float sceneTime)
    {
        var gpu = meshes.Get(draw.Mesh, draw.SubMesh);
        var worldToClip = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // The instanced form is compiled only for draws of several copies.
        var instanced = draw.Placements.Count is > 1 and <= Graphics.MaxInstances ? shaders.Get(draw.Material.Variant.Instanced) : null;
        if (instanced is not null && TakesInstances(instanced, draw.Vectors))
        {
            var vectorLocation = draw.Vectors is { } vectors ? instanced.Attribute(ShaderVariant.InstanceAttribute(vectors.Property)) : -1;
            WithProgram(instanced, draw, draw.Values, worldToClip, Matrix4x4.Identity, gpu, sceneTime, () =>
            {
                instances.Attach(draw.Placements, instanced.Attribute(ShaderVariant.InstanceTransformAttribute), draw.Vectors?.Values, vectorLocation);
                Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, draw.Placements.Count);
                instances.Detach();
            });
        }
        else
        {
            var program = shaders.Get(draw.Material.Variant);
            for (var i = 0; i < draw.Placements.Count; i++)
                WithProgram(program, draw, ValuesOf(draw, i), draw.Placements[i] * worldToClip, draw.Placements[i], gpu, sceneTime, () => Rlgl.DrawVertexArray(0, gpu.VertexCount));
        }
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    /// <summary>Ends a frame: counts its draw calls and releases meshes nobody draws any more.</summary>
    public void Sweep()
    {
        (LastFrameDrawCalls, drawCalls) = (drawCalls, 0);
        meshes.Sweep();
    }

    public void Dispose()
    {
        meshes.Dispose();
        instances.Dispose();
    }

    /// <summary>
    /// Whether the instanced form places copies by their matrices and, when each copy has its
    /// own vector, either reads it per instance or does not use that property at all.
    /// </summary>
    private static bool TakesInstances(GpuShaderCache.Program instanced, (string Property, IReadOnlyList<Vector4> Values)? vectors) =>
        instanced.Attribute(ShaderVariant.InstanceTransformAttribute) >= 0
        && (vectors is not { } perInstance
            || instanced.Attribute(ShaderVariant.InstanceAttribute(perInstance.Property)) >= 0
            || instanced.Uniform(perInstance.Property) < 0);

    private static IReadOnlyDictionary<string, MaterialValue> ValuesOf(MeshDraw draw, int instance)
    {
        if (draw.Vectors is not { } vectors) return draw.Values;
        return new Dictionary<string, MaterialValue>(draw.Values)
        {
            [vectors.Property] = new MaterialValue(MaterialValueKind.Vector, vectors.Values[instance]),
        };
    }

    /// <summary>Runs <paramref name="drawCall"/> (placed by <paramref name="model"/>, the identity for instanced draws) with the program, its values, stencil and depth test set up and the mesh's vertex array bound, then undoes them.</summary>
    private void WithProgram(GpuShaderCache.Program program, MeshDraw draw, IReadOnlyDictionary<string, MaterialValue> values,
        Matrix4x4 clip, Matrix4x4 model, GpuMeshCache.GpuMesh gpu, float sceneTime, Action drawCall)
    {
        RaylibBackend.ApplyStencil(draw.Material.Stencil);
        var state = draw.Material.RenderState;
        // Unless the pass says, transparent work (particle quads above all) is tested against depth but writes none, so it never hides what draws after it.
        var writesDepth = state.DepthWrite ?? draw.Material.RenderQueue <= SceneRenderers.LastOpaqueQueue;
        ApplyRenderState(state, writesDepth);
        textures.Begin(throughBatch: false);
        program.Apply(draw.Material, textures, values, sceneTime);
        textures.BindMain(program.Uniform("texture0"), MainTexture(draw.Material, values));
        // raylib's matrices are the transposes of System.Numerics' row-vector ones.
        Rlgl.SetUniformMatrix(program.Uniform("mvp"), Matrix4x4.Transpose(clip));
        // Lit shaders turn normals to world space with it.
        var modelLocation = program.Uniform("matModel");
        if (modelLocation >= 0) Rlgl.SetUniformMatrix(modelLocation, Matrix4x4.Transpose(model));
        var color = white;
        Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.ColorLocation, &color, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.EnableVertexArray(gpu.VertexArray);
        drawCall();
        drawCalls++;
        Rlgl.DisableVertexArray();
        textures.Release();
        Rlgl.DisableShader();
        ApplyRenderState(PassRenderState.TwoSided, writesDepth: true);
        Rlgl.DisableDepthTest();
        RaylibBackend.ApplyStencil(StencilState.Off);
    }

    /// <summary>
    /// Sets blend, depth and cull for one draw; the two-sided state with depth writes is what the
    /// rest of the frame (flipped 2D work among it) expects back. The engine's front faces wind
    /// clockwise on screen, GL's counter-clockwise (nothing between flips y), so culling the
    /// engine's back culls GL's front: the one place the two conventions meet.
    /// </summary>
    private void ApplyRenderState(PassRenderState state, bool writesDepth)
    {
        if (state.Blend == PassBlendMode.Off) OpenGl.Disable(OpenGl.Blend);
        else
        {
            OpenGl.Enable(OpenGl.Blend);
            Rlgl.SetBlendMode(state.Blend switch
            {
                PassBlendMode.Additive => BlendMode.Additive,
                PassBlendMode.Premultiplied => BlendMode.AlphaPremultiply,
                _ => BlendMode.Alpha,
            });
        }
        Rlgl.EnableDepthTest();
        OpenGl.DepthFunc(OpenGl.Never + (uint)state.DepthTest - 1);
        if (writesDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (state.Cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace((state.Cull == CullMode.Back) != InvertCulling ? 0 : 1);
        }
    }

    private static EngineTexture MainTexture(MaterialSnapshot material, IReadOnlyDictionary<string, MaterialValue> values) =>
        values.TryGetValue("_MainTex", out var main) || material.Properties.TryGetValue("_MainTex", out main) ? main.Texture ?? EngineTexture.White : EngineTexture.White;
}
