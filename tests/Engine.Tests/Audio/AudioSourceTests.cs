/*
 * Checks how audio sources turn play, volume, mute and enable changes into calls on the audio
 * backend, and how long the silent backend keeps a sound playing. The backend is static state of
 * Engine.Audio, so it is reset before and after each test; tests that look at the calls then
 * install a recording backend. Sources live in the world made for the test, and game time moves
 * only when the test steps that world.
 */
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// 500 samples at 1000 a second last half a second, the length the timing cases count on.
    /// </summary>
    static readonly AudioClip Half = new("Half", 1000, new float[500]);
    readonly World _world;

    public AudioSourceTests()
    {
        TestState.Reset();
        _world = World.CreateNew();
        Engine.Audio.Reset();
    }

    public void Dispose() => Engine.Audio.Reset();

    static AudioSource MakeSource(AudioClip? clip = null, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Each step is 0.1 s of real time. At scale 1 the clip is over after the fifth step; at scale
    /// 0.5 a step gives 0.05 s, so it takes ten.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, true)]
    [InlineData(1f, 5, false)]
    [InlineData(0.5f, 9, true)]   // game time, not real time
    [InlineData(0.5f, 10, false)]
    public void The_silent_backend_plays_for_the_clip_length_in_game_time(float timeScale, int frames, bool playing)
    {
        _world.Time.TimeScale = timeScale;
        var once = MakeSource(Half);
        var loop = MakeSource(Half, loop: true);
        once.Play();
        loop.Play();
        for (int i = 0; i < frames; i++) _world.Step(0.1f);
        Assert.Equal(playing, once.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Volume_mute_one_shots_and_stop_go_through_the_backend()
    {
        var rec = new RecordingAudioBackend();
        Engine.Audio.Backend = rec;
        var source = MakeSource(Half);
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Half, 0.5f);
        // Voices are numbered from 1 in the order they play. A one-shot's volume is multiplied by
        // the source's: 0.8 × 0.5 = 0.4.
        Assert.Equal([new(1, "Half", 0.8f, false), new RecordingAudioBackend.PlayRecord(2, "Half", 0.4f, false)], rec.Plays);

        // Muting reaches voices that already play, the one-shot included, by setting their volume
        // to 0.
        source.Mute = true;
        Assert.Equal(0f, rec.Volumes[1]);
        Assert.Equal(0f, rec.Volumes[2]);
        Assert.True(source.IsPlaying); // muted sounds keep their time
        source.Mute = false;
        source.Volume = 2f;            // clamped
        Assert.Equal(1f, rec.Volumes[1]);
        // The source's 2 is cut to 1 before the one-shot's own 0.5 is applied, hence 0.5 and not
        // 1.
        Assert.Equal(0.5f, rec.Volumes[2]);

        source.Play();                 // restarts its own voice, leaves the one-shot
        Assert.Equal([1], rec.Stopped);
        source.Object.SetActive(false);
        // The restart became voice 3. Deactivating the object stops the source's own voice first,
        // then the one-shot.
        Assert.Equal([1, 3, 2], rec.Stopped);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_again_after_reactivation_and_a_disabled_source_stays_quiet()
    {
        var rec = new RecordingAudioBackend();
        Engine.Audio.Backend = rec;
        var o = new SceneObject("music");
        // Switched off first, so that clip, loop and play-on-enable are set before the source is
        // enabled for the first time.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = Half;
        source.Loop = true;
        source.PlayOnEnable = true;
        Assert.Empty(rec.Plays);
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(2, rec.Plays.Count);
        Assert.True(rec.Plays.All(p => p.Loop));

        source.Enabled = false;
        using var log = Log.Capture();
        source.Play();
        Assert.Equal(2, rec.Plays.Count);
        Assert.True(log.Contains(LogLevel.Warning, "disabled audio source"));
    }

    [Fact]
    public void The_backend_is_updated_every_frame_once_a_world_plays_and_clips_are_shared_by_copies()
    {
        var rec = new RecordingAudioBackend();
        Engine.Audio.Backend = rec;
        _world.Step(0.1f);
        // No source has played yet, so a step leaves the backend alone; updates begin with the
        // first step after a Play.
        Assert.Equal(0, rec.Updates);
        var source = MakeSource(Half);
        source.Play();
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(2, rec.Updates);

        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<AudioSource>().Clip = Half;
        var copy = _world.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.Same(Half, copy.Clip);
    }

    [Fact]
    public void Synthesized_clips_register_by_name_with_their_variants()
    {
        Engine.Audio.RegisterSynthesized(7);
        foreach (string name in SynthesizedSounds.Effects)
        {
            Assert.NotNull(Engine.Audio.GetClip(name));
            Assert.NotNull(Engine.Audio.GetClip(name + "_2"));
        }
        Assert.NotNull(Engine.Audio.GetClip(SynthesizedSounds.Music));
        // An unknown name and a null name both give null instead of an exception.
        Assert.Null(Engine.Audio.GetClip("NoSuchSound"));
        Assert.Null(Engine.Audio.GetClip(null));
    }
}
