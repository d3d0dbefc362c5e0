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

    private (int Code, string Out, string Err) RunProcess(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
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
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("xvfb-run is not installed; skipping the windowed run");
            return;
        }

        string dir = Directory.CreateTempSubdirectory("ff-e2e-").FullName;
        try
        {
            string shot = Path.Combine(dir, "deep", "er", "last.png");
            string summary = Path.Combine(dir, "summary.json");
            string[] args = ["-a", DotnetHost, GameDll, "--frames", "20", "--size", "270x480", "--screenshot", shot, "--summary", summary,
                 "--accept-terms", "--data-dir", Path.Combine(dir, "data")];
            var (code, _, stderr) = RunProcess(xvfb, args, TimeSpan.FromSeconds(120));
            // xvfb-run -a picks a free display by looking, so two starting at once can collide; that is the
            // harness failing, not the game: try again a couple of times.
            for (int attempt = 0; attempt < 2 && code != 0 && stderr.Contains("xvfb-run: error", StringComparison.Ordinal); attempt++)
            {
                Thread.Sleep(500 + Random.Shared.Next(1000));
                (code, _, stderr) = RunProcess(xvfb, args, TimeSpan.FromSeconds(120));
            }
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
