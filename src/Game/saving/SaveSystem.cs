using System.Globalization;
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;

namespace Main.Saving;

/// <summary>A storage back-end of the save system.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(PlayerPrefsSavingType), nameof(PlayerPrefsSavingType))]
public interface ISavingType
{
    void Save<T>(string key, T value);
    T Load<T>(string key, T defaultValue);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    string LoadRaw(string key);
    void SaveRaw(string key, string value);
    IEnumerable<string> GetAllKeys();
}

[DefaultsServe]
public sealed class SaveConfig : ObjectConfig<SaveConfig>
{
    /// <summary>The back-end that <see cref="SaveSystem"/> forwards to; the asset names its class.</summary>
    [JsonInclude]
    public ISavingType SavingBackend { get; private set; } = new PlayerPrefsSavingType();

    // The only back-end there is serves when the asset names none: saving must not stop over it.
    protected override void OnCreated()
    {
        if (SavingBackend is not null) return;
        Log.Error($"Configuration asset {AssetDescription} names no saving back-end (SavingBackend is null); using {nameof(PlayerPrefsSavingType)}");
        SavingBackend = new PlayerPrefsSavingType();
    }
}

/// <summary>Typed values under string keys, forwarded to the back-end that <see cref="SaveConfig"/> names.</summary>
public static class SaveSystem
{
    static ISavingType Backend =>
        SaveConfig.Instance.SavingBackend
        ?? throw new InvalidOperationException("SaveConfig names no saving back-end (SavingBackend is null)");

    public static T Load<T>(string key, T defaultValue) => Backend.Load(key, defaultValue);
    public static void Save<T>(string key, T value) => Backend.Save(key, value);
    public static bool HasKey(string key) => Backend.HasKey(key);
    public static void DeleteKey(string key) => Backend.DeleteKey(key);
    public static void DeleteAll() => Backend.DeleteAll();
    public static IEnumerable<string> GetAllKeys() => Backend.GetAllKeys();
    public static string LoadRaw(string key) => Backend.LoadRaw(key);
    public static void SaveRaw(string key, string value) => Backend.SaveRaw(key, value);

    /// <summary>The largest count <see cref="LoadCounter"/> accepts.</summary>
    public const double MaxCounter = int.MaxValue;

    /// <summary>
    /// A count kept as invariant text ("PlaysCount"): a number from 0 to <see cref="MaxCounter"/> (a double, so a
    /// fraction reads as it is). A stored value that is no such number ("NaN", "1e39", "-3", "seven") reads as the
    /// default, with one warning; the stored text stays until the owner saves anew.
    /// </summary>
    public static double LoadCounter(string key, double defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        // Raw, so a count that a hand-edited save holds as a JSON number still reads as that number.
        string text = LoadRaw(key);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            && v >= 0 && v <= MaxCounter)
            return v;
        WarnOnce(key, $"Saved value \"{key}\" ({LogText.Quote(text)}) is not a count from 0 to {MaxCounter}; using {defaultValue.ToString(CultureInfo.InvariantCulture)} instead");
        return defaultValue;
    }

    // The keys warned about, per store: a new store (a new run, another game's save) warns afresh.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IPreferences, HashSet<string>> s_warned = new();

    /// <summary>
    /// Logs a warning about a saved value once per key and store: readers such as counters ask every frame.
    /// </summary>
    public static void WarnOnce(string key, string message)
    {
        var keys = s_warned.GetValue(Preferences.Store, _ => new HashSet<string>(StringComparer.Ordinal));
        if (keys.Add(key)) Log.Warning(message);
    }
}

/// <summary>
/// Back-end over the preferences store. Besides the values it keeps an index so every key it ever saved can be
/// listed: "ss.keysCount" slots, slot n's key under "ss.n", and each key's slot under "ss i." + key (-1 once deleted).
/// </summary>
public sealed class PlayerPrefsSavingType : ISavingType
{
    public const string NUMBERS_COUNTER_KEY = "ss.keysCount";
    const string SlotPrefix = "ss.";
    const string KeyIndexPrefix = "ss i.";
    const int Deleted = -1;

    static int? _counts;
    // The cache belongs to one store; a replaced store (new run, tests) is read afresh.
    static IPreferences? _countsStore;

    static int Count
    {
        get
        {
            if (_counts is not { } c || !ReferenceEquals(_countsStore, Preferences.Store))
            {
                _countsStore = Preferences.Store;
                c = Preferences.GetInt(NUMBERS_COUNTER_KEY, 0);
                _counts = c;
            }
            return c;
        }
        set
        {
            _countsStore = Preferences.Store;
            _counts = value;
            Preferences.SetInt(NUMBERS_COUNTER_KEY, value);
        }
    }

    static string SlotKey(int slot) => SlotPrefix + slot.ToString(CultureInfo.InvariantCulture);

    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (value)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, f); break;
            case string s: Preferences.SetString(key, s); break;
            case IPreferenceText t: Preferences.SetText(key, t); break;
            default: Preferences.SetString(key, JsonRecords.ToJson(value)); break;
        }
        Register(key);
    }

    // A key that was deleted and is saved again takes a new slot, so the listing shows it again; the slot
    // number under "ss i." + key tells which slot is the live one.
    static void Register(string key)
    {
        string indexKey = IndexKey(key);
        if (Preferences.HasKey(indexKey) && Preferences.GetInt(indexKey, Deleted) != Deleted) return;
        int slot = Count;
        // A count the game never wrote (negative, or at the integer limit) would wrap: the value is saved, only
        // the listing leaves it out.
        if (slot is < 0 or int.MaxValue)
        {
            SaveSystem.WarnOnce(NUMBERS_COUNTER_KEY, $"Saved value \"{NUMBERS_COUNTER_KEY}\" ({slot}) cannot count another key; new keys are saved but not listed");
            return;
        }
        Count = slot + 1;
        Preferences.SetInt(indexKey, slot);
        Preferences.SetString(SlotKey(slot), key);
    }

    // Every save checks the key's index entry: its name is made once per key, not once per save.
    static readonly Dictionary<string, string> s_indexKeys = new(StringComparer.Ordinal);

    static string IndexKey(string key)
    {
        if (!s_indexKeys.TryGetValue(key, out string? indexKey)) s_indexKeys[key] = indexKey = KeyIndexPrefix + key;
        return indexKey;
    }

    public T Load<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (typeof(T) == typeof(int))
        {
            int d = (int)(object)defaultValue!;
            int v = Preferences.GetInt(key, d);
            // A default answer is checked with a second default: only a stored entry of another kind gives both back.
            if (v == d && Preferences.GetInt(key, ~d) != d && Preferences.HasKey(key)) WarnWrongKind(key, "a whole number");
            return (T)(object)v;
        }
        if (typeof(T) == typeof(float))
        {
            float d = (float)(object)defaultValue!;
            float v = Preferences.GetFloat(key, d);
            float other = d == 0f ? 1f : 0f;
            if (BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits(d)
                && Preferences.GetFloat(key, other) == other && Preferences.HasKey(key))
                WarnWrongKind(key, "a number");
            return (T)(object)v;
        }
        if (typeof(T) == typeof(string))
        {
            string d = (string)(object)defaultValue!;
            string v = Preferences.GetString(key, d);
            if (ReferenceEquals(v, d) && ReferenceEquals(Preferences.GetString(key, NotStored), NotStored) && Preferences.HasKey(key))
                WarnWrongKind(key, "a text");
            return (T)(object)v;
        }

        string text = Preferences.GetString(key, NotStored);
        if (ReferenceEquals(text, NotStored))
        {
            if (Preferences.HasKey(key)) WarnWrongKind(key, $"a {typeof(T).Name} record");
            return defaultValue;
        }
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            return JsonRecords.FromJson<T>(text)!;
        }
        catch (FormatException)
        {
            // The stored text is left as it is until the owner saves anew, so nothing is lost by reading the default.
            WarnWrongKind(key, $"a {typeof(T).Name}");
            return defaultValue;
        }
    }

    // A fresh instance: no stored text can be this very object.
    static readonly string NotStored = new('\0', 1);

    static void WarnWrongKind(string key, string expected) =>
        SaveSystem.WarnOnce(key, $"Saved value \"{key}\" is not {expected}; using the default instead");

    public bool HasKey(string key) => Preferences.HasKey(key);

    public void DeleteKey(string key)
    {
        Preferences.DeleteKey(key);
        Preferences.SetInt(IndexKey(key), Deleted);
    }

    public void DeleteAll()
    {
        Preferences.DeleteAll();
        _countsStore = Preferences.Store;
        _counts = 0;
    }

    public IEnumerable<string> GetAllKeys()
    {
        for (int n = 0; n < Count; n++)
        {
            string k = Preferences.GetString(SlotKey(n), "");
            // Only the slot that the key's index entry names is live (earlier slots of a re-saved key are not).
            if (Preferences.GetInt(KeyIndexPrefix + k, Deleted) == n) yield return k;
        }
    }

    // Numbers are read and written in the invariant culture: a save made under one locale reads the same under another.
    const NumberStyles IntegerStyle = NumberStyles.AllowLeadingSign;
    const NumberStyles FloatStyle = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public void SaveRaw(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (int.TryParse(value, IntegerStyle, CultureInfo.InvariantCulture, out int i)) Preferences.SetInt(key, i);
        else if (float.TryParse(value, FloatStyle, CultureInfo.InvariantCulture, out float f)) Preferences.SetFloat(key, f);
        else Preferences.SetString(key, value);
    }

    public string LoadRaw(string key)
    {
        int a = Preferences.GetInt(key, -1);
        int b = Preferences.GetInt(key, -2);
        if (a != -1 || b != -2) return (a != -1 ? a : b).ToString(CultureInfo.InvariantCulture);
        float c = Preferences.GetFloat(key, -1f);
        float d = Preferences.GetFloat(key, -2f);
        if (c != -1f) return c.ToString(CultureInfo.InvariantCulture);
        if (d != -2f) return d.ToString(CultureInfo.InvariantCulture);
        return Preferences.GetString(key, "");
    }
}
