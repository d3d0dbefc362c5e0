/*
 * Starts the game on a new data directory and checks that the configuration classes load with
 * their shipped values and that the names they hold lead to something real.
 */
using Configuration;
using Core.AppSettings;
using FarmFactory.Engine;
using Main.Saving;
using Main.UI.Popups;

namespace FarmFactory.Content.Tests.Shell;

public sealed class ContentConfigTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-configs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TestState.Reset();
        // Delete throws if the folder is not there, so this relies on the started game having
        // created it.
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Every_configuration_class_has_its_asset_with_the_shipped_values()
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir });
        using var logs = Log.Capture();
        var all = ObjectConfig.GetAllConfigs();
        // Read from its file, not served by the built-in defaults after an error.
        Assert.DoesNotContain(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("InputConfig", StringComparison.Ordinal));
        Assert.Equal(Core.Input.ControlType.Taps, Core.Input.InputConfig.Instance.Type);
        Assert.Contains(all, c => c is PopupsConfig);
        Assert.Equal(Scenes.Game, LoadingConfig.Instance.GameSceneName);
        Assert.Equal(60, ApplicationConfig.Instance.TargetFrameRate);
        Assert.IsType<PlayerPrefsSavingType>(SaveConfig.Instance.SavingBackend);
        // The popup is found by a name held in MainLoader, so the asset and that constant must
        // agree.
        Assert.NotNull(PopupsConfig.Instance.GetPopup<LicensePopup>(Core.UI.MainLoader.LicensePopupName));
        // A scene name in an asset is only text; this ties it to a scene that is registered.
        Assert.True(World.Current.SceneManager.IsRegistered(LoadingConfig.Instance.GameSceneName));
        app.Shutdown();
    }
}
