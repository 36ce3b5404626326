using System.Diagnostics;

namespace Gantry.Net;

/// <summary>
/// Milliseconds of a clock that only moves forward, wrapping at 2^32 as the KCP protocol counts
/// them. Wall-clock time can jump when the system clock is set, which would stall or rush every
/// KCP timer.
/// </summary>
public static class MonotonicClock
{
    public static uint NowMs => (uint)(Stopwatch.GetTimestamp() / TicksPerMillisecond);

    private static readonly long TicksPerMillisecond = Math.Max(1, Stopwatch.Frequency / 1000);
}
