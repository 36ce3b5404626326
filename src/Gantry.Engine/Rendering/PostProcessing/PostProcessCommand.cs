using Gantry.Engine.Rendering.DrawWork;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>The full-screen pass over the finished picture: its exposure change in stops and how far the blink-eye lids are shut (0..1).</summary>
public sealed record PostProcessCommand(float PostExposure, float BlinkProgress) : DrawCommand
{
    public bool ChangesNothing => PostExposure == 0 && BlinkProgress <= 0;
}
