using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>
/// Static front of the scene's <see cref="SoundSystem"/>, and the two switches. The switches live in the
/// preferences store itself (not the save system), as integers: 1 is on, anything else off.
/// </summary>
public static class SoundPlayer
{
    public const string SoundActiveKey = "Sound_Enabled";
    public const string MusicActiveKey = "Music_Enabled";

    public delegate void UpdateSoundDelegate();
    public delegate void UpdateMusicDelegate();

    static SoundSystem? _soundSystem;

    public static event UpdateSoundDelegate? UpdateSound;
    public static event UpdateMusicDelegate? UpdateMusic;

    /// <summary>Writing does not re-mute what is already playing; <see cref="InvokeEvents"/> does.</summary>
    public static bool SoundEnabled
    {
        get => Preferences.GetInt(SoundActiveKey, 1) == 1;
        set => Preferences.SetInt(SoundActiveKey, value ? 1 : 0);
    }

    public static bool MusicEnabled
    {
        get => Preferences.GetInt(MusicActiveKey, 1) == 1;
        set
        {
            Preferences.SetInt(MusicActiveKey, value ? 1 : 0);
            World.Current.FindObjectOfType<BackgroundMusic>()?.SetMuted(!value);
        }
    }

    static SoundSystem? Live => _soundSystem != null && _soundSystem.IsAlive ? _soundSystem : null;

    public static void PlaySoundFx(string? soundName)
    {
        if (string.IsNullOrWhiteSpace(soundName)) return;
        Live?.PlaySoundFx(soundName);
    }

    public static void PlayLoopFX(string? soundName)
    {
        if (string.IsNullOrWhiteSpace(soundName)) return;
        Live?.PlayLoopFx(soundName);
    }

    public static void StopLoopFX(string? soundName)
    {
        if (string.IsNullOrWhiteSpace(soundName)) return;
        Live?.StopLoop(soundName);
    }

    public static void PlayNotRepeatSoundFx(string soundName) => Live?.PlayNotRepeatSoundFx(soundName);

    public static void PlayNotPlaying(string soundName) => Live?.PlayNotPlaying(soundName);

    public static void PlayCoroSoundFX(string name, Action? onComplete)
    {
        var system = Live;
        if (system != null) system.PlayEndAction(name, onComplete);
        else onComplete?.Invoke();
    }

    public static SoundContainer? GetContainer(string name) => Live?.GetRandomSound(name);

    public static void Initialize() => _soundSystem = World.Current.FindObjectOfType<SoundSystem>();

    public static void Initialize(SoundSystem system) => _soundSystem = system;

    public static void InvokeEvents()
    {
        UpdateMusic?.Invoke();
        UpdateSound?.Invoke();
    }

    /// <summary>Forgets the registered system and every subscriber (tests, a new run in the same process).</summary>
    public static void Reset()
    {
        _soundSystem = null;
        UpdateSound = null;
        UpdateMusic = null;
        BackgroundMusic.Instance = null;
    }
}
