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
    /// <summary>
    /// Seconds of game time past the loader after which caches, pools and the first scenes are assumed to be in place:
    /// time, not frames, so a run at 20 fps warms up as long as one at 144.
    /// </summary>
    public const float WarmUpSeconds = 60f;

    private int _frames;
    private float? _gameStartTime;
    private bool _warmedUp;
    private double _lastFrameEndMs;
    // The total restored at start was not earned in this run, so the first beat is the next whole second.
    private int _lastBeat = PlayTimeTracker.Instance?.SavedSeconds ?? 0;
    private long _writes = Preferences.WriteCount;

    public long? ManagedBytesAfterWarmup { get; private set; }
    /// <summary>Scene objects alive at the warm-up measurement: the heap is judged against what the game holds.</summary>
    public int? ObjectsAfterWarmup { get; private set; }
    public int ObjectsAtEnd { get; private set; }
    /// <summary>Process start to the end of the first frame of the game scene (drawn and presented in a window).</summary>
    public double? StartupMs { get; private set; }
    /// <summary>Frames before the game scene's first (the loader's).</summary>
    public int? FramesBeforeGame { get; private set; }

    /// <summary>Where start-up moments are noted; the run's first frame and the game's first are added here.</summary>
    public StartupTimeline Timeline { get; init; } = new();

    /// <summary>Ask the loop to end as soon as the game's first frame is done (start-up probes).</summary>
    public bool StopAtStartup { get; init; }

    /// <summary>Raised once, right after <see cref="StartupMs"/> is known.</summary>
    public event Action? StartupReached;

    public void Update(in FrameTime time) => inner.Update(time);

    public void EndFrame(in FrameTime time)
    {
        inner.EndFrame(time);
        _frames++;
        if (StartupMs is null)
        {
            if (_frames == 1)
                Timeline.Mark("first-frame");
            // The first frame past the loader: the farm's scene, or the scene a run was started in (the Arena).
            if (app.World.SceneManager.ActiveScene.Name != Scenes.Loader)
            {
                if (_frames > 1)
                    Timeline.MarkElapsed("loader-frames", _lastFrameEndMs);
                Timeline.Mark("game-frame");
                StartupMs = Timeline.NowMs;
                _gameStartTime = app.World.Time.UnscaledTime;
                FramesBeforeGame = _frames - 1;
                StartupReached?.Invoke();
            }
            else
            {
                _lastFrameEndMs = Timeline.ElapsedMs;
            }
        }
        if (!_warmedUp && _gameStartTime is float start && app.World.Time.UnscaledTime - start >= WarmUpSeconds)
        {
            _warmedUp = true;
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

    public bool QuitRequested => inner.QuitRequested || (StopAtStartup && StartupMs is not null);

    public bool IsSteady => StartupMs is not null;

    public bool IsLoading => app.World.SceneManager.IsLoading;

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
