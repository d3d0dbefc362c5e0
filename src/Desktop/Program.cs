using FarmFactory.Content;
using FarmFactory.Desktop.Audio;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;

namespace FarmFactory.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;

    /// <summary>Set to 1 to see the stack trace of a crash on the console (it is always logged at debug level).</summary>
    public const string DebugVariable = "FARMFACTORY_DEBUG";

    public static int Main(string[] args)
    {
        Log.DebugToConsole = Environment.GetEnvironmentVariable(DebugVariable) == "1";
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            // One line for the player; the trace is for developers.
            Console.Error.WriteLine($"FarmFactory crashed: {ex.GetType().Name}: {ex.Message}");
            Log.Debug(ex.ToString());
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
            return UsageError(stderr, error ?? "invalid command line");
        if ((options.ShowHelp || options.SummaryPath == "-" || options.Heartbeat) && !OutputPaths.StandardOutputIsOpen())
            return UsageError(stderr, $"standard output is closed, but {(options.ShowHelp ? "'--help'" : options.Heartbeat ? "'--heartbeat'" : "'--summary -'")} writes to it");
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }

        string dataDir;
        try
        {
            dataDir = DataPaths.Resolve(options.DataDir);
        }
        catch (DataDirectoryException ex)
        {
            if (ex.UserGiven)
                return UsageError(stderr, ex.Message);
            stderr.WriteLine($"FarmFactory: {ex.Message}");
            return ExitCrash;
        }
        options = options with { DataDir = dataDir };
        // The data directory's files are the game's (the save, its analytics, files set aside): a summary there
        // would replace one of them.
        if (options.SummaryPath is string ownSummary && ownSummary != "-" && OutputPaths.IsInside(ownSummary, dataDir))
            return UsageError(stderr, $"option '--summary': '{ownSummary}' is inside the data directory '{dataDir}', whose files are the game's own; write the summary elsewhere");

        // Raylib would crash the process outright without a usable display; say so and leave cleanly instead.
        if (!options.Headless && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine($"FarmFactory: {WindowHost.NoDisplayMessage}");
            return ExitCrash;
        }
        if (!options.Headless && DisplayProbe.Problem() is string noWindow)
        {
            stderr.WriteLine($"FarmFactory: Could not open a window: {noWindow} (try --headless)");
            return ExitCrash;
        }

        RunOutcome outcome;
        RunStats stats;
        try
        {
            if (options.BenchRender)
                return Bench.RenderBench.Run(options, stdout, stderr);
            (outcome, stats) = RunGame(options, stdout, stderr);
        }
        catch (UsageException ex)
        {
            return UsageError(stderr, ex.Message);
        }
        catch (WindowStartException ex)
        {
            // A start that could not get a window is not a crash of the game: one line, no trace.
            stderr.WriteLine($"FarmFactory: {ex.Message}");
            return ExitCrash;
        }
        finally
        {
            if (options.ClockOffsetHours is not null) WallClock.Set(null);
        }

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
            if (outcome.GameFields is { } fields)
                foreach (var (key, value) in fields) summary.Extra[key] = value;
            summary.Extra["mode"] = options.Headless ? "headless" : "windowed";
            if (!options.Headless)
                summary.Extra["steadyAllocatedBytes"] = outcome.SteadyAllocatedBytes;
            summary.Extra["managedBytesAfterWarmup"] = stats.ManagedBytesAfterWarmup;
            summary.Extra["managedBytesAtEnd"] = stats.ManagedBytesAtEnd;
            summary.Extra["objectsAfterWarmup"] = stats.ObjectsAfterWarmup;
            summary.Extra["objectsAtEnd"] = stats.ObjectsAtEnd;
            summary.Extra["playSeconds"] = Math.Round(stats.PlaySeconds, 3);
            if (stats.StartupMs is double startup)
                summary.Extra["startupMs"] = Math.Round(startup, 1);
            try
            {
                summary.Write(summaryPath, stdout);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"FarmFactory: could not write the run summary to {(summaryPath == "-" ? "standard output" : $"'{summaryPath}'")}: {ex.Message}");
                return ExitCrash;
            }
        }
        return ExitOk;
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine($"FarmFactory: {message}");
        stderr.WriteLine("Run 'FarmFactory --help' for usage.");
        return ExitUsage;
    }

    // Combinations that each flag alone cannot reject.
    private static string? Validate(GameOptions o)
    {
        if (o.Headless && o.ScreenshotPath is not null)
            return "option '--screenshot' needs a window; it cannot be combined with '--headless'";
        if (o.Headless && o.BenchRender)
            return "option '--bench-render' needs a window; it cannot be combined with '--headless'";
        if (!o.Headless && o.Fps is not null)
            return "option '--fps' sets the headless clock; it needs '--headless' (a window runs at the display's pace)";
        if (o.Headless && !o.HasEnd)
            return "option '--headless' needs '--frames' or '--seconds' so the run can end";
        if (o.ScreenshotPath is string shot && OutputPaths.ScreenshotProblem(shot) is string badShot)
            return $"option '--screenshot': {badShot}";
        if (o.SummaryPath is string summary && summary != "-" && OutputPaths.Problem(summary) is string badSummary)
            return $"option '--summary': {badSummary}";
        return null;
    }

    /// <summary>Bad input found only once the game is up (an unknown scene name).</summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>What the run monitor saw, for the summary.</summary>
    private readonly record struct RunStats(long ManagedBytesAfterWarmup, long ManagedBytesAtEnd, int ObjectsAfterWarmup, int ObjectsAtEnd, double PlaySeconds, double? StartupMs);

    private static (RunOutcome, RunStats) RunGame(GameOptions options, TextWriter stdout, TextWriter log)
    {
        bool windowed = !options.Headless;
        // A fresh process state for this run; the host's settings below come on top of it.
        bool debugToConsole = Log.DebugToConsole;
        GameApp.ResetProcessState();
        // Set from the environment before the run began; the reset is for the run's state, not the host's switch.
        Log.DebugToConsole = debugToConsole;
        if (options.ClockOffsetHours is double hours)
        {
            var offset = TimeSpan.FromHours(hours);
            WallClock.Set(() => WallClock.System() + offset);
        }
        // A window exists before the game starts, so its first scene already sees the real screen size.
        using var host = windowed ? new WindowHost(options, log) : null;
        host?.Open();
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        using IAudioBackend audio = (windowed ? RaylibAudioBackend.TryCreate(log) : null) ?? new SilentAudioBackend();
        // The engine advances and updates the backend inside the world's frame, so the host leaves it alone.
        FarmFactory.Engine.Audio.Backend = audio;

        GameApp app;
        try
        {
            app = GameApp.Start(new GameAppOptions
            {
                DataDirectory = DataPaths.Resolve(options.DataDir),
                // A headless run is a measurement: without --seed it still repeats, from the farm's own default seed.
                Seed = options.Seed ?? (options.Headless ? HeadlessHost.DefaultSeed : null),
                AcceptTerms = options.AcceptTerms,
                StartScene = options.Scene,
                // Bounded runs are scripted: they must not open a browser or quit the test's parent.
                UseShellServices = windowed && !options.HasEnd,
                Autoplay = options.Autoplay,
                // Scripted runs keep their notifications in the game, so they repeat and stay off the user's desktop.
                NotificationPresenter = windowed && !options.HasEnd ? Notifications.DBusNotifier.ForSession : null,
                DevConsole = options.DevConsole ? true : null,
                OpenPopup = options.OpenPopup,
                ArenaMoment = options.ArenaMoment,
            });
        }
        catch (ArgumentException) when (options.Scene is string name && !World.Current.SceneManager.IsRegistered(name))
        {
            throw new UsageException($"option '--scene': no scene named '{name}' (scenes: {string.Join(", ", World.Current.SceneManager.RegisteredScenes)})");
        }
        try
        {
            var monitor = new RunMonitor(new WorldUpdater(app.World, () => app.QuitRequested), app,
                options.Heartbeat ? stdout : null);
            RunOutcome outcome = host is null
                ? HeadlessHost.Run(options, monitor)
                : host.Run(new SceneRenderer(), monitor);
            var (warm, end) = monitor.MeasureEnd();
            var stats = new RunStats(warm, end, monitor.ObjectsAfterWarmup ?? 0, monitor.ObjectsAtEnd, Core.PlayTimeTracker.Instance?.TotalSeconds ?? 0, monitor.StartupMs);
            return (outcome with { Scene = app.World.SceneManager.ActiveScene.Name, GameFields = app.SummaryFields }, stats);
        }
        finally
        {
            app.Shutdown();
            app.World.Dispose();
            FarmFactory.Engine.Audio.Reset();
        }
    }
}
