using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>The framework's features on the pipeline's renderers: the copy, blur and glitch members and ambient occlusion (off until asked) on the default one, the reflection blur on the reflection one.</summary>
public static class FrameworkRenderFeatures
{
    /// <summary>Adds the features once per engine; a second call changes nothing.</summary>
    public static void Install()
    {
        var asset = RenderingSystem.Current.PipelineAsset;
        var main = asset.DefaultRenderer;
        if (main.Features.OfType<VurnBlitFeature>().Any()) return;
        main.AddFeature(new VurnBlitFeature { Name = nameof(VurnBlitFeature) });
        main.AddFeature(new VurnBlurFeature { Name = nameof(VurnBlurFeature) });
        main.AddFeature(new VurnGlitchFeature { Name = nameof(VurnGlitchFeature) });
        var ambientOcclusion = new ScreenSpaceAmbientOcclusionFeature();
        ambientOcclusion.SetActive(false);
        main.AddFeature(ambientOcclusion);
        asset.Renderers[RenderPipelineAsset.ReflectionRendererIndex].AddFeature(new ReflectionBlurFeature { Name = nameof(ReflectionBlurFeature) });
    }
}
