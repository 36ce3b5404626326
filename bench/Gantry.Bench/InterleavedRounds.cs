using System.Diagnostics;

namespace Gantry.Bench;

/// <summary>One case of <see cref="InterleavedRounds"/>: a batch run that returns its own cost per unit in nanoseconds.</summary>
public sealed record RoundCase(string Name, Func<double> TimeBatch);

/// <summary>
/// Cases timed in one process, interleaved batch by batch, each reported as its best and median
/// batch and as a ratio to the first case: on a shared machine a whole process runs fast or slow,
/// so ratios are only sound between cases measured side by side.
/// </summary>
public static class InterleavedRounds
{
    public static void Run(string title, int batches, params RoundCase[] cases)
    {
        var times = new double[cases.Length][];
        for (var c = 0; c < cases.Length; c++) times[c] = new double[batches];
        for (var batch = 0; batch < batches; batch++)
        {
            for (var c = 0; c < cases.Length; c++) times[c][batch] = cases[c].TimeBatch();
        }
        Console.WriteLine($"{title}: {batches} batches, load {LoadAverage()}; ns per unit best / median, ratio to the first case best / median");
        var (baseBest, baseMedian) = Summary(times[0]);
        for (var c = 0; c < cases.Length; c++)
        {
            var (best, median) = Summary(times[c]);
            Console.WriteLine($"  {cases[c].Name,-52} {best,10:F1} {median,10:F1} {best / baseBest,7:F2} {median / baseMedian,7:F2}");
        }
    }

    /// <summary>Nanoseconds per call of <paramref name="calls"/> calls of <paramref name="call"/>.</summary>
    public static double Time(Action call, int calls)
    {
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < calls; i++) call();
        return Stopwatch.GetElapsedTime(started).TotalNanoseconds / calls;
    }

    private static (double Best, double Median) Summary(double[] batch)
    {
        var sorted = batch.Order().ToArray();
        return (sorted[0], sorted[sorted.Length / 2]);
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
