/*
 * Base for tests that play through levels and game states. Its constructor resets global state,
 * registers the configs the flow needs, makes a world current and starts capturing the log;
 * Dispose undoes this. Derived tests build a scene from Levels, Manager, Generator and Flow, then
 * advance time with Frame or Run.
 */
using Configuration;
using Core.Game;
using Core.Game.Configuration;
using FarmFactory.Engine;
using Main.Game;
using Main.Levels;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Main.Levels.Generators;
using Main.Meta.Economic.Currencies;
using Main.Saving;
using Ostra.EventManager;

namespace FarmFactory.Game.Tests.Shell;

/// <summary>A fresh world with the save, delays and level list registered, and the bus and level statics cleared.</summary>
public abstract class FlowTest : IDisposable
{
    protected World W;
    protected readonly CapturingLogSink Logs;

    protected FlowTest()
    {
        TestState.Reset();
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        // Both popup delays are 3 seconds; the flow tests check just before and just after that
        // mark.
        Resources.Register("Configs/GameLoopDelaysConfig", GameLoopDelaysConfig.Create(3f, 3f));
        GameRandom.InitState(7);
        W = World.CreateNew();
        W.MakeCurrent();
        // Opened last, so entries logged during this set-up are not in Logs.
        Logs = Log.Capture();
    }

    /// <summary>Tutorial and main levels, each a template with a marker named after the level.</summary>
    protected static LevelsConfig Levels(int tutorial, int main)
    {
        var config = DataAsset.Create<LevelsConfig>();
        // Names follow the position: Levels(2, 3) yields T0, T1, then M0, M1, M2. Zero gives an
        // empty array.
        config.Tutorial = Enumerable.Range(0, tutorial).Select(i => (LevelDataBase)Prefab("T" + i)).ToArray();
        config.Main = Enumerable.Range(0, main).Select(i => (LevelDataBase)Prefab("M" + i)).ToArray();
        Resources.Register("Configs/LevelsConfig", config);
        return config;
    }

    protected static PrefabLevelData Prefab(string name)
    {
        var data = DataAsset.Create<PrefabLevelData>(name);
        data.Level = SceneObject.CreateTemplate("Level " + name);
        return data;
    }

    protected static LevelManager Manager(params LevelGeneratorBase[] generators)
    {
        var manager = new SceneObject("Levels").AddComponent<LevelManager>();
        manager.Generators.AddRange(generators);
        return manager;
    }

    protected static T Generator<T>() where T : LevelGeneratorBase, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>The flow controller with its handler and earned-coins counter on children, as a scene has it.</summary>
    protected static GameLogic Flow(Currency? coins = null)
    {
        var root = new SceneObject("GameFlow");
        var states = new SceneObject("States");
        states.Transform.SetParent(root.Transform, false);
        states.AddComponent<GameStateHandler>();
        var earned = new SceneObject("Earned");
        earned.Transform.SetParent(root.Transform, false);
        earned.AddComponent<InGameEarnedCurrency>().ObservedCurrency = coins;
        var logic = root.AddComponent<GameLogic>();
        // Runs once both children are attached, so the handler and the counter are there to be
        // found.
        logic.Reset();
        return logic;
    }

    protected void Frame(float dt) => W.Step(dt);

    protected void Run(float seconds, float dt)
    {
        // Rounds instead of truncating, so a quotient just below a whole number loses no frame:
        // 2.9 s at 1/20 s is 58 steps.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        TestState.Reset();
    }
}
