namespace Gantry.Engine.Loop;

/// <summary>Holds a routine for a number of real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
