namespace FarmFactory.Desktop;

/// <summary>Timing of one frame as the game sees it.</summary>
/// <param name="Frame">Zero-based index of the frame being produced.</param>
/// <param name="DeltaTime">Game seconds since the previous frame.</param>
/// <param name="Time">Game seconds elapsed including this frame.</param>
public readonly record struct FrameTime(int Frame, float DeltaTime, double Time);

/// <summary>Counts frames and game time and decides when a bounded run is over.</summary>
public sealed class RunClock
{
    /// <summary>Largest step handed to the game; a stall (debugger, window drag) must not make it jump.</summary>
    public const float MaxStep = 0.1f;

    private readonly int? _frameLimit;
    private readonly float? _secondsLimit;

    public RunClock(int? frameLimit, float? secondsLimit)
    {
        _frameLimit = frameLimit;
        _secondsLimit = secondsLimit;
    }

    public int FramesDone { get; private set; }
    public double Time { get; private set; }

    /// <summary>Starts the next frame and returns its timing.</summary>
    public FrameTime Begin(float rawDelta)
    {
        float dt = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, 0f, MaxStep) : 0f;
        Time += dt;
        return new FrameTime(FramesDone, dt, Time);
    }

    /// <summary>Call after a frame has been fully produced.</summary>
    public void End() => FramesDone++;

    /// <summary>True when the frame begun last is the final one of the run, so it can be captured.</summary>
    public bool IsFinalFrame =>
        (_frameLimit is int f && FramesDone + 1 >= f) || (_secondsLimit is float s && Time >= s - 1e-6);

    public bool IsOver =>
        (_frameLimit is int f && FramesDone >= f) || (_secondsLimit is float s && FramesDone > 0 && Time >= s - 1e-6);
}

/// <summary>
/// The game's per-frame simulation step; runs in both windowed and headless mode. Hosts call
/// <see cref="Update"/> after input is sampled and before rendering, and <see cref="EndFrame"/> once the
/// frame has been drawn.
/// </summary>
public interface IFrameUpdater
{
    void Update(in FrameTime time);

    void EndFrame(in FrameTime time) { }

    /// <summary>The game asked to close; the host ends the run after the current frame.</summary>
    bool QuitRequested => false;

    /// <summary>
    /// Past loading: the frames from here on are the steady state, whose allocations the host counts
    /// (after a few warm-up frames). A game is steady once its game scene runs.
    /// </summary>
    bool IsSteady => true;

    /// <summary>A scene is loading: the host draws these frames as fast as it can instead of at its frame rate.</summary>
    bool IsLoading => false;
}
