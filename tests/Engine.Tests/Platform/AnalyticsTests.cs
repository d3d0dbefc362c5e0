/*
 * Tests the analytics log that buffers events and appends them to a file as one JSON object per
 * line, and the static Analytics facade in front of a service. Each test works in its own
 * temporary folder, reports events, sends them and then reads the file back. File state at the
 * time of sending decides the outcome: a full file is rotated, a link is replaced, a torn line is
 * closed off and a blocked path leaves the events buffered.
 */
using System.Text.Json;

namespace FarmFactory.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    readonly TempDirectory _dir = new();
    readonly string _path;

    public AnalyticsTests()
    {
        TestState.Reset();
        Log.Reset();
        _path = _dir.File(DataPaths.AnalyticsFileName);
    }

    public void Dispose()
    {
        // One test installs a recorder in the static facade, which would otherwise stay there for
        // later tests.
        Analytics.Reset();
        Log.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Each line is parsed by itself, so an event spread over two lines or a leftover that is not
    /// JSON makes this throw.
    /// </summary>
    static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

    [Fact]
    public void Events_are_buffered_until_sent_then_appended_one_object_per_line()
    {
        var time = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var analytics = new JsonLinesAnalytics(_path) { UtcNow = () => time };
        analytics.ReportEvent("harvest", "{\"crop\":\"corn\"}");
        analytics.ReportEvent("line\nbreak", "");
        Assert.False(File.Exists(_path));

        analytics.SendBufferedEvents();
        analytics.ReportEvent("third", "p");
        // The third event was never sent explicitly, so its place in the file shows that Dispose
        // writes what is still buffered.
        analytics.Dispose();

        var lines = ReadLines(_path);
        // The line break in the second name has to be escaped in the file; a raw one would split
        // the object and fail the parse.
        Assert.Equal(["harvest", "line\nbreak", "third"], lines.Select(l => l.GetProperty("name").GetString()));
        // The parameters come back as a string, not as a nested object, even when they hold JSON.
        Assert.Equal("{\"crop\":\"corn\"}", lines[0].GetProperty("params").GetString());
        Assert.Equal(time, DateTime.Parse(lines[0].GetProperty("time").GetString()!, null,
            System.Globalization.DateTimeStyles.RoundtripKind));
        Assert.Equal(0, analytics.BufferedCount);
    }

    [Fact]
    public void A_file_that_would_pass_one_megabyte_is_rotated_and_the_newest_events_stay_in_it()
    {
        // The file is 9 bytes under the limit (10 fewer letters plus a newline), less than an
        // event line takes. Its text is not JSON, so the parse below succeeds only if the old
        // content was moved out whole.
        File.WriteAllText(_path, new string('x', (int)JsonLinesAnalytics.MaxFileBytes - 10) + "\n");
        var analytics = new JsonLinesAnalytics(_path);
        analytics.ReportEvent("after", "");
        analytics.SendBufferedEvents();

        Assert.Equal(["after"], ReadLines(_path).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(JsonLinesAnalytics.MaxFileBytes - 9, new FileInfo(analytics.RotatedFilePath).Length);
        Assert.EndsWith("analytics.1.jsonl", analytics.RotatedFilePath, StringComparison.Ordinal);

        // A small file keeps growing in place.
        analytics.ReportEvent("next", "");
        analytics.SendBufferedEvents();
        Assert.Equal(2, ReadLines(_path).Length);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_link_in_the_file_s_place_is_replaced_and_what_it_points_at_is_never_written(bool targetExists, bool full)
    {
        string outside = _dir.File("outside.txt");
        // The full case puts the target at the size limit. Measuring the file through the link
        // would cause a rotation, which the check on RotatedFilePath rules out.
        if (targetExists) File.WriteAllText(outside, full ? new string('y', (int)JsonLinesAnalytics.MaxFileBytes) : "mine\n");
        string before = targetExists ? File.ReadAllText(outside) : "";
        // With no target this link dangles, and writing through it would create the outside file.
        File.CreateSymbolicLink(_path, outside);

        using var capture = Log.Capture();
        var analytics = new JsonLinesAnalytics(_path);
        analytics.ReportEvent("one", "");
        analytics.SendBufferedEvents();
        analytics.ReportEvent("two", "");
        analytics.SendBufferedEvents();

        Assert.Null(new FileInfo(_path).LinkTarget);
        Assert.Equal(["one", "two"], ReadLines(_path).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(targetExists, File.Exists(outside));
        if (targetExists) Assert.Equal(before, File.ReadAllText(outside));
        Assert.False(File.Exists(analytics.RotatedFilePath));
        // Two sends give one warning: the first puts a real file in the link's place, so the
        // second finds nothing to report.
        var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("symbolic link", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_buffer_is_written_without_waiting()
    {
        var analytics = new JsonLinesAnalytics(_path);
        // One event short of capacity still writes nothing; the next one fills the buffer and is
        // written from within ReportEvent, with no send.
        for (int i = 0; i < JsonLinesAnalytics.BufferCapacity - 1; i++)
            analytics.ReportEvent("e" + i, "");
        Assert.False(File.Exists(_path));

        analytics.ReportEvent("last", "");
        Assert.Equal(JsonLinesAnalytics.BufferCapacity, ReadLines(_path).Length);
    }

    [Fact]
    public void A_torn_last_line_from_an_earlier_crash_does_not_swallow_new_events()
    {
        // The torn text has no newline at its end. The new event must start on a line of its own,
        // or both would become one unreadable line.
        File.WriteAllText(_path, "{\"time\":\"2024-01-01T00:00:00Z\",\"na");
        var analytics = new JsonLinesAnalytics(_path);
        analytics.ReportEvent("after", "");
        analytics.SendBufferedEvents();

        string[] lines = File.ReadAllLines(_path);
        Assert.Equal(2, lines.Length);
        Assert.Equal("after", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Write_failure_warns_once_and_keeps_the_events_for_a_later_send()
    {
        string blocked = _dir.File("blocked");
        Directory.CreateDirectory(blocked); // a folder where the file should be
        var analytics = new JsonLinesAnalytics(blocked);
        using var capture = Log.Capture();

        analytics.ReportEvent("a", "");
        analytics.SendBufferedEvents();
        // The second send fails in the same way but adds no warning, and the single event is
        // neither dropped nor doubled.
        analytics.SendBufferedEvents();

        Assert.Equal(1, capture.Count(LogLevel.Warning));
        Assert.Equal(1, analytics.BufferedCount);
    }

    [Fact]
    public void Facade_forwards_to_the_installed_service()
    {
        var recorder = new RecordingAnalytics();
        Analytics.Service = recorder;
        Analytics.ReportEvent("shop_open", "id=3");
        Analytics.SendBufferedEvents();

        Assert.Equal([("shop_open", "id=3")], recorder.Events);
        Assert.Equal(1, recorder.SendCount);
    }
}
