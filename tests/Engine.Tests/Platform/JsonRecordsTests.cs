/*
 * Pins down how JsonRecords turns objects into JSON text and back, using small nested record types
 * as sample data. The field initializers of those types matter: the tests tell "read from text"
 * from "left alone" by looking for them. Most tests write a record, check the exact text or a
 * piece of it, and read it back. The rest feed in hand-written text and expect defaults, a
 * FormatException, or a list of unknown member paths.
 */
using System.Text.Json.Serialization;

namespace FarmFactory.Engine.Tests.Platform;

public sealed class JsonRecordsTests
{
    /// <summary>
    /// Corn = 5 leaves a gap: Wheat is 0, Pumpkin follows as 6, and 1 to 4 name nothing. Tests
    /// below rely on both 6 and the unnamed 1.
    /// </summary>
    public enum Crop { Wheat, Corn = 5, Pumpkin }

    public sealed class Plot
    {
        public int Index;
        /// <summary>
        /// Not the enum's zero value, so a Crop that was never set can be told from one read as 0.
        /// </summary>
        public Crop Crop = Crop.Corn;
        public float Growth = 0.25f;
    }

    public sealed class Farm
    {
        public string Name = "Default";
        public long Coins;
        public ulong Seeds;
        public int Level = 3;
        public List<Plot> Plots = [];
        public int[] Upgrades = [];
        [JsonInclude] int _secret = 11;
        int _notIncluded = 22;

        public int Secret { get => _secret; set => _secret = value; }
        public int NotIncluded { get => _notIncluded; set => _notIncluded = value; }
    }

    /// <summary>
    /// Declared out of alphabetical order on purpose of the check: sorted output would start with
    /// Alpha and fail the comparison.
    /// </summary>
    public sealed class Ordered
    {
        public int Zeta;
        public int Alpha;
        public int Mid;
    }

    [Fact]
    public void Fields_use_their_exact_names_in_declaration_order_with_enums_as_numbers()
    {
        var json = JsonRecords.ToJson(new Ordered { Zeta = 1, Alpha = 2, Mid = 3 });
        Assert.Equal("{\"Zeta\":1,\"Alpha\":2,\"Mid\":3}", json);

        // Index and Growth are not set here yet still appear, so default values are written and
        // not left out.
        Assert.Equal("{\"Index\":0,\"Crop\":6,\"Growth\":0.25}", JsonRecords.ToJson(new Plot { Crop = Crop.Pumpkin }));
    }

    [Fact]
    public void Nested_records_lists_extremes_and_private_included_fields_round_trip()
    {
        // Both extremes lie beyond 2^53, so passing them through a double would lose digits. The
        // second plot sets only Index and must come back with Corn and 0.25.
        var farm = new Farm
        {
            Name = "Sunny Acres",
            Coins = long.MinValue,
            Seeds = ulong.MaxValue,
            Plots = [new Plot { Index = 1, Crop = Crop.Wheat, Growth = 0.1f }, new Plot { Index = 2 }],
            Upgrades = [4, 8],
            Secret = 99,
        };

        string json = JsonRecords.ToJson(farm);
        var back = JsonRecords.FromJson<Farm>(json)!;

        Assert.Contains("\"_secret\":99", json);
        Assert.Contains("18446744073709551615", json);
        Assert.Contains("-9223372036854775808", json);
        Assert.Equal((farm.Name, farm.Coins, farm.Seeds, 99), (back.Name, back.Coins, back.Seeds, back.Secret));
        Assert.Equal([4, 8], back.Upgrades);
        // Plot has no value equality, so its fields are compared as tuples; comparing the objects
        // would compare references.
        Assert.Equal([(1, Crop.Wheat, 0.1f), (2, Crop.Corn, 0.25f)], back.Plots.Select(p => (p.Index, p.Crop, p.Growth)));
    }

    [Fact]
    public void Private_fields_without_the_attribute_are_neither_written_nor_read()
    {
        // 22 is the field's initializer, so finding it afterwards shows that the 5 in the text was
        // passed over.
        var farm = JsonRecords.FromJson<Farm>("{\"_notIncluded\":5}")!;
        Assert.Equal(22, farm.NotIncluded);
        Assert.DoesNotContain("_notIncluded", JsonRecords.ToJson(new Farm()));
    }

    [Fact]
    public void Missing_members_keep_constructor_defaults_and_unknown_members_are_ignored()
    {
        // Extra holds an object with an array inside, so skipping an unknown member has to step
        // over its whole subtree.
        var farm = JsonRecords.FromJson<Farm>("{\"Coins\":5,\"Weather\":\"rain\",\"Extra\":{\"a\":[1]}}")!;

        Assert.Equal(5, farm.Coins);
        Assert.Equal("Default", farm.Name);
        Assert.Equal(3, farm.Level);
        Assert.Equal(11, farm.Secret);
    }

    [Fact]
    public void Numbers_are_invariant_under_a_comma_decimal_culture()
    {
        // German formatting would give 1,5, and a comma separates members in JSON.
        using var culture = new CultureScope("de-DE");
        string json = JsonRecords.ToJson(new Plot { Growth = 1.5f });
        Assert.Contains("1.5", json);
        Assert.Equal(1.5f, JsonRecords.FromJson<Plot>(json)!.Growth);
    }

    [Fact]
    public void Null_writes_empty_text_and_empty_text_reads_as_default()
    {
        // Null becomes empty text, not the JSON word null. In the other direction blank text gives
        // the type's default: null for a class, 0 for int.
        Assert.Equal("", JsonRecords.ToJson(null));
        Assert.Null(JsonRecords.FromJson<Farm>(""));
        Assert.Null(JsonRecords.FromJson("  ", typeof(Farm)));
        Assert.Equal(0, JsonRecords.FromJson<int>(""));
    }

    /// <summary>
    /// In order: text cut short, a string for a long, a negative for a ulong, an array for an
    /// object, and no JSON at all. Syntax errors and type errors must surface as the same
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"Coins\":")]
    [InlineData("{\"Coins\":\"lots\"}")]
    [InlineData("{\"Seeds\":-1}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Malformed_or_mistyped_text_throws_FormatException_naming_the_type(string text)
    {
        var e = Assert.Throws<FormatException>(() => JsonRecords.FromJson<Farm>(text));
        Assert.Contains(nameof(Farm), e.Message);
    }

    /// <summary>
    /// The "$type" member selects the concrete class; nameof makes its value for Seed the text
    /// "Seed".
    /// </summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
    [JsonDerivedType(typeof(Seed), nameof(Seed))]
    public interface IGift { }

    public sealed class Seed : IGift
    {
        /// <summary>
        /// The field's first letter is a Cyrillic С, while the alias is spelled with a Latin C.
        /// They look alike but are two different JSON names, so retyping either one changes what is
        /// tested.
        /// </summary>
        [JsonAlias("Crop")] public Crop Сrop;
        public int Count;
    }

    /// <summary>
    /// Offers three ways to nest: a polymorphic member, a list and a map, each of which adds its
    /// own kind of step to a member path.
    /// </summary>
    public sealed class Barn
    {
        public IGift? Gift;
        public List<Plot> Plots = [];
        public Dictionary<string, Plot> ByName = [];
    }

    /// <summary>
    /// Hoe | Rake is 3, which has no name of its own but must still be accepted, unlike an unnamed
    /// Crop.
    /// </summary>
    [Flags]
    public enum Tools { None = 0, Hoe = 1, Rake = 2 }

    public sealed class Shed
    {
        public Tools Tools;
        public byte Size;
    }

    // A kind the enum does not name, or a member whose "$type" is missing, is text that does not fit the type.
    [Theory]
    [InlineData("{\"Crop\":1}", typeof(Plot))]
    [InlineData("{\"Crop\":-1}", typeof(Plot))]
    [InlineData("{\"Crop\":\"Corn\"}", typeof(Plot))]
    [InlineData("{\"Crop\":5.5}", typeof(Plot))]
    [InlineData("{\"Gift\":{\"Count\":2}}", typeof(Barn))]
    public void Unknown_enum_values_and_kinds_without_their_type_throw_FormatException(string text, Type type)
    {
        // The overload taking a Type is used because the target type changes from case to case.
        var e = Assert.Throws<FormatException>(() => JsonRecords.FromJson(text, type));
        Assert.Contains(type.Name, e.Message);
    }

    [Fact]
    public void Named_enum_values_and_flag_combinations_round_trip_as_numbers()
    {
        var plot = JsonRecords.FromJson<Plot>("{\"Crop\":6}")!;
        Assert.Equal(Crop.Pumpkin, plot.Crop);
        Assert.Contains("\"Crop\":6", JsonRecords.ToJson(plot), StringComparison.Ordinal);
        var shed = JsonRecords.FromJson<Shed>("{\"Tools\":3}")!;
        Assert.Equal(Tools.Hoe | Tools.Rake, shed.Tools);
        Assert.Equal("{\"Tools\":3,\"Size\":0}", JsonRecords.ToJson(shed));
    }

    [Fact]
    public void An_alias_is_read_but_the_declared_name_is_written()
    {
        // The first read uses the Latin alias, the second the Cyrillic declared name. Writing
        // gives only the declared name.
        Assert.Equal(Crop.Pumpkin, JsonRecords.FromJson<Seed>("{\"Crop\":6}")!.Сrop);
        Assert.Equal(Crop.Pumpkin, JsonRecords.FromJson<Seed>("{\"Сrop\":6}")!.Сrop);
        Assert.Equal("{\"Сrop\":5,\"Count\":0}", JsonRecords.ToJson(new Seed { Сrop = Crop.Corn }));
        // Neither the alias nor "$type" counts as unknown.
        Assert.Empty(JsonRecords.UnknownMembers("{\"$type\":\"Seed\",\"Crop\":6}", typeof(IGift)));
    }

    /// <summary>
    /// List positions count from 0, so the second plot is Plots[1], and map keys become path steps.
    /// An unrecognized "$type" or broken text reports nothing and doesn't throw. Crop 1 names no
    /// enum value but passes too, as names are checked here, not values.
    /// </summary>
    [Theory]
    [InlineData("""{"Plots":[{"Index":1},{"Indx":2}]}""", "Plots[1].Indx")]
    [InlineData("""{"Gift":{"$type":"Seed","Cont":3}}""", "Gift.Cont")]
    [InlineData("""{"ByName":{"a":{"Growh":1}},"Extra":null}""", "ByName.a.Growh,Extra")]
    [InlineData("""{"Gift":{"$type":"Unknown","Cont":3}}""", "")]
    [InlineData("""{"Plots":[{"Index":1}],"Gift":{"$type":"Seed","Crop":1,"Count":2}}""", "")]
    [InlineData("not json", "")]
    public void Unknown_members_are_found_by_path_through_lists_maps_and_kinds(string text, string expected)
    {
        Assert.Equal(expected, string.Join(",", JsonRecords.UnknownMembers(text, typeof(Barn))));
    }
}
