using System.Globalization;
using Main.Meta.Economic.Currencies;
using Main.Saving;

namespace Main.Meta.Economic.Prices;

public sealed class Free : IPrice
{
    public bool IsCanBuy() => true;

    public void Buy() { }
}

public sealed class CurrencyPrice : IPrice
{
    public Currency? Currency;
    public int Count;

    public CurrencyPrice() { }

    public CurrencyPrice(Currency currency, int count)
    {
        Currency = currency;
        Count = count;
    }

    /// <summary>What the price asks now: the count as the currency's price scale makes it.</summary>
    public int Amount => Currency?.PriceAmount(Count) ?? Count;

    // A price without a currency can't be paid.
    public bool IsCanBuy() => Currency != null && Currency.Count >= Amount;

    public void Buy()
    {
        if (Currency != null)
            Currency.Count = CurrencyMath.Subtract(Currency.Count, Amount);
    }
}

/// <summary>Open once the player has won at least <c>_requiresVictories</c> games.</summary>
public sealed class GameProgressionPrice : IPrice
{
    [System.Text.Json.Serialization.JsonInclude]
    int _requiresVictories = 4;

    public GameProgressionPrice() { }

    public GameProgressionPrice(int requiresVictories) => _requiresVictories = requiresVictories;

    /// <summary>Save key of the player's win count, kept as invariant text of a double.</summary>
    public const string WinsCountKey = "WinsCount";

    public bool IsCanBuy() => StoredWins() > _requiresVictories - 1;

    static double StoredWins() => SaveSystem.LoadCounter(WinsCountKey, 0d);

    public void Buy() { }
}

/// <summary>All-or-nothing in its test, not in its payment: <see cref="Buy"/> pays every part without asking again.</summary>
public sealed class MultiplePrice : IPrice
{
    [System.Text.Json.Serialization.JsonInclude]
    IPrice[] _prices = [];

    public MultiplePrice() { }

    public MultiplePrice(params IPrice[] prices) => _prices = prices;

    // Amounts asked of one currency by several parts are summed before the test: two prices of 60 coins
    // each must not pass with 100 coins and then be paid for less than their total.
    public bool IsCanBuy()
    {
        List<(Currency Currency, long Total)>? totals = null;
        if (!TestOthers(_prices, ref totals)) return false;
        if (totals == null) return true;
        foreach (var (currency, total) in totals)
        {
            if (currency.Count < total)
                return false;
        }
        return true;
    }

    // Tests every part that is not a currency price and sums the currency ones, nested lists included.
    static bool TestOthers(IPrice[] prices, ref List<(Currency Currency, long Total)>? totals)
    {
        foreach (var price in prices)
        {
            switch (price)
            {
                case CurrencyPrice { Currency: { } currency } cp:
                    totals ??= new List<(Currency, long)>(prices.Length);
                    int at = totals.FindIndex(t => SameAmount(t.Currency, currency));
                    if (at < 0) totals.Add((currency, cp.Count));
                    else totals[at] = (currency, totals[at].Total + cp.Count);
                    break;
                case MultiplePrice nested:
                    if (!TestOthers(nested._prices, ref totals)) return false;
                    break;
                case null:
                    break;
                default:
                    if (!price.IsCanBuy()) return false;
                    break;
            }
        }
        return true;
    }

    // Persistent currencies of one name share their stored amount; a runtime currency is only itself.
    static bool SameAmount(Currency a, Currency b) =>
        ReferenceEquals(a, b) || (a is not RuntimeCurrency && b is not RuntimeCurrency && a.Name == b.Name);

    public IReadOnlyList<IPrice> Prices => _prices;

    public void Buy()
    {
        foreach (var price in _prices)
            price?.Buy();
    }
}
