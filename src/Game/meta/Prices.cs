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

    // A price without a currency can't be paid.
    public bool IsCanBuy() => Currency != null && Currency.Count >= Count;

    public void Buy()
    {
        if (Currency != null)
            Currency.Count = CurrencyMath.Subtract(Currency.Count, Count);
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

    static double StoredWins() =>
        double.TryParse(SaveSystem.Load<string>(WinsCountKey, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out double wins) ? wins : 0d;

    public void Buy() { }
}

/// <summary>All-or-nothing in its test, not in its payment: <see cref="Buy"/> pays every part without asking again.</summary>
public sealed class MultiplePrice : IPrice
{
    [System.Text.Json.Serialization.JsonInclude]
    IPrice[] _prices = [];

    public MultiplePrice() { }

    public MultiplePrice(params IPrice[] prices) => _prices = prices;

    public bool IsCanBuy()
    {
        foreach (var price in _prices)
        {
            if (!price.IsCanBuy())
                return false;
        }
        return true;
    }

    public void Buy()
    {
        foreach (var price in _prices)
            price.Buy();
    }
}
