using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Gantry.Bench.Resource;

/// <summary>
/// The managed memory one call of a benchmark leaves reachable, per unit of its <c>FileCount</c>
/// parameter. Measured once in the host process: a fresh instance is set up, the heap is measured
/// after a full collection before and after the call, and the call's result is kept alive across it.
/// </summary>
public sealed class RetainedBytesColumn : IColumn
{
    private const string CountParameter = "FileCount";

    public string Id => nameof(RetainedBytesColumn);

    public string ColumnName => "Retained/entry";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Metric;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Bytes one call leaves reachable, divided by the file count";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var descriptor = benchmarkCase.Descriptor;
        var instance = Activator.CreateInstance(descriptor.Type)!;
        var count = 0;
        foreach (var parameter in benchmarkCase.Parameters.Items)
        {
            descriptor.Type.GetProperty(parameter.Name)!.SetValue(instance, parameter.Value);
            if (parameter.Name == CountParameter) count = (int)parameter.Value;
        }

        descriptor.GlobalSetupMethod?.Invoke(instance, null);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var result = descriptor.WorkloadMethod.Invoke(instance, null);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(result);
        descriptor.GlobalCleanupMethod?.Invoke(instance, null);
        return count == 0 ? "-" : ((after - before) / (double)count).ToString("F0", CultureInfo.InvariantCulture) + " B";
    }
}
