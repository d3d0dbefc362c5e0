/*
 * Checks the farm's sounds in two ways: that each event of the loop has its own key and clips, and
 * that a played stretch gives a sensible mix. Play routes the engine's audio into a mixer that
 * writes a WAV file, runs the autoplayer and closes everything; Read then parses the file into
 * samples. The mix tests must create the directory first and read only after Play returns, because
 * the mixer is disposed there.
 */
using System.Buffers.Binary;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;

namespace FarmFactory.Content.Tests.Audio;

/// <summary>What a played stretch of the farm sounds like, mixed into a file as the desktop device would mix it and read back.</summary>
public sealed class FarmMixTests() : GameAppTest("ff-mix-")
{
    /// <summary>The loop's events and the sound keys they play.</summary>
    public static TheoryData<string, string> Events => new()
    {
        { "tap", FarmLoopSounds.Tap },
        { "blast", FarmLoopSounds.Blast },
        { "young", FarmLoopSounds.Young },
        { "swallow", FarmSounds.Suck },
        { "coin", FarmSounds.Coin },
        { "upgrade", FarmSounds.Chime },
        { "refusal", FarmLoopSounds.Refusal },
        { "unlock", FarmLoopSounds.Unlock },
    };

    [Fact]
    public void Every_event_of_the_loop_has_a_sound_of_its_own()
    {
        // Each row holds an event name and a sound key, so index 1 picks the key.
        var keys = Events.Select(e => (string)e[1]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        FarmFactory.Engine.Audio.RegisterSynthesized(1);
        var library = Configuration.ObjectConfig.GetConfig<SoundConfig>()!.GetAllSound().ToDictionary(c => c.Key);
        // No two events share a clip either: each can be told apart by ear.
        var clips = keys.SelectMany(k => library[k].ClipNames).ToList();
        Assert.Equal(clips.Count, clips.Distinct().Count());
    }

    sealed record Mix(int SampleRate, short[] Samples)
    {
        /// <summary>
        /// Ten times the log of the mean square over full scale squared, which equals 20 times the
        /// log of the RMS ratio. A constant half-scale signal gives about -6 dB, and pure silence
        /// gives minus infinity.
        /// </summary>
        public double RmsDbfs => 10 * Math.Log10(Samples.Average(s => (double)s * s) / ((double)short.MaxValue * short.MaxValue));
        /// <summary>
        /// Widened to int first, because Math.Abs on the lowest short value would throw.
        /// </summary>
        public int Peak => Samples.Max(s => Math.Abs((int)s));
    }

    /// <summary>
    /// Expects a plain 44-byte WAV header followed only by data. It checks for one channel (offset
    /// 22) and 16 bits per sample (offset 34), then takes the rate from 24 and the data length from
    /// 40.
    /// </summary>
    static Mix Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        // Samples are two bytes each after the header, so sample 3 starts at byte 50.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return new Mix(rate, samples);
    }

    MixingAudioBackend Play(string file, float seconds, bool switchesOn)
    {
        var mixer = new MixingAudioBackend(Path.Combine(_dir, file));
        // Installed before the app starts, so sounds from the first frame on reach the mixer.
        FarmFactory.Engine.Audio.Backend = mixer;
        StartApp(new GameAppOptions { AcceptTerms = true, Autoplay = true, Seed = 2 });
        SoundPlayer.SoundEnabled = switchesOn;
        SoundPlayer.MusicEnabled = switchesOn;
        Run(seconds, 60);
        // The app stops before the mixer is disposed, so nothing plays into a closed file; the
        // returned mixer serves only for its counters.
        _app!.Shutdown();
        _app = null;
        mixer.Dispose();
        return mixer;
    }

    [Fact]
    public void A_tapped_minute_is_neither_silent_nor_clipped_and_the_loop_is_heard()
    {
        Directory.CreateDirectory(_dir);
        var mixer = Play("minute.wav", 60f, switchesOn: true);
        var mix = Read(Path.Combine(_dir, "minute.wav"));
        Assert.Equal(ClipSynth.SampleRate, mix.SampleRate);
        // Allows a second either way around the 60 played.
        Assert.InRange(mix.Samples.Length, 59 * mix.SampleRate, 61 * mix.SampleRate);
        Assert.InRange(mix.RmsDbfs, -35, -12);
        Assert.True(mix.Peak < short.MaxValue, "the mix reaches full scale");
        Assert.Equal(0, mixer.Clipped);
        Assert.True(mixer.Peak < 0.9f, $"peak {mixer.Peak:0.00} leaves too little headroom");
        // Accepts the key itself or the key with an underscore suffix: Tap_2 counts for Tap, Tape
        // does not.
        foreach (string key in new[] { "Tap", "Pop", "Suck", "Coin", "Chime", "Music" })
            Assert.Contains(mixer.PlaysByClip.Keys, name => name == key || name.StartsWith(key + "_", StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_switches_off_the_mix_is_silence()
    {
        Directory.CreateDirectory(_dir);
        Play("quiet.wav", 10f, switchesOn: false);
        var mix = Read(Path.Combine(_dir, "quiet.wav"));
        // Proves the file covers the time played, so the zero peak means silence and not missing
        // audio.
        Assert.True(mix.Samples.Length > 9 * mix.SampleRate);
        Assert.Equal(0, mix.Peak);
    }
}
