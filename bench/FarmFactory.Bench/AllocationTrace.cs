/*
 * Sums sampled allocation sizes by type name. The owner sets Recording around the frames of
 * interest, OnEventWritten adds each tick to _bytes, and Print lists the 25 largest totals and
 * then clears them. Callbacks may come on another thread than the printing one, so _bytes is used
 * only under its lock.
 */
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

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // A prefix match, because the runtime adds a version suffix to the event name.
        if (!Recording || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload == null)
            return;
        int nameIndex = eventData.PayloadNames!.IndexOf("TypeName");
        int sizeIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        string name = nameIndex >= 0 ? eventData.Payload[nameIndex]?.ToString() ?? "?" : "?";
        // A tick without the size field still counts, at about one sampling step.
        long size = sizeIndex >= 0 ? Convert.ToInt64(eventData.Payload[sizeIndex], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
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
