using Gantry.Tools.Serve;

namespace Gantry.Tools.Tests.Serve;

/// <summary>
/// Reads a patch server's access log once it has caught up. The server writes a request's line
/// after the answer has gone out, so a client can be done with a request before its line is there.
/// </summary>
internal static class LoggedRequests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    /// <summary>The lines that <paramref name="match"/> keeps, once there are at least <paramref name="count"/> of them (or the deadline has passed).</summary>
    public static List<string> Lines(string logFile, int count, Func<string, bool>? match = null)
    {
        List<string> Read() => [.. AccessLog.ReadLines(logFile).Where(match ?? (_ => true))];
        SpinWait.SpinUntil(() => Read().Count >= count, Deadline);
        return Read();
    }

    /// <summary>Every line, once there is one for each request that the fault layer has seen.</summary>
    public static List<string> Lines(string logFile, FaultLayer faults) => Lines(logFile, faults.Attempts);
}
