using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Which of a camera's renderers a render-objects draw takes: on a layer of <see cref="LayerMask"/>
/// (and seen by the camera), a material queue in <see cref="QueueMin"/>..<see cref="QueueMax"/>, and
/// a shader with a pass whose "LightMode" tag is <see cref="PassTag"/> (the first pass when empty),
/// which is the pass drawn; sorted nearest first or farthest first.
/// </summary>
public sealed record RenderObjectsFilter(int LayerMask, int QueueMin, int QueueMax, string PassTag = "", bool FrontToBack = true)
{
    public const string PassTagName = "LightMode";

    public const int OpaqueQueueMax = SceneRenderers.LastOpaqueQueue;

    public const int TransparentQueueMin = SceneRenderers.LastOpaqueQueue + 1;

    public const int AllQueuesMax = 5000;

    internal IEnumerable<DrawCommand> Draws(Camera camera)
    {
        var eye = camera.Transform.Position;
        var view = camera.Transform.Forward;
        var draws = new List<DrawRendererCommand>();
        foreach (var renderer in SceneRenderers.For(camera.SceneObject.World.Loop).Renderers)
        {
            var layer = renderer.SceneObject.Layer;
            if (!renderer.IsActiveAndEnabled || !camera.Sees(layer) || (LayerMask & (1 << layer)) == 0) continue;
            if (renderer.DrawnMesh is not { } mesh || !EngineObject.IsAlive(mesh)) continue;
            var materials = renderer.SharedMaterials;
            var distance = Vector3.Dot(renderer.Bounds.Center - eye, view);
            for (var subMesh = 0; subMesh < mesh.SubMeshCount && materials.Count > 0; subMesh++)
            {
                var material = materials[Math.Min(subMesh, materials.Count - 1)];
                if (material is null || !EngineObject.IsAlive(material) || material.RenderQueue < QueueMin || material.RenderQueue > QueueMax) continue;
                if (PassOf(material.Shader) is not { } pass) continue;
                draws.Add(new DrawRendererCommand(renderer, mesh, subMesh, material.Snapshot(pass), renderer.Transform.LocalToWorldMatrix,
                    renderer.HasPropertyBlock ? renderer.PropertyBlock!.Values : new Dictionary<string, Materials.MaterialValue>(), layer, distance));
            }
        }
        return FrontToBack ? draws.OrderBy(draw => draw.Distance) : draws.OrderByDescending(draw => draw.Distance);
    }

    private int? PassOf(Assets.Shaders.Shader shader)
    {
        if (PassTag.Length == 0) return 0;
        for (var pass = 0; pass < shader.PassCount; pass++)
        {
            if (shader.Passes[pass].Tag(PassTagName) == PassTag) return pass;
        }
        return null;
    }
}
