using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Rendering.Lighting;

namespace Gantry.Engine.Rendering;

/// <summary>
/// Puts a frame's draw work in order: each base camera by depth followed by the overlay cameras
/// stacked on it (cameras drawing into render textures first, so the screen shows this frame's
/// pictures), then the screen overlay on top. A camera pass starts with its clear, then draws
/// the providers' batches in sort order, leaving out meshes and hit regions on layers the camera
/// does not see; its renderer's pipeline passes run between the opaque batch and the rest, and after them.
/// </summary>
internal static class FrameBuilder
{
    public static FrameDrawWork Build(RenderingSystem system)
    {
        var passes = new List<RenderPass>();
        var bases = system.Cameras.Where(camera => camera.RenderType == CameraRenderType.Base).OrderBy(camera => camera.TargetTexture is null).ToList();
        foreach (var camera in bases) AddCamera(system, camera, passes);
        var screen = new PixelRect(0, 0, system.ScreenWidth, system.ScreenHeight);
        passes.Add(new RenderPass("Screen overlay", null, screen, SortedCommands(system, null)));
        system.RaiseEndFrameRendering();
        system.TemporaryTargets.EndFrame();
        return new FrameDrawWork(system.ScreenWidth, system.ScreenHeight, passes) { SceneTime = Time.SinceSceneLoad };
    }

    /// <summary>One camera and its stack, drawn on their own (not a whole frame).</summary>
    public static FrameDrawWork BuildCamera(RenderingSystem system, Camera camera)
    {
        var passes = new List<RenderPass>();
        AddCamera(system, camera, passes);
        return new FrameDrawWork(system.ScreenWidth, system.ScreenHeight, passes, WholeFrame: false) { SceneTime = Time.SinceSceneLoad };
    }

    private static void AddCamera(RenderingSystem system, Camera camera, List<RenderPass> passes)
    {
        RaiseBegin(system, camera);
        var target = camera.TargetTexture is { } texture && EngineObject.IsAlive(texture) ? texture : null;
        var ran = new List<ScriptableRenderPass>();
        passes.Add(CameraPass(system, camera, target, isOverlay: false, ran));
        foreach (var overlay in camera.Stack)
        {
            if (!overlay.IsActiveAndEnabled || overlay.RenderType != CameraRenderType.Overlay) continue;
            RaiseBegin(system, overlay);
            passes.Add(CameraPass(system, overlay, target, isOverlay: true, ran));
        }
        var finish = new CommandList("Camera stack finished");
        foreach (var pass in ran.Distinct()) pass.OnFinishCameraStackRendering(finish);
    }

    // A failing listener loses its work for this camera, like a failing provider; the camera still draws.
    private static void RaiseBegin(RenderingSystem system, Camera camera)
    {
        try
        {
            system.RaiseBeginCameraRendering(camera);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    // Overlay cameras draw into their base camera's target.
    private static RenderPass CameraPass(RenderingSystem system, Camera camera, RenderTexture? target, bool isOverlay, List<ScriptableRenderPass> ran)
    {
        var viewport = camera.PixelRect;
        var commands = new List<DrawCommand>();
        var clear = isOverlay ? CameraClearFlags.Depth : camera.ClearFlags;
        if (clear is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
            commands.Add(new ClearCommand(viewport, camera.BackgroundColor));
        if (clear == CameraClearFlags.Skybox && SceneLighting.Find(camera.SceneObject.World.Loop)?.Skybox is { } sky && EngineObject.IsAlive(sky))
            commands.Add(new BlitCommand(target, target, sky.Snapshot(), 0, viewport));
        else if (clear == CameraClearFlags.Depth)
            commands.Add(new ClearCommand(viewport, null));
        if (!isOverlay && ShadowPass.For(camera, system.PipelineAsset, SceneLighting.Find(camera.SceneObject.World.Loop), SceneRenderers.For(camera.SceneObject.World.Loop).Renderers) is { } shadows)
            commands.Add(shadows);
        var batches = SortedBatches(system, camera);
        // The scene's opaque batch sorts first of all; the passes before transparents follow it.
        var opaqueCount = batches.TakeWhile(batch => batch.SortOrder == int.MinValue).Count();
        var data = camera.GetComponent<CameraPipelineData>();
        var requested = (data?.RequiresOpaqueTexture == true ? PassInput.Color : PassInput.None) | (data?.RequiresDepthTexture == true ? PassInput.Depth : PassInput.None);
        var scale = isOverlay ? 1 : system.PipelineAsset.RenderScale;
        var descriptor = new TextureDescriptor((int)(viewport.Width * scale), (int)(viewport.Height * scale), DepthBits: 24, MsaaSamples: system.PipelineAsset.MsaaSampleCount);
        var work = new CameraWork(camera, viewport, target, system.TemporaryTargets, commands);
        ran.AddRange(system.PipelineAsset.RendererFor(camera).Render(work, new RenderingData(camera, descriptor, data?.Role ?? CameraRole.None), requested,
            Seen(camera, batches.Take(opaqueCount)), Seen(camera, batches.Skip(opaqueCount))));
        return new RenderPass(camera.Name, camera, viewport, commands, target) { InvertCulling = system.InvertCulling };
    }

    private static IEnumerable<DrawCommand> Seen(Camera camera, IEnumerable<DrawBatch> batches) =>
        batches.SelectMany(batch => batch.Commands).Where(command => DrawCommandLayer.Of(command) is not { } layer || camera.Sees(layer));

    private static List<DrawCommand> SortedCommands(RenderingSystem system, Camera? camera) =>
        [.. SortedBatches(system, camera).SelectMany(batch => batch.Commands)];

    private static List<DrawBatch> SortedBatches(RenderingSystem system, Camera? camera)
    {
        var batches = new List<DrawBatch>();
        foreach (var provider in system.Providers.ToList()) Collect(provider, camera, batches);
        return batches
            .Select((batch, index) => (batch, index))
            .OrderBy(item => item.batch.SortOrder)
            .ThenByDescending(item => item.batch.Distance)
            .ThenBy(item => item.index)
            .Select(item => item.batch)
            .ToList();
    }

    // A failing provider loses its work for this frame, like a throwing behaviour its update; the rest still draws.
    private static void Collect(IDrawWorkProvider provider, Camera? camera, List<DrawBatch> batches)
    {
        var before = batches.Count;
        try
        {
            provider.CollectBatches(camera, batches);
        }
        catch (Exception e)
        {
            batches.RemoveRange(before, batches.Count - before);
            EngineLog.Exception(e, provider as EngineObject);
        }
    }
}
