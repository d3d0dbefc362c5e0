namespace FarmFactory.Engine;

// When changed preferences reach the disk: see "Persistence" in docs/architecture.md.
public sealed partial class World
{
    /// <summary>
    /// Seconds of the world's unscaled clock between two preference writes. A write (serialise, flush to disk,
    /// rename) costs about a millisecond, so changes made in between are gathered into the next one. The
    /// frame clock, not the wall clock, decides, so headless runs write at the same frames every time.
    /// </summary>
    public const float PreferencesWriteInterval = 1f;

    float _lastPreferencesWrite = float.NegativeInfinity;
    bool _preferencesWriteRequested;

    /// <summary>Writes pending preferences at the end of this frame, whatever the interval (scene loads, quit).</summary>
    public void RequestPreferencesWrite() => _preferencesWriteRequested = true;

    // End of frame: the first change after a quiet second is written at once, later ones wait for the interval.
    void WritePreferences()
    {
        if (!Preferences.Store.IsDirty)
        {
            _preferencesWriteRequested = false;
            return;
        }
        float now = Time.UnscaledTime;
        if (!_preferencesWriteRequested && now - _lastPreferencesWrite < PreferencesWriteInterval - 1e-4f) return;
        _preferencesWriteRequested = false;
        // Taken even when the write fails, so a full disk is retried once a second rather than every frame.
        _lastPreferencesWrite = now;
        Preferences.FlushIfDirty();
    }
}
