using System.Text;

namespace FarmFactory.Engine;

/// <summary>
/// A text value whose owner writes it out only when a store needs the characters (a read, or a write to disk), so a
/// value that changes often costs no new string per change. The store keeps the owner, not a copy: the owner sets
/// it again whenever its text changes.
/// </summary>
public interface IPreferenceText
{
    /// <summary>Appends the current text.</summary>
    void WriteTo(StringBuilder text);
}

/// <summary>
/// Small key/value store for settings and progress. Each key holds one kind (int, float or string);
/// a typed read of a missing key or of another kind gives the caller's default.
/// </summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>A text entry read from <paramref name="text"/> when it is needed; a store without its own keeping takes the text now.</summary>
    void SetText(string key, IPreferenceText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var builder = new StringBuilder();
        text.WriteTo(builder);
        SetString(key, builder.ToString());
    }

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>True when there are changes that <see cref="Flush"/> has not persisted yet.</summary>
    bool IsDirty { get; }
    void Flush();
}

/// <summary>Process-wide preferences; the host installs the real store at start-up.</summary>
public static class Preferences
{
    static IPreferences s_store = new MemoryPreferences();
    static bool s_flushFailureReported;

    public static IPreferences Store
    {
        get => s_store;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_store = value;
            s_flushFailureReported = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => s_store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => s_store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => s_store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => s_store.SetInt(key, value);
    public static void SetFloat(string key, float value) => s_store.SetFloat(key, value);
    public static void SetString(string key, string value) => s_store.SetString(key, value);
    public static void SetText(string key, IPreferenceText text) => s_store.SetText(key, text);
    public static bool HasKey(string key) => s_store.HasKey(key);
    public static void DeleteKey(string key) => s_store.DeleteKey(key);
    public static void DeleteAll() => s_store.DeleteAll();

    /// <summary>Successful writes through <see cref="FlushIfDirty"/>: after a change of this count, the store on disk matches memory.</summary>
    public static long WriteCount { get; private set; }

    /// <summary>
    /// Called by the frame loop (at most once a second, see <see cref="World.PreferencesWriteInterval"/>) and at quit. A failed write is logged once and
    /// retried on later calls; the changes stay in memory, so nothing is lost while the game runs.
    /// </summary>
    public static void FlushIfDirty()
    {
        if (!s_store.IsDirty)
            return;
        try
        {
            s_store.Flush();
            s_flushFailureReported = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!s_flushFailureReported)
            {
                s_flushFailureReported = true;
                Log.Error($"Could not save preferences (will retry): {e.Message}");
            }
        }
    }

    /// <summary>Back to a fresh in-memory store.</summary>
    public static void Reset()
    {
        Store = new MemoryPreferences();
        WriteCount = 0;
    }
}

/// <summary>In-memory store; <see cref="Flush"/> only clears the dirty flag.</summary>
/// <summary>A store over one in-memory table; subclasses decide how a flush persists it.</summary>
public abstract class TablePreferences : IPreferences
{
    private protected readonly PreferenceTable _table = new();

    public bool IsDirty => _table.IsDirty;
    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.FromInt(value));
    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.FromFloat(value));
    public void SetString(string key, string value) => _table.Set(key, PreferenceValue.FromString(value));
    public void SetText(string key, IPreferenceText text) => _table.SetText(key, text);
    public bool HasKey(string key) => _table.HasKey(key);
    public void DeleteKey(string key) => _table.Delete(key);
    public void DeleteAll() => _table.DeleteAll();
    public abstract void Flush();

    /// <summary>The keys held, in no particular order (a copy: the store may change while it is walked).</summary>
    public IReadOnlyList<string> Keys => [.. _table.Entries.Keys];

    /// <summary>Writes the entry of <paramref name="key"/> into <paramref name="target"/> with its own kind; false when there is none.</summary>
    public bool CopyTo(string key, IPreferences target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_table.Entries.TryGetValue(key, out var value)) return false;
        switch (value.Kind)
        {
            case PreferenceKind.Int: target.SetInt(key, value.Int); break;
            case PreferenceKind.Float: target.SetFloat(key, value.Float); break;
            default: target.SetString(key, GetString(key)); break;
        }
        return true;
    }
}

public sealed class MemoryPreferences : TablePreferences
{
    public override void Flush() => _table.IsDirty = false;
}

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;
    /// <summary>A text kept by its owner and not yet written out; <see cref="String"/> is null then.</summary>
    public readonly IPreferenceText? Source;

    PreferenceValue(PreferenceKind kind, int i, float f, string? s, IPreferenceText? source = null)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
        Source = source;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new(PreferenceKind.String, 0, 0f, value);
    }

    public static PreferenceValue FromText(IPreferenceText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new(PreferenceKind.String, 0, 0f, null, text);
    }

    // Floats compare by bits so NaN equals itself and 0 differs from -0: a set is a change only if
    // the stored bits would change.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal) && ReferenceEquals(Source, other.Source),
        };

    public override bool Equals(object? obj) => obj is PreferenceValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, Int, BitConverter.SingleToInt32Bits(Float), String, Source);
}

/// <summary>Typed entries plus a dirty flag; the shared core of the stores.</summary>
internal sealed class PreferenceTable
{
    readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);

    public bool IsDirty { get; set; }

    public IReadOnlyDictionary<string, PreferenceValue> Entries => _entries;

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out var v) ? v.String ?? WriteOut(key, v.Source!) : defaultValue;

    // A kept text is read out once; the entry holds the string from then on, until its owner sets it again.
    string WriteOut(string key, IPreferenceText source)
    {
        var text = _scratch;
        text.Clear();
        source.WriteTo(text);
        string s = text.ToString();
        _entries[key] = PreferenceValue.FromString(s);
        return s;
    }

    readonly StringBuilder _scratch = new();

    /// <summary>A kept text is always a change: its owner sets it only when the text changed.</summary>
    public void SetText(string key, IPreferenceText text)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = PreferenceValue.FromText(text);
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _entries[key] = value;
        IsDirty = true;
    }

    /// <summary>Fills the table from storage without marking it dirty.</summary>
    public void Load(string key, PreferenceValue value) => _entries[key] = value;

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
            return;
        _entries.Clear();
        IsDirty = true;
    }

    bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out value) && value.Kind == kind;
    }
}
