using Configuration;
using Core.AppSettings;
using Core.UI;
using FarmFactory.Engine;
using Main.Saving;
using Main.SoundSystem;
using Main.UI;
using Main.UI.Popups;
using Ostra.EventManager;
using Ostra.EventManager.Events.Handler;

namespace Core;

/// <summary>
/// The game's process-wide state: singletons' <c>Instance</c>, configuration caches, event bus channels, the
/// component registry, object pools, start-up hooks, sound and haptics hooks, run statistics. Start-up and every test base
/// call <see cref="ResetAll"/>; the engine's own state has <see cref="EngineState.ResetAll"/>.
/// </summary>
public static class GameState
{
    // Holders whose fresh state is empty: their statics are cleared wholesale.
    static readonly Type[] s_cleared =
    [
        typeof(CameraManager), typeof(PlayTimeTracker), typeof(LoaderScreen), typeof(MainLoader), typeof(global::Game),
        typeof(Gui), typeof(PrefabsCreator), typeof(SysUtils), typeof(SoundPlayerHook), typeof(DesktopHaptics),
        typeof(PlayerPrefsSavingType), typeof(SaveSystem), typeof(Pool.PoolHandler), typeof(GameScreen), typeof(StartGamePopup),
        typeof(Main.UI.Windows.WindowController), typeof(Toolkit.Tweenable.MainTweenHandler),
        typeof(FarmLooks), typeof(FarmBoosts), typeof(PlayerSkins),
        typeof(Core.Game.GameLogic), typeof(PlayerLogic), typeof(Main.Player.Player), typeof(Main.CameraManager),
        typeof(Main.Levels.LevelManager), typeof(Core.DevConsole.DevConsole),
        typeof(Core.Damagables.Damageable), typeof(Quarn.Weapons.Laser.LaserWeapon),
        typeof(Quarn.Weapons.Meteor.MeteorProjectile), typeof(Quarn.Weapons.SpellPickup),
        typeof(Misc.Enemies.Enemy), typeof(Misc.Enemies.AIFollowPlayer),
        typeof(Misc.Trajectory.Physic.PhysicCalculatedBody),
    ];

    /// <summary>The types whose static state <see cref="ResetAll"/> puts back.</summary>
    public static IReadOnlyList<Type> ResetTypes { get; } =
    [
        .. s_cleared,
        typeof(ObjectConfig), typeof(EventManager), typeof(Ostra.ComponentStorage.ComponentStorage), typeof(MainHandler),
        typeof(BaseScreen), typeof(StartupHooks), typeof(SoundPlayer), typeof(BackgroundMusic), typeof(HapticsPlatform),
        typeof(VibrationManager), typeof(FarmStats), typeof(Core.Utils.Math.Mathff),
        typeof(SingleEventHandler), typeof(GenericEventHandler), typeof(ObjectArgsHandler), typeof(DynamicArgHandler),
        typeof(DynamicArgsHandler),
        typeof(Main.Meta.Analytics.VariableTracker), typeof(Main.Meta.Skins.SkinsManager), typeof(Main.Visual.VisualManager), typeof(PushNotifications),
        typeof(Main.UI.StickyFactor.StickyFactorPopup),
        typeof(Main.Meta.Analytics.VariableTracker), typeof(Main.Meta.Skins.SkinsManager), typeof(Main.Visual.VisualManager),
        typeof(Main.Meta.Quests.QuestManager),
    ];

    public static void ResetAll()
    {
        foreach (var t in s_cleared) EngineState.ClearStatics(t);
        ObjectConfig.ClearCache();
        EventManager.ClearAll();
        Ostra.ComponentStorage.ComponentStorage.Clear();
        MainHandler.ResetInstance();
        BaseScreen.ResetStatics();
        StartupHooks.Reset();
        SoundPlayer.Reset();
        HapticsPlatform.Reset();
        VibrationManager.ResetState();
        FarmStats.Reset();
        Main.Meta.Analytics.VariableTracker.Reset();
        Main.Meta.Skins.SkinsManager.Reset();
        Main.Visual.VisualManager.Reset();
        PushNotifications.ResetState();
        Main.UI.StickyFactor.StickyFactorPopup.ResetState();
        Main.Meta.Quests.QuestManager.Reset();
        Core.Utils.Math.Mathff.RandomUnitVector = GameRandom.OnUnitSphere;
    }
}
