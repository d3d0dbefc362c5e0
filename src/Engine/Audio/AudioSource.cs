namespace FarmFactory.Engine;

/// <summary>
/// Plays clips through <see cref="Audio.Backend"/>. <see cref="Play"/> owns one voice (restarted by each play);
/// <see cref="PlayOneShot"/> adds voices that overlap it. Disabling or destroying the source stops them all.
/// <see cref="Loop"/> applies from the next <see cref="Play"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;
    /// <summary>Starts <see cref="Clip"/> whenever the source becomes enabled.</summary>
    public bool PlayOnEnable;
    float _volume = 1f;
    bool _mute;

    [NotCloned] int _voice;
    [NotCloned] IAudioBackend? _voiceBackend;
    [NotCloned] AudioClip? _playingClip;
    [NotCloned] readonly List<(int Voice, float Scale)> _oneShots = new(2);

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source keeps playing (and keeps time) at volume 0.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The voice started by <see cref="Play"/> is still sounding; one-shots don't count.</summary>
    public bool IsPlaying => _voice != 0 && _voiceBackend != null && _voiceBackend.IsPlaying(_voice);

    /// <summary>The clip of the voice started by the last <see cref="Play"/>, while it plays.</summary>
    public AudioClip? PlayingClip => IsPlaying ? _playingClip : null;

    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play a disabled audio source: {this}");
            return;
        }
        var backend = Audio.BackendForPlay();
        _voice = backend.Play(Clip, Effective(1f), Loop);
        _voiceBackend = _voice != 0 ? backend : null;
        _playingClip = _voice != 0 ? Clip : null;
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play a disabled audio source: {this}");
            return;
        }
        var backend = Audio.BackendForPlay();
        PruneOneShots(backend);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        int voice = backend.Play(clip, Effective(scale), false);
        if (voice != 0) _oneShots.Add((voice, scale));
    }

    public void Stop()
    {
        StopVoice();
        var backend = Audio.Backend;
        foreach (var (voice, _) in _oneShots) backend.Stop(voice);
        _oneShots.Clear();
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => Stop();

    float Effective(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    void ApplyVolume()
    {
        if (_voice != 0) _voiceBackend?.SetVolume(_voice, Effective(1f));
        var backend = Audio.Backend;
        foreach (var (voice, scale) in _oneShots) backend.SetVolume(voice, Effective(scale));
    }

    void StopVoice()
    {
        if (_voice != 0) _voiceBackend?.Stop(_voice);
        _voice = 0;
        _voiceBackend = null;
        _playingClip = null;
    }

    void PruneOneShots(IAudioBackend backend)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }
}
