using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Gantry.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while it is
/// listening, to show where a case's bytes go.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();

    public IEnumerable<(string Type, long Bytes)> Top(int count) =>
        bytesByType.OrderByDescending(pair => pair.Value).Take(count).Select(pair => (pair.Key, pair.Value));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.EventName != "GCAllocationTick_V4" || data.Payload is null) return;
        var type = data.Payload[data.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
        var amount = Convert.ToInt64(data.Payload[data.PayloadNames!.IndexOf("AllocationAmount64")]);
        bytesByType.AddOrUpdate(type, amount, (_, total) => total + amount);
    }
}
