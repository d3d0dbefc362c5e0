/*
 * Plays a seeded farm without drawing on real time and checks the feedback around it: the tapped
 * animal, the farm's banners and price cards, the tutorial hint and the camera shake. The
 * constructor brings the game to a loaded farm with the daily reward closed, and the tests rely on
 * that state. A test then acts through the game's own objects, steps frames with Run or Step, and
 * reads the effect once while it plays and again after its time is up. Frames must be stepped
 * between act and check, since the effects advance with the game's frames.
 */
using System.Numerics;
using FarmFactory.Content;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;
using Main.UI;

namespace FarmFactory.Content.Tests.Farm;

/// <summary>The look of a tap comes and goes: nothing it bends, tints or shows is left behind.</summary>
public sealed class JuiceTests : GameAppTest
{
    public JuiceTests() : base("ff-juice-")
    {
        var app = StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        // A null count does not match "> 0" either, so the loop goes on while the game, its
        // manager or its yards are missing. It gives up after 180 frames, which is 3 s of play.
        for (int i = 0; i < 180 && global::Game.Instance?.GetCustomLevelsManager()?.CreatedLevels.Count is not > 0; i++) app.Frame(1f / 60f);
        Run(1f);
        CloseWaitingDailyReward();
        Step(1);
    }

    /// <summary>
    /// Upgrade number 0 is the young stage, so anything above it is an adult. First throws if the
    /// yard has none.
    /// </summary>
    static AnimalBase FirstAdult() => global::Game.Instance!.GetCurrentLevel()!.animalsCreator!.AllAnimals
        .First(a => a.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber() > 0);

    /// <summary>
    /// Passing true takes in renderers on inactive objects too, so a part that is switched on or
    /// off does not change the length of the list being compared.
    /// </summary>
    static Color[] Colors(TapFeel feel) => feel.visual!.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.Color).ToArray();

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_tap_squashes_flashes_and_pops_a_number_then_settles_back(int fps)
    {
        var animal = FirstAdult();
        var feel = animal.GetComponent<TapFeel>()!;
        var pops = global::Game.Instance!.GetComponent<TapPops>()!;
        var rest = Colors(feel);

        animal.OnClick();
        // One frame at either rate: 1/20 s times 20 fps gives a count of 1. The look must change
        // on the very next frame after the tap.
        Run(1f / fps, fps);
        Assert.NotEqual(Vector3.One, feel.visual!.LocalScale);
        Assert.NotEqual(rest, Colors(feel));
        Assert.Equal(1, pops.Showing);
        Assert.True(feel.fuse!.Object.ActiveSelf);

        Run(1f, fps);
        Assert.Equal(Vector3.One, feel.visual.LocalScale);
        Assert.Equal(0, pops.Showing);
        // Still partly tapped: blushed, not flashed, with the fuse lit.
        Assert.True(feel.fuse.Object.ActiveSelf);

        Run(8f, fps);   // calmed down to idle
        Assert.Equal(rest, Colors(feel));
        Assert.False(feel.fuse.Object.ActiveSelf);
    }

    [Fact]
    public void A_tapped_young_animal_wiggles_and_stands_straight_again()
    {
        var animal = FirstAdult();
        // Turns the adult into a young one, so the test does not depend on which ages the seed put
        // in the yard.
        animal.GetAnimalUpgrades()!.SetUpgradeByNumber(0);
        var feel = animal.GetComponent<TapFeel>()!;
        animal.OnClick();
        Run(0.1f);
        Assert.NotEqual(0f, feel.visual!.LocalEulerAngles.Z);
        Run(0.5f);
        Assert.Equal(Vector3.Zero, feel.visual.LocalEulerAngles);
        Assert.False(feel.fuse!.Object.ActiveSelf);
    }

    [Fact]
    public void Opening_a_yard_cheers_pulses_the_way_there_and_names_it_on_arrival()
    {
        var game = global::Game.Instance!;
        var cheer = game.GetComponent<FarmCheer>()!;
        var manager = game.GetCustomLevelsManager()!;
        var first = manager.CreatedLevels[0].levelProgress!;
        Run(0.2f);
        Assert.StartsWith("Coop progress 0 / ", cheer.hud!.Progress.textLabel!.Text);

        // Adding the full maximum fills the yard whatever points it already holds, which opens the
        // yard at index 1.
        first.AddPoints(first.maxPoints);
        Run(0.2f);
        Assert.True(cheer.BannerShowing);
        Assert.Equal("New yard: Clover Field!", cheer.BannerText);
        Assert.Equal(1, cheer.PulsingFor);
        // With the 0.2 s already run, this ends a little past the banner's time. PulsingFor holds
        // the index of the opened yard and goes to -1 when nothing pulses.
        Run(FarmCheer.BannerSeconds);
        Assert.False(cheer.BannerShowing);
        Assert.Equal(1, cheer.PulsingFor);   // until the player goes there

        manager.SetCurrentLevel(manager.GetNextLevel());
        Run(0.2f);
        Assert.True(cheer.ArrivalShowing);
        Assert.Equal("Clover Field", cheer.ArrivalText);
        Assert.Equal(-1, cheer.PulsingFor);
        Assert.StartsWith("Field progress ", cheer.hud.Progress.textLabel!.Text);
    }

    [Fact]
    public void An_upgrade_the_coins_do_not_reach_shakes_and_comes_back_to_rest()
    {
        var cheer = global::Game.Instance!.GetComponent<FarmCheer>()!;
        var card = cheer.hud!.Taps;
        var rest = card.Face.Rect.AnchoredPosition;
        var pill = card.PricePill.Color;
        global::Game.Instance.currency!.Count = 0;
        card.Button.Click();
        Run(0.1f);
        Assert.True(cheer.Refusing(1));
        Assert.NotEqual(rest, card.Face.Rect.AnchoredPosition);
        // The 0.1 s run before this carries the clock past the end of the shake, so position and
        // pill colour must match exactly.
        Run(FarmCheer.RefuseSeconds);
        Assert.False(cheer.Refusing(1));
        Assert.Equal(rest, card.Face.Rect.AnchoredPosition);
        Assert.Equal(pill, card.PricePill.Color);

        // Bought: no shake.
        global::Game.Instance.currency.Count = 10_000;
        card.Button.Click();
        Run(0.1f);
        Assert.False(cheer.Refusing(1));
        Assert.Equal(1, card.Handler.AnchoredUpgrades!.GetCurrentLevel());
    }

    [Fact]
    public void A_new_player_is_shown_which_animal_to_tap_until_the_first_blast_and_never_again()
    {
        var tutorial = global::Game.Instance!.GetComponent<FarmOnboarding>()!;
        Run(0.2f);
        Assert.True(tutorial.Showing);
        Assert.Equal("Tap the chickens!", tutorial.Hint);
        var target = tutorial.Target!;
        Assert.True(target.GetAnimalUpgrades()!.GetCurrentUpgrade()!.GetNumber() > 0);

        // The blast ends the tutorial. The cap of 50 taps keeps a target that does not blast from
        // hanging the test.
        for (int i = 0; i < 50 && !target.GetIsBlasted(); i++) target.OnClick();
        Run(FarmOnboarding.FadeSeconds + 0.1f);
        Assert.True(tutorial.Done);
        Assert.False(tutorial.Showing);

        // Restarts on the same data directory, so the finished tutorial has to come from what the
        // first run saved.
        StartApp(new GameAppOptions { AcceptTerms = true, Seed = 3 });
        Step(240);
        Assert.False(global::Game.Instance!.GetComponent<FarmOnboarding>()!.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blast_shakes_the_camera_only_while_vibration_is_on(bool on)
    {
        VibrationManager.SetActive(on);
        var shake = Camera.Main!.Object.GetComponent<CameraShake>()!;
        var animal = FirstAdult();
        bool shook = false;
        // No frame runs between these taps, so the 12 frames below start right at the blast.
        for (int i = 0; i < 50 && !animal.GetIsBlasted(); i++) animal.OnClick();
        for (int f = 0; f < 12; f++)
        {
            Run(1f / 60f);
            // Latches over the 12 frames, because a shaking offset can be back at zero on the
            // frame that happens to be read last.
            shook |= shake.Offset != Vector3.Zero;
        }
        Assert.Equal(on, shook);
    }
}
