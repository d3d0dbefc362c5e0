using Core.AppSettings;
using Main.SoundSystem;
using Main.UI;

namespace FarmFactory.Content;

/// <summary>Start-up wiring of the game's systems that the template leaves to the game.</summary>
public static class StartupRegistration
{
    public const string HapticsHookName = "VibrationManager.Init";
    public const string QuestsHookName = "QuestsUpdater.CreateUpdater";

    /// <summary>Runs once per start, after the start-up hooks were reset and before the first scene loads.</summary>
    public static void Register()
    {
        // The haptics switch is read once per run, right after the first scene has loaded, like the frame rate.
        StartupHooks.AddAfterFirstSceneLoad(HapticsHookName, InitHaptics);
        // Quests tick in every scene, so their updater is made before the first one and outlives scene loads.
        StartupHooks.AddBeforeFirstSceneLoad(QuestsHookName, () => Main.Meta.Quests.QuestsUpdater.CreateUpdater());
        StartupHooks.AddAfterFirstSceneLoad(Toolkit.Tweenable.MainTweenHandler.HookName, Toolkit.Tweenable.MainTweenHandler.Init);
        // UI controls only know the hook; the sound system is what plays their "Click".
        SoundPlayerHook.Player = SoundPlayer.PlaySoundFx;
    }

    static void InitHaptics()
    {
        VibrationManager.Init();
        Core.VibrationSystem.Vibration.Init();
    }
}
