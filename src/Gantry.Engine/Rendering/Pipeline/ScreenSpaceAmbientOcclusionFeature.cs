namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// The ambient-occlusion feature's settings ("ScreenSpaceAmbientOcclusion" in the default renderer):
/// its strength and sampling radius, which the levers set. It adds no pass of its own yet.
/// </summary>
public sealed class ScreenSpaceAmbientOcclusionFeature : ScriptableRendererFeature
{
    public const string DefaultName = "ScreenSpaceAmbientOcclusion";

    public ScreenSpaceAmbientOcclusionFeature() => Name = DefaultName;

    public float Intensity { get; set; } = 1;

    public float Radius { get; set; } = 0.035f;

    public override void Create()
    {
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData)
    {
    }
}
