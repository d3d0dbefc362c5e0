using Core.AppSettings;
using Core.Modules;
using FarmFactory.Engine;
using Main.Kit;
using Main.Levels;
using Main.Meta.StickyFactor;

namespace MyGame;

/// <summary>The game as the app sees it: its id, its scene, its own configuration assets, summary and autoplayer.</summary>
public sealed class MyGameModule : GameModule
{
    public const string SceneName = "MyGame";

    /// <summary>Names the game on the command line (--scene mygame) and its save file (saves/mygame.json).</summary>
    public override string Id => "mygame";
    public override string Name => "MyGame";
    public override string StartScene => SceneName;

    public override void RegisterScenes(GameScenes scenes) => scenes.Add(SceneName, MyGameScene.Build);

    // Found only while this game runs; every other asset comes from the app's shared ones.
    public override void RegisterConfigs(GameConfigs configs)
    {
        // The scene the loader leads to, read from this game's own JSON (Resources/MyGame/Configs).
        configs.AddJson<LoadingConfig>("MyGame/Configs/LoadingConfig");
        configs.Add(MyGameLevels.Build);
        configs.Add(MyGameQuests.Build);
        configs.Add(() => StickyFactorConfig.Create(86400, new DailyRewardLadder(),
            "Your daily reward is ready", "Come back to MyGame and collect it."));
    }

    // Once per app start, after the reset and before the first scene.
    public override void OnStart(GameRun run) => MyGameQuests.Register();

    public override void AddAutoplayer(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
            if (root.Name == LevelGame.FlowObjectName) root.AddComponent<MyGameAutoplayer>();
    }

    public override void CollectSummary(World world, IDictionary<string, object> fields)
    {
        var run = MyGameRun.Of(world);
        fields["levelsWon"] = run.Won;
        fields["levelsFailed"] = run.Failed;
        fields["levelNumber"] = LevelManager.LastOpenedLevelIndex + 1;
        fields["coins"] = MyGameScene.Coins.Count;
        fields["speedLevel"] = MyGameShop.Speed.HeldUpgradeIndex;
    }
}
