using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Rendering.Renderers;

/// <summary>
/// The enabled scene renderers of one engine, drawn by every camera whose culling mask has their
/// layer (not by the screen overlay): first, before every canvas, the opaque ones (queue up to
/// 2500) by queue, nearest first, and the mesh draws queued through <see cref="Graphics"/> this
/// frame, in the order asked; then the transparent ones among the canvases at their sorting order
/// (before a canvas of the same order), inside one order by queue, farthest first. So an effect or
/// model inside a window draws after the masks of the canvases below its order.
/// </summary>
public sealed class SceneRenderers : IDrawWorkProvider
{
    /// <summary>The highest queue that still counts as opaque.</summary>
    public const int LastOpaqueQueue = 2500;

    private static readonly ConditionalWeakTable<FrameLoop, SceneRenderers> byEngine = [];
    private static readonly IReadOnlyDictionary<string, MaterialValue> noProperties = new Dictionary<string, MaterialValue>();

    private readonly List<Renderer> renderers = [];
    private readonly List<(DrawInstancedCommand Draw, Camera? Camera)> queued = [];

    private SceneRenderers(FrameLoop loop)
    {
        RenderingSystem.For(loop).AddProvider(this);
        // Queued draws belong to the frame they were asked for in.
        loop.AddPhaseHandler(FramePhase.EndOfFrame, queued.Clear);
    }

    public IReadOnlyList<Renderer> Renderers => renderers;

    public static SceneRenderers For(FrameLoop loop) => byEngine.GetValue(loop, static l => new SceneRenderers(l));

    public void CollectBatches(Camera? camera, List<DrawBatch> batches)
    {
        if (camera is null) return;
        var draws = new List<DrawRendererCommand>();
        var view = camera.Transform.Forward;
        var eye = camera.Transform.Position;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled || !camera.Sees(renderer.SceneObject.Layer)) continue;
            if (renderer.MeshFor(camera) is not { } mesh || !EngineObject.IsAlive(mesh)) continue;
            var materials = renderer.SharedMaterials;
            if (materials.Count == 0 || mesh.SubMeshCount == 0) continue;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            var distance = Vector3.Dot(renderer.Bounds.Center - eye, view);
            var properties = DrawValues(renderer);
            // Materials beyond the sub-meshes draw the last sub-mesh again, one draw each.
            for (var slot = 0; slot < Math.Max(mesh.SubMeshCount, materials.Count); slot++)
            {
                var subMesh = Math.Min(slot, mesh.SubMeshCount - 1);
                var material = materials[Math.Min(slot, materials.Count - 1)];
                if (material is null || !EngineObject.IsAlive(material)) continue;
                draws.Add(new DrawRendererCommand(renderer, mesh, subMesh, material.Snapshot(), toWorld, properties, renderer.SceneObject.Layer, distance));
            }
        }
        var instanced = queued.Where(item => (item.Camera is null || item.Camera == camera) && camera.Sees(item.Draw.Layer)).Select(item => item.Draw).ToList();
        if (draws.Count == 0 && instanced.Count == 0) return;
        var opaque = draws.Where(IsOpaque).OrderBy(d => d.Material.RenderQueue).ThenBy(d => d.Distance);
        batches.Add(new DrawBatch(int.MinValue, float.MaxValue, [.. opaque, .. instanced]));
        // Transparent work sorts among the canvases by sorting order, before a canvas of the same order.
        foreach (var group in draws.Where(d => !IsOpaque(d)).GroupBy(d => d.Renderer.SortingOrder).OrderBy(g => g.Key))
            batches.Add(new DrawBatch(group.Key, float.MaxValue, [.. group.OrderBy(d => d.Material.RenderQueue).ThenByDescending(d => d.Distance)]));
    }

    internal void Queue(DrawInstancedCommand draw, Camera? camera) => queued.Add((draw, camera));

    internal void Add(Renderer renderer)
    {
        if (!renderers.Contains(renderer)) renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    // The renderer kind's own values, then its property block's over them, then its lighting's.
    private static IReadOnlyDictionary<string, MaterialValue> DrawValues(Renderer renderer)
    {
        var own = renderer.DrawValues();
        var lighting = SceneLighting.Find(renderer.SceneObject.World.Loop);
        var lit = lighting is not null || renderer.PropertyBlock?.Has(SceneLighting.AmbientProbeProperty) == true;
        if (own is null && !lit) return renderer.PropertyBlock is { IsEmpty: false } block ? block.Values : noProperties;
        var values = new Dictionary<string, MaterialValue>(StringComparer.Ordinal);
        if (own is not null)
        {
            foreach (var (name, value) in own.Values) values[name] = value;
        }
        if (renderer.PropertyBlock is { } extra)
        {
            foreach (var (name, value) in extra.Values) values[name] = value;
        }
        if (lit) RendererLighting.AddValues(renderer, lighting, values);
        return values;
    }

    private static bool IsOpaque(DrawRendererCommand draw) => draw.Material.RenderQueue <= LastOpaqueQueue;
}
