namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>How depth of field blurs: off, a cheap gaussian, or the lens-like bokeh.</summary>
public enum DepthOfFieldMode
{
    Off = 0,
    Gaussian = 1,
    Bokeh = 2,
}

/// <summary>Blur away from <see cref="FocusDistance"/> (world units) as a lens would; <see cref="Intensity"/> fades the whole effect (0..1).</summary>
public sealed class DepthOfField : VolumeComponent
{
    public IntParameter Mode { get; } = new((int)DepthOfFieldMode.Off, (int)DepthOfFieldMode.Off, (int)DepthOfFieldMode.Bokeh);

    public FloatParameter FocusDistance { get; } = new(10, 0.1f);

    public FloatParameter Aperture { get; } = new(5.6f, 1, 32);

    public FloatParameter FocalLength { get; } = new(50, 1, 300);

    public FloatParameter Intensity { get; } = new(1, 0, 1);
}
