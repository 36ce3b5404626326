using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// Which renderers cast which shadows for a camera. Casters are enabled renderers whose casting is
/// not off, on an object layer the light's culling mask has (and, with custom shadow layers, on the
/// light's shadow layers), whose bounds reach into the camera's shadow range: the pipeline asset's
/// shadow distance around the camera, or the camera's custom culling sphere when it has one. With
/// the shadow level Off, or without a shadow-casting light, there is no shadow pass.
/// </summary>
public static class ShadowPass
{
    public static ShadowPassCommand? For(Camera camera, RenderPipelineAsset asset, SceneLighting? lighting, IReadOnlyList<Renderer> renderers)
    {
        if (lighting is null || GameContext.RenderShadowLevel == ShadowLevel.Off || asset.ShadowDistance <= 0) return null;
        var range = ShadowRange(camera, asset);
        var main = lighting.MainLight is { Shadows: not LightShadows.None } light ? light : null;
        var spots = lighting.Lights.Where(l => l.Type == LightType.Spot && l.Shadows != LightShadows.None).ToList();
        if (main is null && spots.Count == 0) return null;
        var mainCasters = main is null ? [] : Casters(main, renderers, range);
        var slices = spots.Select(spot => Slice(spot, Casters(spot, renderers, range))).ToList();
        var biases = new Vector4(asset.ShadowDepthBias, asset.ShadowNormalBias, asset.PcssShadowIntensity, 0);
        return new ShadowPassCommand((ShadowLevelKind)GameContext.RenderShadowLevel, main, asset.MainLightShadowmapResolution, asset.ShadowCascadeCount, biases, mainCasters, slices);
    }

    /// <summary>The sphere (centre, radius in w) shadows are cast within.</summary>
    public static Vector4 ShadowRange(Camera camera, RenderPipelineAsset asset) =>
        camera.GetComponent<CameraPipelineData>()?.CustomCullingSphere ?? new Vector4(camera.Transform.Position, asset.ShadowDistance);

    private static List<Renderer> Casters(Light light, IReadOnlyList<Renderer> renderers, Vector4 range)
    {
        var pipeline = light.GetComponent<LightPipelineData>();
        var centre = new Vector3(range.X, range.Y, range.Z);
        return [.. renderers.Where(renderer =>
            renderer.IsActiveAndEnabled
            && renderer.ShadowCastingMode != ShadowCastingMode.Off
            && (light.CullingMask & (1 << renderer.SceneObject.Layer)) != 0
            && (pipeline is not { CustomShadowLayers: true } || (pipeline.ShadowLayerMask & renderer.RenderingLayerMask) != 0)
            && Vector3.Distance(renderer.Bounds.Center, centre) - renderer.Bounds.Size.Length() / 2 <= range.W)];
    }

    // The spot's view looks along its forward; the adjust list shifts the view and scales the projection.
    private static SpotShadowSlice Slice(Light spot, List<Renderer> casters)
    {
        var position = spot.Transform.Position;
        var view = Matrix4x4.CreateLookAt(position, position + spot.Transform.Forward, spot.Transform.Up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(spot.SpotAngle, 1f, 179f) * MathF.PI / 180f, 1, 0.05f, MathF.Max(spot.Range, 0.1f));
        AdditionalLightAdjustments.GetAdditionalLightAdjustMatrix(spot, out var translation, out var scale);
        // Column-vector products scale·projection and translation·view, written for row vectors.
        return new SpotShadowSlice(spot, view * translation, projection * scale, casters);
    }
}
