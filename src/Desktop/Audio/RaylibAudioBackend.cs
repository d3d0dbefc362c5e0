using FarmFactory.Engine;
using Raylib_cs;

namespace FarmFactory.Desktop.Audio;

/// <summary>
/// Plays clips through raylib. Short clips become Sounds with a few aliases so the same effect can
/// overlap itself; looping clips (music) are streamed and refilled from <see cref="Update"/>, which
/// wraps without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const string UnavailableMessage = "Audio device unavailable; running silently";

    /// <summary>Simultaneous plays of one clip; the oldest is cut off beyond this.</summary>
    public const int VoicesPerClip = 4;

    private const int StreamChunk = 4096;

    private sealed class ClipSounds(Sound master)
    {
        public readonly Sound[] Slots = [master, default, default, default];
        public readonly int[] Owners = new int[VoicesPerClip];
        public int Loaded = 1;
    }

    private sealed class LoopVoice
    {
        public required AudioClip Clip;
        public required AudioStream Stream;
        public int Position;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (ClipSounds Sounds, int Slot)> _oneShots = new();
    private readonly Dictionary<int, LoopVoice> _loops = new();
    private readonly List<int> _scratchIds = new();
    private readonly float[] _chunk = new float[StreamChunk];
    private int _nextId = 1;
    private bool _disposed;

    private RaylibAudioBackend()
    {
        // raylib reports a missing device as warnings of its own; the caller prints one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
        if (Available)
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    /// <summary>Opens the default output device, or returns null (after one line to <paramref name="log"/>) when there is none.</summary>
    public static IAudioBackend? TryCreate(TextWriter log)
    {
        if (!MayHaveAudioOutput())
        {
            log.WriteLine("[warning] " + UnavailableMessage);
            return null;
        }
        var backend = new RaylibAudioBackend();
        if (backend.Available)
            return backend;
        log.WriteLine("[warning] " + UnavailableMessage);
        backend.Dispose();
        return null;
    }

    // On Linux with neither sound hardware nor a sound server (CI, containers) probing the device
    // only makes the system sound library print pages of errors, so it is skipped.
    private static bool MayHaveAudioOutput()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") is not null)
            return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is not null
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public bool Available { get; }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Available || _disposed)
            return 0;
        volume = Math.Clamp(volume, 0f, 1f);
        int id = _nextId++;
        return loop ? StartLoop(clip, volume, id) : StartOneShot(clip, volume, id);
    }

    private int StartOneShot(AudioClip clip, float volume, int id)
    {
        if (!_sounds.TryGetValue(clip, out var sounds))
        {
            sounds = new ClipSounds(Upload(clip));
            _sounds[clip] = sounds;
        }

        int slot = -1;
        for (int i = 0; i < sounds.Loaded; i++)
        {
            if (!Raylib.IsSoundPlaying(sounds.Slots[i]))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0 && sounds.Loaded < VoicesPerClip)
        {
            slot = sounds.Loaded++;
            sounds.Slots[slot] = Raylib.LoadSoundAlias(sounds.Slots[0]);
        }
        if (slot < 0)
        {
            // All busy: take over the voice that started first.
            slot = 0;
            for (int i = 1; i < VoicesPerClip; i++)
                if (sounds.Owners[i] < sounds.Owners[slot])
                    slot = i;
            Raylib.StopSound(sounds.Slots[slot]);
        }

        if (sounds.Owners[slot] != 0)
            _oneShots.Remove(sounds.Owners[slot]);
        sounds.Owners[slot] = id;
        _oneShots[id] = (sounds, slot);
        Raylib.SetSoundVolume(sounds.Slots[slot], volume);
        Raylib.PlaySound(sounds.Slots[slot]);
        return id;
    }

    private int StartLoop(AudioClip clip, float volume, int id)
    {
        AudioStream stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        var voice = new LoopVoice { Clip = clip, Stream = stream };
        _loops[id] = voice;
        Feed(voice);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
        return id;
    }

    private static Sound Upload(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // LoadSoundFromWave copies the samples, so the pin only has to last for this call.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    // Tops up every processed stream buffer, wrapping around the clip.
    private void Feed(LoopVoice voice)
    {
        float[] samples = voice.Clip.Samples;
        if (samples.Length == 0)
            return;
        while (Raylib.IsAudioStreamProcessed(voice.Stream))
        {
            for (int i = 0; i < _chunk.Length; i++)
            {
                _chunk[i] = samples[voice.Position];
                if (++voice.Position >= samples.Length)
                    voice.Position = 0;
            }
            fixed (float* p = _chunk)
                Raylib.UpdateAudioStream(voice.Stream, p, _chunk.Length);
        }
    }

    public void Stop(int voice)
    {
        if (_oneShots.Remove(voice, out var s))
        {
            Raylib.StopSound(s.Sounds.Slots[s.Slot]);
            s.Sounds.Owners[s.Slot] = 0;
        }
        else if (_loops.Remove(voice, out var loop))
        {
            Raylib.StopAudioStream(loop.Stream);
            Raylib.UnloadAudioStream(loop.Stream);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (_oneShots.TryGetValue(voice, out var s))
            return Raylib.IsSoundPlaying(s.Sounds.Slots[s.Slot]);
        return _loops.ContainsKey(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (_oneShots.TryGetValue(voice, out var s))
            Raylib.SetSoundVolume(s.Sounds.Slots[s.Slot], volume);
        else if (_loops.TryGetValue(voice, out var loop))
            Raylib.SetAudioStreamVolume(loop.Stream, volume);
    }

    public void Update()
    {
        if (!Available || _disposed)
            return;
        foreach (var loop in _loops.Values)
            Feed(loop);

        foreach (var (id, s) in _oneShots)
            if (!Raylib.IsSoundPlaying(s.Sounds.Slots[s.Slot]))
                _scratchIds.Add(id);
        foreach (int id in _scratchIds)
        {
            var s = _oneShots[id];
            s.Sounds.Owners[s.Slot] = 0;
            _oneShots.Remove(id);
        }
        _scratchIds.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!Available)
            return;
        foreach (var loop in _loops.Values)
            Raylib.UnloadAudioStream(loop.Stream);
        foreach (var sounds in _sounds.Values)
        {
            // Aliases share the master's data, so they go first.
            for (int i = sounds.Loaded - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(sounds.Slots[i]);
            Raylib.UnloadSound(sounds.Slots[0]);
        }
        _loops.Clear();
        _sounds.Clear();
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
