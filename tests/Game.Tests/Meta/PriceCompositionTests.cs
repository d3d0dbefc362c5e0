/*
 * Tests prices built from other prices, and shop items and currency lists read from JSON.
 * MetaFixture supplies a clean store, and currencies are looked up again by name wherever needed,
 * because objects with one name share one stored amount.
 */
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Rewards;
using Main.Meta.Shop.Items;
using Main.Meta.Upgrades;

namespace FarmFactory.Game.Tests.Meta;

public class PriceCompositionTests : MetaFixture
{
    // Coins 100, gems 5; each row is a list of (currency, amount) parts.
    [Theory]
    [InlineData(new[] { "Coins:60", "Coins:60" }, false)]
    [InlineData(new[] { "Coins:50", "Coins:50" }, true)]
    [InlineData(new[] { "Coins:60", "Gems:5" }, true)]
    [InlineData(new[] { "Coins:60", "Gems:5", "Gems:1" }, false)]
    [InlineData(new[] { "Coins:40", "[Coins:40,Coins:30]" }, false)]
    [InlineData(new string[0], true)]
    public void Multiple_price_sums_what_it_asks_of_each_currency(string[] parts, bool canBuy)
    {
        var coins = Currency.Create("Coins");
        Currency.Create("Gems").Count = 5;
        coins.Count = 100;
        var price = new MultiplePrice(parts.Select(Parse).ToArray());
        // Parts are summed per currency, nested ones included: 60 + 60 coins is refused against
        // 100 although either part alone is affordable, and 40 + (40 + 30) = 110 is refused too.
        Assert.Equal(canBuy, price.IsCanBuy());
        if (!canBuy) return;
        price.Buy();
        // Skips the six characters of "Coins:". Bracketed parts are not counted here, which holds
        // only because the one row with such a part is refused and has already returned.
        int coinsAsked = parts.Where(p => p.StartsWith("Coins", StringComparison.Ordinal)).Sum(p => int.Parse(p[6..], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(100 - coinsAsked, coins.Count);
    }

    /// <summary>
    /// Turns "Coins:60" into a price and "[a,b]" into a nested one by calling itself. The split is
    /// at every comma, so brackets can be only one level deep.
    /// </summary>
    static IPrice Parse(string part)
    {
        if (part.StartsWith('['))
            return new MultiplePrice(part[1..^1].Split(',').Select(Parse).ToArray());
        var (name, amount) = (part.Split(':')[0], int.Parse(part.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        return new CurrencyPrice(Currency.Create(name), amount);
    }

    [Fact]
    public void Prices_rewards_and_ladders_are_composed_in_json_with_type_markers()
    {
        // Registered before parsing so that the currency names in the JSON can be resolved.
        Resources.Register("Configs/CurrencyConfig", CurrencyConfig.Create(Currency.Create("Coins", 100), LimitedCurrency.Create("Energy", 0, 10)));
        const string json = """
            {
              "Name": "Boost",
              "IsUpgradable": true,
              "Upgrades": [
                { "_price": { "$type": "Free" }, "_reward": { "$type": "ValueUpgrade", "Value": 1 } },
                { "_price": { "$type": "MultiplePrice", "_prices": [
                    { "$type": "CurrencyPrice", "Currency": "Coins", "Count": 30 },
                    { "$type": "CurrencyPrice", "Currency": "Coins", "Count": 20 } ] },
                  "_reward": { "$type": "ValueUpgrade", "Value": 1.5 } }
              ],
              "Product": { "_price": { "$type": "Free" }, "_reward": { "$type": "ChestReward", "Rewards": [
                { "$type": "CurrencyReward", "Сurrency": "Energy", "Count": 25 } ] } }
            }
            """;
        var item = JsonRecords.FromJson<ShopItem>(json)!;
        Assert.True(item.TryBuy());
        // One purchase reaches the second upgrade, whose parts cost 30 + 20 = 50 of the 100 coins;
        // the free first upgrade takes no purchase of its own.
        Assert.Equal(50, Currency.Create("Coins").Count);
        Assert.Equal(1.5f, ((ValueUpgrade)item.CurrentUpgrade!).Value);

        item.Product.Reward!.TakeReward();
        // The reward offers 25, but Energy is limited to 10.
        Assert.Equal(10, CurrencyConfig.Instance.Find("Energy")!.Count);
        Assert.IsType<ChestReward>(item.Reward);
    }

    /// <summary>
    /// Both faults surface while the list is being read, with a message that says what to correct,
    /// rather than later when a currency is looked up.
    /// </summary>
    [Theory]
    [InlineData("""{ "UsedInGame": [ { "$type": "Gold", "Name": "X" } ] }""", "Unknown currency kind")]
    [InlineData("""{ "UsedInGame": [ { "StartCount": 3 } ] }""", "no \"Name\"")]
    public void A_broken_currency_list_names_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => JsonRecords.FromJson<CurrencyConfig>(json));
        Assert.Contains(expected, e.Message);
    }
}
