/*
 * Checks the shipped sound and vibration settings against the engine: each listed key has several
 * distinct clips, the music is quiet, and the vibration setup starts its platform once. The
 * constructor and Dispose reset the shared test state around each test, so nothing registered in
 * one leaks into the next.
 */
using Configuration;
using Core.VibrationSystem;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;

namespace FarmFactory.Content.Tests.Audio;

public class SoundConfigContentTests : IDisposable
{
    public SoundConfigContentTests()
    {
        TestState.Reset();
        World.CreateNew();
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    [Fact]
    public void Every_sound_the_game_plays_has_synthesised_variants_and_the_music_is_quiet()
    {
        FarmFactory.Engine.Audio.RegisterSynthesized(1);
        var config = ObjectConfig.GetConfig<SoundConfig>();
        Assert.NotNull(config);
        // A second lookup must return the same object, not a fresh copy.
        Assert.Same(config, ObjectConfig.GetConfig<SoundConfig>());
        // Throws if two containers share a key.
        var byKey = config.GetAllSound().ToDictionary(c => c.Key);

        foreach (string key in new[] { "Click", "Win", "Lose", "Pop", "Coin", "Whoosh", "Suck", "Chime", "Thud", "Tap", "Squeak", "Nope", "Upgrade_Successful" })
        {
            var container = byKey[key];
            Assert.True(container.Clips.Count >= 2, key);
            Assert.All(container.Clips, clip => Assert.NotNull(clip));
            // Distinct names show that the variants are different clips and not one clip listed
            // twice.
            Assert.Equal(container.Clips.Count, container.Clips.Select(c => c!.Name).Distinct().Count());
            Assert.InRange(container.Volume, 0.1f, 1f);
        }
        var music = SoundSetup.FindMusic(config)!;
        Assert.Same(FarmFactory.Engine.Audio.GetClip(SynthesizedSounds.Music), Assert.Single(music.Clips));
        Assert.InRange(music.Volume, 0.05f, 0.5f);
    }

    [Fact]
    public void The_shipped_haptics_asset_chooses_the_plain_utility_which_starts_once_and_gives_the_peek()
    {
        // A recorder replaces the process-wide platform, so the finally block must restore it even
        // when an assertion fails.
        var haptics = new RecordingHaptics();
        HapticsPlatform.Current = haptics;
        try
        {
            Vibration.Init();
            Assert.IsType<SimpleVibration>(VibrationConfig.Instance.Vibration);
            // The repeated Init must not reach the platform again, so the count stays at 1.
            Vibration.Init();
            Assert.Equal(1, haptics.InitCount);
            Vibration.VibratePeek();
            Assert.Equal(1, haptics.PeekCount);
        }
        finally
        {
            HapticsPlatform.Reset();
        }
    }
}
