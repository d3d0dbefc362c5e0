/*
 * Checks SaveSystem, which keeps typed values in Preferences and lists their keys in an index
 * stored beside them. Save writes the value and enters its key in the index, Load returns the
 * caller's default for a missing or unusable entry, and the Raw methods bypass the index. Tests
 * often plant entries directly through Preferences, then read them through SaveSystem and count
 * the captured warnings. Saving state is static, so the constructor and Dispose reset it around
 * each test. The last tests cover the backend named in the config JSON and the component storage.
 */
using System.Globalization;
using Configuration;
using FarmFactory.Engine;
using Main.Saving;
using Ostra.ComponentStorage;

namespace FarmFactory.Game.Tests.Saving;

public sealed class SaveSystemTests : IDisposable
{
    public sealed class Record
    {
        public int level;
        public string name = "";
        public float[] values = [];
    }

    /// <summary>
    /// Captured before a test can switch culture, and put back in Dispose.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public SaveSystemTests()
    {
        TestState.Reset();
        World.CreateNew();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        TestState.Reset();
    }

    [Fact]
    public void Typed_values_round_trip_in_their_own_entry_kinds()
    {
        SaveSystem.Save("i", 5);
        SaveSystem.Save("f", 1.25f);
        SaveSystem.Save("s", "text");
        SaveSystem.Save("r", new Record { level = 3, name = "n", values = [0.5f] });
        // An int, a float and a string each land in an entry of their own kind, while a record
        // becomes a JSON string.
        Assert.Equal(5, Preferences.GetInt("i", 0));
        Assert.Equal(1.25f, Preferences.GetFloat("f", 0));
        Assert.Equal("""{"level":3,"name":"n","values":[0.5]}""", Preferences.GetString("r"));

        Assert.Equal(5, SaveSystem.Load("i", 0));
        Assert.Equal(1.25f, SaveSystem.Load("f", 0f));
        Assert.Equal("text", SaveSystem.Load("s", ""));
        Assert.Equal(3, SaveSystem.Load<Record?>("r", null)!.level);
        // Another type than the stored one reads as the default.
        Assert.Equal(7, SaveSystem.Load("s", 7));
        Assert.Equal(-1, SaveSystem.Load("never", -1));
    }

    [Fact]
    public void Empty_record_entry_reads_as_default_and_a_corrupt_one_too_without_losing_it()
    {
        var fallback = new Record();
        SaveSystem.Save<Record?>("r", null);
        // A saved null reads back as the caller's own fallback instance, not as null or a new
        // record.
        Assert.Same(fallback, SaveSystem.Load("r", fallback));

        Preferences.SetString("r", "{not json");
        using var capture = Log.Capture();
        Assert.Same(fallback, SaveSystem.Load("r", fallback));
        // Loading must not overwrite or delete text it cannot parse.
        Assert.Equal("{not json", Preferences.GetString("r"));
        Assert.Contains("\"r\"", Assert.Single(capture.Entries).Message);
    }

    /// <summary>
    /// Rows hold a store action, a load and the expected default. They are delegates because the
    /// data is built outside the test instance: the entry has to be written after the constructor
    /// has reset the state.
    /// </summary>
    public static TheoryData<Action, Func<object>, object> WrongKinds => new()
    {
        { () => Preferences.SetString("k", "True"), () => SaveSystem.Load("k", false), false },
        { () => Preferences.SetInt("k", 1), () => SaveSystem.Load("k", false), false },
        { () => Preferences.SetString("k", "12"), () => SaveSystem.Load("k", 5), 5 },
        { () => Preferences.SetFloat("k", 2f), () => SaveSystem.Load("k", -1), -1 },
        { () => Preferences.SetInt("k", 3), () => SaveSystem.Load("k", 0.5f), 0.5f },
        { () => Preferences.SetInt("k", 3), () => SaveSystem.Load("k", "none"), "none" },
        { () => Preferences.SetString("k", "{\"level\":\"high\"}"), () => SaveSystem.Load("k", new Record { level = 4 }).level, 4 },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_reads_as_the_default_with_one_warning_naming_the_key(Action store, Func<object> load, object expected)
    {
        store();
        using var capture = Log.Capture();

        Assert.Equal(expected, load());
        // The second read gives the same default but must add no second warning.
        Assert.Equal(expected, load());

        var (level, message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("\"k\"", message);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    [InlineData("2147483648")]
    [InlineData("-3")]
    [InlineData("seven")]
    [InlineData("\u0001\n")]
    public void A_count_kept_as_text_that_is_no_count_reads_as_the_default_with_one_warning_and_stays_stored(string stored)
    {
        // PlaysCount is a double kept as text, so parsing alone is not enough of a check. NaN and
        // the infinities are valid doubles, 1e39 is too large for a float, 2147483648 is
        // int.MaxValue + 1, and -3 is below zero; all of them must read as 0.
        Preferences.SetString("PlaysCount", stored);
        using var capture = Log.Capture();

        Assert.Equal(0d, Main.Player.PlayerStats.PlaysCount);
        Assert.Equal(0d, Main.Player.PlayerStats.PlaysCount);

        var (level, message) = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("\"PlaysCount\"", message);
        // The last row stores control characters, and these must not reach the log line as they
        // are.
        Assert.DoesNotContain(message, char.IsControl);
        Assert.Equal(stored, Preferences.GetString("PlaysCount"));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-5)]
    public void A_key_count_that_cannot_grow_still_saves_values_with_one_warning(int count)
    {
        // One more key would overflow int.MaxValue, and -5 is no valid count. Either way the
        // values are still saved, the counter stays as it was, and two saves give one warning.
        Preferences.SetInt(PlayerPrefsSavingType.NUMBERS_COUNTER_KEY, count);
        using var capture = Log.Capture();
        SaveSystem.Save("a", 1);
        SaveSystem.Save("b", 2);
        Assert.Equal((1, 2), (SaveSystem.Load("a", 0), SaveSystem.Load("b", 0)));
        Assert.Equal(count, Preferences.GetInt(PlayerPrefsSavingType.NUMBERS_COUNTER_KEY));
        Assert.Equal(LogLevel.Warning, Assert.Single(capture.Entries).Level);
    }

    [Fact]
    public void Counts_written_by_earlier_builds_or_held_as_numbers_read_back()
    {
        Main.Player.PlayerStats.WinsCount = 41;
        // Reads 41 back and writes 42; the stored text is "42", with no decimal part.
        Main.Player.PlayerStats.WinsCount += 1;
        // A count may also sit in an int entry; it has to read as 7 without a warning.
        Preferences.SetInt("PlaysCount", 7);
        Preferences.SetString("LEVELNUM", "12");
        using var capture = Log.Capture();
        Assert.Equal((42d, 7d, 12d), (Main.Player.PlayerStats.WinsCount, Main.Player.PlayerStats.PlaysCount, GlobalParameters.DoubleLevelNumber));
        Assert.Equal("42", Preferences.GetString("WinsCount"));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Stored_values_equal_to_the_default_and_missing_keys_give_no_warning()
    {
        SaveSystem.Save("i", 0);
        SaveSystem.Save("f", 0f);
        SaveSystem.Save("s", "");
        using var capture = Log.Capture();

        // Here the result equals the default, just as for a missing key, so the returned value
        // alone cannot serve as a sign of a wrong kind.
        Assert.Equal(0, SaveSystem.Load("i", 0));
        Assert.Equal(0f, SaveSystem.Load("f", 0f));
        Assert.Equal("", SaveSystem.Load("s", ""));
        Assert.Equal(9, SaveSystem.Load("missing", 9));
        Assert.Null(SaveSystem.Load<Record?>("missing", null));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Key_index_counts_distinct_keys_and_skips_deleted_ones()
    {
        SaveSystem.Save("a", 1);
        SaveSystem.Save("a", 2);
        SaveSystem.Save("b", "x");
        // The index has three parts: this counter of slots used, "ss.N" naming the key in slot N,
        // and "ss i.key" giving the key's slot. Saving "a" twice uses one slot, so "a" has 0, "b"
        // has 1 and the counter is 2.
        Assert.Equal(2, Preferences.GetInt(PlayerPrefsSavingType.NUMBERS_COUNTER_KEY));
        Assert.Equal("a", Preferences.GetString("ss.0"));
        Assert.Equal(1, Preferences.GetInt("ss i.b", -5));
        Assert.Equal(["a", "b"], SaveSystem.GetAllKeys());

        SaveSystem.DeleteKey("a");
        Assert.False(SaveSystem.HasKey("a"));
        // Deleting marks the key's slot entry with -1 instead of removing it. The default 0 passed
        // here shows that the -1 is really stored.
        Assert.Equal(-1, Preferences.GetInt("ss i.a", 0));
        Assert.Equal(["b"], SaveSystem.GetAllKeys());

        // Saved again after deletion: listed again, once.
        SaveSystem.Save("a", 3);
        // The key comes back at the end of the list, not in its old first place, and the old slot
        // must not list it a second time.
        Assert.Equal(["b", "a"], SaveSystem.GetAllKeys());
        SaveSystem.Save("a", 4);
        Assert.Equal(["b", "a"], SaveSystem.GetAllKeys());
    }

    [Fact]
    public void Listing_is_lazy_visits_keys_added_meanwhile_and_cannot_reset()
    {
        SaveSystem.Save("a", 1);
        var seen = new List<string>();
        foreach (var k in SaveSystem.GetAllKeys())
        {
            seen.Add(k);
            // Saving in mid-loop puts "b" in a new slot, and the running enumeration must still
            // reach it, so the keys cannot be a snapshot taken at the start.
            if (k == "a") SaveSystem.Save("b", 2);
        }
        Assert.Equal(["a", "b"], seen);
        Assert.Throws<NotSupportedException>(() => SaveSystem.GetAllKeys().GetEnumerator().Reset());
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_restarts_the_index()
    {
        SaveSystem.Save("a", 1);
        // Written past SaveSystem and so absent from the index; DeleteAll must clear the whole
        // store, not just the listed keys.
        Preferences.SetInt("Sound_Enabled", 1);
        SaveSystem.DeleteAll();
        Assert.False(Preferences.HasKey("Sound_Enabled"));
        Assert.Empty(SaveSystem.GetAllKeys());
        SaveSystem.Save("c", 1);
        Assert.Equal("c", Preferences.GetString("ss.0"));
    }

    [Fact]
    public void Slot_count_follows_a_replaced_store()
    {
        SaveSystem.Save("a", 1);
        SaveSystem.Save("b", 1);
        // Swaps the store without telling SaveSystem. A slot count remembered from "a" and "b"
        // would make the counter 3 after the next save; it has to be 1.
        Preferences.Reset();
        SaveSystem.Save("c", 1);
        Assert.Equal(1, Preferences.GetInt(PlayerPrefsSavingType.NUMBERS_COUNTER_KEY));
        Assert.Equal(["c"], SaveSystem.GetAllKeys());
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Raw_values_use_the_invariant_culture_and_stay_out_of_the_index(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // SaveRaw picks the entry kind from the text: a whole number becomes an int, a decimal a
        // float, anything else stays a string.
        SaveSystem.SaveRaw("int", "12");
        SaveSystem.SaveRaw("float", "1.5");
        SaveSystem.SaveRaw("text", "abc");
        // Must stay text under both cultures: German would read it as 1.5, and a parse that allows
        // group separators as 15.
        SaveSystem.SaveRaw("comma", "1,5");
        Assert.Equal(12, Preferences.GetInt("int", 0));
        Assert.Equal(1.5f, Preferences.GetFloat("float", 0));
        Assert.Equal("abc", Preferences.GetString("text"));
        Assert.Equal("1,5", Preferences.GetString("comma"));
        Assert.Equal("1.5", SaveSystem.LoadRaw("float"));
        Assert.Empty(SaveSystem.GetAllKeys());
    }

    [Theory]
    [InlineData(-1, "-1")]
    [InlineData(-2, "-2")]
    [InlineData(0, "0")]
    public void LoadRaw_tells_stored_sentinels_from_missing(int stored, string expected)
    {
        // Numbers such as -1 or 0 are likely defaults when probing for an entry, so a stored one
        // must still come back as its text; only a missing key gives the empty string.
        Preferences.SetInt("k", stored);
        Preferences.SetFloat("f", stored);
        Assert.Equal(expected, SaveSystem.LoadRaw("k"));
        Assert.Equal(expected, SaveSystem.LoadRaw("f"));
        Assert.Equal("", SaveSystem.LoadRaw("missing"));
    }

    [Fact]
    public void Save_config_json_names_its_backend()
    {
        // "$type" picks the backend class by name; an unknown name throws instead of leaving the
        // config without a backend.
        var config = JsonRecords.FromJson<SaveConfig>("""{"SavingBackend":{"$type":"PlayerPrefsSavingType"}}""")!;
        Assert.IsType<PlayerPrefsSavingType>(config.SavingBackend);
        Assert.Throws<FormatException>(() => JsonRecords.FromJson<SaveConfig>("""{"SavingBackend":{"$type":"Cloud"}}"""));
    }

    sealed class Tagged : Behaviour { }

    [Fact]
    public void Component_storage_keeps_the_first_per_object_and_type()
    {
        // The storage is static, so the test starts by emptying it.
        ComponentStorage.Clear();
        var o = new SceneObject("o");
        var first = o.AddComponent<Tagged>();
        var second = o.AddComponent<Tagged>();
        ComponentStorage.Add(first);
        ComponentStorage.Add(second);
        Assert.Same(first, ComponentStorage.GetElement<Tagged>(o));
        Assert.Same(first, ComponentStorage.GetElement<Tagged>(o.Transform));
        // The object does have a Transform, but it was never added: lookups see only what was
        // stored, without searching the object.
        Assert.Null(ComponentStorage.GetElement<Transform>(o));
        ComponentStorage.Remove<Tagged>(o);
        // The second component was turned away when it was added, so it does not move up once the
        // first is removed.
        Assert.Null(ComponentStorage.GetElement<Tagged>(o.InstanceId));
        // Removing for an id that holds nothing must pass without an exception.
        ComponentStorage.Remove<Tagged>(12345);
    }
}
