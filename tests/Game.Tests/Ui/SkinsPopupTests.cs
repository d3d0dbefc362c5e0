/*
 * Builds a skins popup from hand-made templates and checks how it pages the skins, which page it
 * opens on, and how its button buys and wears them. Register supplies the priced skins and Build
 * wires the popup while it is inactive, then activates it and runs one frame. Skin state that
 * should affect the opening page has to be set before Build, while coins can be set afterwards
 * because they matter only when buying.
 */
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Meta;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Skins;
using Main.UI.Main;
using Main.UI.Skins;

namespace FarmFactory.Game.Tests.Ui;

public class SkinsPopupTests : MetaFixture
{
    /// <summary>
    /// A field initializer runs before the base constructor, so Register sees 9 even if it is
    /// called from there.
    /// </summary>
    int _skinCount = 9;

    protected override void Register()
    {
        base.Register();
        var coins = Currency.Create("Coins");
        // The price grows with the index: skin 0 is free, skin 2 costs 200 and skin 3 costs 300.
        var skins = Enumerable.Range(0, _skinCount)
            .Select(i => SkinData.Create("Skin" + i, i == 0 ? new Free() : new CurrencyPrice(coins, 100 * i), "#FF0000"))
            .ToArray();
        Resources.Register("Configs/SkinsConfig", SkinsConfig.Create(0, skins));
    }

    /// <summary>
    /// The argument is the number of page toggles already under the indicator before the popup
    /// starts, so a test can check that they are reused or trimmed to the page count.
    /// </summary>
    static SkinsPopup Build(int existingToggles)
    {
        var root = new SceneObject("SkinsPopup");
        // Kept inactive while the parts are added, so the popup does not start before its prefabs
        // and views are assigned below.
        root.SetActive(false);
        var popup = root.AddComponent<SkinsPopup>();
        var page = SceneObject.CreateTemplate("Page");
        page.AddComponent<SelectionContext>();
        var cell = SceneObject.CreateTemplate("Cell");
        cell.AddComponent<UiImage>();
        cell.AddComponent<UiButton>();
        cell.AddComponent<SelectionItem>();
        var element = cell.AddComponent<SkinElement>();
        element._icon = cell.GetComponent<UiImage>();
        var toggle = SceneObject.CreateTemplate("Toggle");
        toggle.AddComponent<UiToggle>();
        var pages = new SceneObject("Pages");
        pages.Transform.SetParent(root.Transform, false);
        var dots = new SceneObject("Dots");
        dots.Transform.SetParent(root.Transform, false);
        // Added before the indicator component and before activation, so they are already there
        // when the popup lays out its pages.
        for (int i = 0; i < existingToggles; i++) World.Current.Instantiate(toggle, dots.Transform);
        var button = new SceneObject("Button");
        button.Transform.SetParent(root.Transform, false);
        var label = button.AddComponent<UiText>();
        popup._pagePrefab = page;
        popup._skinsPrefab = element;
        popup._pageParent = pages.Transform;
        popup._pageTogglePrefab = toggle;
        popup._pagination = dots.AddComponent<PageIndicator>();
        popup._scrollSnap = pages.AddComponent<PageScroll>();
        popup._buttonView = button.AddComponent<SkinSelectionButtonPresentor>();
        popup._buttonView._text = label;
        // Activation comes after the last field is set, and the update then lets the popup create
        // its pages and cells before a test reads them.
        root.SetActive(true);
        World.Current.Update(1f / 60f);
        return popup;
    }

    [Fact]
    public void Nine_skins_make_three_pages_and_the_popup_opens_on_the_selected_skins_page()
    {
        // Opened first and then selected, both before Build, since the popup picks its page from
        // the selected skin when it starts.
        SkinsManager.OpenSkin(8);
        SkinsManager.SelectedSkinIndex = 8;
        var popup = Build(existingToggles: 5);
        Assert.Equal(3, popup.PagesCount);
        // Four cells fill a page, so nine skins split into 4, 4 and 1; skin 8 is alone on the page
        // with index 2, as 8 / 4 = 2.
        Assert.Equal([4, 4, 1], popup.Pages.Select(p => p.Transform.ChildCount));
        Assert.Equal(2, popup._scrollSnap!.CurrentPage);
        Assert.Equal([false, false, true], popup.Pages.Select(p => p.ActiveSelf));
        // Five toggles were there for three pages, so the two extra must be gone from the list.
        Assert.Equal(3, popup._pagination!.Toggles.Count);
        Assert.Equal(8, popup.SelectedSkinIndex);
        Assert.Equal("Selected", popup._buttonView!._text!.Text);
    }

    [Fact]
    public void A_closed_skin_shows_its_price_and_the_buy_button_opens_and_wears_it_only_when_affordable()
    {
        var popup = Build(existingToggles: 0);
        var coins = Currency.Create("Coins");
        coins.Count = 250;

        // Clicking a closed skin moves the popup's selection to it but does not open it. It costs
        // 300 against 250 coins, so the buy below must leave both the skin and the balance alone.
        popup.Cells[3].GetComponent<UiButton>()!.Click();
        Assert.Equal(3, popup.SelectedSkinIndex);
        Assert.Equal("", popup._buttonView!._text!.Text);
        popup.BuyButton();
        Assert.False(SkinsManager.IsSkinOpen(3));
        Assert.Equal(250, coins.Count);

        popup.Cells[2].GetComponent<UiButton>()!.Click();
        // Skin 2 costs 200, so 250 - 200 leaves 50, and the same call also makes it the worn skin.
        popup.BuyButton();
        Assert.True(SkinsManager.IsSkinOpen(2));
        Assert.Equal((50, 2), (coins.Count, SkinsManager.SelectedSkinIndex));
        Assert.Equal("Selected", popup._buttonView._text.Text);

        // An open skin is worn by clicking it.
        popup.Cells[0].GetComponent<UiButton>()!.Click();
        Assert.Equal(0, SkinsManager.SelectedSkinIndex);
        Assert.Equal(50, coins.Count);
        // The purchase has to outlive the restart, so an open state held just in the popup would
        // fail here.
        Restart();
        Assert.True(SkinsManager.IsSkinOpen(2));
    }
}
