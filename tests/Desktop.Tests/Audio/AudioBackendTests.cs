/*
 * Exercises three audio backends and the clip type they share. The silent backend is driven by
 * hand, with Advance moving its clock, so clip endings are tested without real waiting. The
 * recording backend is checked through the lists it keeps, and the mixing backend through its
 * running meters and then the WAV bytes it leaves on disk.
 */
using FarmFactory.Engine;

namespace FarmFactory.Desktop.Tests.Audio;

public class AudioBackendTests
{
    /// <summary>
    /// 500 samples at 1000 Hz last 0.5 s, the length the time steps in the silent tests are
    /// measured against.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("Half", 1000, new float[500]);

    [Fact]
    public void Silent_PlaysForTheClipsLength_ThenStops()
    {
        using var audio = new SilentAudioBackend();
        int a = audio.Play(HalfSecond, 1f, loop: false);
        int b = audio.Play(HalfSecond, 1f, loop: true);
        Assert.NotEqual(a, b);
        Assert.True(a > 0 && b > 0);

        audio.Advance(0.4f);
        audio.Update();
        Assert.True(audio.IsPlaying(a));

        // 0.4 + 0.1 s reaches the clip's 0.5 s length, so the one-shot voice must be over at the
        // boundary itself, not some time after it.
        audio.Advance(0.1f);
        audio.Update();
        Assert.False(audio.IsPlaying(a));
        Assert.True(audio.IsPlaying(b)); // loops never run out

        audio.Stop(b);
        Assert.False(audio.IsPlaying(b));
        audio.Stop(b); // stale ids are harmless
        audio.SetVolume(a, 0.3f);
        Assert.False(audio.IsPlaying(12345));
    }

    [Fact]
    public void Silent_IgnoresNegativeTime()
    {
        using var audio = new SilentAudioBackend();
        int a = audio.Play(HalfSecond, 1f, false);
        audio.Advance(0.45f);
        audio.Advance(-10f);
        Assert.True(audio.IsPlaying(a));
    }

    [Fact]
    public void Recording_KeepsEveryRequestInOrder()
    {
        using var audio = new RecordingAudioBackend();
        var pop = new AudioClip("Pop_2", 44100, new float[10]);
        int v1 = audio.Play(pop, 0.8f, false);
        int v2 = audio.Play(HalfSecond, 0.2f, true);
        audio.SetVolume(v2, 0.1f);
        audio.Stop(v1);
        // A second stop of the same voice must add nothing: Stopped is expected to hold v1 once.
        audio.Stop(v1);
        audio.Update();

        Assert.Equal([new(v1, "Pop_2", 0.8f, false), new RecordingAudioBackend.PlayRecord(v2, "Half", 0.2f, true)], audio.Plays);
        Assert.Equal([v1], audio.Stopped);
        Assert.Equal(0.1f, audio.Volumes[v2]);
        Assert.False(audio.IsPlaying(v1));
        Assert.True(audio.IsPlaying(v2));
        Assert.Equal(1, audio.Updates);
    }

    [Fact]
    public void Clip_RejectsNonsense_AndReportsLength()
    {
        Assert.Equal(0.5f, HalfSecond.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 0, []));
        Assert.Throws<ArgumentException>(() => new AudioClip("", 44100, []));
    }

    [Fact]
    public void Mixing_SumsVoicesByVolume_CountsWhatPassesFullScale_AndCapsPlaysOfOneClip()
    {
        string path = Path.Combine(Path.GetTempPath(), "ff-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var half = new AudioClip("Level", 100, Enumerable.Repeat(0.5f, 10).ToArray());
            // At 100 samples a second, a 0.05 s step mixes 5 samples, half of the 10-sample clip.
            var mixer = new MixingAudioBackend(path, sampleRate: 100);
            mixer.Play(half, 0.5f, loop: false);
            mixer.Play(half, 1f, loop: false);
            mixer.Advance(0.05f);                        // 0.25 + 0.5
            Assert.Equal(0.75f, mixer.Peak, 3);
            for (int i = 0; i < MixingAudioBackend.VoicesPerClip; i++) mixer.Play(half, 1f, loop: false);
            mixer.Advance(0.05f);                        // four voices at most: 4 × 0.5, clamped
            Assert.Equal(2f, mixer.Peak, 3);
            // The 5 samples of the second step reach 2.0, past full scale; the first step peaked
            // at 0.75 and adds nothing to the count.
            Assert.Equal(5, mixer.Clipped);
            int loop = mixer.Play(half, 0.2f, loop: true);
            mixer.Advance(0.5f);
            Assert.True(mixer.IsPlaying(loop));
            mixer.Dispose();

            byte[] bytes = File.ReadAllBytes(path);
            // Offset 40 of the WAV header holds the data size: 5 + 5 + 50 samples at 2 bytes make
            // 120. Sample 5 is the first clamped one; by sample 59 the loop alone is left, at 0.5
            // × 0.2 = 0.1.
            Assert.Equal(60 * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 44 + 2 * 5));
            Assert.Equal((short)Math.Round(0.1 * short.MaxValue), BitConverter.ToInt16(bytes, 44 + 2 * 59));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
