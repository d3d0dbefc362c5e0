/*
 * Gives the farm tests their common ground. FarmTest sets up clean state, a save config, a fixed
 * random seed and a current world before the test body runs, and steps that world through Frame,
 * Run and RunUntil. FarmFixture makes the templates in its constructor and the scene only in
 * Build, so a test can still change a template in between.
 */
using System.Numerics;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Saving;

namespace FarmFactory.Game.Tests.Farm;

/// <summary>Fresh world and cleared process-wide state for every farm test.</summary>
public abstract class FarmTest : IDisposable
{
    protected World W;
    protected readonly CapturingLogSink Logs;
    protected readonly RecordingAnalytics Analytics = new();

    protected FarmTest()
    {
        // Clearing comes first, so that the config, seed, world and log capture below are set up
        // on clean state.
        TestState.Reset();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        GameRandom.InitState(7);
        W = World.CreateNew();
        W.MakeCurrent();
        Logs = Log.Capture();
        // The full name is needed: the field Analytics hides the engine's class of the same name
        // here.
        FarmFactory.Engine.Analytics.Service = Analytics;
    }

    protected void Frame(float dt = 1f / 60f) => W.Step(dt);

    protected void Run(float seconds, float dt = 1f / 60f)
    {
        // The small margin stops a float sum that falls just short from adding a frame: 0.2 s at
        // 1/60 stays at 12 frames.
        for (float t = 0f; t < seconds - 1e-4f; t += dt) Frame(dt);
    }

    /// <summary>Frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    protected void RunUntil(Func<bool> condition, float maxSeconds, string what)
    {
        for (float t = 0f; t < maxSeconds; t += 1f / 60f)
        {
            if (condition()) return;
            Frame();
        }
        Assert.Fail($"Timed out waiting for {what}");
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        FarmFactory.Engine.Analytics.Reset();
        TestState.Reset();
    }
}

/// <summary>Small farms built in code: a row of six yards, the first two playable sized.</summary>
public sealed class FarmFixture
{
    public readonly Currency Coins;
    public readonly AnimalItemData Egg;
    public readonly SceneObject ChickenTemplate;
    public readonly List<SceneObject> Yards = new();
    public FarmBuilder.FarmScene Scene = null!;

    public FarmFixture(Action<FarmBuilder.YardOptions, int>? tune = null, int startChickens = 3)
    {
        Coins = DataAsset.Create<Currency>("Coins");
        Egg = FarmBuilder.BuildItem("Egg", 7, new Color(1f, 1f, 0.9f, 1f));
        // The four item slots hold the same egg, so a good is worth 7 coins whichever slot is
        // used.
        var chicken = new FarmBuilder.AnimalOptions { Items = new AnimalItemData?[] { Egg, Egg, Egg, Egg } };
        ChickenTemplate = FarmBuilder.BuildAnimal(chicken);
        for (int i = 0; i < CustomLevelsManager.LevelsCount; i++)
        {
            var o = new FarmBuilder.YardOptions { Name = "Yard" + (i + 1), Locked = i > 0 };
            if (i < 2)
                for (int a = 0; a < startChickens; a++)
                    o.Animals.Add((chicken, new Vector3(-1.5f + 1.5f * a, 0f, -2f)));
            // Runs after the defaults and the animals are in place, so a test's settings win.
            tune?.Invoke(o, i);
            Yards.Add(FarmBuilder.BuildYardTemplate(o));
        }
    }

    public FarmBuilder.FarmScene Build()
    {
        Scene = FarmBuilder.BuildScene(Yards, Coins, ChickenTemplate.GetComponent<Chicken>(), null, null);
        return Scene;
    }

    /// <summary>
    /// The live copy in the scene, not the template in Yards; usable only after Build has set
    /// Scene.
    /// </summary>
    public Level Yard(int i) => Scene.Levels.CreatedLevels[i];
    public List<AnimalBase> Animals(int yard) => Yard(yard).animalsCreator!.AllAnimals;
}
