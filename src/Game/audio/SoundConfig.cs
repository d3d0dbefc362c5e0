using System.Text.Json.Serialization;
using FarmFactory.Engine;

namespace Main.SoundSystem.Configuration;

/// <summary>
/// The game's sound library, stored at "Configs/SoundConfig". Clips are named; they resolve against the clips
/// registered with <see cref="Audio"/> when the library is read, so the asset can load before the sounds exist.
/// </summary>
public sealed class SoundConfig : DataAsset, ISoundLibrary
{
    public const string ResourcePath = "Configs/SoundConfig";

    [JsonInclude] List<SoundContainer> _sounds = new();

    public IReadOnlyList<SoundContainer> Sounds => _sounds;

    public IEnumerable<SoundContainer> GetAllSound()
    {
        foreach (var container in _sounds)
            container?.ResolveClips();
        return _sounds;
    }

    public void Add(SoundContainer container) => _sounds.Add(container ?? throw new ArgumentNullException(nameof(container)));

    public static SoundConfig FromJson(string json)
    {
        var config = JsonRecords.FromJson<SoundConfig>(json) ?? new SoundConfig();
        config._sounds ??= new List<SoundContainer>();
        config.Name = nameof(SoundConfig);
        config.OnCreated();
        return config;
    }

    /// <summary>The registered asset, else the JSON text resource; null when there is neither.</summary>
    public static SoundConfig? Load()
    {
        if (Resources.Load(ResourcePath) is SoundConfig registered) return registered;
        if (!Resources.TryLoadText(ResourcePath, out string text)) return null;
        var config = FromJson(text);
        Resources.Register(ResourcePath, config);
        return config;
    }
}
