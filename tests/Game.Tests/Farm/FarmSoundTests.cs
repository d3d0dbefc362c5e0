/*
 * Plays one farm from a blast to an upgrade and checks which sounds reach the audio backend, and
 * in what order. The constructor swaps in a recording backend once the base class has reset the
 * shared state. Each clip is named after its sound key, so the recorded clip names can be compared
 * with the keys directly.
 */
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.SoundSystem.Configuration;

namespace FarmFactory.Game.Tests.Farm;

public class FarmSoundTests : FarmTest
{
    readonly RecordingAudioBackend _rec = new();

    public FarmSoundTests()
    {
        FarmFactory.Engine.Audio.Reset();
        FarmFactory.Engine.Audio.Backend = _rec;
        SoundPlayer.Reset();
    }

    public override void Dispose()
    {
        TestState.Reset();
        base.Dispose();
    }

    List<string> Played => _rec.Plays.Select(p => p.Clip).ToList();

    [Fact]
    public void A_throw_out_thuds_on_landing_the_factory_sucks_coins_clink_and_an_upgrade_chimes()
    {
        var config = DataAsset.Create<SoundConfig>();
        foreach (var key in new[] { FarmSounds.Thud, FarmSounds.Suck, FarmSounds.Coin, FarmSounds.Chime })
            config.Add(new SoundContainer { Key = key, Clips = [new AudioClip(key, 1000, new float[100])] });
        SoundSetup.CreateSoundSystem(config);
        var farm = new FarmFixture((o, i) =>
        {
            o.MaxAnimals = 2;
            o.Taps[0].value = 3f;
            o.Prod[0].value = 0f;
        }, 3);
        farm.Build();
        Run(0.1f);

        // One tap is enough here, as the tap value is raised to 3, and the limit of two animals
        // makes the blast throw the others out.
        farm.Animals(0)[1].OnClick();   // both neighbours are in reach
        Assert.Equal(2, farm.Animals(0).Count(a => !a.GetIsInYard()));
        RunUntil(() => Played.Contains(FarmSounds.Coin), 30f, "the coins of the thrown-out chickens");
        // Distinct keeps the first time each sound was heard, so repeats don't disturb the order.
        var order = Played.Distinct().ToList();
        Assert.Equal([FarmSounds.Thud, FarmSounds.Suck, FarmSounds.Coin], order);
        Assert.Equal(2, Played.Count(c => c == FarmSounds.Thud));

        farm.Coins.Count = 1000;
        farm.Yard(0).upgradesManager!.TapsUpgrades.Upgrade();
        Assert.Equal(FarmSounds.Chime, Played[^1]);
        // Not enough coins: nothing bought, no chime.
        farm.Coins.Count = 0;
        int before = _rec.Plays.Count;
        farm.Yard(0).upgradesManager!.TapsUpgrades.Upgrade();
        Assert.Equal(before, _rec.Plays.Count);
    }
}
