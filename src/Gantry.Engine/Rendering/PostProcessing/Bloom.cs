using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Glow around what is brighter than <see cref="Threshold"/> (gamma brightness): <see cref="Intensity"/> 0 is none; <see cref="Scatter"/> how far it spreads.</summary>
public sealed class Bloom : VolumeComponent
{
    public FloatParameter Threshold { get; } = new(0.9f, 0);

    public FloatParameter Intensity { get; } = new(0, 0);

    public FloatParameter Scatter { get; } = new(0.7f, 0, 1);

    public ColorParameter Tint { get; } = new(Color.White);
}
