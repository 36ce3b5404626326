using System.Numerics;
using Gantry.Engine.App;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// The pipeline's settings and renderers for one engine: renderer 0 draws every camera that names
/// no other, renderer 1 is the reflection camera's. The shadow distance and resolution are the
/// quality settings' own (one value, whichever side sets it).
/// </summary>
public sealed class RenderPipelineAsset
{
    public const float MinRenderScale = 0.1f;
    public const float MaxRenderScale = 2f;
    public const int DefaultRendererIndex = 0;
    public const int ReflectionRendererIndex = 1;

    private readonly QualitySettings quality;
    private readonly List<ScriptableRenderer> renderers = [new("Default"), new("Reflection")];
    private float renderScale = 1;
    private int cascadeCount = 1;

    public RenderPipelineAsset(QualitySettings quality) => this.quality = quality ?? throw new ArgumentNullException(nameof(quality));

    public IReadOnlyList<ScriptableRenderer> Renderers => renderers;

    public ScriptableRenderer DefaultRenderer => renderers[DefaultRendererIndex];

    /// <summary>The size cameras draw at against the screen, kept within <see cref="MinRenderScale"/>..<see cref="MaxRenderScale"/>.</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1 : Math.Clamp(value, MinRenderScale, MaxRenderScale);
    }

    public int MsaaSampleCount { get; set; } = 1;

    /// <summary>The quality settings' shadow distance, 0 or more.</summary>
    public float ShadowDistance
    {
        get => quality.ShadowDistance;
        set => quality.ShadowDistance = float.IsNaN(value) ? 0 : Math.Max(0, value);
    }

    /// <summary>The main light's shadow-map size: the quality settings' shadow resolution.</summary>
    public int MainLightShadowmapResolution
    {
        get => quality.ShadowResolution;
        set => quality.ShadowResolution = value;
    }

    /// <summary>1 to 4 cascades.</summary>
    public int ShadowCascadeCount
    {
        get => cascadeCount;
        set => cascadeCount = Math.Clamp(value, 1, 4);
    }

    public float Cascade2Split { get; set; } = 0.25f;

    public Vector3 Cascade4Split { get; set; } = new(0.067f, 0.2f, 0.467f);

    /// <summary>The share of the last cascade over which shadows fade out.</summary>
    public float CascadeBorder { get; set; } = 0.2f;

    public float ShadowDepthBias { get; set; } = 1;

    public float ShadowNormalBias { get; set; } = 1;

    public float PcssShadowIntensity { get; set; } = 1;

    /// <summary>Whether cameras keep an extra colour target that shaders write through "_MRT_Types".</summary>
    public bool SupportsMrt { get; set; }

    public bool SupportsSaa { get; set; }

    /// <summary>Shows the pipeline's run-time debug window.</summary>
    public bool DebuggerActive { get; set; }

    /// <summary>The renderer the camera's pipeline data names, or the default one for -1 or a number out of range.</summary>
    public ScriptableRenderer RendererFor(Camera camera)
    {
        var index = camera.GetComponent<CameraPipelineData>()?.RendererIndex ?? -1;
        return index >= 0 && index < renderers.Count ? renderers[index] : DefaultRenderer;
    }
}
