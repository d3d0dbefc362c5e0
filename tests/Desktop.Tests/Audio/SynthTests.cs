/*
 * Checks the synthesised sound bank as a whole, then the tone generator and envelope it can be
 * judged by. The bank tests share one bank built from a fixed seed and look at names, levels,
 * lengths, the music loop's seam and repeatability. The tone tests call ClipSynth directly with a
 * flat envelope, so that pitch and waveform can be measured from the raw samples by counting zero
 * crossings or comparing with the exact formula.
 */
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Static, so the tests of this class read the same bank; the fixed seed keeps their results
    /// repeatable.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, AudioClip> Bank = SynthesizedSounds.CreateAll(seed: 7);

    [Fact]
    public void Bank_HasEveryEffectWithVariants_AndMusic()
    {
        foreach (string effect in SynthesizedSounds.Effects)
        {
            Assert.True(Bank.ContainsKey(effect), effect);
            var variants = SynthesizedSounds.VariantsOf(Bank, effect);
            Assert.InRange(variants.Count, 2, 3);
            // The plain effect name must hold the same sound as its first variant, while the
            // second variant must differ from the first.
            Assert.Equal($"{effect}_1", variants[0]);
            Assert.Equal(Bank[effect].Samples, Bank[variants[0]].Samples);
            Assert.NotEqual(Bank[variants[0]].Samples, Bank[variants[1]].Samples);
        }
        Assert.Contains(SynthesizedSounds.Music, Bank.Keys);
        Assert.All(Bank, kv => Assert.Equal(kv.Key, kv.Value.Name));
    }

    [Fact]
    public void EveryClip_IsFinite_WithinFullScale_AudibleAndReasonablyShort()
    {
        foreach (var (name, clip) in Bank)
        {
            Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s), name));
            float peak = ClipSynth.Peak(clip.Samples);
            Assert.InRange(peak, 0.1f, 1f);
            if (name == SynthesizedSounds.Music)
                Assert.InRange(clip.Length, 6f, 12f);
            else
                Assert.InRange(clip.Length, 0.02f, 1.5f);
            // Starting and ending at silence is what keeps playback click-free.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"{name} starts at {clip.Samples[0]}");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends at {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void Music_IsQuiet_AndWrapsWithoutAJump()
    {
        var music = Bank[SynthesizedSounds.Music].Samples;
        Assert.True(ClipSynth.Peak(music) <= 0.5f);
        // Seconds per beat, times four beats to a bar, times the bars: at 120 beats a minute, four
        // bars would last 8 s. A length that is off would put the wrap out of time.
        Assert.Equal(60f / SynthesizedSounds.MusicBpm * 4 * SynthesizedSounds.MusicBars, Bank[SynthesizedSounds.Music].Length, 3);
        // Largest step anywhere inside the loop vs. the step across the seam.
        float maxStep = 0f;
        for (int i = 1; i < music.Length; i++)
            maxStep = MathF.Max(maxStep, MathF.Abs(music[i] - music[i - 1]));
        // When the clip loops, its last sample is followed by its first, so this difference is the
        // step a listener would hear as a click.
        float seam = MathF.Abs(music[0] - music[^1]);
        Assert.True(seam <= maxStep * 0.1f, $"seam step {seam} vs max {maxStep}");
        // Not silent in the middle.
        Assert.True(music.Skip(music.Length / 4).Take(music.Length / 2).Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void SameSeed_SameSounds_WhateverOrderTheyAreHeardIn_DifferentSeed_DifferentVariants()
    {
        // Other tests may already have drawn clips from Bank in their own order; this fresh bank
        // is read backwards and must still match it sample for sample.
        var again = SynthesizedSounds.CreateAll(seed: 7);
        var other = SynthesizedSounds.CreateAll(seed: 8);
        // Clips are made when first heard; the order that happens in must not change what they sound like.
        foreach (string name in again.Keys.Reverse())
            Assert.Equal(Bank[name].Samples, again[name].Samples);
        Assert.NotEqual(Bank["Pop_2"].Samples, other["Pop_2"].Samples);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    public void Tone_HasTheRequestedPitch(Waveform wave, float hz)
    {
        // Count rising zero crossings over a steady full-scale tone.
        var s = ClipSynth.Tone(wave, hz, hz, 1f, new Envelope(0f, 0f, 1f, 0f));
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f)
                crossings++;
        // One second of tone has about as many rising crossings as its frequency, so 440 Hz gives
        // about 440. The margin of 2 covers crossings lost or gained at the ends.
        Assert.InRange(crossings, hz - 2, hz + 2);
        Assert.InRange(ClipSynth.Peak(s), 0.9f, 1f);
    }

    [Theory]
    [InlineData(Waveform.Sine, 55f)]
    [InlineData(Waveform.Sine, 1046.5f)]
    [InlineData(Waveform.Sine, 9000f)]
    [InlineData(Waveform.Triangle, 65.4f)]
    [InlineData(Waveform.Triangle, 17000f)]
    public void SteadyTone_StaysOnItsWaveform_OverALongClip(Waveform wave, float hz)
    {
        // Steady tones take their own loops (the sine turns a vector sample by sample): no drift may build up.
        var s = ClipSynth.Tone(wave, hz, hz, 12f, new Envelope(0f, 0f, 1f, 0f));
        double worst = 0;
        for (int i = 1; i < s.Length - 1; i++)
        {
            // The phase is worked out afresh from the index in double precision, so the reference
            // gathers no error of its own over the 12 seconds.
            double cycles = (double)hz * i / ClipSynth.SampleRate;
            // The triangle starts at its lowest point: phase 0 gives 1 - 4 × 0.5 = -1, phase 0.25
            // gives 0 and phase 0.5 gives 1.
            double expected = wave == Waveform.Sine ? Math.Sin(Math.Tau * cycles) : 1 - 4 * Math.Abs(cycles - Math.Floor(cycles) - 0.5);
            worst = Math.Max(worst, Math.Abs(s[i] - expected));
        }
        Assert.InRange(worst, 0, 1e-5);
    }

    [Fact]
    public void Sweep_EndsAtTheTargetPitch()
    {
        var s = ClipSynth.Tone(Waveform.Sine, 200f, 800f, 1f, new Envelope(0f, 0f, 1f, 0f));
        int Crossings(int from, int to)
        {
            int c = 0;
            for (int i = from + 1; i < to; i++)
                if (s[i - 1] < 0f && s[i] >= 0f) c++;
            return c;
        }
        // A tenth of this one-second clip lasts 0.1 s, so crossings times ten give the mean pitch
        // there: 23 crossings read as 230 Hz. The accepted ranges reach inward from 200 and 800
        // because the pitch is already moving within each window.
        int tenth = s.Length / 10;
        Assert.InRange(Crossings(0, tenth) * 10, 180, 260);
        Assert.InRange(Crossings(s.Length - tenth, s.Length) * 10, 700, 820);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.5f, 0.5f)]     // sustain
    [InlineData(0.95f, 0.25f)]   // half-way through the release
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Envelope_Shape(float t, float expected)
    {
        // With a length of 1 s the release starts at 0.9 s, so at 0.95 s half of the 0.5 sustain
        // is left, 0.25. Times at or past the end give 0.
        var env = new Envelope(Attack: 0.01f, Decay: 0.1f, Sustain: 0.5f, Release: 0.1f);
        Assert.Equal(expected, env.At(t, 1f), 3);
    }
}
