using System.Text.Json.Serialization;
using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>
/// One group of interchangeable clips under a sound name. In a stored library the clips are given by name
/// (<see cref="ClipNames"/>) and resolve through <see cref="Audio.GetClip"/>; a name with no registered clip
/// stays an empty entry.
/// </summary>
[Serializable]
public sealed class SoundContainer
{
    public string Key = "";
    public float Volume = 1f;
    /// <summary>
    /// Seconds of game time before this sound plays again; a request sooner is dropped. Keeps a burst (a blast
    /// throwing six animals at once) from stacking six copies into one loud clip. 0: every request plays.
    /// </summary>
    public float MinGapSeconds;
    [JsonIgnore] public List<AudioClip?> Clips = new();
    public List<string> ClipNames = new();

    /// <summary>Fills empty entries from <see cref="ClipNames"/>; entries already present are kept.</summary>
    public void ResolveClips()
    {
        Clips ??= new List<AudioClip?>();
        if (ClipNames == null) return;
        while (Clips.Count < ClipNames.Count) Clips.Add(null);
        for (int i = 0; i < ClipNames.Count; i++)
            Clips[i] ??= Audio.GetClip(ClipNames[i]);
    }
}

public interface ISoundLibrary
{
    IEnumerable<SoundContainer> GetAllSound();
}
