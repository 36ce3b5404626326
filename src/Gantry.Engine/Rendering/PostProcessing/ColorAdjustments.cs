namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Colour adjustments of the whole picture: <see cref="PostExposure"/> in stops (the picture times 2 to its power).</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    public FloatParameter PostExposure { get; } = new(0);
}
