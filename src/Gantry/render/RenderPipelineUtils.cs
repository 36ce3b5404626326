using Gantry.Engine.App;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Lua;

namespace Gantry.Render;

/// <summary>
/// The levers scripts and the lighting code pull on the pipeline: render scale, MSAA, shadows,
/// ambient occlusion, the extra target, post-effect and water switches, texture quality, the debug
/// window and the default renderer's features by name. Without a running engine the asset levers
/// do nothing and the getters answer their fallbacks.
/// </summary>
[LuaExport]
public static class RenderPipelineUtils
{
    private static RenderPipelineAsset? Asset => FrameLoop.Current is null ? null : RenderingSystem.Current.PipelineAsset;

    public static RenderPipelineAsset? GetPipelineAsset() => Asset;

    /// <summary>The feature list of renderer 0, or null.</summary>
    [LuaHide]
    public static IReadOnlyList<ScriptableRendererFeature>? GetAllFeatures() => Asset?.DefaultRenderer.Features;

    [LuaHide]
    public static ScriptableRendererFeature? GetFeatureByName(string name) => GetAllFeatures()?.FirstOrDefault(feature => feature.Name == name);

    [LuaHide]
    public static ScriptableRendererFeature? GetFeatureByType(Type type) => GetAllFeatures()?.FirstOrDefault(feature => feature.GetType() == type);

    /// <summary>Switches every feature of renderer 0 that carries the name.</summary>
    public static void SetFeatureActive(string name, bool active)
    {
        foreach (var feature in Named(name)) feature.SetActive(active);
    }

    /// <summary>Sets the layer mask (a mask, not a layer number) of every render-objects feature of that name.</summary>
    public static void SetRenderObjectsFeatureLayer(string name, int layer)
    {
        foreach (var feature in Named(name).OfType<RenderObjectsFeature>()) feature.Filter = feature.Filter with { LayerMask = layer };
    }

    public static void SetShadowDistance(float distance)
    {
        if (Asset is { } asset) asset.ShadowDistance = distance;
    }

    public static float GetShadowDistance() => Asset?.ShadowDistance ?? -1;

    public static void SetMSAA(int msaaSampleCount)
    {
        if (Asset is { } asset) asset.MsaaSampleCount = msaaSampleCount;
    }

    /// <summary>Only 2048 and 1024 are taken.</summary>
    public static void SetShadowMapResolution(int resolution)
    {
        if (resolution is 2048 or 1024 && Asset is { } asset) asset.MainLightShadowmapResolution = resolution;
    }

    public static void SetRenderScale(float renderScale)
    {
        if (Asset is { } asset) asset.RenderScale = renderScale;
    }

    public static float GetRenderScale() => Asset?.RenderScale ?? 1;

    public static void SetDebuggerActive(bool active)
    {
        if (Asset is { } asset) asset.DebuggerActive = active;
    }

    public static void SetMRT(bool supportsMRT)
    {
        if (Asset is { } asset) asset.SupportsMrt = supportsMRT;
    }

    public static void SetSAA(bool enabled)
    {
        if (Asset is { } asset) asset.SupportsSaa = enabled;
    }

    /// <summary>Ambient occlusion is on when asked with a strength and radius above 0; false when there is no such feature.</summary>
    public static bool SetSSAO(bool enabled, float intensity, float radius)
    {
        if (GetFeatureByName(ScreenSpaceAmbientOcclusionFeature.DefaultName) is not ScreenSpaceAmbientOcclusionFeature feature) return false;
        var on = enabled && intensity > 0 && radius > 0;
        feature.SetActive(on);
        if (on)
        {
            feature.Intensity = intensity;
            feature.Radius = radius;
            feature.NeedsMrt = true;
        }
        return true;
    }

    public static void SetRenderShadowLevel(int renderShadowLevel) => GameContext.RenderShadowLevel = (ShadowLevel)renderShadowLevel;

    public static void AllowBloom(bool active) => GameContext.AllowBloom = active;

    public static void AllowDof(bool active) => GameContext.AllowDof = active;

    public static void AllowVolumeFog(bool active) => GameContext.AllowVolumeFog = active;

    public static void AllowMotionBlur(bool active) => GameContext.AllowMotionBlur = active;

    public static void AllowChromaticAberration(bool active) => GameContext.AllowChromaticAberration = active;

    public static void AllowWaterNeedDepth(bool allow) => GameContext.AllowWaterDepth = allow;

    public static void AllowWaterNeedColor(bool allow) => GameContext.AllowWaterColor = allow;

    /// <summary>The global texture mip limit: 0 full resolution, each step halves.</summary>
    public static void SetTextureQuality(int textureQuality)
    {
        if (Application.Current is { } application) application.Quality.GlobalTextureMipmapLimit = textureQuality;
    }

    private static IEnumerable<ScriptableRendererFeature> Named(string name) => GetAllFeatures()?.Where(feature => feature.Name == name).ToList() ?? [];
}
