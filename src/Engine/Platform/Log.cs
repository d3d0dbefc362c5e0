namespace FarmFactory.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    /// <summary>Developer detail (stack traces): kept off the console unless <see cref="Log.DebugToConsole"/>.</summary>
    Debug,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// Process-wide log. The console sink is built in and switched by <see cref="ConsoleEnabled"/>;
/// extra sinks (files, test captures) are added with <see cref="AddSink"/>.
/// </summary>
public static class Log
{
    static readonly ConsoleLogSink s_console = new();

    // Copy-on-write so a sink may add or remove sinks while a message is being dispatched.
    static ILogSink[] s_sinks = [];

    static int s_activeCaptures;
    static bool s_consoleBeforeCapture = true;

    public static bool ConsoleEnabled { get; set; } = true;

    public static bool DebugToConsole { get; set; }

    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Logs at error level; the text carries type, message, stack and inner exceptions.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, exception.ToString());
    }

    public static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        if (level == LogLevel.Error)
            ErrorCount++;
        else if (level == LogLevel.Warning)
            WarningCount++;

        if (ConsoleEnabled && (level != LogLevel.Debug || DebugToConsole))
            s_console.Write(level, message);

        var sinks = s_sinks;
        for (int i = 0; i < sinks.Length; i++)
            sinks[i].Write(level, message);
    }

    public static void ResetCounts()
    {
        ErrorCount = 0;
        WarningCount = 0;
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (Array.IndexOf(s_sinks, sink) >= 0)
            return;
        s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        int index = Array.IndexOf(s_sinks, sink);
        if (index < 0)
            return;
        var copy = new List<ILogSink>(s_sinks);
        copy.RemoveAt(index);
        s_sinks = copy.ToArray();
    }

    /// <summary>
    /// Starts collecting messages; the console stays quiet until the last active capture is disposed.
    /// </summary>
    public static CapturingLogSink Capture()
    {
        var capture = new CapturingLogSink(attached: true);
        if (s_activeCaptures++ == 0)
        {
            s_consoleBeforeCapture = ConsoleEnabled;
            ConsoleEnabled = false;
        }
        AddSink(capture);
        return capture;
    }

    internal static void EndCapture(CapturingLogSink capture)
    {
        RemoveSink(capture);
        if (s_activeCaptures > 0 && --s_activeCaptures == 0)
            ConsoleEnabled = s_consoleBeforeCapture;
    }

    /// <summary>Back to the start-up state: no extra sinks, console on, counts zero.</summary>
    public static void Reset()
    {
        s_sinks = [];
        s_activeCaptures = 0;
        s_consoleBeforeCapture = true;
        ConsoleEnabled = true;
        DebugToConsole = false;
        ResetCounts();
    }
}

/// <summary>
/// Writes the log to the console. Everything goes to standard error, so standard output stays free for
/// machine-readable output (the run summary, heartbeats).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        string tag = level switch
        {
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            LogLevel.Debug => "[debug] ",
            _ => "[info] ",
        };
        // Every line carries its level, so a filter on the tag never drops a message's continuation.
        if (message.Contains('\n', StringComparison.Ordinal))
            message = message.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", Environment.NewLine + tag, StringComparison.Ordinal);
        Console.Error.WriteLine(tag + message);
    }
}

public sealed class CapturingLogSink : ILogSink, IDisposable
{
    readonly List<(LogLevel Level, string Message)> _entries = [];
    bool _attached;

    public CapturingLogSink() { }

    internal CapturingLogSink(bool attached) => _attached = attached;

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => _entries;

    public IReadOnlyList<string> Messages => _entries.ConvertAll(e => e.Message);

    public void Write(LogLevel level, string message) => _entries.Add((level, message));

    /// <summary>True when an entry of <paramref name="level"/> contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var entry in _entries)
        {
            if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var entry in _entries)
        {
            if (entry.Level == level)
                n++;
        }
        return n;
    }

    public void Clear() => _entries.Clear();

    public void Dispose()
    {
        if (_attached)
        {
            _attached = false;
            Log.EndCapture(this);
        }
        else
        {
            Log.RemoveSink(this);
        }
    }
}

/// <summary>Outside text made safe for one log line: control characters escaped, length capped.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="text"/> in double quotes, at most <paramref name="max"/> characters of it, with quotes,
    /// backslashes, control characters and lone surrogates escaped; "..." follows when it was cut.
    /// </summary>
    public static string Quote(string text, int max = 40)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        sb.Append('"');
        AppendEscaped(sb, text, max, quoted: true);
        sb.Append('"');
        if (text.Length > max) sb.Append("...");
        return sb.ToString();
    }

    /// <summary>A message from outside (an exception's) on one line: control characters escaped, cut at <paramref name="max"/>.</summary>
    public static string OneLine(string text, int max = 300)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 3);
        AppendEscaped(sb, text, max, quoted: false);
        if (text.Length > max) sb.Append("...");
        return sb.ToString();
    }

    static void AppendEscaped(System.Text.StringBuilder sb, string text, int max, bool quoted)
    {
        int end = Math.Min(text.Length, max);
        for (int i = 0; i < end; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair)
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (quoted && c is '"' or '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u0085')
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
    }
}
