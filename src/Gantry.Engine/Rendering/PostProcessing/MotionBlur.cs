namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Smearing along the camera's motion: <see cref="Intensity"/> 0..1, the streak kept under <see cref="Clamp"/> of the screen.</summary>
public sealed class MotionBlur : VolumeComponent
{
    public FloatParameter Intensity { get; } = new(0, 0, 1);

    public FloatParameter Clamp { get; } = new(0.05f, 0, 0.2f);
}
