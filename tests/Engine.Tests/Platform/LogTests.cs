/*
 * Exercises the static Log: its level counts, its captures, its sinks and the switch for console
 * output. All of that is shared by the whole process, so each test starts from a reset and ends
 * with one. Tests write through Log and then inspect a capture, a counter or a custom sink; the
 * console sink is instead called directly, with the console's writers redirected.
 */
namespace FarmFactory.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each of them and Dispose after.
    /// </summary>
    public LogTests()
    {
        TestState.Reset();
        Log.Reset();
    }

    public void Dispose() => Log.Reset();

    [Fact]
    public void Capture_collects_entries_counts_levels_and_silences_console_until_disposed()
    {
        using (var capture = Log.Capture())
        {
            Assert.False(Log.ConsoleEnabled);
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
            Log.Error("broken again");

            // Counts go by level: two errors and one warning, with the info entry in neither.
            Assert.Equal(2, Log.ErrorCount);
            Assert.Equal(1, Log.WarningCount);
            Assert.Equal(["hello", "careful", "broken", "broken again"], capture.Messages);
            // Matches a part of the text, but only within the given level: "care" is in the
            // warning "careful" and in no error.
            Assert.True(capture.Contains(LogLevel.Warning, "care"));
            Assert.False(capture.Contains(LogLevel.Error, "care"));
        }
        Assert.True(Log.ConsoleEnabled);

        Log.ResetCounts();
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void Nested_captures_keep_console_quiet_until_the_last_ends_and_stop_receiving_after_dispose()
    {
        // No using blocks, because the order of disposal is what is tested and both captures are
        // read after their end.
        var outer = Log.Capture();
        var inner = Log.Capture();
        inner.Dispose();
        Assert.False(Log.ConsoleEnabled);

        Log.Info("after inner");
        outer.Dispose();
        Assert.True(Log.ConsoleEnabled);
        Log.Info("after outer");

        // "after inner" reaches only the outer capture and "after outer" reaches neither. Entries
        // stay readable after Dispose.
        Assert.Empty(inner.Entries);
        Assert.Equal(["after inner"], outer.Messages);
    }

    [Fact]
    public void Capture_restores_a_console_that_was_already_off()
    {
        // A capture puts back the value it found, so ending it must not switch the console on
        // here.
        Log.ConsoleEnabled = false;
        using (Log.Capture()) { }
        Assert.False(Log.ConsoleEnabled);
    }

    [Fact]
    public void Exception_logs_error_with_type_message_and_stack()
    {
        using var capture = Log.Capture();
        // The exception is really thrown because one that is only constructed has no stack trace,
        // and the last assertion looks for this method's name in it.
        try
        {
            throw new InvalidOperationException("the barn is on fire");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        var (level, message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains("System.InvalidOperationException", message);
        Assert.Contains("the barn is on fire", message);
        Assert.Contains(nameof(Exception_logs_error_with_type_message_and_stack), message);
    }

    [Fact]
    public void A_sink_removing_itself_while_writing_does_not_disturb_the_others()
    {
        using var capture = Log.Capture();
        var selfRemoving = new SelfRemovingSink();
        Log.AddSink(selfRemoving);
        Log.AddSink(selfRemoving); // added once only

        Log.Info("one");
        Log.Info("two");

        // Covers two rules: a sink registered twice would get a second write, and so would one
        // whose removal during "one" had not worked.
        Assert.Equal(1, selfRemoving.Writes);
        Assert.Equal(["one", "two"], capture.Messages);
    }

    [Fact]
    public void Console_sink_writes_everything_to_stderr_and_prefixes_warnings_and_errors()
    {
        // The console writers belong to the process, so they are put back in finally even if a
        // write throws.
        var savedOut = Console.Out;
        var savedErr = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var sink = new ConsoleLogSink();
            sink.Write(LogLevel.Info, "plain");
            sink.Write(LogLevel.Warning, "w");
            sink.Write(LogLevel.Error, "e");
            // Each line of a message gets its own prefix, and the trailing newline adds no empty
            // line.
            sink.Write(LogLevel.Debug, "two\r\nlines\n");
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
        }

        Assert.Equal("", stdout.ToString());
        // The last empty string is what Split returns after the final line break.
        Assert.Equal(["[info] plain", "[warning] w", "[error] e", "[debug] two", "[debug] lines", ""],
            stderr.ToString().Split(Environment.NewLine));
    }

    sealed class SelfRemovingSink : ILogSink
    {
        public int Writes;

        public void Write(LogLevel level, string message)
        {
            Writes++;
            Log.RemoveSink(this);
        }
    }
}
