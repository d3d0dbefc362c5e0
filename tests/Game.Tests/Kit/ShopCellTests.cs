/*
 * Checks that a shop cell stays in step with an upgradable item while coins are spent through its
 * button. The test builds a ladder of prices, lays the cell out on a canvas, sets the balance and
 * runs one frame before reading anything. Pips and Price turn the cell's widgets into plain text,
 * so each step compares the balance and the display together.
 */
using System.Globalization;
using FarmFactory.Engine;
using FarmFactory.Game.Tests.Meta;
using Main.Kit;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Shop.Items;
using Main.Meta.Upgrades;

namespace FarmFactory.Game.Tests.Kit;

public sealed class ShopCellTests : MetaFixture
{
    static Currency Coins => Currency.Create("Coins");

    static ShopItem Ladder(params int[] prices)
    {
        var item = ShopItem.Create("Speed");
        item.IsUpgradable = true;
        // The second value is the entry's position, so prices 999, 40, 90 carry upgrade values 0,
        // 1, 2.
        item.Upgrades = prices.Select((p, i) => new UpgradableProduct(new CurrencyPrice(Coins, p), new ValueUpgrade(i))).ToArray();
        return item;
    }

    /// <summary>
    /// One character per pip, '#' when it has the style's lit colour.
    /// </summary>
    static string Pips(ShopCell cell) => string.Concat(cell.Pips.Select(p => p.Color == cell.Style.PipOn ? '#' : '.'));

    /// <summary>
    /// Inactive children are searched too; Single throws unless exactly one text is named "Amount".
    /// </summary>
    static string Price(ShopCell cell) => cell.BuyBack!.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == "Amount").Text;

    [Fact]
    public void Entry_zero_is_held_free_so_the_cell_sells_the_rest_in_order_up_to_max()
    {
        // Entry 0's price is never asked: a player starts with it.
        var item = Ladder(999, 40, 90);
        var canvas = UiFactory.CreateCanvas("Shop");
        var cell = ShopCell.Build(canvas.Transform, item, "Speed", default, describe: i => "level " + i.HeldUpgradeIndex.ToString(CultureInfo.InvariantCulture));
        Coins.Count = 100;
        World.Current.Update(1f / 60f);
        var buy = cell.Shop!.GetComponent<UiButton>()!;

        // Three entries give two pips, because the held entry 0 has none.
        Assert.Equal(("..", "40", "level 0", cell.Style.Buy), (Pips(cell), Price(cell), cell.Value!.Text, cell.BuyBack!.Color));
        int bought = 0;
        cell.Bought += _ => bought++;

        buy.Click();
        Assert.Equal((60, "#.", "90", "level 1", cell.Style.Off), (Coins.Count, Pips(cell), Price(cell), cell.Value.Text, cell.BuyBack.Color));
        buy.Click();                                // 60 does not pay 90
        Assert.Equal((60, 1), (Coins.Count, bought));

        Coins.Count = 90;
        buy.Click();
        Assert.Equal((0, "##", "level 2", 2), (Coins.Count, Pips(cell), cell.Value.Text, bought));
        Assert.True(cell.Max!.Object.ActiveSelf);
        Assert.Equal(0f, cell.Shop.PriceVisualizer!.Group.Alpha);
    }
}
