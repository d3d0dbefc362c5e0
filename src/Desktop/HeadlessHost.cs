namespace FarmFactory.Desktop;

/// <summary>Runs the game loop without a window on a fixed clock (60 Hz unless --fps says otherwise), for tests and batch runs.</summary>
public static class HeadlessHost
{
    public const int DefaultFps = 60;
    // A frame longer than the clock's largest step would be cut short and game time would lag the frame count.
    public const int MinFps = 10;
    public const int MaxFps = 1000;
    public const int DefaultSeed = 1;

    public static RunOutcome Run(GameOptions options, IFrameUpdater? updater = null)
    {
        if (!options.HasEnd)
            throw new ArgumentException("a headless run needs --frames or --seconds", nameof(options));
        FarmFactory.Engine.Screen.Width = options.Width;
        FarmFactory.Engine.Screen.Height = options.Height;
        var clock = new RunClock(options.Frames, options.Seconds);
        float step = 1f / (options.Fps ?? DefaultFps);
        while (!clock.IsOver && updater?.QuitRequested != true)
        {
            FrameTime time = clock.Begin(step);
            updater?.Update(time);
            updater?.EndFrame(time);
            clock.End();
        }
        return new RunOutcome(clock.FramesDone, clock.Time);
    }
}
