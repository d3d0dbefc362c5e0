/*
 * Defines a small game inside the test assembly and runs it through the desktop host next to the
 * shipped games. Its module registers a scene, a configuration asset, an autoplayer and a summary
 * field; the counter in the scene turns ticks into a saved number that the summary and the save
 * file must both show. Other tests check the help text, the usage error for an unknown scene and
 * the refusal of bad registrations. Shared state is reset around each test, and each has its own
 * data folder.
 */
using System.Text.Json;
using Configuration;
using Core.Modules;
using FarmFactory.Content;
using FarmFactory.Engine;
using Main.Saving;

namespace FarmFactory.Desktop.Tests;

/// <summary>A game of this test assembly's own, registered with the host beside the shipped ones.</summary>
public sealed class TinyGameTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("ff-tiny-").FullName;

    public TinyGameTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    /// <summary>Its configuration asset, found only while the tiny game runs.</summary>
    public sealed class TinyConfig : ObjectConfig<TinyConfig>
    {
        /// <summary>
        /// The game registers its asset with 3, so a run that fell back to this default would count
        /// 20 in ten ticks instead of 60.
        /// </summary>
        public int Step = 1;
    }

    /// <summary>Counts ticks by the asset's step into the save; the autoplayer doubles it.</summary>
    public sealed class Counter : Behaviour
    {
        /// <summary>
        /// Stays 1 unless the autoplayer ran, which shows in the final count: 30 without it, 60
        /// with it.
        /// </summary>
        public int factor = 1;

        /// <summary>
        /// The running total lives in the save and not in the behaviour: the first tick finds no
        /// key, starts from 0 and stores 6, the next stores 12, and the tenth 60.
        /// </summary>
        protected override void OnTick() =>
            SaveSystem.Save(TinyGame.CountKey, SaveSystem.Load(TinyGame.CountKey, 0) + TinyConfig.Instance.Step * factor);
    }

    public sealed class TinyGame : GameModule
    {
        public const string CountKey = "Tiny.count";
        /// <summary>
        /// Counted on the instance the test holds, so a second start in the same run would show.
        /// </summary>
        public int Starts;

        public override string Id => "tiny";
        public override string Name => "Tiny";
        public override string StartScene => "TinyScene";

        public override void RegisterScenes(GameScenes scenes) => scenes.Add(StartScene, _ =>
        {
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            new SceneObject("Counter").AddComponent<Counter>();
        });

        public override void RegisterConfigs(GameConfigs configs) => configs.Add(() => new TinyConfig { Step = 3 });

        public override void AddAutoplayer(Scene scene)
        {
            // Looking at root objects is enough because RegisterScenes makes the counter a root.
            // The factor must be set before the first tick for all ten ticks to count double.
            foreach (var root in scene.GetRootObjects())
                if (root.GetComponent<Counter>() is { } counter) counter.factor = 2;
        }

        public override void CollectSummary(World world, IDictionary<string, object> fields) =>
            fields["tinyCount"] = SaveSystem.Load(CountKey, 0);

        public override void OnStart(GameRun run) => Starts++;
    }

    (int Code, string Out, string Err) Run(GameModule[] games, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The list of games is passed in, so each test decides what is registered. An exception
        // from a bad registration passes through to the caller, which the clash test relies on.
        int code = DesktopHost.Run(args, stdout, stderr, games);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The game can be asked for by its id or by the name of its start scene, with the same result.
    /// </summary>
    [Theory]
    [InlineData("tiny")]
    [InlineData("TinyScene")]
    public void A_game_of_another_assembly_runs_headless_through_the_host_beside_the_shipped_ones(string sceneName)
    {
        var tiny = new TinyGame();
        var (code, stdout, stderr) = Run([.. ShippedGames.Create(), tiny],
            "--headless", "--autoplay", "--frames", "10", "--scene", sceneName, "--data-dir", _dir, "--summary", "-");

        Assert.True(code == DesktopHost.ExitOk, stderr);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal("TinyScene", summary.RootElement.GetProperty("scene").GetString());
        // Ten ticks of its own asset's step, doubled by its autoplayer.
        Assert.Equal(60, summary.RootElement.GetProperty("tinyCount").GetInt32());
        Assert.Equal(0, summary.RootElement.GetProperty("errors").GetInt32());
        Assert.Equal(1, tiny.Starts);
        // Its progress is in its own file; the farm's was never made.
        var own = new FilePreferences(SaveLayout.GameFile(_dir, "tiny"));
        Assert.Equal(60, own.GetInt(TinyGame.CountKey));
        Assert.False(File.Exists(SaveLayout.GameFile(_dir, FarmModule.GameId)));
    }

    [Fact]
    public void Help_and_a_bad_scene_name_list_the_registered_games()
    {
        GameModule[] games = [new TinyGame(), .. ShippedGames.Create()];
        var (code, stdout, _) = Run(games, "--help");
        Assert.Equal(DesktopHost.ExitOk, code);
        Assert.Contains("tiny (Tiny): TinyScene", stdout);
        Assert.Contains("arena (Arena): Arena", stdout);

        (code, stdout, string stderr) = Run(games, "--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", _dir);
        // An unknown scene is a usage error: stdout stays empty, and stderr repeats the name and
        // lists the scenes of each game by id.
        Assert.Equal(DesktopHost.ExitUsage, code);
        Assert.Equal("", stdout);
        Assert.Contains("'Nowhere'", stderr);
        Assert.Contains("tiny: TinyScene", stderr);
        Assert.Contains("farm: Game", stderr);
    }

    [Fact]
    public void A_bad_registration_is_refused_naming_the_clash()
    {
        // Two instances of one module clash because they share an id, and they are refused even
        // when the run asks only for help.
        var clash = Assert.Throws<ArgumentException>(() => Run([new TinyGame(), new TinyGame()], "--help"));
        Assert.Contains("\"tiny\"", clash.Message);
        var scene = Assert.Throws<ArgumentException>(() => GameApp.Catalog([new SceneThief()]));
        Assert.Contains("\"Loader\"", scene.Message);
        // An id names a file: "../x" or "My Game" would put the save elsewhere or break on some systems.
        foreach (string id in new[] { "My Game", "../x", "", "a--b", "-a" })
        {
            // This module also claims the loader scene, so the test shows that the complaint about
            // the id is made even when the scene clashes too.
            var bad = Assert.Throws<ArgumentException>(() => GameApp.Catalog([new SceneThief(id)]));
            Assert.Contains("lower-case", bad.Message);
        }
    }

    /// <summary>
    /// Claims the loader's scene name under a well-formed default id, so that the scene is the one
    /// thing to refuse; the parameter lets the same module carry a malformed id.
    /// </summary>
    sealed class SceneThief(string id = "thief") : GameModule
    {
        public override string Id => id;
        public override string Name => "Thief";
        public override string StartScene => Scenes.Loader;
        public override void RegisterScenes(GameScenes scenes) => scenes.Add(Scenes.Loader, _ => { });
    }
}
