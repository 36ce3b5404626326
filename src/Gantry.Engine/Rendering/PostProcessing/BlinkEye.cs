namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Eyelids closing over the picture: <see cref="Progress"/> 0 is open, 1 shut; the lids' edge softness and their bend.</summary>
public sealed class BlinkEye : VolumeComponent
{
    public FloatParameter Smoothness { get; } = new(0.2f, 0, 1);

    public FloatParameter Curvature { get; } = new(0.5f, 0, 1);

    public FloatParameter Progress { get; } = new(0, 0, 1);
}
