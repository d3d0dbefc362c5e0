using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FarmFactory.Engine;

/// <summary>
/// JSON for plain data records: public fields and <see cref="JsonIncludeAttribute"/> private fields,
/// named exactly as declared, in declaration order; enums as numbers; invariant formatting.
/// Missing members keep what the constructor set, unknown members are ignored.
/// </summary>
/// <remarks>
/// Empty or blank text reads as null/default (the mirror of <c>ToJson(null) == ""</c>).
/// Malformed text, or text that does not fit the type, throws <see cref="FormatException"/>
/// naming the target type and position.
/// </remarks>
public static class JsonRecords
{
    static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        // Non-finite floats have no JSON number form; write them as named literals instead of failing.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        // Files, not HTML: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static string ToJson(object? value) =>
        value is null ? string.Empty : JsonSerializer.Serialize(value, value.GetType(), s_options);

    public static T? FromJson<T>(string text) => (T?)FromJson(text, typeof(T));

    public static object? FromJson(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(text))
            return type.IsValueType && Nullable.GetUnderlyingType(type) is null ? Activator.CreateInstance(type) : null;
        try
        {
            return JsonSerializer.Deserialize(text, type, s_options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}, byte {e.BytePositionInLine + 1}" : "";
            throw new FormatException($"Invalid JSON for {type.Name}{where}: {e.Message}", e);
        }
    }
}
