using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Saving;

namespace Main.Meta.Analytics;

public enum TrackingVariableType
{
    /// <summary>
    /// Zero is also the default of a new record, so a key that has only been bound reads as a
    /// whole-number variable with all figures 0.
    /// </summary>
    Int = 0,
    Float = 1,
}

public enum TrackingType
{
    Max = 0,
    Current = 1,
    Added = 2,
    Reduced = 3,
}

/// <summary>The four figures of one tracked variable, in whole numbers or in floats as <see cref="Type"/> says.</summary>
public struct VariableData
{
    /// <summary>
    /// The int and float figures are separate sets. An update touches only the set of its own type
    /// and switches Type to it, so a key updated first as int and then as float keeps its old int
    /// figures, but the properties below no longer read them.
    /// </summary>
    public string Key;
    public TrackingVariableType Type;
    public int MaxIntValue;
    public int CurrentIntValue;
    public int AddIntValue;
    public int ReducedIntValue;
    public float MaxFloatValue;
    public float CurrentFloatValue;
    public float AddFloatValue;
    public float ReducedFloatValue;

    /// <summary>
    /// Not saved, because it is only a view of the stored fields chosen by Type. Reading an int
    /// figure as float is exact only up to 16,777,216; 16,777,217 reads as 16,777,216.
    /// </summary>
    [JsonIgnore]
    public float MaxValue
    {
        readonly get => Type switch { TrackingVariableType.Float => MaxFloatValue, TrackingVariableType.Int => MaxIntValue, _ => throw BadType() };
        // For an int variable the cast drops the fraction towards zero, so 2.9 is stored as 2.
        set { if (IsFloat()) MaxFloatValue = value; else MaxIntValue = (int)value; }
    }

    [JsonIgnore]
    public float CurrentValue
    {
        readonly get => Type switch { TrackingVariableType.Float => CurrentFloatValue, TrackingVariableType.Int => CurrentIntValue, _ => throw BadType() };
        set { if (IsFloat()) CurrentFloatValue = value; else CurrentIntValue = (int)value; }
    }

    [JsonIgnore]
    public float AddValue
    {
        readonly get => Type switch { TrackingVariableType.Float => AddFloatValue, TrackingVariableType.Int => AddIntValue, _ => throw BadType() };
        set { if (IsFloat()) AddFloatValue = value; else AddIntValue = (int)value; }
    }

    [JsonIgnore]
    public float ReducedValue
    {
        readonly get => Type switch { TrackingVariableType.Float => ReducedFloatValue, TrackingVariableType.Int => ReducedIntValue, _ => throw BadType() };
        set { if (IsFloat()) ReducedFloatValue = value; else ReducedIntValue = (int)value; }
    }

    public readonly float GetValue(TrackingType trackingType) => trackingType switch
    {
        TrackingType.Max => MaxValue,
        TrackingType.Current => CurrentValue,
        TrackingType.Added => AddValue,
        TrackingType.Reduced => ReducedValue,
        _ => throw new ArgumentOutOfRangeException(nameof(trackingType), trackingType, null),
    };

    /// <summary>
    /// The setters go through here so that an unknown Type throws before a field is written, as it
    /// does in the getters.
    /// </summary>
    readonly bool IsFloat() => Type switch
    {
        TrackingVariableType.Float => true,
        TrackingVariableType.Int => false,
        _ => throw BadType(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that the switch expressions can use it in a
    /// throw arm.
    /// </summary>
    readonly ArgumentOutOfRangeException BadType() =>
        new(nameof(Type), Type, $"Tracked variable \"{Key}\" has an unknown type {(int)Type}");
}

/// <summary>A tracked variable named in designer data.</summary>
public sealed class TrackingVariable
{
    public string Key = "";

    public TrackingVariable() { }

    public TrackingVariable(string key) => Key = key;

    /// <summary>
    /// Looks first without creating anything. If there is no record, BindKey creates one, which
    /// also queues it for saving and raises DataChange, and the second lookup finds it in the
    /// cache. With tracking off both lookups fail and the result is a default struct whose Key is
    /// null.
    /// </summary>
    public VariableData GetData()
    {
        if (VariableTracker.TryGetData(Key, out var data)) return data;
        VariableTracker.BindKey(Key);
        VariableTracker.TryGetData(Key, out data);
        return data;
    }
}

/// <summary>Marks a constant that holds a tracker key.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TrackableAttribute : Attribute
{
    public string CustomName { get; }

    public TrackableAttribute(string key) => CustomName = key;
}

/// <summary>The tracker's switches, the configuration asset "Configs/AnalyticsConfig". A missing asset tracks with auto-save.</summary>
[DefaultsServe]
public sealed class AnalyticsConfig : ObjectConfig<AnalyticsConfig>
{
    [JsonInclude]
    public bool EnableVariableTracking { get; private set; } = true;

    [JsonInclude] bool _isAutoSave = true;

    /// <summary>
    /// Off whenever tracking is off, whatever the asset says about auto-save.
    /// </summary>
    public bool IsAutoSave => EnableVariableTracking && _isAutoSave;

    public static AnalyticsConfig Create(bool enableVariableTracking = true, bool isAutoSave = true)
    {
        var config = Create<AnalyticsConfig>();
        config.EnableVariableTracking = enableVariableTracking;
        config._isAutoSave = isAutoSave;
        return config;
    }
}

public static class AnalyticsExtensions
{
    /// <summary>
    /// Builds the key from the full type name, such as
    /// "Main.Meta.Analytics.Example.TrackMaxScoreExample.Score". The key is part of the save's
    /// name, so renaming or moving the type or the member starts a new record and leaves the old
    /// figures behind.
    /// </summary>
    public static string GetMemberKey<T>(string nameOfVariable) => typeof(T).FullName + "." + nameOfVariable;

    /// <summary>
    /// The argument only lets the compiler infer T. The key follows its declared type, not its
    /// runtime type, and null is accepted.
    /// </summary>
    public static string GetMemberKey<T>(T variable, string nameOfVariable) => GetMemberKey<T>(nameOfVariable);
}

/// <summary>
/// Persistent statistics of named variables: the highest value, the current one, the sum of the increases and of the
/// decreases. Records are saved under "Analytics." + key; changed ones wait in a queue until <see cref="SaveAllDirty"/>,
/// which auto-save runs on every change. Without auto-save the queue is written when a scene is replaced and when the
/// game quits (<see cref="AttachTo"/>), so no change is lost.
/// </summary>
public static class VariableTracker
{
    public const string PREFS_KEY = "Analytics.";

    // The change source and the tracker's callback on it. A source handed over by reference cannot be kept, so its
    // callback also checks that it is still the key's binding: after EndTrack it reports nothing.
    abstract class Binding(Action? detach)
    {
        public void Detach() => detach?.Invoke();
    }

    sealed class IntEventData(Action<int> action, Action? detach) : Binding(detach)
    {
        public Action<int> Action { get; } = action;
    }

    sealed class FloatEventData(Action<float> action, Action? detach) : Binding(detach)
    {
        public Action<float> Action { get; } = action;
    }

    static readonly Dictionary<string, Binding> _tracking = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the latest record per key, so several changes to one variable before a save cost a
    /// single write.
    /// </summary>
    static readonly Dictionary<string, VariableData> _saveQueue = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled as keys are first used in the run, so it does not list saved variables that nobody
    /// has asked for yet.
    /// </summary>
    static readonly Dictionary<string, VariableData> s_datas = new(StringComparer.Ordinal);
    // Store keys built once per variable: a save of the queue should not build them again.
    static readonly Dictionary<string, string> s_prefsKeys = new(StringComparer.Ordinal);
    static bool? s_isAutoSave;
    static World? s_attached;

    /// <summary>
    /// Raised by Apply after the cache is updated and before any auto-save, and also by BindKey
    /// when no figure has changed. As the event is static, it keeps its subscribers alive until
    /// they detach or Reset clears it.
    /// </summary>
    public static event Action<VariableData>? DataChange;

    /// <summary>
    /// A live view of the cache, not a snapshot: an update that adds a key while a caller
    /// enumerates it makes the enumeration throw.
    /// </summary>
    public static IReadOnlyDictionary<string, VariableData> Datas => s_datas;

    public static bool IsAutoSave
    {
        // The configuration is read once and then remembered. A value set by code replaces it
        // until Reset.
        get => s_isAutoSave ??= AnalyticsConfig.Instance.IsAutoSave;
        set => s_isAutoSave = value;
    }

    static bool Enabled => AnalyticsConfig.Instance.EnableVariableTracking;

    /// <summary>
    /// Writes what is queued into the store in use, then drops the values read from it, so the next use reads the
    /// store in use then (another game's). Bindings and handlers stay.
    /// </summary>
    public static void ForgetLoaded()
    {
        SaveAllDirty();
        _saveQueue.Clear();
        s_datas.Clear();
    }

    /// <summary>Forgets the run: cache, queue, bindings, handlers and the auto-save switch (a new run in the same process).</summary>
    public static void Reset()
    {
        // Detaching comes before the clear, as the bindings hold the only way to unsubscribe from
        // event sources. Callbacks on sources passed by reference stay attached but fall silent,
        // because their key is gone. Queued changes are dropped unwritten, so call SaveAllDirty
        // first if they must survive.
        foreach (var binding in _tracking.Values) binding.Detach();
        _tracking.Clear();
        _saveQueue.Clear();
        s_datas.Clear();
        s_prefsKeys.Clear();
        s_isAutoSave = null;
        DataChange = null;
        if (s_attached != null) s_attached.SceneManager.SceneLoaded -= OnSceneLoaded;
        s_attached = null;
    }

    /// <summary>Writes the queue whenever the world replaces its scene, after the old scene's objects have reported.</summary>
    public static void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Only one world is followed at a time. Removing the handler first also means that
        // attaching the same world twice does not save twice per scene.
        if (s_attached != null) s_attached.SceneManager.SceneLoaded -= OnSceneLoaded;
        s_attached = world;
        world.SceneManager.SceneLoaded += OnSceneLoaded;
    }

    static void OnSceneLoaded(Scene scene) => SaveAllDirty();

    /// <summary>
    /// Counts variables, not changes: three updates of one key give 1.
    /// </summary>
    public static int DirtyCount => _saveQueue.Count;

    /// <summary>
    /// Takes the new absolute value and books the difference from the last one as an increase or a
    /// decrease. From 10 to 7 leaves the maximum and the added sum alone and adds 3 to the reduced
    /// sum. A fresh key starts at 0, so a first value of 50 counts as 50 added, and the maximum
    /// never falls below 0.
    /// </summary>
    public static void UpdateValue(string defaultKey, int value)
    {
        if (!Enabled) return;
        var d = Fetch(defaultKey);
        int current = d.CurrentIntValue;
        d.Type = TrackingVariableType.Int;
        d.MaxIntValue = Math.Max(d.MaxIntValue, value);
        // The subtraction is done in long, since the distance between two ints may not fit an int;
        // Sum then clamps the total to the int range.
        d.AddIntValue = Sum(d.AddIntValue, Math.Max((long)value - current, 0));
        d.ReducedIntValue = Sum(d.ReducedIntValue, Math.Max((long)current - value, 0));
        d.CurrentIntValue = value;
        Apply(defaultKey, d);
    }

    public static void UpdateValue(string defaultKey, float value)
    {
        if (!Enabled) return;
        var d = Fetch(defaultKey);
        float current = d.CurrentFloatValue;
        d.Type = TrackingVariableType.Float;
        d.MaxFloatValue = Math.Max(d.MaxFloatValue, value);
        // Float totals are added directly: a float that grows too large becomes infinity instead
        // of wrapping, so Sum is not needed.
        d.AddFloatValue += Math.Max(value - current, 0f);
        d.ReducedFloatValue += Math.Max(current - value, 0f);
        d.CurrentFloatValue = value;
        Apply(defaultKey, d);
    }

    /// <summary>
    /// Takes a change, not an absolute value: with 10 current, a count of -4 gives 6 current and
    /// adds 4 to the reduced sum. A positive count goes to the added sum.
    /// </summary>
    public static void AddValue(string defaultKey, int count)
    {
        if (!Enabled) return;
        var d = Fetch(defaultKey);
        d.Type = TrackingVariableType.Int;
        d.CurrentIntValue = Sum(d.CurrentIntValue, count);
        d.MaxIntValue = Math.Max(d.MaxIntValue, d.CurrentIntValue);
        d.AddIntValue = Sum(d.AddIntValue, Math.Max(count, 0));
        // Widened before the negation, because the negative of int.MinValue does not fit an int.
        d.ReducedIntValue = Sum(d.ReducedIntValue, Math.Max(-(long)count, 0));
        Apply(defaultKey, d);
    }

    public static void AddValue(string defaultKey, float count)
    {
        if (!Enabled) return;
        var d = Fetch(defaultKey);
        d.Type = TrackingVariableType.Float;
        d.CurrentFloatValue += count;
        d.MaxFloatValue = Math.Max(d.MaxFloatValue, d.CurrentFloatValue);
        d.AddFloatValue += Math.Max(count, 0f);
        d.ReducedFloatValue += Math.Max(-count, 0f);
        Apply(defaultKey, d);
    }

    // Totals saturate: a long-running counter must not wrap to a negative sum.
    static int Sum(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    public static void StartTrack(string defaultKey, int value, ref Action<int>? changeEvent)
    {
        if (!Enabled) return;
        var binding = BindInt(defaultKey, null);
        // The ref parameter lets the callback be added to the caller's own delegate field, even a
        // null one. The reference cannot be stored, so no detach action is given and EndTrack only
        // silences the callback.
        changeEvent += binding.Action;
        UpdateValue(defaultKey, value);
    }

    public static void StartTrack(string defaultKey, float value, ref Action<float>? changeEvent)
    {
        if (!Enabled) return;
        if (_tracking.ContainsKey(defaultKey)) throw new ArgumentException("key " + defaultKey + " already added");
        FloatEventData? binding = null;
        Action<float> action = v =>
        {
            // Compares the binding itself, not just the key: after EndTrack and a new StartTrack
            // of the same key, the earlier callback is still on the source but must not report a
            // second time.
            if (_tracking.TryGetValue(defaultKey, out var b) && ReferenceEquals(b, binding)) UpdateValue(defaultKey, v);
        };
        binding = new FloatEventData(action, null);
        _tracking[defaultKey] = binding;
        changeEvent += action;
        UpdateValue(defaultKey, value);
    }

    /// <summary>Tracks a change source that is an event: <paramref name="subscribe"/> and <paramref name="unsubscribe"/> attach the tracker's callback.</summary>
    public static void StartTrack(string defaultKey, int value, Action<Action<int>> subscribe, Action<Action<int>> unsubscribe)
    {
        // The null checks come before the switch, so a wrong call fails even with tracking off.
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (!Enabled) return;
        Action<int>? attached = null;
        // The detach action needs the callback that BindInt is about to create, so it captures the
        // variable, which is filled on the next line. Both delegates thus receive the same
        // instance, which unsubscribing relies on.
        var binding = BindInt(defaultKey, () => unsubscribe(attached!));
        attached = binding.Action;
        // The binding is registered by now, so a source that reports during subscription is
        // already heard. A duplicate key has thrown before this point and leaves the source
        // untouched.
        subscribe(attached);
        UpdateValue(defaultKey, value);
    }

    /// <summary>
    /// Registers the key and returns the binding, but attaches nothing; the caller connects its
    /// Action. A key can have one binding at a time, and a second throws ArgumentException.
    /// </summary>
    static IntEventData BindInt(string defaultKey, Action? detach)
    {
        ArgumentNullException.ThrowIfNull(defaultKey);
        if (_tracking.ContainsKey(defaultKey)) throw new ArgumentException("key " + defaultKey + " already added");
        IntEventData? binding = null;
        Action<int> action = v =>
        {
            if (_tracking.TryGetValue(defaultKey, out var b) && ReferenceEquals(b, binding)) UpdateValue(defaultKey, v);
        };
        binding = new IntEventData(action, detach);
        _tracking[defaultKey] = binding;
        return binding;
    }

    /// <summary>
    /// Throws for a key that is not bound, so callers that may not have started should ask
    /// IsTracked first. The key is removed before detaching, so it is free again even if the
    /// unsubscribe action throws.
    /// </summary>
    public static void EndTrack(string defaultKey)
    {
        if (!Enabled) return;
        if (!_tracking.Remove(defaultKey, out var binding)) throw new ArgumentException("key " + defaultKey + " not found");
        binding.Detach();
    }

    public static bool IsTracked(string defaultKey) => _tracking.ContainsKey(defaultKey);

    /// <summary>
    /// Makes sure a record exists for the key, loading it or starting it at zero, without changing
    /// its figures.
    /// </summary>
    public static void BindKey(string defaultKey)
    {
        if (!Enabled) return;
        Apply(defaultKey, Fetch(defaultKey));
    }

    /// <summary>
    /// Unlike Fetch, this creates no record for an unknown key. A miss or an unreadable save is not
    /// cached, so the next call reads the store again.
    /// </summary>
    public static bool TryGetData(string defaultKey, out VariableData data)
    {
        data = default;
        if (!Enabled) return false;
        if (s_datas.TryGetValue(defaultKey, out data)) return true;
        string text = Preferences.GetString(PREFS_KEY + defaultKey, "");
        if (!string.IsNullOrEmpty(text) && TryParse(defaultKey, text, out data))
        {
            s_datas[defaultKey] = data;
            return true;
        }
        data = default;
        return false;
    }

    public static void SaveAllDirty()
    {
        // With auto-save on, a handler of DataChange that updates a variable has already emptied
        // the queue through its own Apply, and the outer call then ends here.
        if (!Enabled || _saveQueue.Count == 0) return;
        foreach (var (key, data) in _saveQueue)
            SaveSystem.Save(PrefsKeyOf(key), data);
        // Cleared only after the whole loop, so a save that throws leaves every record queued for
        // the next attempt.
        _saveQueue.Clear();
    }

    static string PrefsKeyOf(string key)
    {
        if (!s_prefsKeys.TryGetValue(key, out var prefsKey)) s_prefsKeys[key] = prefsKey = PREFS_KEY + key;
        return prefsKey;
    }

    /// <summary>
    /// Returns a copy of the struct, so a caller's changes count only once they go through Apply.
    /// </summary>
    static VariableData Fetch(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (s_datas.TryGetValue(key, out var d)) return d;
        d = SaveSystem.HasKey(PREFS_KEY + key)
            ? SaveSystem.Load(PREFS_KEY + key, new VariableData { Key = key })
            : new VariableData { Key = key };
        s_datas[key] = d;
        return d;
    }

    static bool TryParse(string key, string text, out VariableData data)
    {
        try
        {
            data = JsonRecords.FromJson<VariableData>(text);
            return true;
        }
        catch (FormatException)
        {
            // Under the key's name, so the typed load of the same record does not warn a second time.
            SaveSystem.WarnOnce(PREFS_KEY + key, $"Saved value \"{PREFS_KEY}{key}\" is not a tracked variable; starting it afresh");
            data = default;
            return false;
        }
    }

    /// <summary>
    /// Queue and cache are written before the event, so a handler that looks the key up sees the
    /// new figures, and a handler that throws does not lose the change.
    /// </summary>
    static void Apply(string key, VariableData data)
    {
        _saveQueue[key] = data;
        s_datas[key] = data;
        DataChange?.Invoke(data);
        if (IsAutoSave) SaveAllDirty();
    }
}
