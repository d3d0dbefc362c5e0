using System.Diagnostics;
using System.Globalization;
using System.Text;
using FarmFactory.Engine;

namespace FarmFactory.Desktop;

/// <summary>
/// Where a run's start-up goes: named moments in milliseconds since the process started, read on one monotonic
/// clock from the entry point on. The stretch before the entry point (runtime start) comes from the OS's record of
/// when the process began, to its tick (about 10 ms on Linux).
/// </summary>
public sealed class StartupTimeline
{
    private readonly long _created = Stopwatch.GetTimestamp();
    // Moments noted during the start are kept as time since creation: asking the OS when the process began costs
    // about 10 ms, which would land inside the very stretch being measured, so it is asked only when read.
    private readonly List<(string Name, double Ms, bool SinceCreation)> _marks = [];
    private double? _createdAtMs;

    /// <summary>Milliseconds from the process's start to this timeline's creation (the entry point, for the host's own).</summary>
    public double CreatedAtMs => _createdAtMs ??= MeasureCreatedAt();

    /// <summary>Milliseconds since the process started.</summary>
    public double NowMs => CreatedAtMs + ElapsedMs;

    /// <summary>Milliseconds since this timeline was made; cheap, for moments taken while the start is measured.</summary>
    public double ElapsedMs => Stopwatch.GetElapsedTime(_created).TotalMilliseconds;

    public IReadOnlyList<(string Name, double AtMs)> Marks => [.. _marks.Select(m => (m.Name, AtMs(m)))];

    /// <summary>Notes that <paramref name="name"/> has just finished.</summary>
    public void Mark(string name) => _marks.Add((name, ElapsedMs, true));

    /// <summary>Notes a moment read earlier with <see cref="NowMs"/>.</summary>
    public void Mark(string name, double atMs) => _marks.Add((name, atMs, false));

    /// <summary>Notes a moment read earlier with <see cref="ElapsedMs"/>.</summary>
    public void MarkElapsed(string name, double elapsedMs) => _marks.Add((name, elapsedMs, true));

    private double AtMs((string Name, double Ms, bool SinceCreation) mark) => mark.SinceCreation ? CreatedAtMs + mark.Ms : mark.Ms;

    /// <summary>One line of "name=ms" pairs, in the order they happened (what a start-up probe prints).</summary>
    public string Format(string kind, IEnumerable<(string Name, double Value)>? extra = null)
    {
        var line = new StringBuilder("startup-probe kind=").Append(kind);
        line.Append(CultureInfo.InvariantCulture, $" main={CreatedAtMs:0.0}");
        foreach (var mark in _marks)
            line.Append(CultureInfo.InvariantCulture, $" {mark.Name}={AtMs(mark):0.0}");
        foreach (var (name, value) in extra ?? [])
            line.Append(CultureInfo.InvariantCulture, $" {name}={value:0.#}");
        return line.ToString();
    }

    private double MeasureCreatedAt()
    {
        using var self = Process.GetCurrentProcess();
        DateTime started = self.StartTime.ToUniversalTime();
        // Both clocks read together, after the slow read of the start time, so its cost does not count.
        double elapsed = ElapsedMs;
        double sinceStart = (WallClock.System() - started).TotalMilliseconds - elapsed;
        return Math.Max(0, sinceStart);
    }
}
