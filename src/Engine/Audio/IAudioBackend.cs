namespace FarmFactory.Engine;

/// <summary>
/// Plays clips. Voice ids are positive and never reused within a run, so a stale id is harmless:
/// stopping or querying a finished voice does nothing and reports not playing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no output device is present; the backend then plays nothing.</summary>
    bool Available { get; }

    /// <summary>Starts a clip and returns its voice id, or 0 when it could not be played.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Called once per frame to keep streams fed and forget finished voices.</summary>
    void Update();
}

/// <summary>
/// A backend without a device clock (silent, recording). The engine advances it by the scaled frame time,
/// so its voices end when the game clock has moved on by the clip's length.
/// </summary>
public interface IAudioClock
{
    void Advance(float seconds);
}
