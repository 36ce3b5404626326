/*
 * Times two ways of turning every integer in the cache's range into text, after Setup has
 * requested each value once so that filling the cache is not measured.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Gantry.Util.Tools;

namespace Gantry.Bench.Util;

/// <summary>The battle numbers' texts through the cache against plain formatting, over the cached range.</summary>
[MemoryDiagnoser]
public class IntegerToStringBenchmarks
{
    private const int From = IntegerToString.MIN_VALUE;
    private const int To = IntegerToString.MAX_VALUE;

    [GlobalSetup]
    public void Setup()
    {
        for (var value = From; value <= To; value++)
            IntegerToString.GetStringValue(value);
    }

    [Benchmark(Baseline = true)]
    public int IntToString()
    {
        // Summing and returning the lengths keeps the formatting from being optimised away; both
        // benchmarks do it, so they carry the same overhead.
        var length = 0;
        for (var value = From; value <= To; value++)
            length += value.ToString(CultureInfo.InvariantCulture).Length;
        return length;
    }

    [Benchmark]
    public int Cached()
    {
        var length = 0;
        for (var value = From; value <= To; value++)
            length += IntegerToString.GetStringValue(value).Length;
        return length;
    }
}
