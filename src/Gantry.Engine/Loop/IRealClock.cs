namespace Gantry.Engine.Loop;

/// <summary>A source of real (wall) time in seconds, so tests can drive time by hand.</summary>
public interface IRealClock
{
    double Seconds { get; }
}
