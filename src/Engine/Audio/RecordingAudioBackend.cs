namespace FarmFactory.Engine;

/// <summary>
/// Remembers every request, for tests that check which sounds the game asked for. It keeps time like the
/// silent backend: a one-shot stops playing once <see cref="Advance"/> has moved past its clip's length.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend, IAudioClock
{
    public readonly record struct PlayRecord(int Voice, string Clip, float Volume, bool Loop);

    private readonly Dictionary<int, double> _playing = new();
    private readonly List<int> _finished = new();
    private int _nextId = 1;
    private double _now;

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
        _playing[id] = loop ? double.PositiveInfinity : _now + clip.Length;
        return id;
    }

    public void Stop(int voice)
    {
        if (_playing.Remove(voice))
            Stopped.Add(voice);
    }

    /// <summary>Until stopped, or until its length has elapsed on this backend's clock (loops never run out).</summary>
    public bool IsPlaying(int voice) => _playing.TryGetValue(voice, out double endsAt) && _now < endsAt;

    public void SetVolume(int voice, float volume)
    {
        if (_playing.ContainsKey(voice))
            Volumes[voice] = volume;
    }

    public void Advance(float seconds)
    {
        if (seconds > 0f)
            _now += seconds;
    }

    public void Update()
    {
        Updates++;
        foreach (var (id, endsAt) in _playing)
            if (_now >= endsAt)
                _finished.Add(id);
        foreach (int id in _finished)
            _playing.Remove(id);
        _finished.Clear();
    }

    public IEnumerable<string> PlayedNames => Plays.Select(p => p.Clip);

    public void Dispose() => _playing.Clear();
}
