/*
 * Starts the game with unusable output paths, a closed standard output or no working display, and
 * checks the exit code, the message and that existing files survive. Path tests call Program.Run
 * inside the test process with string writers. Tests that depend on the real standard output or on
 * display variables go through Shell or ShellWithOutput, which launch the built game under
 * /bin/sh. The constructor lays out the awkward files in a temporary directory, and Dispose
 * removes it.
 */
using System.Diagnostics;

namespace FarmFactory.Desktop.Tests;

/// <summary>Paths and streams the player gets wrong: each is one clear line and an exit code, and nothing is overwritten.</summary>
public sealed class BadPathTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-badpath-").FullName;
    /// <summary>
    /// Read before any test body runs, because one test changes this process-wide variable; Dispose
    /// puts the old value back, and null removes it again.
    /// </summary>
    readonly string? _savedEnv = Environment.GetEnvironmentVariable(Engine.DataPaths.EnvironmentVariable);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with untouched files. The
    /// text "keep" is the marker that later shows whether a file was written to.
    /// </summary>
    public BadPathTests()
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "keep");
        File.WriteAllText(Path.Combine(_dir, "target"), "keep");
        File.CreateSymbolicLink(Path.Combine(_dir, "link"), Path.Combine(_dir, "target"));
        MakeFifo(Path.Combine(_dir, "fifo"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Engine.DataPaths.EnvironmentVariable, _savedEnv);
        Directory.Delete(_dir, true);
    }

    static void MakeFifo(string path)
    {
        // The FIFO is made by the system's mkfifo command, which must be on the path. Its exit
        // code is asserted so that a failed setup is not mistaken for a wrong answer from the
        // game.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Absolute names such as /dev/null pass through unchanged; the rest land in the temporary
    /// directory.
    /// </summary>
    string At(string relative) => relative.StartsWith('/') ? relative : Path.Combine(_dir, relative);

    [Theory]
    [InlineData("--data-dir", "file", "already exists")]
    [InlineData("--data-dir", "file/under", "file")]
    [InlineData("--data-dir", "/proc/ff-data", "/proc/ff-data")]
    [InlineData("--data-dir", "long", "too long")]
    [InlineData("--summary", ".", "is a directory")]
    [InlineData("--summary", "file/s.json", "is a file")]
    [InlineData("--summary", "link", "symbolic link")]
    [InlineData("--summary", "fifo", "FIFO")]
    [InlineData("--summary", "/dev/null", "device")]
    [InlineData("--screenshot", ".", ".png")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--screenshot", "file/shot.png", "is a file")]
    [InlineData("--screenshot", "fifo/x.png", "cannot be created")]
    [InlineData("--audio-out", "mix.mp3", ".wav")]
    [InlineData("--audio-out", "file/mix.wav", "is a file")]
    [InlineData("--audio-out", "link", ".wav")]
    public void A_bad_output_path_exits_two_with_one_line_and_touches_nothing(string flag, string relative, string detail)
    {
        // "long" stands for a name of 300 characters, above the 255 bytes that common Linux file
        // systems allow for one name.
        string path = relative == "long" ? Path.Combine(_dir, new string('x', 300)) : At(relative);
        // Screenshot cases run without --headless. The other cases get a good data directory of
        // their own unless --data-dir is the flag under test, so it is not passed twice and the
        // bad path is the one thing wrong.
        string[] args = flag == "--screenshot"
            ? ["--frames", "1", flag, path, "--data-dir", At("data")]
            : ["--headless", "--frames", "1", "--accept-terms", flag, path, .. flag == "--data-dir" ? Array.Empty<string>() : ["--data-dir", At("data")]];
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(args, stdout, stderr);

        Assert.Equal(Program.ExitUsage, code);
        // The first line names the problem and the second points to the help, so a stack trace or
        // an extra warning would break the count.
        string[] lines = stderr.ToString().TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(detail, lines[0]);
        Assert.Contains("--help", lines[1]);
        Assert.Equal("keep", File.ReadAllText(At("file")));
        Assert.Equal("keep", File.ReadAllText(At("target")));
        // The target's text shows that the link was not written through; this shows that the link
        // itself was not replaced by a regular file.
        Assert.Equal(At("target"), new FileInfo(At("link")).LinkTarget);
    }

    [Theory]
    [InlineData("data/preferences.json")]
    [InlineData("data/analytics.jsonl")]
    [InlineData("data/new-name.json")]
    [InlineData("data/sub/s.json")]
    [InlineData("datalink/preferences.json")]
    [InlineData("data/../data/preferences.json")]
    public void A_summary_inside_the_data_directory_is_refused_and_the_save_is_kept(string relative)
    {
        Directory.CreateDirectory(At("data"));
        // A second way into the same directory: a check that compared path text alone would let
        // datalink/preferences.json through.
        File.CreateSymbolicLink(At("datalink"), At("data"));
        File.WriteAllText(At("data/preferences.json"), "{\"version\":1,\"entries\":{}}");
        File.WriteAllText(At("data/analytics.jsonl"), "");
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--frames", "1", "--data-dir", At("data"), "--summary", At(relative)], new StringWriter(), stderr);

        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("inside the data directory", stderr.ToString().Split('\n')[0]);
        Assert.Equal("{\"version\":1,\"entries\":{}}", File.ReadAllText(At("data/preferences.json")));
        Assert.Equal("", File.ReadAllText(At("data/analytics.jsonl")));
        Assert.False(File.Exists(At("data/new-name.json")));
    }

    [Fact]
    public void A_data_directory_from_the_environment_that_is_a_file_exits_two_naming_the_variable()
    {
        // No --data-dir is passed below, so the location has to come from this variable.
        Environment.SetEnvironmentVariable(Engine.DataPaths.EnvironmentVariable, At("file"));
        var stderr = new StringWriter();
        Assert.Equal(Program.ExitUsage, Program.Run(["--headless", "--frames", "1"], new StringWriter(), stderr));
        Assert.Contains(Engine.DataPaths.EnvironmentVariable, stderr.ToString());
    }

    [Fact]
    public void The_summary_replaces_a_regular_file_and_leaves_no_temp_file()
    {
        string path = At("file");
        int code = Program.Run(["--headless", "--frames", "1", "--data-dir", At("data"), "--summary", path], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        // The file held "keep" before, so an opening brace shows that the JSON took its place.
        Assert.StartsWith("{", File.ReadAllText(path));
        Assert.DoesNotContain(Directory.GetFiles(_dir), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    static (int Code, string Err) Shell(string command, params (string Name, string? Value)[] env)
    {
        var (code, _, err) = ShellWithOutput(command, env);
        return (code, err);
    }

    [Theory]
    [InlineData("--summary -")]
    [InlineData("--heartbeat")]
    [InlineData("--help")]
    public void Closed_standard_output_exits_two_before_the_run_when_the_run_writes_to_it(string flag)
    {
        // exec replaces the shell with the game, so the exit code is the game's own, and >&- hands
        // it a closed standard output. DOTNET and GAME are set by ShellWithOutput.
        var (code, err) = Shell($"exec \"$DOTNET\" \"$GAME\" --headless --frames 1 --data-dir '{At("data")}' {flag} >&-");
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains("standard output is closed", err);
        // Stack trace lines in .NET begin with this text, so its absence means the failure was
        // reported and not thrown at the user.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void A_windowed_start_without_a_display_says_try_headless_and_exits_one()
    {
        // A null value removes the variable, so the game sees neither an X11 nor a Wayland display
        // even when the tests run on a desktop.
        var (code, err) = Shell($"exec \"$DOTNET\" \"$GAME\" --frames 1 --data-dir '{At("data")}'", ("DISPLAY", null), ("WAYLAND_DISPLAY", null));
        Assert.Equal(Program.ExitCrash, code);
        Assert.Equal($"FarmFactory: {WindowHost.NoDisplayMessage}", err.Trim());
    }

    // The graphics library would die of a segmentation fault here, after printing its own warnings on stdout.
    [Theory]
    [InlineData(":4242", null, "':4242'")]
    [InlineData("garbage", null, "'garbage'")]
    [InlineData("localhost:10.0", null, "'localhost:10.0'")]
    [InlineData(null, "bogus", "Wayland")]
    public void A_windowed_start_on_an_unusable_display_is_one_line_and_exit_one_with_stdout_untouched(string? display, string? wayland, string detail)
    {
        // The summary is directed to standard output, so an empty output also proves that no
        // summary was written for a run that never opened its window.
        var (code, output, err) = ShellWithOutput(
            $"exec \"$DOTNET\" \"$GAME\" --frames 1 --summary - --data-dir '{At("data")}'", ("DISPLAY", display), ("WAYLAND_DISPLAY", wayland));
        Assert.Equal(Program.ExitCrash, code);
        Assert.Equal("", output);
        string line = Assert.Single(err.TrimEnd().Split('\n'));
        Assert.StartsWith("FarmFactory: Could not open a window: ", line, StringComparison.Ordinal);
        Assert.Contains(detail, line);
        Assert.Contains("--headless", line);
    }

    static (int Code, string Out, string Err) ShellWithOutput(string command, params (string Name, string? Value)[] env)
    {
        var psi = new ProcessStartInfo("/bin/sh", ["-c", command])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["GAME"] = GameProcess.Dll;
        psi.Environment["DOTNET"] = GameProcess.DotnetHost;
        foreach (var (name, value) in env)
        {
            // The child inherits this process's environment, so leaving a variable out would not
            // unset it; null has to remove it.
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could hang once the game filled the pipe nobody was reading.
        var output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));
        return (p.ExitCode, output.Result, err);
    }
}
