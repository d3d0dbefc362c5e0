using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta.Economic.Currencies;

public delegate void CurrencyDifferentChange(int different);

/// <summary>
/// An amount of one money kind, stored under "Currency." + the asset's name. Every read goes to the
/// store, so two assets with the same name share one amount.
/// </summary>
[JsonConverter(typeof(CurrencyJsonConverter))]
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

    /// <summary>
    /// What a game's progress makes of a reward's stated count (a reward worth a few minutes of current income,
    /// say); null pays the stated count. Set by the game for its run and cleared when it leaves.
    /// </summary>
    [JsonIgnore]
    public Func<int, int>? RewardScale { get; set; }

    /// <summary>What a game's progress makes of a price's stated count; null asks the stated count.</summary>
    [JsonIgnore]
    public Func<int, int>? PriceScale { get; set; }

    /// <summary>The amount a price stated as <paramref name="count"/> asks now.</summary>
    public int PriceAmount(int count) => PriceScale is { } scale ? Math.Max(0, scale(count)) : count;

    /// <summary>Raised after <see cref="PayReward"/> with the amount paid, so income figures can tell rewards apart.</summary>
    public event Action<int>? RewardPaid;

    /// <summary>The amount a reward stated as <paramref name="count"/> pays now (never negative).</summary>
    public int RewardAmount(int count) => Math.Max(0, RewardScale is { } scale ? scale(count) : count);

    /// <summary>Pays a reward: scaled by <see cref="RewardScale"/> unless <paramref name="scaled"/> is false. Returns the amount paid.</summary>
    public int PayReward(int count, bool scaled = true)
    {
        int amount = scaled ? RewardAmount(count) : Math.Max(0, count);
        if (amount == 0) return 0;
        Add(amount);
        RewardPaid?.Invoke(amount);
        return amount;
    }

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
    public static string Compact(int amount) => amount < 0 ? "-" + Compact(-(long)amount) : Cached(amount, s_compact, "");

    /// <summary>An income as its label shows it: "+" and the compact amount.</summary>
    public static string Income(int amount) => amount < 0 ? "+" + Compact(amount) : Cached(amount, s_income, "+");

    // Labels show the same amounts again and again (a rolling counter, the goods' prices): each shown form is made
    // once. Keyed by what is shown, so the tables stay small: 10,000 plain amounts and under 10,000 forms per suffix.
    static readonly Dictionary<int, string> s_compact = new();
    static readonly Dictionary<int, string> s_income = new();

    static string Cached(int amount, Dictionary<int, string> cache, string prefix)
    {
        int key = ShownKey(amount);
        if (!cache.TryGetValue(key, out string? text)) cache[key] = text = prefix + Compact((long)amount);
        return text;
    }

    static int ShownKey(long amount)
    {
        if (amount < 10_000) return (int)amount;
        (long unit, int suffix) = amount switch
        {
            < 1_000_000 => (1_000L, 1),
            < 1_000_000_000 => (1_000_000L, 2),
            _ => (1_000_000_000L, 3),
        };
        long whole = amount / unit;
        long tenth = whole < 100 ? amount * 10 / unit % 10 : 0;
        return suffix * 10_000 + (int)(whole * 10 + tenth);
    }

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
    /// <summary>The currency of <see cref="CurrencyConfig.UsedInGame"/> that <paramref name="text"/> names.</summary>
    public static Currency? Parse(string text) => Parse(text, CurrencyConfig.Instance.UsedInGame);

    /// <summary>
    /// An integer selects that index of the list, any other text the first currency of that name (or none).
    /// An index outside the list is refused with <see cref="ArgumentOutOfRangeException"/> naming the list's range.
    /// </summary>
    public static Currency? Parse(string text, IReadOnlyList<Currency> usedInGame)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(usedInGame);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            if (index >= 0 && index < usedInGame.Count) return usedInGame[index];
            string range = usedInGame.Count == 0 ? "the list is empty" : $"0 to {usedInGame.Count - 1}";
            throw new ArgumentOutOfRangeException(nameof(text), index, $"Currency index {index} is outside the game's currencies ({range})");
        }
        foreach (var currency in usedInGame)
        {
            if (currency != null && currency.Name == text)
                return currency;
        }
        return null;
    }
}

/// <summary>
/// The currencies of the game, the configuration asset "Configs/CurrencyConfig". A broken asset is reported once and
/// the game plays on without a list: currencies named in other assets are then made by name, with the same amounts.
/// </summary>
[DefaultsServe]
public sealed class CurrencyConfig : ObjectConfig<CurrencyConfig>
{
    [JsonInclude]
    public List<Currency> UsedInGame { get; private set; } = new();

    protected override void OnCreated()
    {
        UsedInGame ??= new List<Currency>();
        UsedInGame.RemoveAll(c => c is null);
    }

    public static CurrencyConfig Create(params Currency[] currencies)
    {
        var config = Create<CurrencyConfig>();
        config.UsedInGame.AddRange(currencies);
        return config;
    }

    public Currency? Find(string name) => UsedInGame.Find(c => c.Name == name);

    /// <summary>
    /// The currency an asset names: one registered under "Currencies/" + name, else the configuration's, else a
    /// persistent currency of that name (persistent amounts are shared by name, so it pays from the same coins).
    /// </summary>
    public static Currency Resolve(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Resources.Load<Currency>("Currencies/" + name) is { IsAlive: true } registered) return registered;
        // A name inside the list itself is read while the list loads: it stands for a currency of that name.
        if (!IsLoading(typeof(CurrencyConfig)) && HasAsset() && Instance.Find(name) is { } listed) return listed;
        return Currency.Create(name);
    }

    static bool HasAsset() =>
        Resources.Load("Configs/" + nameof(CurrencyConfig)) is CurrencyConfig || File.Exists(FileOf(typeof(CurrencyConfig)));
}

/// <summary>
/// Currencies in assets: a text names one (resolved by <see cref="CurrencyConfig.Resolve"/>); an object defines
/// one, with "$type" "Currency", "LimitedCurrency" or "RuntimeCurrency" and its name and amounts. Written as its name.
/// </summary>
public sealed class CurrencyJsonConverter : JsonConverter<Currency>
{
    public override Currency? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                string name = reader.GetString()!;
                return name.Length == 0 ? throw new JsonException("A currency name is empty") : CurrencyConfig.Resolve(name);
            case JsonTokenType.StartObject:
                return ReadDefinition(ref reader);
            default:
                throw new JsonException($"A currency is a name or an object, not {reader.TokenType}");
        }
    }

    static Currency ReadDefinition(ref Utf8JsonReader reader)
    {
        string kind = nameof(Currency), name = "", icon = "";
        int start = 0, max = int.MaxValue;
        bool hasIcon = false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string member = reader.GetString()!;
            reader.Read();
            switch (member)
            {
                case "$type": kind = reader.GetString() ?? kind; break;
                case "Name": name = reader.GetString() ?? ""; break;
                case nameof(Currency.StartCount): start = reader.GetInt32(); break;
                case nameof(LimitedCurrency.MaxCount): max = reader.GetInt32(); break;
                case nameof(Currency.ShopIcon): icon = reader.GetString() ?? ""; hasIcon = true; break;
                default: reader.Skip(); break;
            }
        }
        if (name.Length == 0) throw new JsonException("A currency definition has no \"Name\"");
        string? shopIcon = hasIcon ? icon : null;
        return kind switch
        {
            nameof(Currency) => Currency.Create(name, start, shopIcon),
            nameof(LimitedCurrency) => LimitedCurrency.Create(name, start, max, shopIcon),
            nameof(RuntimeCurrency) => RuntimeCurrency.Create(name, start, shopIcon),
            _ => throw new JsonException($"Unknown currency kind \"{kind}\" (Currency, LimitedCurrency or RuntimeCurrency)"),
        };
    }

    public override void Write(Utf8JsonWriter writer, Currency value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(value);
        writer.WriteStringValue(value.Name);
    }
}
