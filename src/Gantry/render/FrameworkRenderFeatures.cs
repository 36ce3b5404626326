using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Pipeline;

namespace Gantry.Render;

/// <summary>
/// The framework's features on the pipeline's renderers: the copy, blur and glitch members and
/// ambient occlusion (off until asked) on the default one, the reflection blur on the reflection
/// one. The default renderer holds the sharp UI ("UINoBlur") back until after the window copy and
/// blur, so those take only the UI below the blur divider.
/// </summary>
public static class FrameworkRenderFeatures
{
    /// <summary>Adds the features once per engine; a second call changes nothing.</summary>
    public static void Install()
    {
        var asset = RenderingSystem.Current.PipelineAsset;
        var main = asset.DefaultRenderer;
        if (main.Features.OfType<VurnBlitFeature>().Any()) return;
        main.TransparentLayerMask = ~(1 << Config.GameConfig.UINoBlurLayer);
        main.AddFeature(new VurnBlitFeature { Name = nameof(VurnBlitFeature) });
        main.AddFeature(new VurnBlurFeature { Name = nameof(VurnBlurFeature) });
        main.AddFeature(new VurnGlitchFeature { Name = nameof(VurnGlitchFeature) });
        var ambientOcclusion = new ScreenSpaceAmbientOcclusionFeature();
        ambientOcclusion.SetActive(false);
        main.AddFeature(ambientOcclusion);
        asset.Renderers[RenderPipelineAsset.ReflectionRendererIndex].AddFeature(new ReflectionBlurFeature { Name = nameof(ReflectionBlurFeature) });
    }
}
