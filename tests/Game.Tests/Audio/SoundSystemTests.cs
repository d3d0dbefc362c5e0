/*
 * Tests the sound player and its library from the call by name down to what reaches the audio
 * backend. The shared fixture gives each test a new world, a recording backend, an in-memory
 * preferences store and a fixed random seed, and resets the static engine state afterwards. A test
 * builds a sound system from containers, plays through the static SoundPlayer, steps the world and
 * reads the recorded plays, volumes and stops. Further classes cover the stored on/off switches
 * and loading the library from a JSON asset.
 */
using Configuration;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;
using Main.SoundSystem.Utils;

namespace FarmFactory.Game.Tests.Audio;

/// <summary>A fresh world, a recording backend, a fresh preferences store and a seeded random source.</summary>
public abstract class SoundFixture : IDisposable
{
    protected static readonly AudioClip A = new("A", 1000, new float[500]);   // 0.5 s
    protected static readonly AudioClip B = new("B", 1000, new float[500]);
    /// <summary>
    /// 200 samples at 1000 per second last 0.2 s.
    /// </summary>
    protected static readonly AudioClip C = new("C", 1000, new float[200]);
    /// <summary>
    /// Not readonly, because a test replaces it to imitate a restart.
    /// </summary>
    protected World W;
    protected readonly RecordingAudioBackend Rec = new();
    protected readonly MemoryPreferences Store = new();

    /// <summary>
    /// The reset goes first, so the backend, store and seed are set on top of a clean state. The
    /// fixed seed makes random picks the same on each run.
    /// </summary>
    protected SoundFixture()
    {
        TestState.Reset();
        W = World.CreateNew();
        FarmFactory.Engine.Audio.Backend = Rec;
        Preferences.Store = Store;
        GameRandom.InitState(12345);
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// Null clips are kept, so tests can include empty entries.
    /// </summary>
    protected static SoundContainer Container(string key, float volume, params AudioClip?[] clips) =>
        new() { Key = key, Volume = volume, Clips = clips.ToList() };

    protected static SoundSystem System(params SoundContainer[] containers)
    {
        var config = DataAsset.Create<SoundConfig>();
        foreach (var c in containers) config.Add(c);
        return SoundSetup.CreateSoundSystem(config);
    }

    /// <summary>
    /// At the default step, 20 frames make one second.
    /// </summary>
    protected void Frames(int n, float dt = 0.05f)
    {
        for (int i = 0; i < n; i++) W.Step(dt);
    }

    protected int Live<T>() where T : class => W.FindObjectsOfType<T>().Count;
}

public class SoundSystemTests : SoundFixture
{
    [Fact]
    public void An_effect_plays_its_clip_at_the_container_volume_and_its_object_dies_a_tenth_after_the_clip()
    {
        System(Container("Pop", 0.7f, A));
        SoundPlayer.PlaySoundFx("Pop");
        // The leading 1 is the voice number, the same key that Rec.Volumes and Rec.Stopped use.
        Assert.Equal([new RecordingAudioBackend.PlayRecord(1, "A", 0.7f, false)], Rec.Plays);
        var fx = W.FindObjectOfType<SoundFx>()!;

        Frames(11);                 // 0.55 s
        Assert.True(fx.IsAlive);
        Assert.False(fx.AudioSource.IsPlaying);
        Frames(1);                  // 0.6 s = 0.5 + 0.1
        Assert.False(fx.IsAlive);
        Assert.Equal(0, Live<SoundFx>());
    }

    [Fact]
    public void Blank_names_missing_names_a_missing_system_and_switched_off_effects_play_nothing()
    {
        SoundPlayer.PlaySoundFx("Pop");             // no system yet
        bool done = false;
        // The completion still runs when nothing can play, and at once: no frame passes before the
        // check. A caller waiting on it is not left hanging.
        SoundPlayer.PlayCoroSoundFX("Pop", () => done = true);
        Assert.True(done);

        // The blank keys really exist in this library, so silence for them comes from refusing
        // blank names, not from a failed lookup.
        var system = System(Container("", 1f, A), Container("   ", 1f, A), Container("Pop", 1f, A, null));
        foreach (string? name in new[] { "", null, "   ", "Nope" })
        {
            SoundPlayer.PlaySoundFx(name);
            SoundPlayer.PlayLoopFX(name);
        }
        Assert.Empty(Rec.Plays);

        SoundPlayer.SoundEnabled = false;
        SoundPlayer.PlaySoundFx("Pop");
        SoundPlayer.PlayLoopFX("Pop");
        done = false;
        SoundPlayer.PlayCoroSoundFX("Pop", () => done = true);
        Assert.True(done);
        Assert.Empty(Rec.Plays);
        Assert.Equal(0, Live<SoundFx>());           // dropped, not muted

        // The switch goes back on afterwards, so only the destroyed system can explain the
        // silence.
        EngineObject.Destroy(system.Object);
        Frames(1);
        SoundPlayer.SoundEnabled = true;
        SoundPlayer.PlaySoundFx("Pop");             // the registered system is gone
        Assert.Empty(Rec.Plays);
    }

    [Fact]
    public void An_unknown_name_warns_once_per_name_whatever_plays_it()
    {
        System(Container("Pop", 1f, A));
        using var log = Log.Capture();
        SoundPlayer.PlaySoundFx("Popp");
        SoundPlayer.PlayLoopFX("Popp");
        SoundPlayer.PlayNotPlaying("Popp");
        SoundPlayer.PlaySoundFx("Bang");
        SoundPlayer.PlaySoundFx("Pop");
        // Three different play methods share one warning for "Popp", "Bang" gets its own, and the
        // known "Pop" gets none.
        Assert.Equal(["Sound \"Popp\" is not in the sound library; it plays nothing", "Sound \"Bang\" is not in the sound library; it plays nothing"],
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void A_shared_name_picks_either_container_and_each_keeps_its_volume()
    {
        System(Container("Coin", 0.2f, A), Container("Coin", 0.9f, B));
        // An even choice gives about 100 of 200 plays to each container. The range leaves room for
        // chance, and the seed keeps the result stable.
        for (int i = 0; i < 200; i++) SoundPlayer.PlaySoundFx("Coin");
        var byClip = Rec.Plays.GroupBy(p => p.Clip).ToDictionary(g => g.Key, g => g.ToList());
        Assert.All(byClip["A"], p => Assert.Equal(0.2f, p.Volume));
        Assert.All(byClip["B"], p => Assert.Equal(0.9f, p.Volume));
        Assert.InRange(byClip["A"].Count, 70, 130);
    }

    [Fact]
    public void Not_repeating_alternates_across_a_restart_and_gives_up_on_same_named_clips()
    {
        // A different clip object with the same name as A, to show that repeats are judged by
        // name.
        var twin = new AudioClip("A", 1000, new float[10]);
        System(Container("Moo", 1f, A, null, B), Container("Solo", 1f, C), Container("Twins", 1f, A, twin));
        for (int i = 0; i < 3; i++) SoundPlayer.PlayNotRepeatSoundFx("Moo");

        // Restart: a new world and system over the same store.
        SoundPlayer.Reset();
        // The preferences store is kept while the world and system are replaced, so the last
        // played name survives in it.
        W = World.CreateNew();
        System(Container("Moo", 1f, A, null, B), Container("Solo", 1f, C), Container("Twins", 1f, A, twin));
        SoundPlayer.PlayNotRepeatSoundFx("Moo");
        var moo = Rec.PlayedNames.ToList();
        // Pairs each play with the next one. With three plays before the restart and one after,
        // the last pair spans the restart.
        Assert.All(moo.Zip(moo.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(moo[^1], Store.GetString("OldSoundName_Moo"));

        Rec.Plays.Clear();
        // With one clip there is nothing to alternate with, so it may repeat.
        for (int i = 0; i < 3; i++) SoundPlayer.PlayNotRepeatSoundFx("Solo");
        Assert.Equal(["C", "C", "C"], Rec.PlayedNames);

        Rec.Plays.Clear();
        // The first call plays "A"; after that both candidates carry the name just played, so the
        // other two calls play nothing.
        for (int i = 0; i < 3; i++) SoundPlayer.PlayNotRepeatSoundFx("Twins");
        Assert.Equal(["A"], Rec.PlayedNames);
    }

    [Fact]
    public void A_loop_starts_once_per_key_and_stopping_frees_the_key()
    {
        System(Container("Engine", 0.5f, A));
        SoundPlayer.PlayLoopFX("Engine");
        // The key is already looping, so this call adds no second voice.
        SoundPlayer.PlayLoopFX("Engine");
        Assert.Equal([new RecordingAudioBackend.PlayRecord(1, "A", 0.5f, true)], Rec.Plays);
        // 2 s, well past the 0.6 s after which a one-shot effect with this clip would be gone.
        Frames(40);
        Assert.Equal(1, Live<SoundFx>());           // loops don't expire

        SoundPlayer.StopLoopFX("Engine");
        Frames(1);
        Assert.Equal(0, Live<SoundFx>());
        Assert.Equal([1], Rec.Stopped);
        // Plays again only because stopping released the key.
        SoundPlayer.PlayLoopFX("Engine");
        Assert.Equal(2, Rec.Plays.Count);
    }

    [Fact]
    public void Not_while_playing_waits_for_the_running_clip()
    {
        System(Container("Baa", 1f, A));
        SoundPlayer.PlayNotPlaying("Baa");
        // 0.25 s, halfway through the clip, so the next call is dropped and not queued.
        Frames(5);
        SoundPlayer.PlayNotPlaying("Baa");
        Assert.Single(Rec.Plays);
        Frames(5);                                  // 0.5 s: the clip is over
        SoundPlayer.PlayNotPlaying("Baa");
        Assert.Equal(2, Rec.Plays.Count);
    }

    [Fact]
    public void The_completion_runs_on_the_frame_the_clip_stops()
    {
        System(Container("Win", 1f, A));
        // -1 means never called. Storing the frame number catches a late call too: one frame of
        // delay would give 11.
        int calledAt = -1;
        SoundPlayer.PlayCoroSoundFX("Win", () => calledAt = Time.FrameCount);
        Frames(12);
        Assert.Equal(10, calledAt);                 // 10 × 0.05 s = the clip's 0.5 s
    }

    [Fact]
    public void Switch_writes_reach_playing_sounds_only_through_the_events()
    {
        System(Container("Hum", 0.5f, A));
        SoundPlayer.PlayLoopFX("Hum");
        // The setter alone leaves the running voice at 0.5; InvokeEvents is what makes playing
        // sounds take up the new value.
        SoundPlayer.SoundEnabled = false;
        Assert.Equal(0.5f, Rec.Volumes[1]);
        SoundPlayer.InvokeEvents();
        Assert.Equal(0f, Rec.Volumes[1]);
        SoundPlayer.SoundEnabled = true;
        SoundPlayer.InvokeEvents();
        Assert.Equal(0.5f, Rec.Volumes[1]);
    }

    [Fact]
    public void A_sound_action_plays_its_name()
    {
        System(Container("Chime", 1f, B));
        var action = new SceneObject("a").AddComponent<PlaySoundAction>();
        action._clipName = "Chime";
        action.Fire();
        Assert.Equal(["B"], Rec.PlayedNames);
    }
}

public class SoundSwitchTests : SoundFixture
{
    /// <summary>
    /// Null stands for nothing stored, which counts as on. The value 2 is off because the test is
    /// for exactly 1, not for non-zero.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_switch_is_on_exactly_when_it_stores_1(int? stored, bool on)
    {
        if (stored is int v)
        {
            Store.SetInt("Sound_Enabled", v);
            Store.SetInt("Music_Enabled", v);
        }
        Assert.Equal(on, SoundPlayer.SoundEnabled);
        Assert.Equal(on, SoundPlayer.MusicEnabled);
    }

    [Fact]
    public void The_switches_persist_in_the_store_itself()
    {
        SoundPlayer.SoundEnabled = false;
        SoundPlayer.MusicEnabled = false;
        // The empty store reads as on, so the switch is looked up in the current store at each
        // read and not remembered elsewhere.
        Preferences.Store = new MemoryPreferences();
        Assert.True(SoundPlayer.SoundEnabled);
        Preferences.Store = Store;                  // the same store again, as after a restart
        Assert.False(SoundPlayer.SoundEnabled);
        Assert.False(SoundPlayer.MusicEnabled);
        // The fallback -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Store.GetInt("Sound_Enabled", -1));
        SoundPlayer.MusicEnabled = true;
        Assert.Equal(1, Store.GetInt("Music_Enabled", -1));
    }

    [Fact]
    public void Music_starts_muted_while_switched_off_and_follows_the_switch()
    {
        SoundPlayer.MusicEnabled = false;
        var music = SoundSetup.CreateBackgroundMusic(Container("Music", 0.3f, A));
        Assert.Same(music, BackgroundMusic.Instance);
        // The voice starts even while music is off, only at volume 0, so switching on just raises
        // the volume.
        var play = Assert.Single(Rec.Plays);
        Assert.True(play.Loop);
        Assert.Equal(0f, Rec.Volumes[play.Voice]);

        // Takes effect at once, without the InvokeEvents call that playing effects need.
        SoundPlayer.MusicEnabled = true;
        Assert.Equal(0.3f, Rec.Volumes[play.Voice]);
        SoundPlayer.MusicEnabled = false;
        Assert.Equal(0f, Rec.Volumes[play.Voice]);
    }
}

/// <summary>
/// Names IDisposable again so that a call through the interface reaches the hiding Dispose below;
/// otherwise the base version would run and the folder would stay.
/// </summary>
public class SoundConfigTests : SoundFixture, IDisposable
{
    /// <summary>
    /// The random suffix gives each test its own folder, so no test sees another's asset.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-sound-config-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the root as it was before
    /// the fixture's reset.
    /// </summary>
    readonly string _oldRoot = Resources.RootDirectory;

    public SoundConfigTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Configs"));
        Resources.RootDirectory = _dir;
        // Both caches are emptied so that the asset is read from the new folder and not answered
        // from an earlier load.
        Resources.Clear();
        ObjectConfig.ClearCache();
    }

    /// <summary>
    /// Moves the resource root away before deleting the folder it pointed to, then lets the fixture
    /// clean up.
    /// </summary>
    public new void Dispose()
    {
        Resources.RootDirectory = _oldRoot;
        TestState.Reset();
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    /// <summary>
    /// Must write the file before asking for the config, and the file name has to match the config
    /// type's name.
    /// </summary>
    SoundConfig LoadAsset(string json)
    {
        File.WriteAllText(Path.Combine(_dir, "Configs", "SoundConfig.json"), json);
        return ObjectConfig.GetConfig<SoundConfig>()!;
    }

    [Fact]
    public void A_stored_library_names_its_clips_and_resolves_them_when_read()
    {
        var config = LoadAsset("""{"_sounds":[{"Key":"Pop","Volume":0.4,"ClipNames":["A","Missing"]}]}""");
        FarmFactory.Engine.Audio.RegisterClip(A);   // registered after loading
        Assert.Equal("SoundConfig", config.Name);
        var pop = Assert.Single(config.GetAllSound());
        Assert.Equal(("Pop", 0.4f), (pop.Key, pop.Volume));
        // A name with no registered clip becomes null and keeps its place in the list.
        Assert.Equal([A, null], pop.Clips);

        var system = SoundSetup.CreateSoundSystem(config);
        SoundPlayer.PlaySoundFx("Pop");
        SoundPlayer.PlaySoundFx("Pop");
        Assert.All(Rec.Plays, p => Assert.Equal("A", p.Clip)); // the empty entry plays nothing
        Assert.True(system.IsInitialized);
    }

    /// <summary>
    /// An empty file, a missing list and an explicit null all give an empty collection, so callers
    /// can loop over it without a null check.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"_sounds":null}""")]
    public void A_blank_or_empty_asset_is_an_empty_library(string json) =>
        Assert.Empty(LoadAsset(json).GetAllSound());
}
