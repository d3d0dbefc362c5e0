/*
 * Starts the game twice in one data directory and checks which startup hooks are registered, that
 * button sounds reach SoundPlayer, and that the vibration switch survives the restart.
 */
using Core.AppSettings;
using FarmFactory.Engine;
using Main.SoundSystem;
using Main.UI;

namespace FarmFactory.Content.Tests.Shell;

public sealed class StartupRegistrationTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ff-startup-" + Guid.NewGuid().ToString("N"));
    public StartupRegistrationTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_start_reads_the_haptics_switch_after_the_first_scene_and_buttons_reach_the_sound_system()
    {
        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir });
        // The comparison is ordered, so the sequence of the three hooks is checked as well as
        // their presence.
        Assert.Equal(["AppSetup.Init", StartupRegistration.HapticsHookName, Toolkit.Tweenable.MainTweenHandler.HookName], StartupHooks.AfterFirstSceneLoadNames);
        Assert.True(Toolkit.Tweenable.MainTweenHandler.Initialized);
        Assert.True(VibrationManager.IsActive);   // nothing stored: on
        // Delegates are equal when target and method match, so a new Action over the same static
        // method will do.
        Assert.Equal(new Action<string>(SoundPlayer.PlaySoundFx), SoundPlayerHook.Player);

        // Switched off and started again: the stored switch wins, and the hook is registered once, not twice.
        VibrationManager.SetActive(false);
        app.Shutdown();
        // The same directory again, so this run reads the switch that the first one stored.
        app = GameApp.Start(new GameAppOptions { DataDirectory = _dir });
        Assert.False(VibrationManager.IsActive);
        Assert.Single(StartupHooks.AfterFirstSceneLoadNames, StartupRegistration.HapticsHookName);
        app.Shutdown();
    }
}
