using System.Diagnostics;
using Core;
using FarmFactory.Content;
using FarmFactory.Engine;

namespace FarmFactory.Desktop;

/// <summary>
/// Watches a game run from outside the world for soak and crash tests: heartbeat lines, managed memory after
/// warm-up, and how long the process took to reach the game scene. Everything happens after the frame's end,
/// so a printed play time has already been written to disk.
/// </summary>
public sealed class RunMonitor(IFrameUpdater inner, GameApp app, TextWriter? heartbeat) : IFrameUpdater
{
    /// <summary>Frames after which caches, pools and the first scenes are assumed to be in place.</summary>
    public const int WarmUpFrames = 600;

    private int _frames;
    // The total restored at start was not earned in this run, so the first beat is the next whole second.
    private int _lastBeat = PlayTimeTracker.Instance?.SavedSeconds ?? 0;
    private long _writes = Preferences.WriteCount;

    public long? ManagedBytesAfterWarmup { get; private set; }
    /// <summary>Scene objects alive at the warm-up measurement: the heap is judged against what the game holds.</summary>
    public int? ObjectsAfterWarmup { get; private set; }
    public int ObjectsAtEnd { get; private set; }
    public double? StartupMs { get; private set; }

    public void Update(in FrameTime time) => inner.Update(time);

    public void EndFrame(in FrameTime time)
    {
        inner.EndFrame(time);
        _frames++;
        // The first frame past the loader: the farm's scene, or the scene a run was started in (the Arena).
        if (StartupMs is null && app.World.SceneManager.ActiveScene.Name != Scenes.Loader)
            StartupMs = (FarmFactory.Engine.WallClock.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_frames == WarmUpFrames)
        {
            ManagedBytesAfterWarmup = GC.GetTotalMemory(forceFullCollection: true);
            ObjectsAfterWarmup = app.World.ObjectCount;
        }
        // Writes are gathered (about once a second), so a beat waits for the write that put its second on disk.
        bool written = Preferences.WriteCount != _writes;
        _writes = Preferences.WriteCount;
        if (heartbeat is not null && written && PlayTimeTracker.Instance is { } tracker && tracker.SavedSeconds != _lastBeat)
        {
            _lastBeat = tracker.SavedSeconds;
            heartbeat.WriteLine($"heartbeat t={tracker.SavedSeconds} frame={app.World.Time.FrameCount}");
            heartbeat.Flush();
        }
    }

    public bool QuitRequested => inner.QuitRequested;

    public bool IsSteady => StartupMs is not null;

    /// <summary>Call once the loop has ended; fills in the warm-up figure of a run shorter than the warm-up.</summary>
    public (long AfterWarmup, long AtEnd) MeasureEnd()
    {
        long end = GC.GetTotalMemory(forceFullCollection: true);
        ObjectsAtEnd = app.World.ObjectCount;
        ManagedBytesAfterWarmup ??= end;
        ObjectsAfterWarmup ??= ObjectsAtEnd;
        return (ManagedBytesAfterWarmup.Value, end);
    }
}
