using Core.Modules;
using FarmFactory.Content;
using FarmFactory.Desktop.Audio;
using FarmFactory.Desktop.Rendering;
using FarmFactory.Engine;

namespace FarmFactory.Desktop;

/// <summary>The shipped build's entry point: the host with the farm, the Arena and the combat range.</summary>
public static class Program
{
    public const int ExitOk = DesktopHost.ExitOk;
    public const int ExitCrash = DesktopHost.ExitCrash;
    public const int ExitUsage = DesktopHost.ExitUsage;

    public static int Main(string[] args) => DesktopHost.Run(args, ShippedGames.Create());

    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        DesktopHost.Run(args, stdout, stderr, ShippedGames.Create());
}

/// <summary>
/// The desktop host: command line, window or headless clock, run summary. A game's own executable calls
/// <see cref="Run(string[], GameModule[])"/> from its <c>Main</c> with its modules, as the shipped build does.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;

    /// <summary>Set to 1 to see the stack trace of a crash on the console (it is always logged at debug level).</summary>
    public const string DebugVariable = "FARMFACTORY_DEBUG";

    /// <summary>Runs the app with <paramref name="games"/> (the first is the one the loader leads to) on the console; returns the exit code.</summary>
    public static int Run(string[] args, params GameModule[] games)
    {
        // First, so start-up figures begin at the entry point.
        var timeline = new StartupTimeline();
        Log.DebugToConsole = Environment.GetEnvironmentVariable(DebugVariable) == "1";
        try
        {
            return Run(args, Console.Out, Console.Error, timeline, games);
        }
        catch (Exception ex)
        {
            // One line for the player; the trace is for developers.
            Console.Error.WriteLine($"FarmFactory crashed: {ex.GetType().Name}: {ex.Message}");
            Log.Debug(ex.ToString());
            return ExitCrash;
        }
    }

    /// <summary>
    /// The same with the output streams given (tests, embedding hosts): <c>--headless</c> runs need no display.
    /// A bad registration (two games with one id, a scene claimed twice) throws <see cref="ArgumentException"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, params GameModule[] games) =>
        Run(args, stdout, stderr, null, games);

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, StartupTimeline? timeline, GameModule[] games)
    {
        timeline ??= new StartupTimeline();
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var parsed = CommandLineParser.Parse([.. args]);
        string? error = parsed.Error;
        GameOptions? options = parsed.Options;
        if (options is not null && !options.ShowHelp && !options.ShowVersion)
            error = Validate(options);
        if (error is not null || options is null)
            return UsageError(stderr, error ?? "invalid command line");
        if ((options.ShowHelp || options.ShowVersion || options.SummaryPath == "-" || options.Heartbeat) && !OutputPaths.StandardOutputIsOpen())
            return UsageError(stderr, $"standard output is closed, but {(options.ShowHelp ? "'--help'" : options.ShowVersion ? "'--version'" : options.Heartbeat ? "'--heartbeat'" : "'--summary -'")} writes to it");
        // The bare window stands for what every start pays before the game's own work: nothing of the game comes first.
        if (options.StartupProbe == Bench.StartupBench.BareProbe)
            return NoDisplay(options, stderr) ? ExitCrash : Bench.StartupBench.RunBare(options, stdout, timeline);
        var catalog = GameApp.Catalog(games);
        if (options.ShowHelp)
        {
            stdout.WriteLine(CommandLineParser.Usage);
            stdout.WriteLine();
            stdout.WriteLine("Games ('--scene' takes a game's id or one of its scenes):");
            stdout.WriteLine(catalog.Describe());
            return ExitOk;
        }
        if (options.Scene is string asked && catalog.ResolveScene(asked) is null)
            return UsageError(stderr, $"option '--scene': no game or scene named '{asked}' ({catalog.DescribeInline()})");
        if (options.ShowVersion)
        {
            stdout.WriteLine(AppVersion.Line);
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

        if (NoDisplay(options, stderr))
            return ExitCrash;

        RunOutcome outcome;
        RunStats stats;
        try
        {
            if (options.BenchRender)
                return Bench.RenderBench.Run(options, stdout, stderr);
            if (options.BenchStartup)
                return Bench.StartupBench.Run(options, stdout, stderr);
            (outcome, stats) = RunGame(options, games, stdout, stderr, timeline);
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

    // Raylib would crash the process outright without a display; say so and leave cleanly instead.
    private static bool NoDisplayAtAll(GameOptions options, TextWriter stderr)
    {
        if (options.Headless || !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        stderr.WriteLine($"FarmFactory: {WindowHost.NoDisplayMessage}");
        return true;
    }

    // Raylib would crash the process outright on a display it cannot open; say so and leave cleanly instead.
    private static bool NoDisplay(GameOptions options, TextWriter stderr)
    {
        if (NoDisplayAtAll(options, stderr))
            return true;
        if (options.Headless || DisplayProbe.Problem() is not string problem)
            return false;
        stderr.WriteLine($"FarmFactory: Could not open a window: {problem} (try --headless)");
        return true;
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
        if (o.Headless && o.BenchStartup)
            return "option '--bench-startup' needs a window; it cannot be combined with '--headless'";
        if (o.Headless && o.StartupProbe is not null)
            return "option '--startup-probe' needs a window; it cannot be combined with '--headless'";
        if (!o.Headless && o.Fps is not null)
            return "option '--fps' sets the headless clock; it needs '--headless' (a window runs at the display's pace)";
        if (o.Headless && !o.HasEnd)
            return "option '--headless' needs '--frames' or '--seconds' so the run can end";
        if (o.ScreenshotPath is string shot && OutputPaths.ScreenshotProblem(shot) is string badShot)
            return $"option '--screenshot': {badShot}";
        if (o.SummaryPath is string summary && summary != "-" && OutputPaths.Problem(summary) is string badSummary)
            return $"option '--summary': {badSummary}";
        if (!o.Headless && o.AudioOutPath is not null)
            return "option '--audio-out' mixes a headless run's sound; it needs '--headless' (a window plays to the device)";
        if (o.AudioOutPath is string wav && OutputPaths.WavProblem(wav) is string badWav)
            return $"option '--audio-out': {badWav}";
        return null;
    }

    private static MixingAudioBackend? MixerFor(GameOptions options)
    {
        if (options.AudioOutPath is not string path) return null;
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        return new MixingAudioBackend(path);
    }

    /// <summary>What the run monitor saw, for the summary.</summary>
    private readonly record struct RunStats(long ManagedBytesAfterWarmup, long ManagedBytesAtEnd, int ObjectsAfterWarmup, int ObjectsAtEnd, double PlaySeconds, double? StartupMs);

    private static (RunOutcome, RunStats) RunGame(GameOptions options, GameModule[] games, TextWriter stdout, TextWriter log, StartupTimeline timeline)
    {
        bool windowed = !options.Headless;
        // A fresh process state for this run; the host's settings below come on top of it.
        bool debugToConsole = Log.DebugToConsole;
        timeline.Mark("options");
        GameApp.ResetProcessState(games);
        // Set from the environment before the run began; the reset is for the run's state, not the host's switch.
        Log.DebugToConsole = debugToConsole;
        timeline.Mark("reset");
        var clockOffset = TimeSpan.FromHours(options.ClockOffsetHours ?? 0d);
        if (options.Headless)
        {
            // A headless run is a measurement: its calendar starts at the real time and then moves with the game's own
            // clock, so timers on real time (quest refills, the daily reward) fall at the same frame in every run.
            var start = WallClock.System() + clockOffset;
            WallClock.Set(() => start + TimeSpan.FromSeconds(World.HasCurrent ? World.Current.Time.UnscaledTime : 0d));
        }
        else if (options.ClockOffsetHours is not null)
            WallClock.Set(() => WallClock.System() + clockOffset);
        // A window exists before the game starts, so its first scene already sees the real screen size.
        using var host = windowed ? new WindowHost(options, log) { Timeline = timeline } : null;
        host?.Open();
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        using IAudioBackend audio = (windowed ? RaylibAudioBackend.TryCreate(log) : null) ?? (IAudioBackend?)MixerFor(options) ?? new SilentAudioBackend();
        timeline.Mark("audio");
        // The engine advances and updates the backend inside the world's frame, so the host leaves it alone.
        FarmFactory.Engine.Audio.Backend = audio;

        var app = GameApp.Start(new GameAppOptions
        {
            Games = games,
            DataDirectory = DataPaths.Resolve(options.DataDir),
            // A headless run is a measurement: without --seed it still repeats, from the farm's own default seed.
            Seed = options.Seed ?? (options.Headless ? HeadlessHost.DefaultSeed : null),
            // An autoplay run presses the terms card as it presses every other card, so a new game's first
            // "--headless --autoplay" run plays instead of waiting at the loader.
            AcceptTerms = options.AcceptTerms || options.Autoplay,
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
        timeline.Mark("app");
        try
        {
            var monitor = new RunMonitor(new WorldUpdater(app.World, () => app.QuitRequested), app,
                options.Heartbeat ? stdout : null)
            {
                Timeline = timeline,
                StopAtStartup = options.StartupProbe is not null,
            };
            if (options.StartupProbe is not null)
                monitor.StartupReached += () => Bench.StartupBench.Report(stdout, timeline, monitor, host?.SoftwareGl == true);
            RunOutcome outcome = host is null
                ? HeadlessHost.Run(options, monitor)
                : host.Run(new SceneRenderer(), monitor);
            var (warm, end) = monitor.MeasureEnd();
            var stats = new RunStats(warm, end, monitor.ObjectsAfterWarmup ?? 0, monitor.ObjectsAtEnd, Core.PlayTimeTracker.Instance?.TotalSeconds ?? 0, monitor.StartupMs);
            var fields = app.SummaryFields;
            if (audio is MixingAudioBackend mix)
            {
                fields = new Dictionary<string, object>(fields)
                {
                    ["audioSeconds"] = Math.Round((double)mix.Samples / mix.SampleRate, 2),
                    ["audioPeak"] = Math.Round(mix.Peak, 4),
                    ["audioPeakDbfs"] = Math.Round(mix.PeakDbfs, 1),
                    ["audioRmsDbfs"] = Math.Round(mix.RmsDbfs, 1),
                    ["audioClippedSamples"] = mix.Clipped,
                    ["audioPlays"] = new SortedDictionary<string, int>(mix.PlaysByClip, StringComparer.Ordinal),
                };
            }
            return (outcome with { Scene = app.World.SceneManager.ActiveScene.Name, GameFields = fields }, stats);
        }
        finally
        {
            app.Shutdown();
            app.World.Dispose();
            FarmFactory.Engine.Audio.Reset();
        }
    }
}
