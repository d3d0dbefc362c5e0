using FarmFactory.Engine;
using Main.Kit;
using Main.Levels.Configuration;

namespace MyGame;

/// <summary>The level list: one level, played again and again.</summary>
public static class MyGameLevels
{
    public static readonly Color Sky = Color.FromHex("#9ED8F5");
    static readonly Color Grass = Color.FromHex("#5FA052");
    static readonly Color Stone = Color.FromHex("#A8967C");

    public static LevelsConfig Build()
    {
        var config = DataAsset.Create<LevelsConfig>();
        // An L of floor: coins along the way, the finish round the corner. Falling off loses the level.
        var meadow = new LevelLayout("Meadow")
            .Tile(0f, 5f, 4f, 14f, Grass)
            .Tile(5f, 12f, 14f, 4f, Stone)
            .Spawn(0f, 0f)
            .Coin(0f, 4f).Way(0f, 4f)
            .Coin(0f, 8f).Way(0f, 8f)
            .Way(0f, 12f)
            .Coin(4f, 12f).Way(4f, 12f)
            .Coin(7f, 12f)
            .Finish(10f, 12f);
        config.Main = [meadow.ToLevel(Sky)];
        return config;
    }
}
