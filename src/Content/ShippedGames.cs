using Core.Modules;
using FarmFactory.Content.Arena;
using FarmFactory.Content.Farm;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>The games this build ships, in the order the app lists them; the first is the one the loader leads to.</summary>
public static class ShippedGames
{
    /// <summary>Fresh modules of the farm, the Arena and the combat range.</summary>
    public static GameModule[] Create() => [new FarmModule(), new ArenaModule(), new CombatRangeModule()];
}

/// <summary>The farm: six yards of animals, factories and upgrades.</summary>
public sealed class FarmModule : GameModule
{
    public const string GameId = "farm";

    public override string Id => GameId;
    public override string Name => Scenes.Title;
    public override string StartScene => Scenes.Game;

    public override void RegisterScenes(GameScenes scenes) => scenes.Add(Scenes.Game, scene =>
    {
        FarmContent.BuildScene(scene);
        FarmCameraAndSpawners.BuildScene(scene);
        DevConsoleContent.BuildIfAsked();
    });

    // Yards, offline income and the onboarding live under "Farm."; nothing else of the old save was the farm's alone.
    public override bool ClaimsLegacyKey(string key) => key.StartsWith(FarmSave.Prefix, StringComparison.Ordinal);

    public override void CollectSummary(World world, IDictionary<string, object> fields)
    {
        foreach (var (key, value) in FarmSummary.Collect()) fields[key] = value;
    }

    // Its run figures and built looks live on the world: nothing of its own outlives a run.
    public override void OnStart(GameRun run) => FarmContent.Register(run.Seed ?? 1);

    // The farm has no level list; an empty one keeps the Arena's out of it and every asset class answerable.
    public override void RegisterConfigs(GameConfigs configs) => configs.Add(() => DataAsset.Create<Main.Levels.Configuration.LevelsConfig>());
}

/// <summary>The Arena: a level game of walking, fighting and props on the template's flow.</summary>
public sealed class ArenaModule : GameModule
{
    public const string GameId = "arena";
    /// <summary>The <see cref="GameRun.Extras"/> key of the prop to start at (<see cref="ArenaProps.Moments"/>).</summary>
    public const string MomentExtra = "arena-moment";

    public override string Id => GameId;
    public override string Name => "Arena";
    public override string StartScene => ArenaContent.SceneName;

    public override void RegisterScenes(GameScenes scenes) => scenes.Add(ArenaContent.SceneName, ArenaContent.BuildScene);

    /// <summary>The Arena's own quest sets (the farm's are the shared asset's).</summary>
    public const string QuestsAsset = "Arena/Configs/QuestsConfig";

    public override void RegisterConfigs(GameConfigs configs)
    {
        configs.Add(ArenaLevels.Build);
        configs.AddJson<Main.Meta.Quests.QuestsConfig>(QuestsAsset);
        // Its own daily ladder: a skin on the seventh day and a reminder that names the Arena.
        configs.AddJson<Main.Meta.StickyFactor.StickyFactorConfig>("Arena/Configs/StickyFactorConfig");
    }

    // The level flow's index, attempts, plays and wins, level rewards, and the skins and looks only the Arena shows.
    public override bool ClaimsLegacyKey(string key) =>
        key is "LevelIndex" or "RealLevelIndex" or "LEVELNUM" or "PlaysCount" or "WinsCount" or "Skins" or "SkinIDG"
        || key.StartsWith("ATTEMPT_COUNT_", StringComparison.Ordinal)
        || key.StartsWith(Main.Meta.LevelRewardsConfig.TakenPrefix, StringComparison.Ordinal)
        || key.StartsWith(SkinContainer.LockedPrefix, StringComparison.Ordinal);

    public override void CollectSummary(World world, IDictionary<string, object> fields)
    {
        foreach (var (key, value) in ArenaStats.Collect()) fields[key] = value;
    }

    public override void AddAutoplayer(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            if (root.Name == ArenaContent.FlowObjectName) root.AddComponent<ArenaAutoplayer>();
    }

    public override void OnStart(GameRun run)
    {
        ArenaContent.Register(run.Extras.GetValueOrDefault(MomentExtra));
        ArenaWeapons.Register();
    }
}

/// <summary>The combat range: a fighter trying every spell on a ring of dummies.</summary>
public sealed class CombatRangeModule : GameModule
{
    public const string GameId = "combat-range";

    public override string Id => GameId;
    public override string Name => "Combat range";
    public override string StartScene => CombatRange.SceneName;

    public override void RegisterScenes(GameScenes scenes) => scenes.Add(CombatRange.SceneName, CombatRange.Build);

    // The weapon templates are the Arena's; the range borrows them.
    public override void OnStart(GameRun run) => ArenaWeapons.Register();

    // Shots, crafted spells and dummies felled.
    public override void CollectSummary(World world, IDictionary<string, object> fields) => CombatStats.AddTo(fields);
}
