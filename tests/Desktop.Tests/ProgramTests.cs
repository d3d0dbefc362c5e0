/*
 * Checks the command line by calling Program.Run inside the test process and reading the exit code
 * and both output streams, then the files or JSON the run produced. Tests that need files work in
 * a temporary folder and delete it in a finally block, so a failed assertion leaves nothing
 * behind. Two tests skip the command line and serialise a Summary directly. The clock test makes
 * several runs over one data folder, and there the order of the runs matters.
 */
using System.Text.Json;
using FarmFactory.Desktop;

namespace FarmFactory.Desktop.Tests;

public class ProgramTests
{
    /// <summary>
    /// Each call gets new writers, so a test can require that a stream stayed empty without seeing
    /// text from an earlier run.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The expected name includes its quotes, so the message must quote the option it refuses.
    /// Several options here are valid in other company: --fps is refused for a window but accepted
    /// by the headless runs below.
    /// </summary>
    [Theory]
    [InlineData("--frames", "'--frames'")]
    [InlineData("--nope", "'--nope'")]
    [InlineData("--headless", "'--headless'")] // no end to the run
    [InlineData("--headless --frames 2 --screenshot a.png", "'--screenshot'")]
    [InlineData("--frames 2 --fps 30", "'--fps'")] // a window keeps the display's pace
    [InlineData("--headless --frames 2 --bench-startup", "'--bench-startup'")]
    [InlineData("--headless --frames 2 --startup-probe game", "'--startup-probe'")]
    [InlineData("--startup-probe window", "'--startup-probe'")]
    [InlineData("--frames 2 --audio-out a.wav", "'--audio-out'")] // a window plays to the device
    public void UsageErrors_ExitTwo_WithMessageAndHintOnStderr(string line, string named)
    {
        // Splitting on single spaces means no argument in the rows above may contain a space.
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(Program.ExitUsage, code);
        Assert.Equal("", stdout);
        // One line for the message and one for the hint. Trimming first removes the final line
        // break, which would otherwise count as a third, empty line.
        string[] lines = stderr.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(named, lines[0]);
        Assert.Contains("--help", lines[1]);
    }

    [Fact]
    public void UnknownScene_ExitsTwo_NamingTheScenesThereAre()
    {
        string dir = Directory.CreateTempSubdirectory("ff-scene-").FullName;
        try
        {
            var (code, stdout, stderr) = Run("--headless", "--frames", "1", "--data-dir", dir, "--scene", "Nowhere");
            Assert.Equal(Program.ExitUsage, code);
            Assert.Equal("", stdout);
            Assert.Contains("'Nowhere'", stderr);
            // Naming Loader, a scene that does exist, shows that the message lists the valid
            // choices and does not just repeat the wrong one.
            Assert.Contains("Loader", stderr);
            Assert.Contains("--help", stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Help_PrintsUsageToStdout()
    {
        // Help wins over the other options: --headless without a limit is a usage error by itself,
        // yet here the exit code is 0.
        var (code, stdout, stderr) = Run("--help", "--headless");
        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// The step is 1/60 s unless --fps changes it, so 45 frames last 0.75 s, and at 10 fps 4.5 s.
    /// When both limits are given the nearer one ends the run: 0.5 s is 30 frames, reached long
    /// before 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "45" }, 45, 0.75)]
    [InlineData(new[] { "--seconds", "1" }, 60, 1.0)]
    [InlineData(new[] { "--seconds", "0.5", "--frames", "100" }, 30, 0.5)]
    [InlineData(new[] { "--seconds", "1", "--fps", "20" }, 20, 1.0)]
    [InlineData(new[] { "--frames", "45", "--fps", "10" }, 45, 4.5)]
    public void Headless_StepsAFixedClock_AndWritesSummary(string[] limits, int frames, double seconds)
    {
        string dir = Directory.CreateTempSubdirectory("ff-summary-").FullName;
        try
        {
            // The nested folder does not exist yet, so the run has to create it before writing the
            // summary.
            string path = Path.Combine(dir, "nested", "summary.json");
            var (code, _, stderr) = Run([.. limits, "--headless", "--accept-terms", "--data-dir", Path.Combine(dir, "data"), "--summary", path]);
            Assert.Equal(0, code);
            Assert.Equal("", stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(frames, root.GetProperty("frames").GetInt32());
            Assert.Equal(seconds, root.GetProperty("seconds").GetDouble(), 3);
            Assert.False(string.IsNullOrEmpty(root.GetProperty("scene").GetString()));
            Assert.Equal(0, root.GetProperty("errors").GetInt32());
            Assert.Equal(0, root.GetProperty("warnings").GetInt32());
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Headless_AudioOut_WritesTheMix_AndSaysItsLevelsInTheSummary()
    {
        string dir = Directory.CreateTempSubdirectory("ff-audio-").FullName;
        try
        {
            string wav = Path.Combine(dir, "out", "run.wav");
            var (code, stdout, _) = Run("--headless", "--seconds", "3", "--accept-terms", "--data-dir", Path.Combine(dir, "data"), "--audio-out", wav, "--summary", "-");
            Assert.Equal(0, code);
            byte[] bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // 44 bytes is the usual length of a WAV header, and each sample takes two bytes, so
            // three seconds hold about 3 * SampleRate samples. The run may miss that by 800
            // samples either way.
            Assert.InRange(bytes.Length - 44, 2 * (3 * Engine.ClipSynth.SampleRate - 800), 2 * (3 * Engine.ClipSynth.SampleRate + 800));
            using var doc = JsonDocument.Parse(stdout);
            var root = doc.RootElement;
            Assert.Equal(3.0, root.GetProperty("audioSeconds").GetDouble(), 1);
            // The lower bound rejects a silent mix and the upper one a mix that reaches full
            // scale.
            Assert.InRange(root.GetProperty("audioPeak").GetDouble(), 0.0001, 0.999);
            Assert.Equal(0, root.GetProperty("audioClippedSamples").GetInt64());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Summary_ToStdout_IsOnlyJson()
    {
        var (code, stdout, _) = Run("--headless", "--frames", "3", "--summary", "-");
        Assert.Equal(0, code);
        // The parser rejects any text before or after the one JSON value, so a stray log line on
        // stdout fails here.
        using var doc = JsonDocument.Parse(stdout);
        Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Summary_ExtraKeysAppear_ButCannotOverrideFixedOnes()
    {
        var s = new Summary { Frames = 7, Scene = "Farm" };
        s.Extra["score"] = 1234;
        // This collides with the fixed key. GetProperty returns the last of several equal names,
        // so an extra key written after the fixed one would show up as 999.
        s.Extra["frames"] = 999;
        using var doc = JsonDocument.Parse(s.ToJson());
        Assert.Equal(1234, doc.RootElement.GetProperty("score").GetInt32());
        Assert.Equal(7, doc.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Summary_GameFieldsThatAreNotFiniteNumbers_AreWrittenByName()
    {
        var s = new Summary { Frames = 1 };
        // JSON has no number for these values and the standard writer throws on them, so they have
        // to come out as strings. Both double and float are covered.
        s.Extra["gamesPlayed"] = double.NaN;
        s.Extra["gamesWon"] = double.PositiveInfinity;
        s.Extra["ratio"] = float.NegativeInfinity;
        using var doc = JsonDocument.Parse(s.ToJson());
        Assert.Equal(("NaN", "Infinity", "-Infinity"), (doc.RootElement.GetProperty("gamesPlayed").GetString(),
            doc.RootElement.GetProperty("gamesWon").GetString(), doc.RootElement.GetProperty("ratio").GetString()));
    }

    [Fact]
    public void ClockOffset_MakesTheDailyRewardDue_AndTheClockIsTheSystemsAgainAfterTheRun()
    {
        string dir = Directory.CreateTempSubdirectory("ff-clock-").FullName;
        try
        {
            // Plays four seconds on the shared data folder and returns how many daily rewards have
            // been ticked, so each call carries on from the save the previous one left.
            int Day(string offset)
            {
                var (code, stdout, stderr) = Run("--headless", "--accept-terms", "--autoplay", "--seconds", "4", "--data-dir", dir,
                    "--clock-offset", offset, "--summary", "-");
                Assert.True(code == Program.ExitOk, stderr);
                using var doc = JsonDocument.Parse(stdout);
                return doc.RootElement.GetProperty("dailyDaysTicked").GetInt32();
            }

            // The offsets are hours ahead of the real clock. The first run ticks day one, twelve
            // hours later nothing new is due, and after 24.5 hours the second day is. Reordering
            // the calls would change the counts.
            Assert.Equal(1, Day("0"));
            Assert.Equal(1, Day("12"));
            Assert.Equal(2, Day("24.5"));
            // The clock is static and shared with the other tests in this process. An offset left
            // over from the last run would show as about 24.5 hours, far beyond the minute allowed
            // for here.
            Assert.True(Math.Abs((FarmFactory.Engine.WallClock.UtcNow - FarmFactory.Engine.WallClock.System()).TotalSeconds) < 60);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
