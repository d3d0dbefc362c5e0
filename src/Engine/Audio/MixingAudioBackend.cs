using System.Buffers.Binary;

namespace FarmFactory.Engine;

/// <summary>
/// Mixes what the game plays into a mono 16-bit WAV file instead of a device, on the game's clock, the way the
/// desktop device mixes it: every voice's samples times its volume, summed, and clamped to full scale on output;
/// at most <see cref="VoicesPerClip"/> plays of one clip at once, a further play taking over the oldest. It keeps
/// the mix's peak (before clamping), its loudness and the number of clamped samples, so a run can be judged
/// without a sound device.
/// </summary>
public sealed class MixingAudioBackend : IAudioBackend, IAudioClock
{
    /// <summary>As the desktop device: simultaneous plays of one clip.</summary>
    public const int VoicesPerClip = 4;

    sealed class Voice
    {
        public AudioClip Clip = null!;
        public int Id;
        public float Volume;
        public bool Loop;
        public double Position;
    }

    readonly Stream _out;
    readonly List<Voice> _voices = new();
    // Finished voices are kept for the next plays: a long run does not allocate one per sound.
    readonly Stack<Voice> _free = new();
    readonly byte[] _frame = new byte[2];
    double _pending;
    long _written;
    double _sumSquares;
    int _nextId = 1;
    bool _disposed;

    /// <summary>Writes to <paramref name="path"/> (created or replaced) at <paramref name="sampleRate"/> samples a second.</summary>
    public MixingAudioBackend(string path, int sampleRate = ClipSynth.SampleRate)
        : this(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate) { }

    /// <summary>Writes to <paramref name="output"/>, which must be seekable (the header's sizes are filled in at the end).</summary>
    public MixingAudioBackend(Stream output, int sampleRate = ClipSynth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!output.CanSeek) throw new ArgumentException("the WAV output must be seekable", nameof(output));
        _out = output;
        SampleRate = sampleRate;
        _out.Write(Header(0, sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Plays so far by clip name: which sounds the run asked for, and how often.</summary>
    public Dictionary<string, int> PlaysByClip { get; } = new(StringComparer.Ordinal);

    public bool Available => !_disposed;

    /// <summary>Samples written so far.</summary>
    public long Samples => _written;

    /// <summary>The loudest sample of the mix before clamping; 1 is full scale.</summary>
    public float Peak { get; private set; }

    /// <summary>Samples that were past full scale and clamped.</summary>
    public long Clipped { get; private set; }

    /// <summary>Root mean square of the whole mix, in dB below full scale (negative infinity when silent).</summary>
    public double RmsDbfs => _written == 0 || _sumSquares == 0 ? double.NegativeInfinity : 10 * Math.Log10(_sumSquares / _written);

    /// <summary>The peak in dB below full scale.</summary>
    public double PeakDbfs => Peak <= 0f ? double.NegativeInfinity : 20 * Math.Log10(Peak);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed) return 0;
        PlaysByClip[clip.Name] = PlaysByClip.GetValueOrDefault(clip.Name) + 1;
        int same = 0;
        Voice? oldest = null;
        foreach (var v in _voices)
        {
            if (!ReferenceEquals(v.Clip, clip)) continue;
            same++;
            if (oldest == null || v.Id < oldest.Id) oldest = v;
        }
        if (!loop && same >= VoicesPerClip && oldest != null) Release(_voices.IndexOf(oldest));
        var voice = _free.Count > 0 ? _free.Pop() : new Voice();
        voice.Clip = clip;
        voice.Id = _nextId++;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        voice.Loop = loop;
        voice.Position = 0;
        _voices.Add(voice);
        return voice.Id;
    }

    void Release(int index)
    {
        _free.Push(_voices[index]);
        _voices.RemoveAt(index);
    }

    public void Stop(int voice)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Id == voice) Release(i);
    }

    public bool IsPlaying(int voice)
    {
        foreach (var v in _voices)
            if (v.Id == voice) return true;
        return false;
    }

    public void SetVolume(int voice, float volume)
    {
        foreach (var v in _voices)
            if (v.Id == voice) v.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Update() { }

    /// <summary>Mixes and writes the next <paramref name="seconds"/> of sound.</summary>
    public void Advance(float seconds)
    {
        if (_disposed || !(seconds > 0f)) return;
        _pending += seconds * SampleRate;
        int count = (int)_pending;
        _pending -= count;
        for (int i = 0; i < count; i++) WriteSample(MixOne());
    }

    float MixOne()
    {
        float sum = 0f;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var samples = v.Clip.Samples;
            int at = (int)v.Position;
            if (at >= samples.Length)
            {
                if (!v.Loop || samples.Length == 0)
                {
                    Release(i);
                    continue;
                }
                v.Position -= samples.Length;
                at = (int)v.Position;
            }
            sum += samples[at] * v.Volume;
            // A clip of another rate plays at its own speed.
            v.Position += (double)v.Clip.SampleRate / SampleRate;
        }
        return sum;
    }

    void WriteSample(float s)
    {
        float magnitude = MathF.Abs(s);
        if (magnitude > Peak) Peak = magnitude;
        if (magnitude > 1f) Clipped++;
        _sumSquares += (double)s * s;
        short pcm = (short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        BinaryPrimitives.WriteInt16LittleEndian(_frame, pcm);
        _out.Write(_frame);
        _written++;
    }

    /// <summary>The 44-byte header of a mono 16-bit PCM file holding <paramref name="samples"/> samples.</summary>
    public static byte[] Header(long samples, int sampleRate)
    {
        long dataBytes = samples * 2;
        var h = new byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), (uint)sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)Math.Min(uint.MaxValue, dataBytes));
        return h;
    }

    /// <summary>Fills in the header's sizes and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _voices.Clear();
        _out.Seek(0, SeekOrigin.Begin);
        _out.Write(Header(_written, SampleRate));
        _out.Dispose();
    }
}
