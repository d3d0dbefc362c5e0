/*
 * Pins down how command-line arguments turn into GameOptions, or into an error that names the
 * offending flag. Each test hands an argument array to CommandLineParser.Parse and reads the
 * result: Ok with Options set, or not Ok with Options null and Error filled. Two tables carry most
 * of the cases, one of accepted arguments and one of rejected ones, so a new flag needs rows in
 * both.
 */
using FarmFactory.Desktop;

namespace FarmFactory.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArguments_GivesDefaults()
    {
        // An empty array is valid input, not an error.
        var r = CommandLineParser.Parse([]);
        Assert.True(r.Ok);
        // The two objects are separate instances, so this relies on GameOptions comparing by
        // value.
        Assert.Equal(new GameOptions(), r.Options);
        Assert.Equal((540, 960), (r.Options!.Width, r.Options.Height));
        // With neither a frame nor a time limit the run is open-ended; SeveralFlagsTogether shows
        // the opposite with --frames.
        Assert.False(r.Options.HasEnd);
    }

    /// <summary>
    /// Each row holds the arguments, a function that picks the option to check, and the expected
    /// value. Values are boxed, so their types must match exactly: 2.5f for the float Seconds, 24.0
    /// for the double ClockOffsetHours. Size rows pick a tuple to check both sides at once. The
    /// rows also fix edge cases: 1e1 reads as 10, an upper-case X separates sizes, "-" stays as it
    /// is instead of becoming a path, and 87600 hours is the highest offset accepted.
    /// </summary>
    public static TheoryData<string[], Func<GameOptions, object?>, object?> Valid => new()
    {
        { ["--help"], o => o.ShowHelp, true },
        { ["-h"], o => o.ShowHelp, true },
        { ["--headless"], o => o.Headless, true },
        { ["--frames", "30"], o => o.Frames, 30 },
        { ["--frames=30"], o => o.Frames, 30 },
        { ["--seconds", "2.5"], o => o.Seconds, 2.5f },
        { ["--seconds=0.25"], o => o.Seconds, 0.25f },
        { ["--seconds", "1e1"], o => o.Seconds, 10f },
        { ["--size", "1080x1920"], o => (o.Width, o.Height), (1080, 1920) },
        { ["--size=800X600"], o => (o.Width, o.Height), (800, 600) },
        { ["--fps", "20"], o => o.Fps, 20 },
        { ["--fps=1000"], o => o.Fps, 1000 },
        { ["--seed", "-7"], o => o.Seed, -7 },
        { ["--seed=42"], o => o.Seed, 42 },
        { ["--scene", "Farm"], o => o.Scene, "Farm" },
        { ["--scene=Main Menu"], o => o.Scene, "Main Menu" },
        { ["--accept-terms"], o => o.AcceptTerms, true },
        { ["--autoplay"], o => o.Autoplay, true },
        { ["--console"], o => o.DevConsole, true },
        { ["--heartbeat"], o => o.Heartbeat, true },
        { ["--summary", "-"], o => o.SummaryPath, "-" },
        { ["--summary=-"], o => o.SummaryPath, "-" },
        { ["--screenshot", "/tmp/x/shot.png"], o => o.ScreenshotPath, "/tmp/x/shot.png" },
        { ["--data-dir=/var/ff"], o => o.DataDir, "/var/ff" },
        { ["--clock-offset", "24"], o => o.ClockOffsetHours, 24.0 },
        { ["--clock-offset", "-36.5"], o => o.ClockOffsetHours, -36.5 },
        { ["--clock-offset=87600"], o => o.ClockOffsetHours, 87600.0 },
        { ["--open-popup", "SettingsPopup"], o => o.OpenPopup, "SettingsPopup" },
        { ["--open-popup=PausePopup"], o => o.OpenPopup, "PausePopup" },
        { ["--arena-moment", "booster"], o => o.ArenaMoment, "booster" },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void ParsesEachFlagInBothForms(string[] args, Func<GameOptions, object?> pick, object? expected)
    {
        var r = CommandLineParser.Parse(args);
        // The parser's error is the failure message, so a broken row explains itself.
        Assert.True(r.Ok, r.Error);
        Assert.Equal(expected, pick(r.Options!));
    }

    [Fact]
    public void RelativePaths_BecomeAbsolute()
    {
        var r = CommandLineParser.Parse(["--screenshot", "out/shot.png", "--summary", "s.json", "--data-dir", "d"]);
        Assert.True(r.Ok);
        // The expected path is resolved in this same process, so both sides use the same current
        // directory.
        Assert.Equal(Path.GetFullPath("out/shot.png"), r.Options!.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("s.json"), r.Options.SummaryPath);
        Assert.Equal(Path.GetFullPath("d"), r.Options.DataDir);
    }

    [Fact]
    public void SeveralFlagsTogether()
    {
        var r = CommandLineParser.Parse(["--headless", "--frames", "5", "--seed=3", "--scene", "Yard", "--autoplay"]);
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.Equal((true, 5, 3, "Yard", true), (o.Headless, o.Frames, o.Seed, o.Scene, o.Autoplay));
        // --frames 5 alone is enough to give the run an end.
        Assert.True(o.HasEnd);
    }

    /// <summary>
    /// The second value is the flag the error must name. Several rows sit just past a limit: 1001
    /// fps and 87601 hours are refused where 1000 and 87600 pass, and 99999999999 does not fit an
    /// int. "--frames --headless" checks that a flag is not taken as the value of the one before
    /// it, and "1,5" that a comma is no decimal point. Popup names are case-sensitive, and giving a
    /// flag twice is an error even when the values agree.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames --headless", "--frames")]
    [InlineData("--frames=", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames 2.5", "--frames")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--seconds 0", "--seconds")]
    [InlineData("--seconds -1", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--seconds 1,5", "--seconds")]
    [InlineData("--size 540", "--size")]
    [InlineData("--size 0x960", "--size")]
    [InlineData("--size 540x-960", "--size")]
    [InlineData("--size x960", "--size")]
    [InlineData("--size 540x", "--size")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps 9", "--fps")]
    [InlineData("--fps 1001", "--fps")]
    [InlineData("--fps 29.97", "--fps")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    [InlineData("--scene", "--scene")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--summary", "--summary")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--frames 1 --frames 2", "--frames")]
    [InlineData("--headless --headless", "--headless")]
    [InlineData("--clock-offset", "--clock-offset")]
    [InlineData("--clock-offset tomorrow", "--clock-offset")]
    [InlineData("--clock-offset 87601", "--clock-offset")]
    [InlineData("--clock-offset Infinity", "--clock-offset")]
    [InlineData("--open-popup", "--open-popup")]
    [InlineData("--open-popup NoSuchPopup", "--open-popup")]
    [InlineData("--open-popup settingspopup", "--open-popup")]
    [InlineData("--arena-moment rocket", "--arena-moment")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--bogus=1", "--bogus")]
    [InlineData("-x", "-x")]
    [InlineData("stray", "stray")]
    public void RejectsBadInput_NamingTheFlag(string line, string named)
    {
        // Splits at each space, so a row can't hold a value containing one. "--frames=" stays a
        // single argument with an empty value.
        var r = CommandLineParser.Parse(line.Split(' '));
        Assert.False(r.Ok);
        // A failed parse gives no half-filled options that a caller could use by mistake.
        Assert.Null(r.Options);
        // The quotes belong to the match, so for "--bogus=1" the message must name '--bogus'
        // without its value.
        Assert.Contains($"'{named}'", r.Error);
        // The error has to stay on one line, as the bad-path tests count the lines printed.
        Assert.DoesNotContain('\n', r.Error!);
    }
}
