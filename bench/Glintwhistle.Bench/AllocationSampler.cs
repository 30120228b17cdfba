using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Glintwhistle.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one event per ~100 KB allocated, naming the type
/// that crossed the mark) so the city driver can say which types the per-frame allocations are.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly ConcurrentDictionary<string, int> ticks = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i >= 0 && e.Payload[i] is string type) ticks.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    /// <summary>The types seen most often, with their share of the ticks.</summary>
    public IEnumerable<string> Top(int count)
    {
        int total = Math.Max(1, ticks.Values.Sum());
        return ticks.OrderByDescending(t => t.Value).Take(count).Select(t => $"{t.Key} {100.0 * t.Value / total:F0}%");
    }
}
