/*
 * Runs one set of checks on typed reads, replaced kinds, dirty tracking and deletion against both
 * preference stores, picked by name through Stores and Create. The last two tests go through the
 * static facade, whose FlushIfDirty writes a dirty store, leaves a clean one alone and turns a
 * failed write into a log entry. Files go into a temporary directory that belongs to one test
 * instance.
 */
namespace FarmFactory.Engine.Tests.Platform;

/// <summary>Behaviour both stores share; each test runs against memory and file.</summary>
public sealed class PreferencesTests : IDisposable
{
    readonly TempDirectory _dir = new();

    /// <summary>
    /// The facade and the log are reset first, while the directory that may hold the installed
    /// store's file still exists.
    /// </summary>
    public void Dispose()
    {
        Preferences.Reset();
        Log.Reset();
        _dir.Dispose();
    }

    /// <summary>
    /// Any name other than "file" gives the memory store, so a misspelt kind would quietly test
    /// memory twice.
    /// </summary>
    IPreferences Create(string kind) =>
        kind == "file" ? new FilePreferences(_dir.File("prefs.json")) : new MemoryPreferences();

    /// <summary>
    /// Names are handed over, not stores, so each test case builds a fresh store inside its own
    /// directory.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "file" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Typed_reads_return_the_caller_default_for_missing_keys_and_other_kinds(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 2.5f);
        prefs.SetString("s", "hay");

        Assert.Equal((7, 2.5f, "hay"), (prefs.GetInt("i"), prefs.GetFloat("f"), prefs.GetString("s")));

        // Wrong kind: never converted, always the default.
        Assert.Equal(-1, prefs.GetInt("f", -1));
        Assert.Equal(-1, prefs.GetInt("s", -1));
        // Even an int read as a float counts as the wrong kind: the stored 7 is not widened, and
        // the caller gets 9.
        Assert.Equal(9f, prefs.GetFloat("i", 9f));
        Assert.Equal("d", prefs.GetString("i", "d"));
        Assert.Equal((0, 0f, ""), (prefs.GetInt("nope"), prefs.GetFloat("nope"), prefs.GetString("nope")));

        Assert.True(prefs.HasKey("i") && prefs.HasKey("f") && prefs.HasKey("s"));
        Assert.False(prefs.HasKey("nope"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Setting_a_key_replaces_its_kind(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("k", 3);
        prefs.SetString("k", "three");

        // One key holds one value of one kind, so after the string is set the int 3 is gone and
        // the read falls back to 0.
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal("three", prefs.GetString("k"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Dirty_tracks_real_changes_only(string kind)
    {
        var prefs = Create(kind);
        Assert.False(prefs.IsDirty);

        prefs.SetInt("k", 1);
        Assert.True(prefs.IsDirty);
        prefs.Flush();
        Assert.False(prefs.IsDirty);

        prefs.SetInt("k", 1);           // same value
        // Deleting a key that is not there changes nothing, so like the repeated value above it
        // must not cause a write.
        prefs.DeleteKey("missing");
        Assert.False(prefs.IsDirty);

        prefs.DeleteKey("k");
        Assert.True(prefs.IsDirty);
        // This flush clears the mark left by DeleteKey, so the last assertion speaks for DeleteAll
        // alone.
        prefs.Flush();
        prefs.DeleteAll();              // already empty
        Assert.False(prefs.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_and_DeleteAll_remove_entries(string kind)
    {
        var prefs = Create(kind);
        prefs.SetInt("a", 1);
        prefs.SetFloat("b", 1f);
        prefs.SetString("c", "1");

        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        Assert.True(prefs.HasKey("b"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("b") || prefs.HasKey("c"));
    }

    [Fact]
    public void Facade_flushes_only_when_dirty_and_reports_a_failing_store_once()
    {
        var failing = new FailingStore();
        Preferences.Store = failing;
        Preferences.SetInt("x", 1);
        // The value can be read back although nothing has been flushed yet; reads do not wait for
        // a write.
        Assert.Equal(1, Preferences.GetInt("x"));

        using var capture = Log.Capture();
        Preferences.FlushIfDirty();
        Preferences.FlushIfDirty();
        // A failed flush leaves the store dirty, so the second call tries again. Two attempts but
        // one error entry: the failure is not repeated in the log on each retry.
        Assert.Equal(2, failing.FlushAttempts);
        Assert.Equal(1, capture.Count(LogLevel.Error));
        Assert.True(capture.Contains(LogLevel.Error, "disk full"));

        failing.Fail = false;
        Preferences.FlushIfDirty();
        Preferences.FlushIfDirty();     // clean now: not called again
        // Two failures plus one success make 3; the fourth call finds a clean store and does not
        // reach Flush.
        Assert.Equal(3, failing.FlushAttempts);
        Assert.False(failing.IsDirty);
    }

    [Fact]
    public void FlushIfDirty_on_a_clean_store_does_not_allocate()
    {
        var prefs = new FilePreferences(_dir.File("prefs.json"));
        prefs.SetInt("k", 1);
        Preferences.Store = prefs;
        // The real write happens before measuring, so the loop covers only the check of a clean
        // store.
        Preferences.FlushIfDirty();     // writes once, then the store is clean

        // The counter is per thread, so work on other threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            Preferences.FlushIfDirty();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    sealed class FailingStore : ForwardingPreferences
    {
        public bool Fail = true;
        public int FlushAttempts;

        public override void Flush()
        {
            // Counted before the throw, so failed attempts are included. Inner is not flushed on
            // failure, which is what keeps the store dirty.
            FlushAttempts++;
            if (Fail)
                throw new IOException("disk full");
            Inner.Flush();
        }
    }
}
