/*
 * Tests how shop cells react to clicks and how the selection moves between them. Cell assembles a
 * list entry by hand and adds it to the selection context, and Item makes a product that costs
 * coins and pays one gem. The first world update lets the context and cells settle on their
 * starting state, so the tests run one before they look or click. Results are read from the coin
 * and gem balances, the context's PreviewSelected and the selected skin index.
 */
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Meta;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Economic.Rewards;
using Main.Meta.Shop.Items;
using Main.Meta.Shop.Selectors;
using Main.Meta.Skins;
using Main.UI.Economic;
using Main.UI.Main;
using Main.UI.Shop;
using Main.UI.Shop.PriceVisuals;
using ShopContext = Main.UI.Shop.SelectionContext;

namespace FarmFactory.Game.Tests.Ui;

public class ShopListTests : MetaFixture
{
    protected override void Register()
    {
        base.Register();
        // A is at index 0 and B at index 1, so a selected index of 1 in the tests means that B was
        // chosen.
        Resources.Register("Configs/SkinsConfig", SkinsConfig.Create(0, SkinData.Create("A"), SkinData.Create("B")));
    }

    /// <summary>
    /// Looks the currency up by name on each use; the tests rely on this reaching the same balance
    /// that the item's price is taken from.
    /// </summary>
    static Currency Coins => Currency.Create("Coins");

    (ShopItemUI Cell, UiText Price) Cell(ShopContext context, ShopItem item)
    {
        // Returns the price label along with the cell, because the tests check its text and
        // colour, which the currency view writes.
        var o = new SceneObject("Cell " + item.Name);
        o.Transform.SetParent(context.Transform, false);
        o.AddComponent<UiButton>();
        var price = new SceneObject("Price");
        price.Transform.SetParent(o.Transform, false);
        var priceUi = price.AddComponent<PriceUI>();
        var label = price.AddComponent<UiText>();
        var currencyView = price.AddComponent<CurrencyPriceVisualizer>();
        currencyView._text = label;
        priceUi._prices = [currencyView];
        var highlight = new SceneObject("Highlight");
        highlight.Transform.SetParent(o.Transform, false);
        var cell = o.AddComponent<ShopItemUI>();
        cell.Item = item;
        cell.SelectContext = context;
        cell.PriceVisualizer = priceUi;
        cell.Selection = highlight.AddComponent<UIBehaviour>();
        context.Context.Add(cell);
        return (cell, label);
    }

    static ShopItem Item(string name, bool unlockable, int cost, string? skin = null)
    {
        var item = ShopItem.Create(name);
        item.IsUnlockable = unlockable;
        // The reward is in another currency than the price, so a purchase shows up as a gem and
        // can't be hidden by the change in coins.
        item.Product = new Product(new CurrencyPrice(Coins, cost), new CurrencyReward(Currency.Create("Gems"), 1));
        // Without a skin the item gets no selection action, so selecting it leaves the skin index
        // alone.
        if (skin != null) item.Selected = new SkinSelect { Skin = SkinsManager.Config.FindSkin(skin) };
        return item;
    }

    // Clicking a cell: a locked item is previewed (selected, nothing paid), an unlocked one is bought when affordable.
    [Theory]
    [InlineData(true, 50, 100, false, true, 50)]
    [InlineData(true, 500, 100, false, true, 500)]
    [InlineData(false, 50, 100, false, false, 50)]
    [InlineData(false, 500, 100, true, false, 400)]
    public void Clicking_a_cell_previews_a_locked_item_and_buys_an_unlocked_affordable_one(bool locked, int coins, int cost, bool bought, bool selected, int left)
    {
        var context = new SceneObject("Shop").AddComponent<ShopContext>();
        var (cell, price) = Cell(context, Item("Hat", locked, cost, skin: "B"));
        Coins.Count = coins;
        World.Current.Update(1f / 60f);

        // A locked item hides its price by alpha. On an unlocked one the label is white when the
        // coins suffice and red when they don't.
        Assert.Equal(locked ? 0f : 1f, cell.PriceVisualizer!.Group.Alpha);
        if (!locked) Assert.Equal(coins >= cost ? Color.White : new Color(1f, 0f, 0f, 1f), price.Color);

        cell.GetComponent<UiButton>()!.Click();
        Assert.Equal(left, Coins.Count);
        Assert.Equal(bought ? 1 : 0, Currency.Create("Gems").Count);
        // Buying does not select: the affordable purchase goes from 500 to 400 coins and leaves
        // the preview on something other than this cell.
        Assert.Equal(selected, context.PreviewSelected == cell);
        // Only a preview puts on the item's skin B, index 1; otherwise the index stays at 0.
        Assert.Equal(selected ? 1 : 0, SkinsManager.SelectedSkinIndex);
        if (bought) Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), price.Text);
    }

    [Fact]
    public void The_list_starts_on_the_selected_item_and_moving_the_selection_deselects_the_old_one()
    {
        var context = new SceneObject("Shop").AddComponent<ShopContext>();
        var a = Cell(context, Item("A", true, 10, skin: "A")).Cell;
        var b = Cell(context, Item("B", true, 10, skin: "B")).Cell;
        World.Current.Update(1f / 60f);
        // Nobody has clicked yet: A is picked because its skin is the one at the current index 0.
        Assert.Same(a, context.PreviewSelected);
        Assert.Equal((1f, 0f), (a.Selection!.Group.Alpha, b.Selection!.Group.Alpha));

        b.Select();
        // Both highlights are compared together, so a cell that lights up without the other going
        // dark fails the test.
        Assert.Equal((0f, 1f), (a.Selection.Group.Alpha, b.Selection.Group.Alpha));
        Assert.Equal(1, SkinsManager.SelectedSkinIndex);
    }
}
