namespace FarmFactory.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack-decay-sustain-release shape in seconds. The release always ends exactly at the end of the
/// sound, so every synthesised note starts and finishes at silence and never clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.003f, 0.08f, 0.3f, 0.05f);
    public static readonly Envelope Blip = new(0.002f, 0.02f, 0.5f, 0.015f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t <= 0f || t >= length)
            return 0f;
        float release = MathF.Min(Release, length);
        float gain;
        if (Attack > 0f && t < Attack)
            gain = t / Attack;
        else if (Decay > 0f && t < Attack + Decay)
            gain = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else
            gain = Sustain;
        float untilEnd = length - t;
        if (release > 0f && untilEnd < release)
            gain *= untilEnd / release;
        return gain;
    }
}

/// <summary>Builds sound effects and music from code: oscillators, sweeps, envelopes and mixing.</summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// One voice: <paramref name="wave"/> sweeping exponentially from <paramref name="startHz"/> to
    /// <paramref name="endHz"/>, shaped by <paramref name="envelope"/>. Phase is accumulated so sweeps stay smooth.
    /// </summary>
    public static float[] Tone(Waveform wave, float startHz, float endHz, float seconds, Envelope envelope,
        float amplitude = 1f, uint noiseSeed = 1)
    {
        var buffer = new float[SampleCount(seconds)];
        AddTone(buffer, 0, wave, startHz, endHz, seconds, envelope, amplitude, noiseSeed);
        return buffer;
    }

    /// <summary>Mixes a tone into <paramref name="buffer"/> starting at sample <paramref name="offset"/>.</summary>
    public static void AddTone(float[] buffer, int offset, Waveform wave, float startHz, float endHz, float seconds,
        Envelope envelope, float amplitude = 1f, uint noiseSeed = 1)
    {
        int count = SampleCount(seconds);
        if (wave == Waveform.Sine && (startHz == endHz || startHz <= 0 || endHz <= 0))
        {
            AddSteadySine(buffer, offset, startHz, count, seconds, envelope, amplitude);
            return;
        }
        if (wave == Waveform.Triangle && startHz > 0 && startHz < SampleRate && (startHz == endHz || endHz <= 0))
        {
            AddSteadyTriangle(buffer, offset, startHz, count, seconds, envelope, amplitude);
            return;
        }
        var rng = new Noise(noiseSeed);
        double phase = 0;
        double ratio = startHz > 0 && endHz > 0 ? Math.Log(endHz / startHz) : 0;
        for (int i = 0; i < count; i++)
        {
            int at = offset + i;
            if ((uint)at >= (uint)buffer.Length)
                break;
            float t = (float)i / SampleRate;
            // A steady tone (most of them, the whole music) skips the glide's exponential.
            double hz = ratio == 0 ? startHz : startHz * Math.Exp(ratio * (count > 1 ? (double)i / (count - 1) : 0));
            float sample = wave switch
            {
                Waveform.Sine => (float)Math.Sin(phase * Math.Tau),
                Waveform.Square => phase < 0.5 ? 1f : -1f,
                Waveform.Triangle => (float)(1 - 4 * Math.Abs(phase - 0.5)),
                Waveform.Saw => (float)(2 * phase - 1),
                _ => rng.Next(),
            };
            buffer[at] += sample * envelope.At(t, seconds) * amplitude;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
    }

    // A steady sine turns a unit vector by a fixed angle each sample instead of calling the sine: the music is
    // mostly steady sines, and the sine was most of its synthesis time at start. In double the drift over a
    // clip's length stays far below a float sample's precision.
    static void AddSteadySine(float[] buffer, int offset, float hz, int count, float seconds, Envelope envelope, float amplitude)
    {
        double step = (double)hz / SampleRate * Math.Tau;
        double cos = Math.Cos(step), sin = Math.Sin(step);
        double x = 1, y = 0;
        for (int i = 0; i < count; i++)
        {
            int at = offset + i;
            if ((uint)at >= (uint)buffer.Length)
                break;
            float t = (float)i / SampleRate;
            buffer[at] += (float)y * envelope.At(t, seconds) * amplitude;
            double nx = x * cos - y * sin;
            y = x * sin + y * cos;
            x = nx;
        }
    }

    // The general loop's sample for sample, without its per-sample switch and floor: below the sample rate a step
    // never passes a whole cycle, so wrapping by one is the floor.
    static void AddSteadyTriangle(float[] buffer, int offset, float hz, int count, float seconds, Envelope envelope, float amplitude)
    {
        double step = (double)hz / SampleRate;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int at = offset + i;
            if ((uint)at >= (uint)buffer.Length)
                break;
            float t = (float)i / SampleRate;
            buffer[at] += (float)(1 - 4 * Math.Abs(phase - 0.5)) * envelope.At(t, seconds) * amplitude;
            phase += step;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>A gentle one-pole low-pass; <paramref name="cutoff"/> may vary over the clip (0..1 of its length).</summary>
    public static void LowPass(float[] buffer, Func<float, float> cutoff)
    {
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float hz = cutoff((float)i / buffer.Length);
            float a = 1f - MathF.Exp(-MathF.Tau * hz / SampleRate);
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    public static void Mix(float[] into, float[] source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if ((uint)at >= (uint)into.Length)
                break;
            into[at] += source[i] * gain;
        }
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = Peak(buffer);
        if (max <= 1e-9f)
            return;
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= g;
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to zero; filters can leave a tail otherwise.</summary>
    public static void FadeOut(float[] buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, SampleCount(seconds));
        for (int i = 0; i < n; i++)
            buffer[buffer.Length - 1 - i] *= (float)i / n;
    }

    public static float Peak(float[] buffer)
    {
        float max = 0f;
        foreach (float s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    public static int SampleCount(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Deterministic white noise in -1..1 (xorshift), so a seed always yields the same clip.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
