/*
 * Listens to the .NET runtime's own events and, while On is set, sums sampled allocation amounts
 * per type name in Bytes.
 */
using System.Diagnostics.Tracing;

namespace Rackside.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, for finding who allocates.</summary>
public sealed class AllocTypes : EventListener
{
    public readonly Dictionary<string, long> Bytes = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Allocation ticks are raised only at Verbose level, so a lower one would leave Bytes
        // empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        int a = e.PayloadNames!.IndexOf("AllocationAmount");
        if (i < 0 || a < 0) return;
        string name = e.Payload[i] as string ?? "?";
        // Events can arrive on several threads at once, so readers must take this lock too.
        lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture);
    }
}
