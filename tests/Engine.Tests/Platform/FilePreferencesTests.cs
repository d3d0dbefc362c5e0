/*
 * Tests the preference stores: values are set in memory, written out by Flush and read back by
 * opening a second FilePreferences on the same path. Much of it concerns failure, where a broken
 * save must leave the old file intact and an unreadable file is moved aside instead of being
 * overwritten. Loading, setting corrupt files aside and clearing old temp files happen in the
 * constructor, so many tests prepare the folder first and then create the store. Each test has its
 * own temporary folder, whose listing shows what was left behind.
 */
using System.Text;

namespace FarmFactory.Engine.Tests.Platform;

public sealed class FilePreferencesTests : IDisposable
{
    readonly TempDirectory _dir = new();
    readonly string _path;

    public FilePreferencesTests()
    {
        TestState.Reset();
        Log.Reset();
        _path = _dir.File(DataPaths.PreferencesFileName);
    }

    public void Dispose()
    {
        Log.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Written counts how often the text is produced, which lets a test tell a delayed write from
    /// an immediate one.
    /// </summary>
    sealed class Pen : IPreferenceText
    {
        public string Text = "";
        public int Written;
        public void WriteTo(StringBuilder text) { Written++; text.Append(Text); }
    }

    [Fact]
    public void A_kept_text_is_written_out_only_when_a_write_or_a_read_needs_it()
    {
        var pen = new Pen { Text = "Chicken:1,Sheep:0" };
        var memory = new MemoryPreferences();
        memory.SetText("pen", pen);
        Assert.True(memory.IsDirty);
        // Flushing the memory store does not need the text, so the count stays at 0. The first
        // GetString produces it and the second reuses it, which leaves the count at 1.
        memory.Flush();
        Assert.Equal(0, pen.Written);
        Assert.Equal("Chicken:1,Sheep:0", memory.GetString("pen"));
        Assert.Equal("Chicken:1,Sheep:0", memory.GetString("pen"));
        Assert.Equal(1, pen.Written);

        var file = new FilePreferences(_path);
        file.SetText("pen", pen);
        file.Flush();
        pen.Text = "Cow:2";
        // Set again after the change: the next write has the new text.
        file.SetText("pen", pen);
        file.Flush();
        // One from the memory read and one from each of the two file flushes make 3; SetText
        // itself adds nothing.
        Assert.Equal(3, pen.Written);
        Assert.Equal("Cow:2", new FilePreferences(_path).GetString("pen"));
    }

    [Fact]
    public void Values_survive_a_new_instance_with_their_kinds_and_no_temp_file_is_left()
    {
        var first = new FilePreferences(_path);
        first.SetInt("coins", int.MinValue);
        first.SetFloat("volume", 0.8f);
        first.SetString("name", "Ünïcode \"quoted\"\nline");
        // An empty string is a stored value, so HasKey must still find it after a reload.
        first.SetString("empty", "");
        first.Flush();

        var second = new FilePreferences(_path);
        Assert.False(second.IsDirty);
        Assert.Equal(int.MinValue, second.GetInt("coins"));
        Assert.Equal(0.8f, second.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"\nline", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        // Asking for the wrong kind gives the caller's default, not 0.8 converted to an integer.
        Assert.Equal(0, second.GetInt("volume", 0)); // kind kept: a float is not an int
        // The folder holds the preferences file alone, so the temp file used for saving is gone.
        Assert.Equal([DataPaths.PreferencesFileName], _dir.FileNames());
    }

    [Fact]
    public void Nothing_is_written_until_flush()
    {
        var prefs = new FilePreferences(_path);
        prefs.SetInt("k", 1);
        Assert.False(File.Exists(_path));
        prefs.Flush();
        Assert.True(File.Exists(_path));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-0f)]
    [InlineData(1.00000012f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_bit_for_bit_under_a_comma_decimal_culture(float value)
    {
        // German formatting writes 1.5 as "1,5", which would not be a valid JSON number.
        using var culture = new CultureScope("de-DE");
        var prefs = new FilePreferences(_path);
        prefs.SetFloat("f", value);
        prefs.Flush();

        // The default of 123 matches none of the cases, so a value that was lost cannot pass as
        // one that was read.
        float back = new FilePreferences(_path).GetFloat("f", 123f);

        // Compared as bits, because by value -0 equals 0 and a lost sign would go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.DoesNotContain(",5", File.ReadAllText(_path)); // no culture-formatted numbers
    }

    [Fact]
    public void File_uses_invariant_numbers_under_a_comma_decimal_culture()
    {
        using var culture = new CultureScope("de-DE");
        var prefs = new FilePreferences(_path);
        prefs.SetFloat("f", 1.5f);
        prefs.Flush();

        Assert.Contains("1.5", File.ReadAllText(_path));
    }

    [Fact]
    public void A_failed_flush_keeps_the_old_file_removes_the_temp_and_stays_dirty()
    {
        var prefs = new FilePreferences(_path);
        prefs.SetInt("k", 1);
        prefs.Flush();
        // The bytes are kept to show that the failed save below does not touch the file at all.
        byte[] before = File.ReadAllBytes(_path);

        prefs.SetInt("k", 2);
        // The hook throws before the old file is replaced. The exception reaches the caller of
        // Flush, so a failed save is not silent.
        prefs.BeforeReplace = _ => throw new IOException("simulated crash");
        Assert.Throws<IOException>(prefs.Flush);

        Assert.Equal(before, File.ReadAllBytes(_path));
        Assert.Equal([DataPaths.PreferencesFileName], _dir.FileNames());
        // Staying dirty lets the later Flush write the 2 without another SetInt.
        Assert.True(prefs.IsDirty);

        prefs.BeforeReplace = null;
        prefs.Flush();
        Assert.Equal(2, new FilePreferences(_path).GetInt("k"));
    }

    [Fact]
    public void Missing_file_and_missing_folder_start_empty_without_errors()
    {
        using var capture = Log.Capture();
        // Neither folder exists. The constructor must accept that as an empty store, and the first
        // Flush must create them.
        string nested = Path.Combine(_dir.Path, "a", "b", "prefs.json");
        var prefs = new FilePreferences(nested);
        Assert.False(prefs.HasKey("x"));

        prefs.SetString("x", "y");
        prefs.Flush();
        Assert.Equal("y", new FilePreferences(nested).GetString("x"));
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The cases run from text that is not JSON to valid JSON of the wrong shape: no version, an
    /// unknown version, an unknown kind, or two kinds on one entry. The integer 3000000000 is above
    /// int.MaxValue, 2147483647, and so counts as corrupt instead of being wrapped or clamped.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"entries\":{}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"int\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"int\":3000000000}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"bool\":true}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"int\":1,\"float\":2}}}")]
    [InlineData("{\"version\":99,\"entries\":{}}")]
    // Control characters, raw or escaped in a key, and a key far longer than a line.
    [InlineData("\u0001\u001b[2J\r\nnot json")]
    [InlineData("{\"version\":1,\"entries\":{\"a\u0007\nb\": 5}}")]
    [InlineData("{\"version\":1,\"entries\":{\"a\\nb\\u001b\": 5}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"int\\r\\n\":1}}}")]
    public void Unreadable_file_is_moved_aside_with_its_bytes_logged_and_the_store_starts_empty(string content) =>
        AssertMovedAsideAndFresh(Encoding.UTF8.GetBytes(content));

    // One flipped bit in a key or text: bytes that are not UTF-8, or an escape that is half a surrogate pair.
    [Theory]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"string\":\"a\u00FFb\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\u00C3\":{\"int\":1}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"string\":\"\\uD800\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"string\":\"x\\uDC00y\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\\uD83D\":{\"int\":1}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"k\":{\"float\":\"\\uDBFF\"}}}")]
    [InlineData("{\"version\":1,\"entries\":{\"\u00FF\u0001\n\":{\"int\":1}}}")]
    public void Invalid_utf8_or_lone_surrogate_counts_as_a_corrupt_file(string latin1) =>
        AssertMovedAsideAndFresh(Encoding.Latin1.GetBytes(latin1));

    /// <summary>
    /// Needs an empty folder, since it expects exactly one file after the move. It takes bytes
    /// because some cases hold sequences that are not valid UTF-8 and would change if they passed
    /// through a string.
    /// </summary>
    void AssertMovedAsideAndFresh(byte[] original)
    {
        File.WriteAllBytes(_path, original);

        using var capture = Log.Capture();
        var prefs = new FilePreferences(_path);

        // Several inputs contain a "k" entry, so this also shows that nothing is salvaged from a
        // damaged file.
        Assert.False(prefs.HasKey("k"));
        // Starting empty does not count as a change, so the store has nothing to save until a
        // value is set.
        Assert.False(prefs.IsDirty);
        Assert.False(File.Exists(_path));

        string moved = Assert.Single(Directory.GetFiles(_dir.Path));
        Assert.Matches(@"preferences\.corrupt-\d{8}-\d{6}\.json$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));

        var (level, message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(_path, message);
        Assert.Contains(moved, message);
        // One line whatever the file held: what it quotes is escaped and short.
        Assert.DoesNotContain(message, c => char.IsControl(c));
        // The two paths are added to the limit because their length depends on the machine's temp
        // folder.
        Assert.True(message.Length < 600 + _path.Length + moved.Length, message);

        // The game carries on and saves a fresh file next to the preserved one.
        prefs.SetInt("k", 5);
        prefs.Flush();
        Assert.Equal(5, new FilePreferences(_path).GetInt("k"));
        // Saving again must not reuse or replace the file that was set aside.
        Assert.Equal(original, File.ReadAllBytes(moved));
    }

    [Fact]
    public void Two_corrupt_files_in_the_same_second_do_not_overwrite_each_other()
    {
        File.WriteAllText(_path, "first");
        using var capture = Log.Capture();
        // Creating the store is enough to move the bad file, which frees the path for the second
        // one. The stamp in the new name goes down to seconds only, so both moves may want the
        // same name.
        _ = new FilePreferences(_path);
        File.WriteAllText(_path, "second");
        _ = new FilePreferences(_path);

        // Directory listings have no guaranteed order, so the contents are sorted before the
        // comparison.
        var contents = Directory.GetFiles(_dir.Path).Select(File.ReadAllText).Order().ToArray();
        // Different seconds are fine too; what matters is both survive.
        Assert.Equal(["first", "second"], contents);
    }

    [Fact]
    public void Temp_files_left_by_a_killed_save_are_removed_at_the_next_start()
    {
        var first = new FilePreferences(_path);
        first.SetInt("k", 7);
        first.Flush();
        // The name follows the pattern of a save's temp file: a dot, the preferences file name, a
        // unique id and ".tmp".
        string leftover = _dir.File($".{DataPaths.PreferencesFileName}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(leftover, "{\"version\":1,\"entr");
        // This file also ends in ".tmp", so a cleanup that went by extension alone would delete
        // it.
        string unrelated = _dir.File("notes.tmp");
        File.WriteAllText(unrelated, "mine");

        var second = new FilePreferences(_path);

        // The value comes from the last complete save; the half-written leftover is not used for
        // recovery.
        Assert.Equal(7, second.GetInt("k"));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(unrelated));
    }
}
