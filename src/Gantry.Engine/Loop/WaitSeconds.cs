namespace Gantry.Engine.Loop;

/// <summary>Holds a routine for a number of scaled seconds, counted from the frame it yields in. Reusable.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
