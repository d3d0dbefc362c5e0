/*
 * Checks buying, wearing and unlocking skins, from the popup's buttons through to the colours and
 * hat on the player's body. Start launches the game and is called a second time within a test to
 * act as a restart, so what is worn afterwards must come from saved data. The helpers look the
 * player up again on each call and therefore follow the new world after such a restart.
 */
using FarmFactory.Content;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Levels;
using Main.Meta.Analytics;
using Main.Meta.Skins;
using Main.UI;
using Main.UI.Skins;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaSkinsTests() : GameAppTest("ff-skins-")
{
    void Start(float seconds, int fps)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(seconds, fps);
    }

    static PlayerSkinLook Look() => World.Current.FindObjectOfType<PlayerSkinLook>() ?? throw new Xunit.Sdk.XunitException("no skin look");

    /// <summary>
    /// Reads the rendered torso colour, so it proves the skin reached the mesh and not just the
    /// stored choice.
    /// </summary>
    static Color Shirt() => Look().body!.torso!.Object.GetComponent<MeshRenderer>()!.Color;

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void A_skin_bought_in_the_skins_popup_is_worn_after_a_restart(int fps)
    {
        Start(1f, fps);
        Assert.Equal("Scout", Look().Worn);
        World.Current.FindObjectOfType<Main.UI.Popups.StartGamePopup>()!.OpenSkinButton!.GetComponent<UiButton>()!.Click();
        Run(0.5f, fps);
        var popup = World.Current.FindObjectOfType<SkinsPopup>()!;
        Assert.Equal(2, popup.PagesCount);

        // With 120 coins the purchase leaves 20, so the price is 100 and a second skin at a higher
        // price than 20 is out of reach.
        ArenaContent.Coins!.Count = 120;
        popup.Cells[1].GetComponent<UiButton>()!.Click();
        // Clicking a cell only selects it; the skin is worn once it is bought.
        Assert.Equal("Scout", Look().Worn);
        popup._buyButton!.Click();
        Assert.Equal((20, "Ember"), (ArenaContent.Coins.Count, Look().Worn));
        Assert.Equal(Color.FromHex(ArenaSkins.Looks["Ember"].Shirt), Shirt());
        // Each cell shows the character wearing its skin, not the flat disc.
        var emberDoll = popup.Cells[1].GetComponentInChildren<SkinDoll>()!;
        Assert.Equal(Color.FromHex(ArenaSkins.Looks["Ember"].Shirt), emberDoll.body!.Color);
        Assert.False(popup.Cells[1]._icon!.Object.ActiveSelf);

        // Too dear: nothing is bought, and the button says so: it shakes and its price flashes red, then settles.
        popup.Cells[2].GetComponent<UiButton>()!.Click();
        var button = popup._buyButton.GetComponent<UiRect>()!;
        // Position and colour are saved before the refused click, so the shake can be compared
        // with them while it runs and after it settles.
        var rest = button.AnchoredPosition;
        var amount = popup._refusal!.tint[0];
        var priceColour = amount.Color;
        popup._buyButton.Click();
        Assert.Equal((20, "Ember"), (ArenaContent.Coins.Count, Look().Worn));
        // Three frames are long enough for the shake to show and short enough for it to be still
        // running (0.15 seconds at 20 fps).
        Step(3, fps);
        Assert.True(popup._refusal.IsShaking);
        Assert.NotEqual(rest, button.AnchoredPosition);
        Assert.NotEqual(priceColour, amount.Color);
        Run(1f, fps);
        Assert.False(popup._refusal.IsShaking);
        Assert.Equal((rest, priceColour), (button.AnchoredPosition, amount.Color));

        // Starts the game again without buying anything, so Ember can only come from the save.
        Start(1f, fps);
        Assert.Equal("Ember", Look().Worn);
        Assert.Equal(Color.FromHex(ArenaSkins.Looks["Ember"].Shirt), Shirt());
        Assert.NotNull(Look().body!.head!.Find("Hat_Ember"));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Passing_the_second_level_opens_its_skin_and_the_tracker_counts_passed_levels()
    {
        Start(1f, 60);
        Assert.False(SkinsManager.IsSkinOpen(2));
        // Two unlocks stand for two passed levels, which is what the skin at index 2 needs and
        // what the tracker must count.
        LevelManager.UnlockNextLevel();
        LevelManager.UnlockNextLevel();
        Assert.True(SkinsManager.IsSkinOpen(2));
        Assert.True(VariableTracker.TryGetData(LevelManager.PASSED_LEVELS_KEY, out var passed));
        Assert.Equal(2, passed.CurrentIntValue);
    }
}
