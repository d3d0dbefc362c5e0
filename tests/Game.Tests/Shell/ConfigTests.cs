/*
 * Exercises how configuration assets are found, read, cached and reported, and, in a second test
 * class, delayed calls on behaviours and the single MainHandler. The small config classes are the
 * assets: a request for one looks up "Configs/" plus the class name, either as a registered
 * resource or as a .json file below Resources.RootDirectory. ConfigTests points that root at a
 * temporary folder for each test, WriteJson places files there, and reading Instance triggers the
 * load. BehaviourHelperTests needs no files; it makes a fresh World and advances it by hand with
 * Step.
 */
using Configuration;
using Core;
using Core.AppSettings;
using FarmFactory.Engine;

namespace FarmFactory.Game.Tests.Shell;

/// <summary>
/// The default of 1 differs from the 9 set by the test's factory, so reading 9 proves that the
/// factory's object was served.
/// </summary>
public sealed class RegisteredConfig : ObjectConfig<RegisteredConfig>
{
    public int Value = 1;
}

/// <summary>
/// Both defaults differ from the values the tests write to files, so a member read from JSON can be
/// told from one left alone.
/// </summary>
public sealed class JsonConfig : ObjectConfig<JsonConfig>
{
    public int Value = 3;
    public string Label = "default";
}

public sealed class MissingConfig : ObjectConfig<MissingConfig> { }

/// <summary>A member whose reading asks for the asset being read, as a currency name inside the currency list does.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(AskBackConverter))]
public sealed class AskBack { }

public sealed class AskBackConverter : System.Text.Json.Serialization.JsonConverter<AskBack>
{
    /// <summary>
    /// System.Text.Json calls this with the reader already on the value's first token. For a
    /// one-token value such as the 1 in {"Back": 1}, returning without advancing the reader is
    /// correct; an object or array would have to be read to its end.
    /// </summary>
    public override AskBack Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        // The result is discarded because the request itself matters: it closes the loop
        // SelfConfig.Instance, file, Back, this method, SelfConfig.Instance.
        _ = SelfConfig.Instance;
        return new AskBack();
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, AskBack value, System.Text.Json.JsonSerializerOptions options) => writer.WriteNullValue();
}

public sealed class SelfConfig : ObjectConfig<SelfConfig>
{
    /// <summary>
    /// Stays null when the file does not name it, so the converter is not entered and loading
    /// succeeds.
    /// </summary>
    public AskBack? Back;
}

public sealed class ConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each case its
    /// own folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-configs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the reset and the redirection; Dispose puts it back.
    /// </summary>
    readonly string _oldRoot = Resources.RootDirectory;

    public ConfigTests()
    {
        TestState.Reset();
        World.CreateNew();
        Directory.CreateDirectory(Path.Combine(_dir, "Configs"));
        Resources.RootDirectory = _dir;
    }

    public void Dispose()
    {
        // The root is restored before the folder is deleted, so Resources does not point at a
        // directory that is gone.
        Resources.RootDirectory = _oldRoot;
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Takes the name without its extension and overwrites an existing file, which lets a test
    /// replace a broken asset halfway through.
    /// </summary>
    void WriteJson(string name, string text) => File.WriteAllText(Path.Combine(_dir, "Configs", name + ".json"), text);

    [Fact]
    public void Registered_asset_is_loaded_once_and_shared()
    {
        int loads = 0;
        Resources.RegisterFactory("Configs/RegisteredConfig", () => { loads++; return new RegisteredConfig { Value = 9 }; });
        Assert.Equal(9, RegisteredConfig.Instance.Value);
        Assert.Same(RegisteredConfig.Instance, ObjectConfig.GetConfig(typeof(RegisteredConfig)));
        // Dropping the registrations shows where the config is kept: later requests still succeed
        // and the factory count stays at 1, so the loaded object is held outside the registered
        // resources.
        Resources.Clear();
        Assert.Same(RegisteredConfig.Instance, ObjectConfig.GetConfig<RegisteredConfig>());
        Assert.Equal(1, loads);
    }

    [Fact]
    public void An_asset_that_asks_for_itself_while_it_is_read_fails_with_its_name_instead_of_overflowing_the_stack()
    {
        // The number has no meaning beyond making the converter run. Unchecked recursion would end
        // the whole test process, since .NET cannot catch a stack overflow, so the loader has to
        // detect the loop and throw.
        WriteJson("SelfConfig", """{"Back": 1}""");
        var e = Assert.Throws<InvalidDataException>(() => SelfConfig.Instance);
        Assert.Contains("refers to itself", e.Message);
        Assert.Contains("Configs/SelfConfig", e.Message);
        // Nothing is left half loaded: a fixed file reads.
        WriteJson("SelfConfig", "{}");
        Assert.Null(SelfConfig.Instance.Back);
    }

    [Fact]
    public void A_currency_named_inside_the_currency_list_is_the_currency_of_that_name()
    {
        // The list mixes a bare name with a full definition. "Coins" has to be resolved while
        // CurrencyConfig is still being read, which is the same loop that fails for SelfConfig but
        // must work here.
        WriteJson("CurrencyConfig", """{"UsedInGame": ["Coins", {"$type": "Currency", "Name": "Gems", "StartCount": 3}]}""");
        using var capture = Log.Capture();
        var config = Main.Meta.Economic.Currencies.CurrencyConfig.Instance;
        Assert.Equal(["Coins", "Gems"], config.UsedInGame.Select(c => c.Name));
        // Compares references, because two separate objects named "Coins" would pass a comparison
        // by name.
        Assert.Same(config.Find("Coins"), Main.Meta.Economic.Currencies.CurrencyConfig.Resolve("Coins"));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Json_asset_overrides_the_defaults_it_names()
    {
        WriteJson("JsonConfig", """{"Label":"from file"}""");
        Assert.Equal("from file", JsonConfig.Instance.Label);
        // Value is absent from the file, so it keeps its initializer's 3.
        Assert.Equal(3, JsonConfig.Instance.Value);
        Assert.Equal("JsonConfig", JsonConfig.Instance.Name);
    }

    [Fact]
    public void A_member_naming_nothing_of_the_class_is_a_warning_naming_file_and_member()
    {
        WriteJson("JsonConfig", """{"Lable":"typo","Value":4}""");
        // The capture has to be open before Instance is first read, because that read loads the
        // file and logs the warning. The unknown member does not stop the load: Value still
        // becomes 4.
        using var log = Log.Capture();
        Assert.Equal(4, JsonConfig.Instance.Value);
        Assert.True(log.Contains(LogLevel.Warning, Path.Combine(_dir, "Configs", "JsonConfig.json")));
        Assert.True(log.Contains(LogLevel.Warning, "member \"Lable\" names nothing of JsonConfig"));
    }

    [Fact]
    public void Missing_or_foreign_asset_throws_every_time_naming_the_class()
    {
        // The system's own text first, then what was looked for and where.
        string expected = "Имя конфига " + typeof(MissingConfig).FullName + " занято не конфигом!";
        string file = Path.Combine(_dir, "Configs", "MissingConfig.json");
        Assert.Equal($"{expected} (no registered resource \"Configs/MissingConfig\" and no file '{file}')",
            Assert.Throws<InvalidOperationException>(() => MissingConfig.Instance).Message);
        // A second request, through the lookup by type, throws again, so the first failure did not
        // leave a null or half-made entry behind.
        Assert.StartsWith(expected, Assert.Throws<InvalidOperationException>(() => ObjectConfig.GetConfig(typeof(MissingConfig))).Message);

        // A string under the key takes the other failure path: something was found but it is no
        // config, so the message names its runtime type instead of the places searched.
        Resources.Register("Configs/MissingConfig", "not a config");
        Assert.Equal(expected + " (\"Configs/MissingConfig\" holds a String)", Assert.Throws<InvalidOperationException>(() => MissingConfig.Instance).Message);

        // Once an asset appears, the next request finds it: nothing was cached by the failures.
        Resources.Register("Configs/MissingConfig", new MissingConfig());
        Assert.NotNull(MissingConfig.Instance);
    }

    [Fact]
    public void Config_of_another_class_under_the_name_is_returned_but_not_as_T()
    {
        Resources.Register("Configs/RegisteredConfig", new JsonConfig());
        // The lookup by type accepts any config stored under the name, while the generic one
        // yields null when the object is not of the requested class. Callers of the generic form
        // therefore have to expect null here.
        Assert.IsType<JsonConfig>(ObjectConfig.GetConfig(typeof(RegisteredConfig)));
        Assert.Null(ObjectConfig.GetConfig<RegisteredConfig>());
    }

    [Fact]
    public void Broken_json_asset_names_the_file_and_is_not_cached()
    {
        WriteJson("JsonConfig", """{"Value": "three"}""");
        var e = Assert.Throws<InvalidDataException>(() => JsonConfig.Instance);
        // The resource name uses a forward slash on every platform, while the full path checked
        // next uses the system's separator, so on Windows these are two distinct parts of the
        // message.
        Assert.Contains("Configs/JsonConfig.json", e.Message);
        Assert.Contains(Path.Combine(_dir, "Configs", "JsonConfig.json"), e.Message);
        WriteJson("JsonConfig", """{"Value": 4}""");
        Assert.Equal(4, JsonConfig.Instance.Value);
    }

    [Theory]
    [InlineData("""{"TargetFrameRate": 30}""", 30)]
    [InlineData("""{"TargetFrameRate": -5}""", 0)]
    [InlineData("{}", 60)]
    public void AppSetup_sets_the_target_frame_rate_from_the_asset(string json, int expected)
    {
        WriteJson("ApplicationConfig", json);
        // No row expects 1, so the final value must have been written by Init. The rows cover a
        // plain value, a negative one raised to 0, and an absent one that falls back to 60.
        Time.TargetFrameRate = 1;
        AppSetup.Init();
        Assert.Equal(expected, Time.TargetFrameRate);
    }

    [Fact]
    public void The_console_lists_shows_and_changes_configuration_assets_for_the_run()
    {
        WriteJson("JsonConfig", """{ "Value": 5 }""");
        var console = new SceneObject("Console").AddComponent<Core.DevConsole.DevConsole>();

        // The comma directly after the name shows that the asset is listed without a "(loaded)"
        // mark. Showing it with "config jsonconfig", in any letter case, loads it, and the next
        // listing carries the mark.
        Assert.Contains("JsonConfig,", console.Execute("configs"));
        Assert.Contains("Value=5, Label=default", console.Execute("config jsonconfig"));
        Assert.Contains("JsonConfig (loaded)", console.Execute("configs"));
        Assert.Equal("JsonConfig.Value = 12 (this run)", console.Execute("config JsonConfig Value 12"));
        Assert.Equal(12, JsonConfig.Instance.Value);
        // The change reaches the shared instance in memory, and the file keeps its 5.
        Assert.Equal("""{ "Value": 5 }""", File.ReadAllText(Path.Combine(_dir, "Configs", "JsonConfig.json")));

        Assert.Contains("no configuration named 'Nope'", console.Execute("config Nope"));
        Assert.Contains("has no number, switch or text named 'Missing'", console.Execute("config JsonConfig Missing 1"));
        Assert.Contains("usage: config NAME", console.Execute("config JsonConfig Value twelve"));
        Assert.Equal("player: none in this scene", console.Execute("player"));
        Assert.Contains("reset (twice)", console.Execute("help"));
    }
}

public sealed class BehaviourHelperTests
{
    sealed class Helper : ExtendedMonoBehavior { }
    sealed class Marker : Behaviour { }

    public BehaviourHelperTests()
    {
        World.CreateNew();
        // MainHandler.Instance is static and outlives a World, so one left by an earlier test
        // could make the first handler here count as the second.
        MainHandler.ResetInstance();
    }

    [Fact]
    public void InvokeAtCondition_acts_once_and_at_once_when_already_true()
    {
        var h = new SceneObject("h").AddComponent<Helper>();
        int calls = 0;
        // A condition that already holds runs the action inside the call itself; no Step has
        // happened when the count is checked.
        h.InvokeAtCondition(() => true, () => calls++);
        Assert.Equal(1, calls);

        bool ready = false;
        int later = 0;
        h.InvokeAtCondition(() => ready, () => later++);
        World.Current.Step(0.016f);
        Assert.Equal(0, later);
        ready = true;
        World.Current.Step(0.016f);
        // The extra step with the condition still true would raise the count to 2 if the wait were
        // not removed after it fired.
        World.Current.Step(0.016f);
        Assert.Equal(1, later);
    }

    [Fact]
    public void InvokeAtTime_waits_scaled_time_and_dies_with_its_component()
    {
        var h = new SceneObject("h").AddComponent<Helper>();
        var gone = new SceneObject("g").AddComponent<Helper>();
        int calls = 0, lost = 0;
        h.InvokeAtTime(0.1f, () => calls++);
        gone.InvokeAtTime(0.1f, () => lost++);
        // Deactivating the object is enough to hold back its pending call; nothing is destroyed
        // here. The steps add up to 0.05 + 0.06 = 0.11 s, past the 0.1 s delay, so h has fired and
        // gone has not.
        gone.Object.SetActive(false);
        World.Current.Step(0.05f);
        Assert.Equal(0, calls);
        World.Current.Step(0.06f);
        Assert.Equal(1, calls);
        Assert.Equal(0, lost);

        h.GetOrAddComponent<Marker>();
        h.GetOrAddComponent<Marker>();
        Assert.Single(h.GetComponents<Marker>());
    }

    [Fact]
    public void Second_MainHandler_destroys_its_own_object()
    {
        World.Current.SceneManager.Register("S", s => new SceneObject("handler").AddComponent<MainHandler>());
        World.Current.SceneManager.LoadScene("S");
        var first = MainHandler.Instance!;
        World.Current.SceneManager.LoadScene("S");
        // The step comes before the count, so a removal that waits for the frame to finish is
        // included. The first handler has to survive the second scene load for the comparison to
        // mean anything.
        World.Current.Step(0.016f);
        Assert.Same(first, MainHandler.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(World.Current.FindObjectsOfType<MainHandler>());
    }

}
