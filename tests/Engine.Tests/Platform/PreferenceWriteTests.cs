/*
 * Steps a world frame by frame and checks when changed preferences are flushed to the store. The
 * store under test notes the world's unscaled time at each flush, so the tests can compare both
 * the number of writes and the gaps between them. Setup creates the world before the store because
 * the store reads that world's clock.
 */
namespace FarmFactory.Engine.Tests.Platform;

/// <summary>When the frame loop writes changed preferences: gathered to one write a second, plus scene loads.</summary>
public sealed class PreferenceWriteTests : IDisposable
{
    public void Dispose() => Preferences.Reset();

    /// <summary>A memory store that notes the world's unscaled time of every write.</summary>
    sealed class TimedStore(World world) : ForwardingPreferences
    {
        public readonly List<float> Writes = new();
        /// <summary>
        /// Inner must be flushed as well, since that clears the dirty flag; without it each later
        /// check would find the store still dirty.
        /// </summary>
        public override void Flush() { Writes.Add(world.Time.UnscaledTime); Inner.Flush(); }
    }

    static (World, TimedStore) Setup()
    {
        var w = World.CreateNew();
        var store = new TimedStore(w);
        Preferences.Store = store;
        return (w, store);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void Changes_every_frame_are_written_at_most_once_a_second_and_none_is_left_behind(int fps)
    {
        var (w, store) = Setup();
        float dt = 1f / fps;
        int frames = fps * 3;
        for (int i = 0; i < frames; i++)
        {
            Preferences.SetInt("frame", i);
            w.Step(dt);
        }
        // The first change is written at once; after that one write per second of frames.
        Assert.Equal(dt, store.Writes[0], 1e-4f);
        // At 20 frames a second the writes fall near 0.05, 1.05 and 2.05 s, which makes 3 within
        // three seconds; the range allows one more.
        Assert.InRange(store.Writes.Count, 3, 4);
        for (int i = 1; i < store.Writes.Count; i++)
            Assert.True(store.Writes[i] - store.Writes[i - 1] >= 1f - 1e-3f, $"writes {i - 1} and {i} are {store.Writes[i] - store.Writes[i - 1]} s apart");

        // Once changes stop, the last one reaches the store within a second.
        for (int i = 0; i < fps + 1; i++) w.Step(dt);
        // The fps + 1 quiet frames last slightly over a second, enough for the interval since the
        // last write to run out.
        Assert.False(store.IsDirty);
        Assert.Equal(frames - 1, store.GetInt("frame"));
    }

    [Fact]
    public void The_interval_runs_on_the_unscaled_clock_so_a_paused_game_still_saves()
    {
        var (w, store) = Setup();
        // With a scale of 0 the scaled clock stands still, so an interval measured on it would
        // never end. The writes come at 0.1 s and, ten steps later, near 1.1 s.
        w.Time.TimeScale = 0f;
        Preferences.SetInt("a", 1);
        w.Step(0.1f);
        Preferences.SetInt("a", 2);
        for (int i = 0; i < 10; i++) w.Step(0.1f);
        Assert.Equal(2, store.Writes.Count);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_scene_load_writes_at_the_end_of_its_frame_inside_the_interval()
    {
        var (w, store) = Setup();
        // The scene's builder changes a preference too, so a store that is clean at the end shows
        // that the write came after the build.
        w.SceneManager.Register("Next", _ => Preferences.SetInt("built", 1));
        Preferences.SetInt("a", 1);
        w.Step(0.1f);
        Assert.Single(store.Writes);

        Preferences.SetInt("a", 2);
        w.SceneManager.LoadSceneAsync("Next");
        int frame = 0;
        // Loading may take several frames. The cap of 20 frames also keeps the wait to 0.4 s, too
        // short for the ordinary one-second interval to cause the write.
        while (store.Writes.Count == 1 && frame < 20) { w.Step(0.02f); frame++; }
        Assert.Equal(2, store.Writes.Count);
        Assert.True(store.Writes[1] - store.Writes[0] < 0.5f);
        Assert.Equal(1, store.GetInt("built"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_clean_store_is_never_written_and_the_write_count_follows_real_writes()
    {
        var (w, store) = Setup();
        // The count is static and may already hold writes from earlier tests, so only the
        // difference is checked.
        long before = Preferences.WriteCount;
        for (int i = 0; i < 120; i++) w.Step(1f / 60f);
        Assert.Empty(store.Writes);
        Preferences.SetInt("a", 1);
        w.Step(1f / 60f);
        Assert.Equal(before + 1, Preferences.WriteCount);
    }
}
