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
    static IEnumerable<Type> Cleared =>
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

    /// <summary>
    /// The game layer's reset table, in the order <see cref="ResetAll"/> runs it; the guard test reads the same table.
    /// </summary>
    public static IReadOnlyList<StateReset> Resets =>
    [
        .. Cleared.Select(t => new StateReset(t, () => EngineState.ClearStatics(t))),
        new(typeof(ObjectConfig), ObjectConfig.ResetAll),
        new(typeof(EventManager), EventManager.ClearAll),
        new(typeof(Ostra.ComponentStorage.ComponentStorage), Ostra.ComponentStorage.ComponentStorage.Clear),
        new(typeof(MainHandler), MainHandler.ResetInstance),
        new(typeof(BaseScreen), BaseScreen.ResetStatics),
        new(typeof(StartupHooks), StartupHooks.Reset),
        new(typeof(SoundPlayer), SoundPlayer.Reset),
        new(typeof(BackgroundMusic), () => { }),
        new(typeof(HapticsPlatform), HapticsPlatform.Reset),
        new(typeof(VibrationManager), VibrationManager.ResetState),
        new(typeof(FarmStats), FarmStats.Reset),
        new(typeof(Main.Meta.Analytics.VariableTracker), Main.Meta.Analytics.VariableTracker.Reset),
        new(typeof(Main.Meta.Skins.SkinsManager), Main.Meta.Skins.SkinsManager.Reset),
        new(typeof(Main.Visual.VisualManager), Main.Visual.VisualManager.Reset),
        new(typeof(PushNotifications), PushNotifications.ResetState),
        new(typeof(Main.UI.StickyFactor.StickyFactorPopup), Main.UI.StickyFactor.StickyFactorPopup.ResetState),
        new(typeof(Main.Meta.Quests.QuestManager), Main.Meta.Quests.QuestManager.Reset),
        new(typeof(Core.Utils.Math.Mathff), () => Core.Utils.Math.Mathff.RandomUnitVector = GameRandom.OnUnitSphere),
        // The event bus's channel holders are emptied by EventManager.ClearAll above.
        new(typeof(SingleEventHandler), () => { }),
        new(typeof(GenericEventHandler), () => { }),
        new(typeof(ObjectArgsHandler), () => { }),
        new(typeof(DynamicArgHandler), () => { }),
        new(typeof(DynamicArgsHandler), () => { }),
    ];

    /// <summary>The types whose static state <see cref="ResetAll"/> puts back.</summary>
    public static IReadOnlyList<Type> ResetTypes => [.. Resets.Select(r => r.Type)];

    /// <summary>
    /// Drops what the meta layer read from the save (quests, the daily timer, tracked values) after writing what it
    /// still held: the app calls it before another game's store takes over.
    /// </summary>
    public static void ForgetLoadedSaves()
    {
        Main.Meta.Analytics.VariableTracker.ForgetLoaded();
        Main.Meta.Quests.QuestManager.ForgetLoaded();
        Main.UI.StickyFactor.StickyFactorPopup.ForgetLoaded();
    }

    public static void ResetAll()
    {
        foreach (var r in Resets) r.Reset();
    }
}
