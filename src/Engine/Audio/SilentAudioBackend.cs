namespace FarmFactory.Engine;

/// <summary>
/// Plays nothing but keeps time, so game code that waits for a sound to finish behaves the same
/// with or without a device. Time moves only through <see cref="Advance"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend, IAudioClock
{
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextId = 1;
    private double _now;

    private readonly record struct Voice(double EndsAt, bool Loop);

    /// <summary>True: the silent backend always works.</summary>
    public bool Available => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = _nextId++;
        _voices[id] = new Voice(_now + clip.Length, loop);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.Loop || _now < v.EndsAt);

    public void SetVolume(int voice, float volume) { }

    public void Advance(float seconds)
    {
        if (seconds > 0f)
            _now += seconds;
    }

    public void Update()
    {
        foreach (var (id, v) in _voices)
            if (!v.Loop && _now >= v.EndsAt)
                _finished.Add(id);
        foreach (int id in _finished)
            _voices.Remove(id);
        _finished.Clear();
    }

    public void Dispose() => _voices.Clear();
}
