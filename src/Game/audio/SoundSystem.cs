/*
 * Turns a sound name into a playing object in three steps: the name finds its containers in an
 * index, one container and then one of its clips are drawn at random, and a copy of the template
 * plays the clip. Init builds the index once and then registers this system with SoundPlayer,
 * whose static calls arrive here. Loops and not-while-playing sounds are also remembered by name,
 * so later calls can stop or skip them.
 */
using System.Collections;
using FarmFactory.Engine;

namespace Main.SoundSystem;

/// <summary>
/// Plays sounds by name from its library, each on a fresh copy of the effect template. Requests are ignored
/// until the library has been indexed (the first step of a routine started at creation).
/// </summary>
public sealed class SoundSystem : Behaviour
{
    const string OldSoundNamePrefix = "OldSoundName_";
    const string NoOldSound = "_";

    public SoundFx? _prefab;
    public ISoundLibrary? _library;
    /// <summary>
    /// A value is null when the last play was refused; ReformateNull clears such entries.
    /// </summary>
    readonly Dictionary<string, SoundFx?> _playingClips = new(StringComparer.Ordinal);
    readonly Dictionary<string, SoundFx> _fxLoop = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<SoundContainer>> _nameToSoundList = new(StringComparer.Ordinal);
    bool _isInit;

    /// <summary>
    /// Scratch lists, reused to save allocations; each use must leave them empty for the next.
    /// </summary>
    [NotCloned] readonly List<AudioClip> _present = new(4);
    [NotCloned] readonly List<string> _dead = new(4);
    [NotCloned] readonly HashSet<string> _unknownKeys = new(StringComparer.Ordinal);

    public bool IsInitialized => _isInit;

    /// <summary>
    /// Init reads _library once, so it must be set before the object comes alive, as SoundSetup
    /// does.
    /// </summary>
    protected override void OnCreated() => StartRoutine(Init());

    IEnumerator Init()
    {
        if (_library != null)
        {
            foreach (var container in _library.GetAllSound())
            {
                if (container == null) continue;
                string key = container.Key ?? "";
                // Containers sharing a key pile up in one list, and GetRandomSound draws among
                // them.
                if (!_nameToSoundList.TryGetValue(key, out var list))
                    _nameToSoundList[key] = list = new List<SoundContainer>();
                list.Add(container);
            }
        }
        SoundPlayer.Initialize(this);
        _isInit = true;
        yield return null;
    }

    public void PlaySoundFx(string soundName)
    {
        var container = GetRandomSound(soundName);
        if (container == null || TooSoon(soundName, container)) return;
        PlaySoundFx(RandomElement(container.Clips), container.Volume);
    }

    [NotCloned] readonly Dictionary<string, double> _lastPlayed = new(StringComparer.Ordinal);

    /// <summary>
    /// The gap is kept per name. With a gap of 0.1, a play at 5.00 drops a request at 5.05 without
    /// moving the stamp, so one at 5.12 plays.
    /// </summary>
    bool TooSoon(string soundName, SoundContainer container)
    {
        // While sound is off nothing is stamped, so a muted request cannot hold back the first
        // audible one.
        if (container.MinGapSeconds <= 0f || !SoundPlayer.SoundEnabled) return false;
        double now = Time.Now;
        if (_lastPlayed.TryGetValue(soundName, out double last) && now - last < container.MinGapSeconds) return true;
        _lastPlayed[soundName] = now;
        return false;
    }

    public void PlayLoopFx(string soundName)
    {
        var container = GetRandomSound(soundName);
        if (container == null) return;
        PlayLoop(RandomElement(container.Clips), soundName, container.Volume);
    }

    public void PlayNotRepeatSoundFx(string soundName)
    {
        var container = GetRandomSound(soundName);
        if (container?.Clips == null) return;
        _present.Clear();
        foreach (var clip in container.Clips)
            if (clip != null) _present.Add(clip);
        if (_present.Count == 0) return;
        // A lone clip has nothing to alternate with, so it takes the ordinary path, which also
        // applies the minimum gap.
        if (_present.Count < 2)
        {
            _present.Clear();
            PlaySoundFx(soundName);
            return;
        }

        string key = OldSoundNamePrefix + soundName;
        // The last clip's name is kept in the preferences, not in a field, so it outlives this
        // object.
        string old = Preferences.GetString(key, NoOldSound);
        // Walking backwards keeps the unvisited indexes valid after RemoveAt. With A, B and C
        // present and B stored, the draw is between A and C.
        for (int i = _present.Count - 1; i >= 0; i--)
            if (_present[i].Name == old) _present.RemoveAt(i);
        var chosen = RandomElement(_present);
        _present.Clear();
        if (chosen == null) return;
        Preferences.SetString(key, chosen.Name);
        PlaySoundFx(chosen, container.Volume);
    }

    public void PlayNotPlaying(string soundName)
    {
        if (!_isInit) return;
        ReformateNull();
        var container = GetRandomSound(soundName);
        if (container == null) return;
        var clip = RandomElement(container.Clips);
        if (_playingClips.TryGetValue(soundName, out var running) && running != null && running.IsAlive)
        {
            var source = running.AudioSource;
            // Only the clip just drawn is compared: if A is still sounding and B is drawn, B
            // starts as well and takes over the entry.
            if (clip != null && source.Clip == clip && source.IsPlaying) return;
        }
        _playingClips[soundName] = PlaySoundFxReturn(clip, container.Volume);
    }

    public void PlayEndAction(string soundName, Action? endAction)
    {
        var container = GetRandomSound(soundName);
        // The callback still runs when there is nothing to play, so a caller waiting on it can go
        // on.
        if (container == null)
        {
            endAction?.Invoke();
            return;
        }
        StartRoutine(PlayThenCall(RandomElement(container.Clips), container.Volume, endAction));
    }

    IEnumerator PlayThenCall(AudioClip? clip, float volume, Action? endAction)
    {
        if (!_isInit || !SoundPlayer.SoundEnabled || clip == null || _prefab == null)
        {
            endAction?.Invoke();
            yield break;
        }
        var fx = World.Current.Instantiate(_prefab);
        fx.Play(clip, volume);
        // Also ends when the object is destroyed mid-clip; IsAlive is tested first so a dead
        // object's source is not read.
        while (fx.IsAlive && fx.AudioSource.IsPlaying)
            yield return null;
        endAction?.Invoke();
    }

    /// <summary>One of the sounds under a name; null for a name the library lacks (warned once per name unless the library is empty).</summary>
    public SoundContainer? GetRandomSound(string soundNam)
    {
        if (!_isInit || soundNam == null) return null;
        if (!_nameToSoundList.TryGetValue(soundNam, out var list))
        {
            // A typo in a sound key otherwise plays nothing and says nothing. An empty library (none configured,
            // or a broken asset already reported) makes every name unknown: nothing more to say then.
            if (_nameToSoundList.Count > 0 && _unknownKeys.Add(soundNam))
                Log.Warning($"Sound \"{soundNam}\" is not in the sound library; it plays nothing");
            return null;
        }
        // The draw is by container, not by clip: beside a container of three clips, a single-clip
        // one is still picked half the time.
        return RandomElement(list);
    }

    public void PlayLoop(AudioClip? clip, string key, float volume = 1f)
    {
        // A key already looping is left alone, so repeated requests do not stack copies.
        if (!_isInit || !SoundPlayer.SoundEnabled || clip == null || _prefab == null || _fxLoop.ContainsKey(key)) return;
        var fx = World.Current.Instantiate(_prefab);
        fx.PlayLoop(clip, volume);
        _fxLoop[key] = fx;
    }

    public void StopLoop(string key)
    {
        // The entry goes even if its object is already dead, which frees the key for a new loop.
        if (key == null || !_fxLoop.Remove(key, out var fx)) return;
        if (fx.IsAlive) Destroy(fx.Object);
    }

    /// <summary>Forgets not-while-playing sounds whose object is gone.</summary>
    public void ReformateNull()
    {
        // Names are collected first so the dictionary is not changed while it is being walked.
        foreach (var (name, fx) in _playingClips)
            if (fx == null || !fx.IsAlive) _dead.Add(name);
        foreach (string name in _dead) _playingClips.Remove(name);
        _dead.Clear();
    }

    internal void PlaySoundFx(AudioClip? clip, float volume = 1f) => PlaySoundFxReturn(clip, volume);

    internal SoundFx? PlaySoundFxReturn(AudioClip? clip, float volume = 1f)
    {
        if (!_isInit || !SoundPlayer.SoundEnabled || clip == null || _prefab == null) return null;
        var fx = World.Current.Instantiate(_prefab);
        fx.Play(clip, volume);
        return fx;
    }

    /// <summary>
    /// Gives null for a missing or empty list, and an element may itself be null, so callers check
    /// the result.
    /// </summary>
    static T? RandomElement<T>(List<T>? list) where T : class? =>
        list == null || list.Count == 0 ? null : list[GameRandom.Range(0, list.Count)];
}
