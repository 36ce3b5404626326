namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Eyelids closing over the picture: <see cref="Progress"/> 0 is open, 1 shut, kept within 0..1.</summary>
public sealed class BlinkEye : VolumeComponent
{
    public FloatParameter Progress { get; } = new(0, 0, 1);

    public override IReadOnlyList<IVolumeParameter> Parameters => [Progress];
}
