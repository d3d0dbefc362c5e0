using System.Text.Json.Serialization;
using Configuration;

namespace Main.SoundSystem.Configuration;

/// <summary>
/// The game's sound library, the configuration asset "Configs/SoundConfig". Clips are named; they resolve against
/// the clips registered with <see cref="FarmFactory.Engine.Audio"/> when the library is read, so the asset can load
/// before the sounds exist. Derives from <see cref="ObjectConfig"/> directly: scenes hold it as their library, there
/// is no shared instance. A missing or broken asset leaves the game silent rather than stopped.
/// </summary>
[DefaultsServe]
public sealed class SoundConfig : ObjectConfig, ISoundLibrary
{
    [JsonInclude] List<SoundContainer> _sounds = new();

    public IReadOnlyList<SoundContainer> Sounds => _sounds;

    public IEnumerable<SoundContainer> GetAllSound()
    {
        foreach (var container in _sounds)
            container?.ResolveClips();
        return _sounds;
    }

    public void Add(SoundContainer container) => _sounds.Add(container ?? throw new ArgumentNullException(nameof(container)));

    // An asset that says "_sounds": null is an empty library, not a broken one.
    protected override void OnCreated() => _sounds ??= new List<SoundContainer>();
}
