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
        Converters = { new DefinedEnumConverterFactory() },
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
        catch (NotSupportedException e)
        {
            // An interface or abstract member without its "$type": the text names no kind that can be made.
            throw new FormatException($"Invalid JSON for {type.Name}: {e.Message}", e);
        }
    }

    // Enums are numbers, and only the numbers the enum names (any combination for flags): a record whose kind is
    // out of range is of the wrong kind, not a value that fails later where it is switched on.
    sealed class DefinedEnumConverterFactory : JsonConverterFactory
    {
        public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

        public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
            (JsonConverter)Activator.CreateInstance(typeof(DefinedEnumConverter<>).MakeGenericType(typeToConvert))!;
    }

    sealed class DefinedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        static readonly bool s_flags = typeof(T).IsDefined(typeof(FlagsAttribute), inherit: false);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out long number))
                throw new JsonException($"{typeof(T).Name} is a whole number, not {reader.TokenType}");
            var value = (T)Enum.ToObject(typeof(T), number);
            if (!s_flags && !Enum.IsDefined(value))
                throw new JsonException($"{number} is not a {typeof(T).Name} (known: {string.Join(", ", Enum.GetValues<T>().Select(v => $"{Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)} {v}"))})");
            return value;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
