/*
 * Turns the program's arguments into one immutable options record or one error message. The parser
 * walks the arguments once, left to right: it splits off an inline value, looks the name up in a
 * table that says whether a value is expected, fetches that value, then checks it in a switch and
 * stores it in a fresh copy of the record. The first problem ends the walk, so a caller gets
 * complete options or an error, not a mix. A new option needs a table entry, a switch case, a
 * property and a line of usage text. How options combine is not checked here.
 */
using System.Globalization;

namespace FarmFactory.Desktop;

/// <summary>Everything the host needs to know about one run, as given on the command line.</summary>
public sealed record GameOptions
{
    /// <summary>
    /// The usage text and the error for a bad --size spell 540x960 out by hand, so a change to
    /// these two numbers has to be repeated there.
    /// </summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Only recorded: parsing goes on after --help, so '--help --bogus' yields the error for
    /// '--bogus' and no options.
    /// </summary>
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null means run until closed (or until <see cref="Seconds"/>).</summary>
    public int? Frames { get; init; }
    /// <summary>Stop once this much game time has passed.</summary>
    public float? Seconds { get; init; }
    /// <summary>Frames per game second of a headless run: each frame steps 1/Fps seconds.</summary>
    public int? Fps { get; init; }
    /// <summary>Absolute path of the PNG to write from the last rendered frame (windowed runs only).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// From the command line both sides lie in 1 to 16384 and are set together, as --size takes the
    /// pair; other code building the record gets no such check.
    /// </summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>
    /// Absolute once parsed; null when the option was not given.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no seed was given, which keeps an explicit seed of 0 distinguishable.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Stored as typed. Unlike popup and arena moment names, it is not compared with a list during
    /// parsing, so an unknown name still gives an Ok result.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Set by --accept-terms alone. The usage text says autoplay accepts the terms too, but
    /// --autoplay leaves this property false.
    /// </summary>
    public bool AcceptTerms { get; init; }
    /// <summary>Where to write the run summary JSON; "-" means stdout.</summary>
    public string? SummaryPath { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Keep the developer console in an autoplay run (it is always there otherwise).</summary>
    public bool DevConsole { get; init; }
    /// <summary>Print a line per whole second of play, once that second is saved (crash and soak tests).</summary>
    public bool Heartbeat { get; init; }
    /// <summary>Measure the renderer against a bare raylib loop instead of playing (see RenderBench).</summary>
    public bool BenchRender { get; init; }
    /// <summary>Time start-up in fresh processes: a bare window against the game's first frame (see StartupBench).</summary>
    public bool BenchStartup { get; init; }
    /// <summary>One start-up measurement, run by <see cref="BenchStartup"/> in a child process: "bare" or "game".</summary>
    public string? StartupProbe { get; init; }
    /// <summary>Hours the game's wall clock runs ahead of (or, negative, behind) the system's: daily waits, reminders.</summary>
    public double? ClockOffsetHours { get; init; }
    /// <summary>A popup of the catalogue to open as soon as the game scene runs (screenshots, checks).</summary>
    public string? OpenPopup { get; init; }
    /// <summary>Absolute path of a WAV file that a headless run mixes what it plays into.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>An Arena prop to start at, for a look or a screenshot.</summary>
    public string? ArenaMoment { get; init; }

    /// <summary>Headless runs need an end, otherwise they would spin forever.</summary>
    public bool HasEnd => Frames is not null || Seconds is not null;
}

/// <summary>
/// Exactly one side is filled in results made by the parser. A default value of this struct has
/// neither, so it is not Ok and its Error is null.
/// </summary>
public readonly record struct ParseResult(GameOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

public static class CommandLineParser
{
    /// <summary>
    /// Plain text with no link to the constants it quotes: the default size, the frame rate range
    /// and the clock offset limit must be edited here as well when they change.
    /// </summary>
    public const string Usage =
        """
        Usage: FarmFactory [options]

          -h, --help             Show this help and exit.
              --version          Print the game's version and exit.
              --headless         Run without a window.
              --frames N         Stop after N frames.
              --seconds S        Stop after S seconds of game time.
              --fps N            Headless frame rate: each frame steps 1/N s (10-1000, default 60).
              --screenshot FILE  Save the last frame as PNG (windowed runs).
              --size WxH         Window size (default 540x960).
              --data-dir DIR     Directory for saves and preferences.
              --seed N           Seed for the game's random numbers (headless default 1).
              --scene NAME       Start a game by its id, or one of its scenes (see Games).
              --accept-terms     Treat the terms prompt as already accepted.
              --summary FILE     Write a JSON run summary at exit ('-' = stdout).
              --autoplay         Let the game play itself (it accepts the terms prompt too).
              --console          Keep the developer console (` key) in an autoplay run.
              --heartbeat        Print 'heartbeat t=<play seconds> frame=<n>' per saved second.
              --bench-render     Measure rendering speed (needs a display; --seconds per pass).
              --bench-startup    Time start-up: a bare window against the game's first frame,
                                 each in fresh processes (needs a display).
              --startup-probe KIND
                                 One start-up measurement for --bench-startup ('bare' or 'game').
              --clock-offset H   Run the wall clock H hours ahead (negative: behind), e.g. 24 to
                                 make the daily reward due (-87600 to 87600).
              --open-popup NAME  Open a popup once the game scene runs (e.g. SettingsPopup, PausePopup).
              --audio-out FILE   Headless: mix what the run plays (effects and music, the sound
                             switches applied) into a mono 16-bit WAV file.
              --arena-moment NAME
                                 With '--scene Arena': start at a prop to look at it
                                 (booster, barrel, sweeper, sliders, crowd, win,
                                 skins).

        Values may be given as '--flag value' or '--flag=value'.
        """;

    /// <summary>Ten years either way.</summary>
    public const int MaxClockOffsetHours = 87600;

    /// <summary>
    /// Only the split between Switch and the rest steers the parse: a Switch refuses a value, the
    /// others demand one. Number formats and ranges are enforced case by case in the switch in
    /// Parse, so choosing a kind here adds no check.
    /// </summary>
    private enum Kind { Switch, Int, PositiveInt, NonNegativeFloat, Text, Size }

    /// <summary>
    /// Decides which names exist. Lookup is ordinal, so '--Seed' is unknown. A name listed here
    /// without a case in Parse would be accepted and then have no effect.
    /// </summary>
    private static readonly Dictionary<string, Kind> Flags = new(StringComparer.Ordinal)
    {
        ["--help"] = Kind.Switch,
        ["--version"] = Kind.Switch,
        ["--headless"] = Kind.Switch,
        ["--frames"] = Kind.PositiveInt,
        ["--seconds"] = Kind.NonNegativeFloat,
        ["--fps"] = Kind.PositiveInt,
        ["--screenshot"] = Kind.Text,
        ["--size"] = Kind.Size,
        ["--data-dir"] = Kind.Text,
        ["--seed"] = Kind.Int,
        ["--scene"] = Kind.Text,
        ["--accept-terms"] = Kind.Switch,
        ["--summary"] = Kind.Text,
        ["--autoplay"] = Kind.Switch,
        ["--console"] = Kind.Switch,
        ["--heartbeat"] = Kind.Switch,
        ["--bench-render"] = Kind.Switch,
        ["--bench-startup"] = Kind.Switch,
        ["--startup-probe"] = Kind.Text,
        ["--clock-offset"] = Kind.Text,
        ["--open-popup"] = Kind.Text,
        ["--arena-moment"] = Kind.Text,
        ["--audio-out"] = Kind.Text,
    };

    /// <summary>
    /// Traced for '--size=800x600 --seed -5': the first argument splits at index 6 into name and
    /// inline value; the second finds no inline value, takes '-5' from the next position and moves
    /// the index past it, which ends the loop. No arguments at all give the defaults.
    /// </summary>
    public static ParseResult Parse(string[] args)
    {
        var options = new GameOptions();
        // Holds names after '-h' has become '--help' and inline values are cut off, so '-h --help'
        // and '--seed=1 --seed 2' both count as repeats.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;

            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                // The first '=' splits, so a value may contain more of them: '--data-dir=a=b'
                // gives 'a=b'.
                int eq = arg.IndexOf('=');
                if (eq >= 0)
                {
                    name = arg[..eq];
                    inlineValue = arg[(eq + 1)..];
                }
            }
            else if (arg == "-h")
            {
                name = "--help";
            }

            // A stray value ends up here too: in '--headless 5' the switch does not consume the 5,
            // which is then reported as an unexpected argument.
            if (!Flags.TryGetValue(name, out Kind kind))
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");

            if (!seen.Add(name))
                return Fail($"option '{name}' given more than once");

            string? value = null;
            if (kind == Kind.Switch)
            {
                if (inlineValue is not null)
                    return Fail($"option '{name}' does not take a value");
            }
            else if (inlineValue is not null)
            {
                // An inline value skips the flag test below, so this form is the way to pass text
                // that itself begins with '--'.
                value = inlineValue;
            }
            else if (i + 1 < args.Length && !LooksLikeFlag(args[i + 1]))
            {
                // The increment consumes the value; without it the next pass would read the value
                // as an argument of its own.
                value = args[++i];
            }

            // Catches a missing value, as in '--scene --headless', and an empty one, as in
            // '--scene='. The cases below rely on this when they treat the value as non-null.
            if (kind != Kind.Switch && string.IsNullOrEmpty(value))
                return Fail($"option '{name}' needs a value");

            switch (name)
            {
                case "--help": options = options with { ShowHelp = true }; break;
                case "--version": options = options with { ShowVersion = true }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--accept-terms": options = options with { AcceptTerms = true }; break;
                case "--autoplay": options = options with { Autoplay = true }; break;
                case "--console": options = options with { DevConsole = true }; break;
                case "--heartbeat": options = options with { Heartbeat = true }; break;
                case "--bench-render": options = options with { BenchRender = true }; break;
                case "--bench-startup": options = options with { BenchStartup = true }; break;
                case "--startup-probe":
                    // The same constants build the child command lines in StartupBench, so both
                    // ends agree on the spelling; the match is case-sensitive.
                    if (value is not (Bench.StartupBench.BareProbe or Bench.StartupBench.GameProbe))
                        return Fail($"option '--startup-probe' needs '{Bench.StartupBench.BareProbe}' or '{Bench.StartupBench.GameProbe}', got '{value}'");
                    options = options with { StartupProbe = value };
                    break;
                case "--frames":
                    if (!TryPositiveInt(value!, out int frames))
                        return Fail($"option '--frames' needs a whole number above zero, got '{value}'");
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    // The finite test is needed because the parser accepts 'NaN', which would pass
                    // the comparison with zero. Exponents work, so '1e1' is ten seconds, and the
                    // invariant culture keeps '.' as the decimal point on every system.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                        || !float.IsFinite(seconds) || seconds <= 0f)
                        return Fail($"option '--seconds' needs a number of seconds above zero, got '{value}'");
                    options = options with { Seconds = seconds };
                    break;
                case "--fps":
                    // Both limits are allowed values, and the range applies whether or not
                    // --headless is given.
                    if (!TryPositiveInt(value!, out int fps) || fps < HeadlessHost.MinFps || fps > HeadlessHost.MaxFps)
                        return Fail($"option '--fps' needs a whole number from {HeadlessHost.MinFps} to {HeadlessHost.MaxFps}, got '{value}'");
                    options = options with { Fps = fps };
                    break;
                case "--seed":
                    // A leading minus is allowed, but spaces, separators and numbers beyond the
                    // int range are refused.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"option '--seed' needs a whole number, got '{value}'");
                    options = options with { Seed = seed };
                    break;
                case "--size":
                    if (!TryParseSize(value!, out int w, out int h))
                        return Fail($"option '--size' needs WIDTHxHEIGHT with both above zero (e.g. 540x960), got '{value}'");
                    options = options with { Width = w, Height = h };
                    break;
                // Resolved against the working directory at parse time, so a later change of
                // directory does not move the target. Whether the path exists is not tested.
                case "--screenshot": options = options with { ScreenshotPath = Path.GetFullPath(value!) }; break;
                case "--data-dir": options = options with { DataDir = Path.GetFullPath(value!) }; break;
                case "--scene": options = options with { Scene = value }; break;
                case "--clock-offset":
                    // Exactly 87600 (10 x 365 x 24) passes in either direction. NaN would slip
                    // through the magnitude comparison, hence the finite test.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double hours)
                        || !double.IsFinite(hours) || Math.Abs(hours) > MaxClockOffsetHours)
                        return Fail($"option '--clock-offset' needs a number of hours from -{MaxClockOffsetHours} to {MaxClockOffsetHours}, got '{value}'");
                    options = options with { ClockOffsetHours = hours };
                    break;
                case "--open-popup":
                    // Checked during parsing so that a mistyped name fails at once, with the valid
                    // names in the message.
                    if (Array.IndexOf(FarmFactory.Content.PopupTemplates.Names, value) < 0)
                        return Fail($"option '--open-popup': no popup named '{value}' (popups: {string.Join(", ", FarmFactory.Content.PopupTemplates.Names)})");
                    options = options with { OpenPopup = value };
                    break;
                case "--arena-moment":
                    if (!FarmFactory.Content.Arena.ArenaProps.Moments.Contains(value!))
                        return Fail($"option '--arena-moment': no moment named '{value}' (moments: {string.Join(", ", FarmFactory.Content.Arena.ArenaProps.Moments)})");
                    options = options with { ArenaMoment = value };
                    break;
                case "--summary":
                    // '-' must bypass path resolution, which would turn it into a file of that
                    // name in the working directory.
                    options = options with { SummaryPath = value == "-" ? "-" : Path.GetFullPath(value!) };
                    break;
                case "--audio-out": options = options with { AudioOutPath = Path.GetFullPath(value!) }; break;
            }
        }

        return new ParseResult(options, null);
    }

    // "-" alone is a value (stdout), and negative numbers are values too, so the next flag is
    // recognised by its "--" prefix or by being "-h".
    private static bool LooksLikeFlag(string s) =>
        s.StartsWith("--", StringComparison.Ordinal) || s == "-h";

    /// <summary>
    /// NumberStyles.None admits digits only, so '+5', '-5' and ' 5' fail, as does an overflow such
    /// as '3000000000'. The out value means something only when the result is true.
    /// </summary>
    private static bool TryPositiveInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;

    internal static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1), a missing width ('x960', index 0) and a missing height
        // ('540x'). A second separator, as in '1x2x3', fails later because '2x3' is not a number.
        if (x <= 0 || x == s.Length - 1)
            return false;
        // On failure the out values may be half filled: '540xabc' leaves the width at 540, so
        // callers must test the result first.
        return TryPositiveInt(s[..x], out width) && TryPositiveInt(s[(x + 1)..], out height)
            && width <= 16384 && height <= 16384;
    }

    /// <summary>
    /// Null options are what make the result not Ok; anything parsed up to that point is dropped.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);
}
