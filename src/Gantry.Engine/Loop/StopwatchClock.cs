using System.Diagnostics;

namespace Gantry.Engine.Loop;

/// <summary>Real time from the system's high-resolution timer.</summary>
public sealed class StopwatchClock : IRealClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Seconds => stopwatch.Elapsed.TotalSeconds;
}
