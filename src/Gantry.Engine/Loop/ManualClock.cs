namespace Gantry.Engine.Loop;

/// <summary>Real time that moves only when told to; the headless host advances it one step per frame.</summary>
public sealed class ManualClock : IRealClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
