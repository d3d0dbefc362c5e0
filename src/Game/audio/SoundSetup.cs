using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>Builds the sound objects of a scene from a library. Fields are set before the objects come alive.</summary>
public static class SoundSetup
{
    /// <summary>Library key of the background music loop.</summary>
    public const string MusicKey = "Music";

    /// <summary>The effect template: an audio source that does not play on its own, and its <see cref="SoundFx"/>.</summary>
    public static SoundFx CreateEffectTemplate()
    {
        var template = SceneObject.CreateTemplate("SoundFx");
        template.AddComponent<AudioSource>();
        return template.AddComponent<SoundFx>();
    }

    public static SoundSystem CreateSoundSystem(ISoundLibrary library, SoundFx? template = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        var o = new SceneObject("SoundSystem");
        o.SetActive(false);
        var system = o.AddComponent<SoundSystem>();
        system._library = library;
        system._prefab = template ?? CreateEffectTemplate();
        o.SetActive(true);
        return system;
    }

    /// <summary>A looping, self-starting music source; with no clip it stays silent.</summary>
    public static BackgroundMusic CreateBackgroundMusic(SoundContainer? music)
    {
        var o = new SceneObject("BackgroundMusic");
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        music?.ResolveClips();
        source.Clip = music?.Clips.FirstOrDefault(c => c != null);
        source.Volume = music?.Volume ?? 1f;
        source.Loop = true;
        source.PlayOnEnable = true;
        var component = o.AddComponent<BackgroundMusic>();
        o.SetActive(true);
        return component;
    }

    /// <summary>The music container of <paramref name="library"/>, if it has one.</summary>
    public static SoundContainer? FindMusic(ISoundLibrary library) =>
        library.GetAllSound().FirstOrDefault(c => c?.Key == MusicKey);
}
