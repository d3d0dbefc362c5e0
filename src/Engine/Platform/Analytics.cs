using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FarmFactory.Engine;

public interface IAnalyticsService
{
    void ReportEvent(string name, string parameters);
    void SendBufferedEvents();
}

public static class Analytics
{
    static IAnalyticsService s_service = NullAnalytics.Instance;

    public static IAnalyticsService Service
    {
        get => s_service;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_service = value;
        }
    }

    public static void ReportEvent(string name, string parameters = "") => s_service.ReportEvent(name, parameters);

    public static void SendBufferedEvents() => s_service.SendBufferedEvents();

    public static void Reset() => s_service = NullAnalytics.Instance;
}

public sealed class NullAnalytics : IAnalyticsService
{
    public static readonly NullAnalytics Instance = new();

    NullAnalytics() { }

    public void ReportEvent(string name, string parameters) { }

    public void SendBufferedEvents() { }
}

public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, string Parameters)> Events { get; } = [];

    public int SendCount { get; private set; }

    public void ReportEvent(string name, string parameters) => Events.Add((name, parameters));

    public void SendBufferedEvents() => SendCount++;
}

/// <summary>
/// Appends events to a JSON Lines file: <c>{"time":"…","name":"…","params":"…"}</c> per line.
/// Events are buffered and written on <see cref="SendBufferedEvents"/>, when the buffer fills,
/// and on <see cref="Dispose"/>. Write failures are warnings: analytics never stops the game.
/// A file that would grow past <see cref="MaxFileBytes"/> is first moved to "name.1.jsonl" (replacing the older
/// one), so the log on disk stays bounded and the latest events are always in the file itself.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const int BufferCapacity = 32;

    public const long MaxFileBytes = 1024 * 1024;

    // While the file cannot be written, keep at most this many; older events go first.
    internal const int MaxPendingEvents = 1024;

    static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly List<(DateTime Time, string Name, string Parameters)> _buffer = new(BufferCapacity);
    bool _failureReported;

    public JsonLinesAnalytics(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }

    public int BufferedCount => _buffer.Count;

    /// <summary>Test hook for the clock.</summary>
    internal Func<DateTime> UtcNow { get; set; } = () => WallClock.UtcNow;

    public void ReportEvent(string name, string parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_buffer.Count >= MaxPendingEvents)
            _buffer.RemoveAt(0);
        _buffer.Add((UtcNow(), name, parameters ?? string.Empty));
        if (_buffer.Count >= BufferCapacity)
            SendBufferedEvents();
    }

    public void SendBufferedEvents()
    {
        if (_buffer.Count == 0)
            return;
        try
        {
            byte[] lines = Encode();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            ReplaceLink();
            RotateIfFull(lines.Length);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A crash mid-append can leave a torn last line; start on a fresh line so ours stay whole.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                    stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(lines);
            stream.Flush();
            _buffer.Clear();
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning($"Analytics: could not write '{FilePath}' ({e.Message}); keeping {_buffer.Count} event(s) for later.");
            }
        }
    }

    public void Dispose() => SendBufferedEvents();

    /// <summary>Where the previous file goes when the current one is full.</summary>
    public string RotatedFilePath => Path.ChangeExtension(FilePath, null) + ".1" + Path.GetExtension(FilePath);

    // Never written through a link, as the save is replaced and not followed: the link itself gives way to a file
    // of our own, and whatever it pointed at (or would create) is left alone.
    void ReplaceLink()
    {
        if (new FileInfo(FilePath).LinkTarget is not { } target) return;
        File.Delete(FilePath);
        Log.Warning($"Analytics: '{FilePath}' was a symbolic link to '{target}'; replaced it with a file of its own (the link's target is untouched).");
    }

    void RotateIfFull(int adding)
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length == 0 || info.Length + adding <= MaxFileBytes) return;
        File.Move(FilePath, RotatedFilePath, overwrite: true);
    }

    byte[] Encode()
    {
        using var memory = new MemoryStream();
        foreach (var (time, name, parameters) in _buffer)
        {
            using (var writer = new Utf8JsonWriter(memory, s_writerOptions))
            {
                writer.WriteStartObject();
                writer.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
                writer.WriteString("name", name);
                writer.WriteString("params", parameters);
                writer.WriteEndObject();
            }
            memory.WriteByte((byte)'\n');
        }
        return memory.ToArray();
    }
}
