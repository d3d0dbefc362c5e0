/*
 * Covers the currency layer: stored, limited and in-memory amounts, their compact labels, and the
 * prices, rewards, products and parser built on them. Each test starts from reset state, a new
 * world and a registered save configuration. Tests that care about notifications pass their
 * currency through Watch, which gathers the reported changes in one list. The rest compare
 * balances, stored preferences or raised events after a purchase or reward.
 */
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic;
using Main.Meta.Economic.Currencies;
using Main.Meta.Economic.Prices;
using Main.Meta.Economic.Products;
using Main.Meta.Economic.Rewards;
using Main.Saving;
using Ostra.EventManager;
using Utils.SO.Events.Events;
using Utils.SO.Events.Listeners;

namespace FarmFactory.Game.Tests.Meta;

public class CurrencyTests : IDisposable
{
    /// <summary>
    /// Holds the differences passed to CountChanged, not the resulting balances. xUnit makes a new
    /// instance for each test case, so the list starts empty.
    /// </summary>
    readonly List<int> _changes = [];

    public CurrencyTests()
    {
        TestState.Reset();
        World.CreateNew();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
    }

    public void Dispose()
    {
        TestState.Reset();
    }

    /// <summary>
    /// Returns the currency it was given with its own type kept, so creation and subscription fit
    /// in one expression. Changes made before this call are not recorded.
    /// </summary>
    T Watch<T>(T currency) where T : Currency
    {
        currency.CountChanged += _changes.Add;
        return currency;
    }

    [Fact]
    public void Amount_starts_at_the_start_count_and_never_goes_negative()
    {
        var coins = Watch(Currency.Create("Coins", startCount: 25));
        Assert.Equal(25, coins.Count);
        // Creating a currency writes nothing; the key appears only once the amount is changed.
        Assert.False(Preferences.HasKey("Currency.Coins"));

        coins.Count += 10;
        coins.Count = -5;

        Assert.Equal(0, coins.Count);
        // The fallback of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, Preferences.GetInt("Currency.Coins", -1));
        // 25 goes to 35, then the request for -5 is held at 0, so the second reported change is
        // -35 and not -40.
        Assert.Equal([10, -35], _changes);
    }

    [Fact]
    public void Amounts_are_plain_integer_entries_so_earlier_saves_still_read()
    {
        Preferences.SetInt("Currency.Coins", 42);   // written before the save system was in between
        var coins = Currency.Create("Coins", startCount: 5);
        // The stored 42 wins over the start count of 5, which counts only while nothing is stored.
        Assert.Equal(42, coins.Count);

        coins.Count = 50;
        Assert.Equal(50, Preferences.GetInt("Currency.Coins", -1));
        Assert.Equal(50, SaveSystem.Load("Currency.Coins", 0));
        Assert.Contains("Currency.Coins", SaveSystem.GetAllKeys());
    }

    [Fact]
    public void Assets_with_one_name_share_one_stored_amount()
    {
        var a = Currency.Create("Gems", 3);
        var b = Currency.Create("Gems", 99);
        a.Count = 7;
        // Both objects use the key made from the name "Gems", so b reads the 7 written through a,
        // and its own start count of 99 has no effect.
        Assert.Equal(7, b.Count);
    }

    [Fact]
    public void Limited_currency_stops_at_its_ceiling_and_reports_what_it_took()
    {
        var energy = Watch(LimitedCurrency.Create("Energy", startCount: 95, maxCount: 100));

        new CurrencyReward(energy, 10).TakeReward();

        Assert.Equal(100, energy.Count);
        // 95 plus 10 would be 105; the ceiling of 100 lets in 5, and listeners hear that 5 rather
        // than the 10 offered.
        Assert.Equal([5], _changes);
    }

    [Fact]
    public void Income_and_payments_near_the_integer_limit_saturate_instead_of_wrapping()
    {
        var coins = Watch(Currency.Create("Coins", int.MaxValue - 5));
        coins.Add(10);
        Assert.Equal(int.MaxValue, coins.Count);
        // Only 5 of the 10 fit below the limit, so 5 is what is reported.
        Assert.Equal([5], _changes);

        new CurrencyReward(coins, int.MaxValue).TakeReward();
        Assert.Equal(int.MaxValue, coins.Count);

        // A negative price is a payment to the player; it too stops at the limit.
        new CurrencyPrice(coins, -100).Buy();
        Assert.Equal(int.MaxValue, coins.Count);
        // Negating int.MinValue does not fit in an int, so a payment that simply flipped the sign
        // would wrap. The balance must stay at the limit here too.
        new CurrencyPrice(coins, int.MinValue).Buy();
        Assert.Equal(int.MaxValue, coins.Count);

        var runtime = Watch(RuntimeCurrency.Create("Gems", int.MinValue));
        runtime.Count = int.MaxValue;
        // The true difference is 4,294,967,295, about twice what an int holds, so the reported
        // change saturates as well.
        Assert.Equal(int.MaxValue, _changes[^1]);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9,999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(99_999, "99.9K")]
    [InlineData(123_456, "123K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_250_000, "1.2M")]
    [InlineData(2_000_000_000, "2B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-12_345, "-12.3K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void Large_amounts_show_compactly_and_never_rounded_up(int amount, string expected) =>
        Assert.Equal(expected, CurrencyFormat.Compact(amount));

    [Fact]
    public void Every_amount_gets_its_own_label_and_never_one_of_a_neighbour_shown_before()
    {
        // Labels are kept per shown form: a sweep across the suffixes checks each text against its own amount.
        for (long a = 0; a <= int.MaxValue; a += a < 200_000 ? 7 : a < 20_000_000 ? 9_973 : 9_999_991)
        {
            int amount = (int)a;
            string text = CurrencyFormat.Compact(amount);
            Assert.Equal("+" + text, CurrencyFormat.Income(amount));
            if (amount < 10_000)
            {
                Assert.Equal(amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), text);
                continue;
            }
            // Reads the label back into the span of amounts it may stand for. 12,345 shows as
            // "12.3K": unit 1,000, shown 12,300, last digit worth 100, so the amount must lie from
            // 12,300 to 12,399. A label rounded up, or one kept from a neighbouring amount, falls
            // outside.
            double unit = text[^1] switch { 'K' => 1e3, 'M' => 1e6, _ => 1e9 };
            // Rounding removes the binary fraction error left by multiplying a parsed decimal such
            // as 12.3 by the unit.
            double shown = Math.Round(double.Parse(text[..^1], System.Globalization.CultureInfo.InvariantCulture) * unit);
            double digit = text.Contains('.') ? unit / 10 : unit;
            Assert.InRange(amount, shown, shown + digit - 1);
        }
    }

    [Fact]
    public void Runtime_currency_lives_in_memory_without_clamping()
    {
        var tokens = Watch(RuntimeCurrency.Create("Tokens", startCount: 4));
        tokens.Count -= 10;

        Assert.Equal(-6, tokens.Count);
        // The whole change of -10 is reported because the amount may go to -6.
        Assert.Equal([-10], _changes);
        Assert.False(Preferences.HasKey("Currency.Tokens"));
    }

    [Fact]
    public void An_unchecked_currency_price_leaves_the_amount_at_zero()
    {
        var coins = Currency.Create("Coins", 30);
        var price = new CurrencyPrice(coins, 50);

        Assert.False(price.IsCanBuy());
        // Buy does not repeat the check that just failed: it takes 50 from 30 and the currency's
        // own floor stops the balance at 0.
        price.Buy();
        Assert.Equal(0, coins.Count);
    }

    [Fact]
    public void Multiple_price_tests_every_part_and_pays_every_part()
    {
        var coins = Currency.Create("Coins", 30);
        var gems = Currency.Create("Gems", 2);

        // A price with no parts can be paid.
        Assert.True(new MultiplePrice().IsCanBuy());
        var both = new MultiplePrice(new CurrencyPrice(coins, 20), new CurrencyPrice(gems, 5));
        Assert.False(both.IsCanBuy());

        both.Buy();
        // The parts are paid independently: coins go from 30 to 10, and gems, 3 short, stop at 0.
        Assert.Equal((10, 0), (coins.Count, gems.Count));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("3", false)]
    [InlineData("3.5", true)]      // the count is a double: anything above one less than required
    [InlineData("4", true)]
    [InlineData("12", true)]
    public void Progression_price_opens_from_the_fourth_stored_win(string? wins, bool canBuy)
    {
        // The null case leaves the key unset, which must count as too few wins.
        if (wins != null)
            Preferences.SetString("WinsCount", wins);
        Assert.Equal(canBuy, new GameProgressionPrice().IsCanBuy());
    }

    [Fact]
    public void Try_buy_pays_then_rewards_and_refuses_when_short()
    {
        var coins = Currency.Create("Coins", 25);
        var gems = Currency.Create("Gems", 0);
        var events = new List<string>();
        EventManager.Add("ChestOpened", () => events.Add("ChestOpened"));
        var product = new Product(new CurrencyPrice(coins, 20),
            new ChestReward(new CurrencyReward(gems, 3), new CustomEventReward("ChestOpened")));

        Assert.True(product.TryBuy());
        // The first purchase leaves 5 coins of 25, less than the price of 20, so the second takes
        // nothing and gives no second reward.
        Assert.False(product.TryBuy());

        Assert.Equal((5, 3), (coins.Count, gems.Count));
        Assert.Equal(["ChestOpened"], events);
        // A product made without a price gets Free, so buying it succeeds.
        Assert.IsType<Free>(new Product().Price);
        Assert.True(new Product().TryBuy());
    }

    /// <summary>
    /// Keeps the values it is sent in order, so a test can check both what was raised and how
    /// often.
    /// </summary>
    sealed class Received<T> : IGameEventListener<T>
    {
        public readonly List<T> Items = [];
        public void OnEventInvoked(T item) => Items.Add(item);
    }

    [Fact]
    public void Event_rewards_raise_their_asset_events()
    {
        var bonus = DataAsset.Create<IntEvent>();
        bonus._value = 7;
        var opened = DataAsset.Create<VoidEvent>();
        var ints = new Received<int>();
        var voids = new Received<Utils.SO.Events.Void>();
        bonus.RegisterListener(ints);
        opened.RegisterListener(voids);

        // The last reward has no event attached; taking it must neither throw nor raise anything.
        new ChestReward(new IntEventReward(bonus), new VoidEventReward(opened), new IntEventReward()).TakeReward();

        Assert.Equal([7], ints.Items);
        Assert.Single(voids.Items);
    }

    [Fact]
    public void Mono_product_callbacks_follow_the_price()
    {
        var coins = Currency.Create("Coins", 10);
        var gems = Currency.Create("Gems", 0);
        var product = new SceneObject("Shop").AddComponent<MonoProduct>();
        product.Product = new Product(new CurrencyPrice(coins, 15), new CurrencyReward(gems, 1));
        var calls = new List<string>();
        product.Events.Buy += () => calls.Add("buy");
        product.Events.CanBuy += () => calls.Add("can");
        product.Events.CannotBuy += () => calls.Add("cannot");

        product.Buy();
        // A refused Buy is silent: the "cannot" callback belongs to CanBuy, not to a failed
        // purchase.
        Assert.Empty(calls);
        Assert.Equal((10, 0), (coins.Count, gems.Count));

        Assert.False(product.CanBuy());
        coins.Count = 15;
        Assert.True(product.CanBuy());
        product.Buy();

        // One entry from each CanBuy call and one from the purchase that succeeded; that Buy adds
        // no extra "can".
        Assert.Equal(["cannot", "can", "buy"], calls);
        Assert.Equal((0, 1), (coins.Count, gems.Count));
    }

    [Theory]
    [InlineData("1", "Gems")]
    [InlineData("Coins", "Coins")]
    [InlineData("Stars", null)]
    public void Parser_takes_an_index_or_a_name(string text, string? expected)
    {
        Currency[] used = [Currency.Create("Coins"), Currency.Create("Gems")];
        // Text that is a number is taken as a zero-based index, so "1" is Gems; other text is
        // matched by name, and an unknown name gives null rather than an exception.
        Assert.Equal(expected, CurrencyParser.Parse(text, used)?.Name);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("-1")]
    public void Parser_refuses_an_index_outside_the_list_naming_its_range(string text)
    {
        Currency[] used = [Currency.Create("Coins"), Currency.Create("Gems")];
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => CurrencyParser.Parse(text, used));
        Assert.Contains("0 to 1", e.Message);
    }
}
