using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>One playing sound: a copy of the effect template that destroys itself once its clip is over.</summary>
public sealed class SoundFx : Behaviour
{
    /// <summary>Extra life after the clip ends, so the tail is never cut off.</summary>
    public const float Lifetime = 0.1f;

    AudioSource? _audioSource;
    [NotCloned] SoundPlayer.UpdateSoundDelegate? _refresh;

    public AudioSource AudioSource
    {
        get => _audioSource ??= GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{Object.Name} has no audio source");
        set => _audioSource = value;
    }

    protected override void OnCreated()
    {
        _audioSource ??= GetComponent<AudioSource>();
        RefreshMute();
        _refresh = RefreshMute;
        SoundPlayer.UpdateSound += _refresh;
    }

    protected override void OnDestroyed()
    {
        if (_refresh != null) SoundPlayer.UpdateSound -= _refresh;
        _refresh = null;
    }

    void RefreshMute()
    {
        if (_audioSource != null) _audioSource.Mute = !SoundPlayer.SoundEnabled;
    }

    public void Play(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        var source = AudioSource;
        source.Volume = volume;
        Play(clip);
    }

    public void Play(AudioClip? clip)
    {
        if (clip == null) return;
        var source = AudioSource;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
        Destroy(Object, clip.Length + Lifetime);
    }

    public void PlayLoop(AudioClip? clip, float volume)
    {
        if (clip == null) return;
        var source = AudioSource;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = true;
        source.Play();
    }

    public void StopLoop() => KillSoundFx();

    /// <summary>Puts the source back to the template's quiet state: nothing assigned, nothing playing.</summary>
    public void Reset()
    {
        var source = AudioSource;
        source.Stop();
        source.Clip = null;
        source.Loop = false;
    }

    void KillSoundFx() => Destroy(Object);
}
