namespace FarmFactory.Desktop;

/// <summary>Runs the game loop without a window on a fixed 60 Hz clock, for tests and batch runs.</summary>
public static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static RunOutcome Run(GameOptions options, IFrameUpdater? updater = null)
    {
        if (!options.HasEnd)
            throw new ArgumentException("a headless run needs --frames or --seconds", nameof(options));
        FarmFactory.Engine.Screen.Width = options.Width;
        FarmFactory.Engine.Screen.Height = options.Height;
        var clock = new RunClock(options.Frames, options.Seconds);
        while (!clock.IsOver && updater?.QuitRequested != true)
        {
            FrameTime time = clock.Begin(Step);
            updater?.Update(time);
            updater?.EndFrame(time);
            clock.End();
        }
        return new RunOutcome(clock.FramesDone, clock.Time);
    }
}
