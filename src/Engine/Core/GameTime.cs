namespace FarmFactory.Engine;

/// <summary>Frame timing of one world. <see cref="Time"/> is the static view of the current world's clock.</summary>
public sealed class GameTime
{
    /// <summary>One frame never advances more than this, so a long first frame can't skip short waits.</summary>
    public float MaximumDeltaTime = 1f / 3f;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public int TargetFrameRate = 60;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float TimeSinceSceneLoad { get; internal set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float fixedAccumulator;
    internal float sceneLoadTime;
}

/// <summary>Static access to the running world's clock, as game code reads it.</summary>
public static class Time
{
    static GameTime T => World.Current.Time;
    /// <summary>Scaled frame time; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime * (T.TimeScale > 0 ? 1 : 0) : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = Math.Max(0f, value); }
    public static float Now => T.Time;
    public static float UnscaledNow => T.UnscaledTime;
    public static float TimeSinceSceneLoad => T.TimeSinceSceneLoad;
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
