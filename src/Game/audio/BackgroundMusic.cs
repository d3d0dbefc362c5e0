using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>The scene's music: the looping audio source on the same object, muted while music is switched off.</summary>
public sealed class BackgroundMusic : Behaviour
{
    public static BackgroundMusic? Instance { get; internal set; }

    public AudioSource? AudioSource => GetComponent<AudioSource>();

    protected override void OnCreated()
    {
        Instance = this;
        if (!SoundPlayer.MusicEnabled) SetMuted(true);
    }

    internal void SetMuted(bool muted)
    {
        var source = AudioSource;
        if (source != null) source.Mute = muted;
    }
}
