namespace FarmFactory.Engine;

/// <summary>
/// A mono sound held in memory as float samples in -1..1. Shared, never copied, by instantiate: a clip is an asset.
/// </summary>
public sealed class AudioClip : IShared
{
    public AudioClip(string name, int sampleRate, float[] samples) : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }

    /// <summary>
    /// A clip whose samples are made the first time they (or the length) are asked for: a game registers its whole
    /// bank at start, and most of it is not heard for a while.
    /// </summary>
    public AudioClip(string name, int sampleRate, Func<float[]> makeSamples) : this(name, sampleRate)
    {
        ArgumentNullException.ThrowIfNull(makeSamples);
        _makeSamples = makeSamples;
    }

    private AudioClip(string name, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
    }

    private float[]? _samples;
    private Func<float[]>? _makeSamples;

    public string Name { get; }
    public int SampleRate { get; }

    public float[] Samples
    {
        get
        {
            if (_samples is null)
            {
                _samples = _makeSamples!() ?? throw new InvalidOperationException($"Clip '{Name}' made no samples");
                _makeSamples = null;
            }
            return _samples;
        }
    }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
