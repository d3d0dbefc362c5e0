using System.Diagnostics.Tracing;

namespace FarmFactory.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one per ~100 KB allocated) by type name, to find what a
/// steady frame still allocates.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    readonly Dictionary<string, long> _bytes = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
            return;
        int nameIndex = e.PayloadNames!.IndexOf("TypeName");
        int sizeIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        string name = nameIndex >= 0 ? e.Payload[nameIndex]?.ToString() ?? "?" : "?";
        long size = sizeIndex >= 0 ? Convert.ToInt64(e.Payload[sizeIndex]) : 100_000;
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + size;
    }

    public void Print(TextWriter w)
    {
        lock (_bytes)
            foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                w.WriteLine($"  {bytes,12:N0}  {name}");
        lock (_bytes) _bytes.Clear();
    }
}
