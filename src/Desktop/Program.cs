using FarmFactory.Desktop.Audio;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;

namespace FarmFactory.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"FarmFactory crashed: {ex}");
            return ExitCrash;
        }
    }

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLineParser.Parse(args);
        string? error = parsed.Error;
        GameOptions? options = parsed.Options;
        if (options is not null && !options.ShowHelp)
            error = Validate(options);
        if (error is not null || options is null)
        {
            stderr.WriteLine($"FarmFactory: {error}");
            stderr.WriteLine("Run 'FarmFactory --help' for usage.");
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }

        if (options.BenchRender)
            return Bench.RenderBench.Run(options, stdout, stderr);

        RunOutcome outcome = options.Headless ? RunHeadless(options) : RunWindowed(options, stderr);

        if (options.SummaryPath is string summaryPath)
        {
            var summary = new Summary
            {
                Frames = outcome.Frames,
                Seconds = outcome.Seconds,
                Scene = outcome.Scene ?? options.Scene,
                Errors = Log.ErrorCount,
                Warnings = Log.WarningCount,
            };
            summary.Extra["mode"] = options.Headless ? "headless" : "windowed";
            if (!options.Headless)
                summary.Extra["steadyAllocatedBytes"] = outcome.SteadyAllocatedBytes;
            summary.Write(summaryPath, stdout);
        }
        return ExitOk;
    }

    // Combinations that each flag alone cannot reject.
    private static string? Validate(GameOptions o)
    {
        if (o.Headless && o.ScreenshotPath is not null)
            return "option '--screenshot' needs a window; it cannot be combined with '--headless'";
        if (o.Headless && o.BenchRender)
            return "option '--bench-render' needs a window; it cannot be combined with '--headless'";
        if (o.Headless && !o.HasEnd)
            return "option '--headless' needs '--frames' or '--seconds' so the run can end";
        return null;
    }

    private static RunOutcome RunHeadless(GameOptions options)
    {
        using var audio = new SilentAudioBackend();
        return HeadlessHost.Run(options, new SilentClockUpdater(audio));
    }

    private static RunOutcome RunWindowed(GameOptions options, TextWriter log)
    {
        using IAudioBackend audio = RaylibAudioBackend.TryCreate(log) ?? new SilentAudioBackend();
        using var host = new WindowHost(options, log);
        using var demo = new DemoFrameRenderer();
        host.Open();
        if (audio.Available && !options.HasEnd)
        {
            var sounds = SynthesizedSounds.CreateAll(options.Seed ?? 1);
            audio.Play(sounds[SynthesizedSounds.Music], 0.5f, loop: true);
        }
        return host.Run(demo, audio is SilentAudioBackend silent ? new SilentClockUpdater(silent) : null, audio);
    }

    // Keeps the silent backend's notion of time in step with the game clock.
    private sealed class SilentClockUpdater(SilentAudioBackend audio) : IFrameUpdater
    {
        public void Update(in FrameTime time) => audio.Advance(time.DeltaTime);
    }
}
