using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace FarmFactory.Engine;

/// <summary>
/// A second name a member is read under (never written under), for stored data that spells a member differently
/// from what people type.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class JsonAliasAttribute(string name) : Attribute
{
    /// <summary>The other name.</summary>
    public string Name { get; } = name;
}

/// <summary>
/// JSON for plain data records: public fields and <see cref="JsonIncludeAttribute"/> private fields,
/// named exactly as declared, in declaration order; enums as numbers; invariant formatting.
/// Missing members keep what the constructor set, unknown members are ignored (<see cref="UnknownMembers"/> finds them).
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
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddAliases } },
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

        // Without boxing: records are written on every change of a tracked figure.
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            switch (Unsafe.SizeOf<T>())
            {
                case 1: writer.WriteNumberValue(s_signed ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value)); break;
                case 2: writer.WriteNumberValue(s_signed ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value)); break;
                case 4: writer.WriteNumberValue(s_signed ? Unsafe.As<T, int>(ref value) : Unsafe.As<T, uint>(ref value)); break;
                default: writer.WriteNumberValue(s_signed ? Unsafe.As<T, long>(ref value) : (decimal)Unsafe.As<T, ulong>(ref value)); break;
            }
        }

        static readonly bool s_signed = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) is TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64;
    }

    /// <summary>
    /// The members of <paramref name="text"/> that name nothing of the type they would be read into, as paths
    /// ("Reward.Currency", "Main[2].Colour"); reading skips them, so a misspelt member otherwise goes unnoticed.
    /// Text that is not valid JSON has none (reading it reports the fault).
    /// </summary>
    public static IReadOnlyList<string> UnknownMembers(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var found = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return found;
        try
        {
            using var doc = JsonDocument.Parse(text);
            Walk(doc.RootElement, s_options.GetTypeInfo(type), "", found);
        }
        catch (JsonException) { }
        return found;
    }

    static void Walk(JsonElement element, JsonTypeInfo info, string path, List<string> found)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                WalkObject(element, info, path, found);
                break;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is { } item:
                int i = 0;
                foreach (var e in element.EnumerateArray())
                    Walk(e, s_options.GetTypeInfo(item), $"{path}[{i++}]", found);
                break;
            case JsonTypeInfoKind.Dictionary when element.ValueKind == JsonValueKind.Object && info.ElementType is { } value:
                foreach (var p in element.EnumerateObject())
                    Walk(p.Value, s_options.GetTypeInfo(value), Join(path, p.Name), found);
                break;
        }
    }

    static void WalkObject(JsonElement element, JsonTypeInfo info, string path, List<string> found)
    {
        string? discriminator = null;
        if (info.PolymorphismOptions is { } poly)
        {
            discriminator = poly.TypeDiscriminatorPropertyName;
            if (element.TryGetProperty(discriminator, out var kind) && kind.ValueKind == JsonValueKind.String)
            {
                string name = kind.GetString()!;
                foreach (var derived in poly.DerivedTypes)
                {
                    if (derived.TypeDiscriminator is string s && s == name)
                    {
                        info = s_options.GetTypeInfo(derived.DerivedType);
                        break;
                    }
                }
            }
            // An interface or abstract base without a known kind: reading fails and says so.
            if (info.Type.IsInterface || info.Type.IsAbstract) return;
        }
        foreach (var p in info.Properties)
            if (p.IsExtensionData) return;
        foreach (var member in element.EnumerateObject())
        {
            if (member.Name == discriminator) continue;
            JsonPropertyInfo? match = null;
            foreach (var p in info.Properties)
            {
                if (p.Name == member.Name) { match = p; break; }
            }
            if (match is null) found.Add(Join(path, member.Name));
            else Walk(member.Value, s_options.GetTypeInfo(match.PropertyType), Join(path, member.Name), found);
        }
    }

    static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    static void AddAliases(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        int count = info.Properties.Count;
        for (int i = 0; i < count; i++)
        {
            var original = info.Properties[i];
            if (original.AttributeProvider is not MemberInfo member || original.Set is null) continue;
            foreach (var alias in member.GetCustomAttributes<JsonAliasAttribute>())
            {
                var extra = info.CreateJsonPropertyInfo(original.PropertyType, alias.Name);
                extra.Set = original.Set;
                extra.Get = null;
                extra.CustomConverter = original.CustomConverter;
                info.Properties.Add(extra);
            }
        }
    }
}
