/*
 * Checks that GameStore divides keys between two preference stores: a fixed set of app settings
 * goes to the first, everything else to the second. Callers see one store, but DeleteAll clears
 * only the progress, and Flush has to cope with one of the two failing.
 */
using FarmFactory.Engine;
using Main.Saving;

namespace FarmFactory.Game.Tests.Saving;

public sealed class GameStoreTests
{
    readonly MemoryPreferences _settings = new();
    readonly MemoryPreferences _progress = new();

    [Theory]
    [InlineData("LicenseAccept", true)]
    [InlineData("ss i.LicenseAccept", true)]
    [InlineData("Sound_Enabled", true)]
    [InlineData("Music_Enabled", true)]
    [InlineData("Vibration.enabled", true)]
    [InlineData("Currency.Coins", false)]
    [InlineData("ss i.Currency.Coins", false)]
    [InlineData("ss.keysCount", false)]
    [InlineData("LicenseAccept2", false)]
    [InlineData("ss i.", false)]
    public void A_key_goes_to_the_settings_only_when_it_is_one_of_them_or_its_index_entry(string key, bool setting)
    {
        var store = new GameStore(_settings, _progress);
        // A setting's index entry, "ss i." plus its name, goes with the setting. The match is on
        // the whole name: "LicenseAccept2" and a bare "ss i." count as progress.
        store.SetInt(key, 5);
        Assert.Equal(setting, _settings.HasKey(key));
        Assert.Equal(!setting, _progress.HasKey(key));
        Assert.Equal(5, store.GetInt(key));
    }

    [Fact]
    public void Deleting_all_empties_the_game_s_progress_and_keeps_the_app_s_settings()
    {
        var store = new GameStore(_settings, _progress);
        store.SetInt("LicenseAccept", 1);
        store.SetInt("Currency.Coins", 30);
        store.DeleteAll();
        Assert.Equal(1, store.GetInt("LicenseAccept"));
        Assert.False(store.HasKey("Currency.Coins"));
    }

    /// <summary>
    /// Takes values as usual and throws only when they are written out.
    /// </summary>
    sealed class FailingStore : TablePreferences
    {
        public override void Flush() => throw new IOException("disk full");
    }

    [Fact]
    public void A_failed_write_of_one_file_still_writes_the_other_and_is_reported()
    {
        var broken = new FailingStore();
        var store = new GameStore(_settings, broken);
        store.SetInt("LicenseAccept", 1);
        store.SetInt("Currency.Coins", 30);
        Assert.Throws<IOException>(store.Flush);
        Assert.False(_settings.IsDirty);
        // The progress could not be written, so the combined store still counts as dirty even
        // though the settings are clean.
        Assert.True(store.IsDirty);
    }
}
