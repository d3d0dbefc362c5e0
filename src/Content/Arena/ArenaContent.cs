using System.Numerics;
using Combat.Characters;
using Core.Game;
using Core.Input.Providers;
using FarmFactory.Engine;
using Main;
using Main.Game;
using Main.Kit;
using Main.Levels;
using Main.Levels.Data;
using Main.Levels.Generators;
using Main.Meta.Economic.Currencies;
using Main.Player;
using Misc;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using ThirdParty.Joystick_Pack.Scripts.Joysticks;
using PlayerComponent = Main.Player.Player;
using RigManager = Main.CameraManager;

namespace FarmFactory.Content.Arena;

/// <summary>The Arena sample game: the template's flow, levels, camera rig and a character walking to the finish.</summary>
public static class ArenaContent
{
    public const string SceneName = "Arena";
    public const string CoinsName = "Coins";

    /// <summary>The rig sits high behind the player while it plays; for a win it comes lower and looks along the level, keeping the
    /// player in the upper part of the screen above the win popup.</summary>
    public static readonly Vector3 PlayOffset = new(0f, 9f, -8.5f);
    public static readonly Vector3 WinOffset = new(0f, 6.2f, -10.5f);
    /// <summary>
    /// Tilt in degrees of the camera object alone. The rig above it stays level, so CameraOrbit can
    /// set the rig's rotation to a plain yaw without losing the tilt.
    /// </summary>
    public const float CameraPitch = 42f;

    /// <summary>The coin wallet of the Arena scene built in this run's world, once built.</summary>
    public static Currency? Coins
    {
        get => World.Current.TryGetService<Wallet>()?.Coins;
        private set => World.Current.GetService(static _ => new Wallet()).Coins = value;
    }

    sealed class Wallet
    {
        public Currency? Coins;
    }

    /// <summary>The scene's flow object, which carries the controller (and the autoplayer in autoplay runs).</summary>
    public const string FlowObjectName = LevelGame.FlowObjectName;

    /// <summary>The player's own colour (its ring): cyan, which no enemy wears.</summary>
    public static readonly Color PlayerMark = Color.FromHex("#2EF2FF");

    /// <summary>Checks the prop a run asks to start at; the run's figures live on its world and start afresh with it.</summary>
    public static void Register(string? moment)
    {
        if (moment != null) ArenaProps.MomentLevel(moment);
    }

    public static void BuildScene(Scene scene)
    {
        Coins = CurrencyConfig.Resolve(CoinsName);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.55f, 0.55f, 0.62f, 1f);

        // The player comes first: the generators and the flow hand it around from their first events.
        var player = BuildPlayer();
        ArenaCombatSetup.Arm(player);
        var rig = BuildCameraRig(player.Transform);
        var move = player.GetComponent<MoveInputProvider>()!;
        move.view = rig.Transform;
        ArenaProps.Install(player, rig);

        var glue = new SceneObject("ArenaFlow").AddComponent<ArenaFlow>();
        glue.player = player;
        glue.rig = rig;

        ArenaHud.Build(player.GetComponent<FloatingJoystick>()!);
        ArenaControls.BuildReaders();
        ArenaMeta.Add(player);

        // The flow comes last: its first frame raises the restart that prepares the first game.
        var flow = LevelGame.Build(Coins, withRunner: true);
        flow.Runner!._createDistance = 45f;
        flow.Runner._destroyDistance = 25f;
        new SceneObject("Lessons").AddComponent<LessonPointer>().track = flow.Runner._root;

        DevConsoleContent.BuildIfAsked();
    }

    static PlayerComponent BuildPlayer()
    {
        ArenaLevels.DefineLayers();
        var parts = WalkingPlayer.Build(Color.FromHex("#3A86FF"), Color.FromHex("#F1C27D"), Color.FromHex("#2B2D42"));
        ArenaControls.Configure(parts.Stick);
        // A bright ring round the feet in a colour no enemy wears: the player reads as the player in any skin.
        // Under the shadow, so it stays on the tile below the player through a jump as the shadow does.
        var shadow = parts.Player.Transform.Find("Shadow")!;
        var ring = ArenaLevels.Child(shadow, "Ring", new Vector3(0f, -0.3f, 0f));
        ring.Transform.LocalScale = new Vector3(1.9f, 1f, 1.9f);
        var ringMesh = ring.AddComponent<MeshRenderer>();
        ringMesh.Shape = PrimitiveShape.Cylinder;
        ringMesh.Color = PlayerMark;
        ringMesh.Unlit = true;
        return parts.Player;
    }

    static RigManager BuildCameraRig(Transform player)
    {
        var rig = FollowRig.Build(player, PlayOffset, WinOffset, CameraPitch, ArenaLevels.DaySky);
        var framer = rig.Object.AddComponent<ArenaFramer>();
        framer.rig = rig;
        framer.cameraToFrame = rig._holder.mainCamera;
        return rig;
    }
}

/// <summary>The Arena's own answers to the flow's events: where the player starts, the runner track, the win camera.</summary>
public sealed class ArenaFlow : Behaviour
{
    public PlayerComponent? player;
    public RigManager? rig;
    /// <summary>
    /// Holds the subscriptions made in OnCreated, so that destroying the scene object ends them and
    /// later events don't reach a dead component.
    /// </summary>
    [NotCloned] readonly EventDisposal _dispose = new();

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PrepareLevel, OnPrepareLevel));
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, OnPreparePlayer));
        _dispose.Add(EventManager.Add(GameStatesEM.OnWin, OnWin));
        _dispose.Add(EventManager.Add(GameStatesEM.OnFail, OnFail));
        _dispose.Add(EventManager.Add(GameStatesEM.StartGame, () => ArenaStats.Level(LevelManager.CurrentLevelData?.Name).Attempts++));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    // The camera stays at the edge and watches the fall instead of diving after the player.
    protected override void OnLateTick()
    {
        // Freezes once, when the motor is neither grounded nor in flight; a player in flight is
        // still followed. The freeze lasts until OnPreparePlayer lifts it.
        if (rig?.States is { IsFreezed: false } states && player != null && player.GetComponent<PlayerMotor>() is { Grounded: false, InFlight: false })
            states.Freeze();
    }

    static void OnPrepareLevel(LevelDataBase? data)
    {
        // Only runner levels need a track generated; for other data, null included, nothing is
        // raised.
        if (data is LegacyRunnerLevelData) EventManager.Invoke(GenerateEnumEM.Generate);
    }

    void OnPreparePlayer(LevelDataBase? data)
    {
        if (player == null) return;
        var motor = player.GetComponent<PlayerMotor>()!;
        motor.autoRun = data is LegacyRunnerLevelData;
        var start = data is PrefabLevelData && ArenaLevel.Current?.spawn is { } spawn ? spawn.Position : Vector3.Zero;
        motor.PlaceAt(start);
        if (rig?.States is { } states)
        {
            states.Unfreeze();
            states.SetFirstState();
            if (rig.States.State is FollowCameraState follow) follow.RemoveLookTarget();
        }
        if (rig != null)
        {
            rig.SetTarget(player.Transform);
            var offset = rig.GetComponent<ArenaFramer>()?.PlayOffset ?? ArenaContent.PlayOffset;
            rig.Transform.SetPositionAndRotation(start + offset, Quaternion.Identity);
        }
    }

    void OnFail()
    {
        ArenaStats.LevelsFailed++;
        ArenaStats.Level(LevelManager.CurrentLevelData?.Name).Fails++;
        var at = player != null ? player.Transform.Position : Vector3.Zero;
        Log.Info(FormattableString.Invariant($"arena: level {LevelManager.CurrentLevelIndex + 1} ({LevelManager.CurrentLevelData?.Name}) failed at ({at.X:0.0}, {at.Z:0.0})"));
    }

    void OnWin()
    {
        ArenaStats.LevelsWon++;
        ArenaStats.Level(LevelManager.CurrentLevelData?.Name).Wins++;
        Log.Info($"arena: level {LevelManager.CurrentLevelIndex + 1} ({LevelManager.CurrentLevelData?.Name}) won");
        if (rig?.States is not { } states || player == null) return;
        states.SetNextState();
        if (states.State is FollowCameraState follow) follow.SetLookTarget(player.Transform);
    }
}

/// <summary>Figures of this run, for the summary.</summary>
public static class ArenaStats
{
    /// <summary>One level's games in this run: started (Play pressed), won and failed.</summary>
    public sealed class LevelRecord(string name)
    {
        public string Name { get; } = name;
        public int Attempts { get; set; }
        public int Wins { get; set; }
        public int Fails { get; set; }
    }

    // This run's figures in one place, on its world: a new run starts from zero.
    sealed class Figures
    {
        public int Won, Failed;
        public readonly Dictionary<string, LevelRecord> Levels = new(StringComparer.Ordinal);
    }

    static Figures Now => World.Current.GetService(static _ => new Figures());
    static Dictionary<string, LevelRecord> LevelsOfRun => Now.Levels;

    public static int LevelsWon { get => Now.Won; set => Now.Won = value; }
    public static int LevelsFailed { get => Now.Failed; set => Now.Failed = value; }

    public static void Reset()
    {
        var run = Now;
        run.Won = run.Failed = 0;
        run.Levels.Clear();
    }

    /// <summary>The record of the level named <paramref name="name"/> (made on first use).</summary>
    public static LevelRecord Level(string? name)
    {
        name ??= "";
        if (!LevelsOfRun.TryGetValue(name, out var r)) LevelsOfRun[name] = r = new LevelRecord(name);
        return r;
    }

    /// <summary>Every level of the list once, in its order, then any other level played.</summary>
    public static List<Dictionary<string, object>> Levels()
    {
        var names = new List<string>();
        if (Main.Levels.Configuration.LevelsConfig.Instance is { } config)
            foreach (var data in config.Tutorial.Concat(config.Main))
                if (data != null && !names.Contains(data.Name)) names.Add(data.Name);
        foreach (var name in LevelsOfRun.Keys)
            if (!names.Contains(name)) names.Add(name);
        return names.Select(n => Level(n)).Select(r => new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["name"] = r.Name,
            ["attempts"] = r.Attempts,
            ["wins"] = r.Wins,
            ["fails"] = r.Fails,
        }).ToList();
    }

    public static IReadOnlyDictionary<string, object> Collect()
    {
        var fields = new Dictionary<string, object>
        {
            ["levelsWon"] = LevelsWon,
            ["levelsFailed"] = LevelsFailed,
            ["levelIndex"] = LevelManager.LevelIndex,
            ["levelNumber"] = LevelManager.LastOpenedLevelIndex + 1,
            ["gamesPlayed"] = PlayerStats.PlaysCount,
            ["gamesWon"] = PlayerStats.WinsCount,
            ["coins"] = ArenaContent.Coins?.Count ?? 0,
            ["levels"] = Levels(),
        };
        CombatStats.AddTo(fields);
        PropStats.AddTo(fields);
        return fields;
    }
}
