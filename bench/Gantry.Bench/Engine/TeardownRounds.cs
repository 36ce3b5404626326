using System.Diagnostics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// Disposing a world of 10 000 and of 300 000 root objects, timed per object;
/// only the dispose is timed. Run with <c>--teardown-rounds [batches]</c>.
/// </summary>
public static class TeardownRounds
{
    public static void Run(int batches) =>
        InterleavedRounds.Run("dispose a world of N roots", batches,
            new RoundCase("10 000 roots, per object", () => DisposeWorld(10_000)),
            new RoundCase("300 000 roots, per object", () => DisposeWorld(300_000)));

    private static double DisposeWorld(int roots)
    {
        var host = new HeadlessHost();
        for (var i = 0; i < roots; i++) _ = new SceneObject("root");
        GC.Collect();
        var started = Stopwatch.GetTimestamp();
        host.Dispose();
        return Stopwatch.GetElapsedTime(started).TotalNanoseconds / roots;
    }
}
