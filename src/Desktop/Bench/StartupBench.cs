using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Raylib_cs;

namespace FarmFactory.Desktop.Bench;

/// <summary>
/// Start-up against the floor a window sets: a bare window opened and presented once, and the game's first frame
/// (its game scene built, drawn and presented), each timed in fresh processes of this same program, taken in
/// turns. Each child prints one "startup-probe" line of moments since its process began.
/// </summary>
public static class StartupBench
{
    public const string BareProbe = "bare";
    public const string GameProbe = "game";
    public const int Runs = 5;
    public const int WarmUpRuns = 1;
    /// <summary>The game's first frame should come within this many bare windows' time.</summary>
    public const double TargetRatio = 2.0;
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(60);

    // Game phases in the order they happen, with what each covers.
    private static readonly (string Mark, string Label)[] Phases =
    [
        ("main", "runtime start to the entry point"),
        ("options", "command line, games' catalogue, data folder"),
        ("reset", "process state reset"),
        ("window", "window and GL context"),
        ("window-again", "window again without multisampling (software GL)"),
        ("shaders", "shaders"),
        ("meshes", "meshes"),
        ("fonts", "fonts"),
        ("audio", "audio device"),
        ("app", "game set-up and loader scene"),
        ("first-frame", "loader's first frame"),
        ("loader-frames", "loader's other frames"),
        ("game-frame", "game scene built, first ticked and drawn"),
    ];

    /// <summary>The bare child: the plainest window of the same size, one cleared frame presented, report, close.</summary>
    public static int RunBare(GameOptions options, TextWriter stdout, StartupTimeline timeline)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, WindowHost.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException(WindowHost.NoDisplayMessage);
        try
        {
            timeline.Mark("window");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            timeline.Mark("presented");
            stdout.WriteLine(timeline.Format(BareProbe));
            stdout.Flush();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return Program.ExitOk;
    }

    /// <summary>The game child's line, written the moment its first game frame is done.</summary>
    public static void Report(TextWriter stdout, StartupTimeline timeline, RunMonitor monitor, bool softwareGl)
    {
        stdout.WriteLine(timeline.Format(GameProbe,
        [
            ("loaderFrames", monitor.FramesBeforeGame ?? 0),
            ("jitMs", JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds),
            ("jitMethods", JitInfo.GetCompiledMethodCount(currentThread: false)),
            ("softwareGl", softwareGl ? 1 : 0),
        ]));
        stdout.Flush();
    }

    public static int Run(GameOptions options, TextWriter stdout, TextWriter log)
    {
        string data = Directory.CreateTempSubdirectory("ff-startup-").FullName;
        // The children take turns as the X server's only clients; held open, it never resets between two of them.
        using var keepAlive = Rendering.X11KeepAlive.Open();
        try
        {
            string size = $"{options.Width}x{options.Height}";
            string[] bareArgs = ["--startup-probe", BareProbe, "--size", size];
            // A returning player's start (terms accepted before): the warm-up run leaves the save behind.
            // The time bound only keeps a child that never reaches the game from running on.
            string[] gameArgs = ["--startup-probe", GameProbe, "--size", size, "--accept-terms", "--data-dir", data, "--seconds", "30"];
            var bare = new List<Probe>();
            var game = new List<Probe>();
            for (int i = 0; i < WarmUpRuns + Runs; i++)
            {
                // In turns, so a machine that slows down or speeds up weighs on both alike.
                var b = RunChild(bareArgs);
                var g = RunChild(gameArgs);
                if (i < WarmUpRuns) continue;
                bare.Add(b);
                game.Add(g);
            }
            Print(stdout, options, bare, game);
            return Program.ExitOk;
        }
        catch (ProbeFailedException ex)
        {
            log.WriteLine($"FarmFactory: {ex.Message}");
            return Program.ExitCrash;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>What one child reported, and how long its parent waited from starting it to reading the line.</summary>
    private sealed record Probe(double SpawnToLineMs, IReadOnlyDictionary<string, double> Values);

    private sealed class ProbeFailedException(string message) : Exception(message);

    private static Probe RunChild(string[] args)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started the way this process was: the program itself, or the .NET host with the program's assembly.
        string self = Environment.ProcessPath ?? throw new ProbeFailedException("cannot tell which program this is to start it again");
        psi.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add((System.Reflection.Assembly.GetEntryAssembly() ?? typeof(StartupBench).Assembly).Location);
        foreach (string a in args)
            psi.ArgumentList.Add(a);

        long started = Stopwatch.GetTimestamp();
        using var child = Process.Start(psi) ?? throw new ProbeFailedException($"could not start '{self}'");
        var stderr = child.StandardError.ReadToEndAsync();
        string? line;
        var deadline = Task.Delay(ChildTimeout);
        var said = new List<string>();
        do
        {
            var read = child.StandardOutput.ReadLineAsync();
            if (Task.WhenAny(read, deadline).Result == deadline)
            {
                child.Kill(entireProcessTree: true);
                throw new ProbeFailedException($"start-up probe '{string.Join(' ', args)}' gave no figures within {ChildTimeout.TotalSeconds:0} s");
            }
            line = read.Result;
            if (line is not null) said.Add(line);
        } while (line is not null && !line.StartsWith("startup-probe ", StringComparison.Ordinal));
        double spawnToLine = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _ = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(ChildTimeout))
            child.Kill(entireProcessTree: true);
        if (line is null || child.ExitCode != Program.ExitOk)
            throw new ProbeFailedException($"start-up probe '{string.Join(' ', args)}' failed (exit code {child.ExitCode}): {string.Join(Environment.NewLine, said.TakeLast(20))}{Environment.NewLine}{stderr.Result.Trim()}");
        return new Probe(spawnToLine, Parse(line));
    }

    internal static Dictionary<string, double> Parse(string line)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && double.TryParse(pair[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                values[pair[..eq]] = v;
        }
        return values;
    }

    internal static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static void Print(TextWriter stdout, GameOptions options, List<Probe> bare, List<Probe> game)
    {
        var ci = CultureInfo.InvariantCulture;
        bool software = game.Any(g => g.Values.GetValueOrDefault("softwareGl") == 1);
        stdout.WriteLine(string.Create(ci, $"start-up bench {options.Width}x{options.Height}, {Runs} fresh processes each after {WarmUpRuns} warm-up, {(software ? "software GL" : "hardware GL")}"));
        stdout.WriteLine("  (ms from the process's start; the parent's wait from starting the child to its report in brackets)");
        Row(stdout, "bare window, opened and presented once", bare, "presented");
        Row(stdout, "game, first frame of the game scene", game, "game-frame");
        double bareMs = Median(bare.Select(p => p.Values["presented"]));
        double gameMs = Median(game.Select(p => p.Values["game-frame"]));
        double ratio = gameMs / Math.Max(bareMs, 1e-9);
        stdout.WriteLine(string.Create(ci, $"  ratio game/bare: {ratio:0.00} ({(ratio <= TargetRatio ? "within" : "over")} the target of {TargetRatio:0.#})"));
        stdout.WriteLine("  where the game's start-up goes (medians, ms):");
        double previous = 0;
        foreach (var (mark, label) in Phases)
        {
            if (!game.All(p => p.Values.ContainsKey(mark))) continue;
            double at = Median(game.Select(p => p.Values[mark]));
            stdout.WriteLine(string.Create(ci, $"    {label,-58} {at - previous,7:0.0}"));
            previous = at;
        }
        stdout.WriteLine(string.Create(ci, $"  loader frames before the game's: {Median(game.Select(p => p.Values.GetValueOrDefault("loaderFrames"))):0}; JIT by the game's first frame: {Median(game.Select(p => p.Values.GetValueOrDefault("jitMethods"))):0} methods, {Median(game.Select(p => p.Values.GetValueOrDefault("jitMs"))):0.0} ms"));
    }

    private static void Row(TextWriter stdout, string label, List<Probe> runs, string mark)
    {
        var ms = runs.Select(p => p.Values[mark]).ToArray();
        var waits = runs.Select(p => p.SpawnToLineMs).ToArray();
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {label,-40} median {Median(ms),7:0.0} (min {ms.Min():0.0}, max {ms.Max():0.0}) [{Median(waits):0.0}]"));
    }
}
