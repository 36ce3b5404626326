namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Colour fringes towards the screen's edges, <see cref="Intensity"/> 0..1.</summary>
public sealed class ChromaticAberration : VolumeComponent
{
    public FloatParameter Intensity { get; } = new(0, 0, 1);
}
