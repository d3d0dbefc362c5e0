using System.Globalization;
using System.Text.Json.Serialization;
using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta.Economic.Currencies;

public delegate void CurrencyDifferentChange(int different);

/// <summary>
/// An amount of one money kind, stored under "Currency." + the asset's name. Every read goes to the
/// store, so two assets with the same name share one amount.
/// </summary>
public class Currency : DataAsset
{
    public event CurrencyDifferentChange? CountChanged;

    [JsonInclude]
    public int StartCount { get; private set; }

    /// <summary>Resource path of the icon that shop and price views show.</summary>
    [JsonInclude]
    public string? ShopIcon { get; private set; }

    // Counters read the count every frame: build the key once per name, not once per read.
    string? _prefsKey;
    string? _prefsKeyName;

    protected string PrefsKey
    {
        get
        {
            if (_prefsKey == null || !ReferenceEquals(_prefsKeyName, Name))
            {
                _prefsKeyName = Name;
                _prefsKey = "Currency." + Name;
            }
            return _prefsKey;
        }
    }

    public virtual int Count
    {
        get => CurrencyStorage.Load(PrefsKey, StartCount);
        set
        {
            int old = Count;
            if (value < 0)
                value = 0;
            CurrencyStorage.Save(PrefsKey, value);
            CountChanged?.Invoke(CurrencyMath.Add(value, -(long)old));
        }
    }

    /// <summary>Adds (or with a negative amount takes) coins; the amount stops at the integer limit instead of wrapping.</summary>
    public void Add(int amount) => Count = CurrencyMath.Add(Count, amount);

    /// <summary>A persistent currency asset, as content code authors it.</summary>
    public static Currency Create(string name, int startCount = 0, string? shopIcon = null) =>
        Configure(Create<Currency>(name), startCount, shopIcon);

    protected static T Configure<T>(T currency, int startCount, string? shopIcon) where T : Currency
    {
        currency.StartCount = startCount;
        currency.ShopIcon = shopIcon;
        return currency;
    }

    protected void InvokeCountChangeEvent(int different) => CountChanged?.Invoke(different);
}

/// <summary>A persistent currency that never holds more than <see cref="MaxCount"/>.</summary>
public class LimitedCurrency : Currency
{
    [JsonInclude]
    public int MaxCount { get; private set; }

    public override int Count
    {
        get => base.Count;
        set => base.Count = Math.Min(value, MaxCount);
    }

    public static LimitedCurrency Create(string name, int startCount, int maxCount, string? shopIcon = null)
    {
        var currency = Configure(Create<LimitedCurrency>(name), startCount, shopIcon);
        currency.MaxCount = maxCount;
        return currency;
    }
}

/// <summary>An amount that lives in memory for the run and is never saved or clamped.</summary>
public class RuntimeCurrency : Currency
{
    int? _count;

    public override int Count
    {
        get => _count ??= StartCount;
        set
        {
            int old = _count ??= StartCount;
            _count = value;
            InvokeCountChangeEvent(CurrencyMath.Add(value, -(long)old));
        }
    }

    public static new RuntimeCurrency Create(string name, int startCount = 0, string? shopIcon = null) =>
        Configure(Create<RuntimeCurrency>(name), startCount, shopIcon);
}

/// <summary>Amount arithmetic that saturates at the integer limits: a rich player's next income never wraps to nothing.</summary>
public static class CurrencyMath
{
    public static int Add(int amount, long delta) => (int)Math.Clamp(amount + delta, int.MinValue, int.MaxValue);

    public static int Subtract(int amount, int delta) => Add(amount, -(long)delta);
}

/// <summary>
/// Amounts as a player reads them: grouped digits below ten thousand, then 12.3K, 4.5M, 2.1B. Digits are cut,
/// never rounded up, so a label never shows more than there is.
/// </summary>
public static class CurrencyFormat
{
    public static string Compact(int amount) => amount < 0 ? "-" + Compact(-(long)amount) : Compact((long)amount);

    static string Compact(long amount)
    {
        if (amount < 10_000) return amount.ToString("N0", CultureInfo.InvariantCulture);
        (long unit, string suffix) = amount switch
        {
            < 1_000_000 => (1_000L, "K"),
            < 1_000_000_000 => (1_000_000L, "M"),
            < 1_000_000_000_000 => (1_000_000_000L, "B"),
            _ => (1_000_000_000_000L, "T"),
        };
        long whole = amount / unit;
        // One decimal while it still fits in three digits: 12.3K, 123K.
        if (whole < 100)
        {
            long tenth = amount * 10 / unit % 10;
            if (tenth != 0)
                return whole.ToString(CultureInfo.InvariantCulture) + "." + tenth.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return whole.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}

/// <summary>
/// Where persistent currencies keep their amounts: integer entries of the save system under the currency's key.
/// The save system keeps ints as plain integer preferences, so amounts stored before it was in between read unchanged.
/// </summary>
public static class CurrencyStorage
{
    public static int Load(string key, int defaultValue) => SaveSystem.Load<int>(key, defaultValue);

    public static void Save(string key, int value) => SaveSystem.Save<int>(key, value);
}

/// <summary>Turns a console argument into a currency: an index into the game's list, or an asset name.</summary>
public static class CurrencyParser
{
    public static Currency? Parse(string text, IReadOnlyList<Currency> usedInGame)
    {
        ArgumentNullException.ThrowIfNull(usedInGame);
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int index))
            return index >= 0 && index < usedInGame.Count ? usedInGame[index] : null;
        foreach (var currency in usedInGame)
        {
            if (currency.Name == text)
                return currency;
        }
        return null;
    }
}
