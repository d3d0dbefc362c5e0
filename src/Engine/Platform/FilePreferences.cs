using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FarmFactory.Engine;

/// <summary>
/// Preferences kept in one JSON file. Sets stay in memory until <see cref="Flush"/>, which replaces
/// the file atomically. An unreadable file is moved aside (never overwritten) and the store starts empty.
/// </summary>
/// <remarks>
/// File shape: <c>{"version":1,"entries":{"key":{"int":3},"volume":{"float":0.5},"name":{"string":"x"}}}</c>.
/// Non-finite floats are written as the strings "NaN", "Infinity" and "-Infinity".
/// </remarks>
public sealed class FilePreferences : TablePreferences
{
    const int FormatVersion = 1;
    const string IntTag = "int";
    const string FloatTag = "float";
    const string StringTag = "string";


    // Set when a broken file could not be moved aside: writing would destroy the only copy.
    bool _writeBlocked;

    public FilePreferences(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        LoadFromDisk();
    }

    public string FilePath { get; }

    /// <summary>Test hook: runs after the temp file is written and before it replaces the real file.</summary>
    internal Action<string>? BeforeReplace { get; set; }


    /// <summary>
    /// Writes the store when dirty: temp file in the same folder, forced to disk, then moved over the
    /// real file, so a crash leaves either the old or the new file. Throws on I/O failure and stays dirty.
    /// </summary>
    public override void Flush()
    {
        if (!_table.IsDirty || _writeBlocked)
            return;

        string directory = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(directory);
        string tempPath = Path.Combine(directory, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The game saves often (play time once a second): the text is built in reused buffers and written
            // straight to the handle, so a save costs little more than its file names.
            _buffer.ResetWrittenCount();
            WriteJson();
            using (var handle = File.OpenHandle(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, _buffer.WrittenSpan, 0);
                RandomAccess.FlushToDisk(handle);
            }
            BeforeReplace?.Invoke(tempPath);
            File.Move(tempPath, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
        _table.IsDirty = false;
    }

    readonly ArrayBufferWriter<byte> _buffer = new(1024);
    readonly List<string> _keys = new();
    Utf8JsonWriter? _writer;

    void WriteJson()
    {
        var writer = _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions
        {
            Indented = true,
            // A file for people to read, not a web page: no HTML-safe escaping.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        writer.Reset(_buffer);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("entries");
        // Sorted so the file diffs cleanly between saves.
        var keys = _keys;
        keys.Clear();
        foreach (string key in _table.Entries.Keys)
            keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            var value = _table.Entries[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber(IntTag, value.Int);
                    break;
                case PreferenceKind.Float:
                    if (float.IsFinite(value.Float))
                        writer.WriteNumber(FloatTag, value.Float); // shortest round-trip form, invariant
                    else
                        writer.WriteString(FloatTag, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    if (value.String == null && value.Source != null) WriteText(writer, value.Source);
                    else writer.WriteString(StringTag, value.String);
                    break;
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    readonly StringBuilder _text = new();
    char[] _chars = new char[256];

    // A kept text goes to the file through reused buffers, without a string of its own.
    void WriteText(Utf8JsonWriter writer, IPreferenceText source)
    {
        _text.Clear();
        source.WriteTo(_text);
        if (_chars.Length < _text.Length) _chars = new char[Math.Max(_text.Length, _chars.Length * 2)];
        _text.CopyTo(0, _chars, 0, _text.Length);
        writer.WriteString(StringTag, _chars.AsSpan(0, _text.Length));
    }

    void LoadFromDisk()
    {
        RemoveLeftoverTempFiles();
        if (!File.Exists(FilePath))
            return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
            or ArgumentException)
        {
            _table.DeleteAll();
            _table.IsDirty = false;
            // The message may quote the file's own bytes: escaped and cut, so the report stays one line.
            MoveAside(LogText.OneLine(e.Message));
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            throw new FormatException("missing \"version\"");
        if (version.GetInt32() > FormatVersion)
            throw new FormatException($"written by a newer version (format {version.GetInt32()})");
        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            throw new FormatException("missing \"entries\" object");

        try
        {
            foreach (var entry in entries.EnumerateObject())
                _table.Load(entry.Name, ParseValue(entry));
        }
        catch (InvalidOperationException e)
        {
            // The reader checks UTF-8 and surrogate pairs only when a key or text is turned into a string.
            throw new FormatException($"a key or text is not valid UTF-8 or holds a lone surrogate ({e.Message})", e);
        }
    }

    static PreferenceValue ParseValue(JsonProperty entry)
    {
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object)
            throw new FormatException($"entry {LogText.Quote(entry.Name)} is not an object");
        using var members = body.EnumerateObject();
        if (!members.MoveNext())
            throw new FormatException($"entry {LogText.Quote(entry.Name)} is empty");
        var member = members.Current;
        if (members.MoveNext())
            throw new FormatException($"entry {LogText.Quote(entry.Name)} has more than one value");

        var v = member.Value;
        switch (member.Name)
        {
            case IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                return PreferenceValue.FromInt(i);
            case FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                return PreferenceValue.FromFloat(f);
            case FloatTag when v.ValueKind == JsonValueKind.String
                && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float nf)
                && !float.IsFinite(nf):
                return PreferenceValue.FromFloat(nf);
            case StringTag when v.ValueKind == JsonValueKind.String:
                return PreferenceValue.FromString(v.GetString()!);
            default:
                throw new FormatException($"entry {LogText.Quote(entry.Name)} has an unsupported value {LogText.Quote(member.Name)}");
        }
    }

    // A kill between writing the temp file and the rename leaves it behind; the real file is whole either way.
    void RemoveLeftoverTempFiles()
    {
        string directory = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(directory))
            return;
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(directory, $".{Path.GetFileName(FilePath)}.*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in leftovers)
            TryDelete(path);
    }

    void MoveAside(string reason)
    {
        string directory = Path.GetDirectoryName(FilePath)!;
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string extension = Path.GetExtension(FilePath);
        string stamp = WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(directory, $"{stem}.corrupt-{stamp}{extension}");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(directory, $"{stem}.corrupt-{stamp}-{n}{extension}");

        try
        {
            File.Move(FilePath, target);
            Log.Error($"Preferences file '{FilePath}' could not be read ({reason}); " +
                $"moved it to '{target}' and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"Preferences file '{FilePath}' could not be read ({reason}) and could not be moved " +
                $"to '{target}' ({e.Message}); using empty preferences and leaving the file untouched, " +
                "so changes this session will not be saved.");
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temp file is harmless; the real file is what matters.
        }
    }
}
