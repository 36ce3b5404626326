using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>Darkening towards the edges around <see cref="Center"/> (viewport 0..1); <see cref="Rounded"/> keeps it a circle on wide screens.</summary>
public sealed class Vignette : VolumeComponent
{
    public ColorParameter Color { get; } = new(Core.Color.Black);

    public Vector2Parameter Center { get; } = new(new Vector2(0.5f, 0.5f));

    public FloatParameter Intensity { get; } = new(0, 0, 1);

    public FloatParameter Smoothness { get; } = new(0.2f, 0.01f, 1);

    public BoolParameter Rounded { get; } = new(false);
}
