using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace FarmFactory.Desktop.Tests;

/// <summary>
/// Runs the built game as its own process: a window must live on a process's main thread, which the
/// test runner's threads are not.
/// </summary>
public class EndToEndTests(ITestOutputHelper output)
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "FarmFactory.dll");

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : "dotnet";

    private (int Code, string Out, string Err) RunProcess(string file, IEnumerable<string> args, TimeSpan timeout, string? display = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not finish within {timeout}");
        }
        p.WaitForExit();
        output.WriteLine(stderr.Result);
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void BadFlag_ExitsWithTwo()
    {
        var (code, stdout, stderr) = RunProcess(DotnetHost, [GameDll, "--size", "big"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("'--size'", stderr);
    }

    [Fact]
    public void Windowed_RendersAScreenshotOutsideTheWorkingDirectory()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            output.WriteLine("Xvfb is not installed; skipping the windowed run");
            return;
        }

        string dir = Directory.CreateTempSubdirectory("ff-e2e-").FullName;
        try
        {
            string shot = Path.Combine(dir, "deep", "er", "last.png");
            string summary = Path.Combine(dir, "summary.json");
            // A display of this test's own, numbered by the server itself: "xvfb-run -a" guesses a free number, and
            // two runs on one machine guessing together share or lose a display ("Could not open a window").
            using var display = PrivateDisplay.Start(xvfb);
            var (code, _, stderr) = RunProcess(DotnetHost, [GameDll, "--frames", "20", "--size", "270x480", "--screenshot", shot, "--summary", summary,
                 "--accept-terms", "--data-dir", Path.Combine(dir, "data")], TimeSpan.FromSeconds(120), display.Name);
            Assert.True(code == 0, $"exit {code}: {stderr}");

            var png = PngReader.Read(shot);
            Assert.Equal((270, 480), (png.Width, png.Height));

            var distinct = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < png.Height; y += 3)
                for (int x = 0; x < png.Width; x += 3)
                    distinct.Add(png[x, y]);
            Assert.True(distinct.Count > 50, $"only {distinct.Count} distinct colours: the frame looks blank");

            // Sky or trees along the top edge, meadow or panels along the bottom: two different, non-dark colours.
            var top = png[png.Width / 2, 4];
            var bottom = png[png.Width / 2, png.Height - 4];
            Assert.NotEqual(top, bottom);
            Assert.True(top.Item1 + top.Item2 + top.Item3 > 240, $"top of frame is {top}: nothing was drawn");

            using var doc = JsonDocument.Parse(File.ReadAllText(summary));
            Assert.Equal(20, doc.RootElement.GetProperty("frames").GetInt32());
            // The loader's pace follows the real clock of the window, so twenty frames can end on either scene.
            Assert.Contains(doc.RootElement.GetProperty("scene").GetString(), new[] { "Loader", "Game" });
            Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
            // The renderer's own steady state is pinned at 0 by the render bench; the game's screens still
            // allocate while they animate, so the figure is reported rather than asserted here.
            output.WriteLine($"steady allocations: {doc.RootElement.GetProperty("steadyAllocatedBytes").GetInt64()} bytes");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>An X server for one test: it picks a free display number itself and says which once it is ready.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    readonly Process _server;

    PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    public static PrivateDisplay Start(string xvfb)
    {
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        _ = server.StandardError.ReadToEndAsync();
        // The server writes its number on the descriptor once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 30 s");
        }
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
