namespace FarmFactory.Engine;

/// <summary>Remembers every request, for tests that check which sounds the game asked for.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public readonly record struct PlayRecord(int Voice, string Clip, float Volume, bool Loop);

    private readonly HashSet<int> _playing = new();
    private int _nextId = 1;

    public List<PlayRecord> Plays { get; } = new();
    public List<int> Stopped { get; } = new();
    public Dictionary<int, float> Volumes { get; } = new();
    public int Updates { get; private set; }

    public bool Available => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = _nextId++;
        Plays.Add(new PlayRecord(id, clip.Name, volume, loop));
        Volumes[id] = volume;
        _playing.Add(id);
        return id;
    }

    public void Stop(int voice)
    {
        if (_playing.Remove(voice))
            Stopped.Add(voice);
    }

    /// <summary>A voice counts as playing until it is stopped; recording has no clock.</summary>
    public bool IsPlaying(int voice) => _playing.Contains(voice);

    public void SetVolume(int voice, float volume)
    {
        if (_playing.Contains(voice))
            Volumes[voice] = volume;
    }

    public void Update() => Updates++;

    public IEnumerable<string> PlayedNames => Plays.Select(p => p.Clip);

    public void Dispose() => _playing.Clear();
}
