using System.Numerics;
using Combat.Characters;
using Core.Game;
using Core.Input.Providers;
using FarmFactory.Engine;
using Main;
using Main.Game;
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
    public const string FlowObjectName = "GameFlow";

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
        var orbit = rig.Object.AddComponent<CameraOrbit>();
        orbit.rig = rig;
        ArenaProps.Install(player, rig);

        var levels = new SceneObject("Levels");
        var manager = levels.AddComponent<LevelManager>();
        var simple = levels.AddComponent<SimpleLevelGenerator>();
        simple.IgnoreOtherKinds = true;
        var runner = levels.AddComponent<LegacyRunnerLevelGenerator>();
        runner.IgnoreOtherKinds = true;
        runner._root = new SceneObject("Track").Transform;
        runner._createDistance = 45f;
        runner._destroyDistance = 25f;
        manager.Generators.Add(simple);
        manager.Generators.Add(runner);

        var glue = new SceneObject("ArenaFlow").AddComponent<ArenaFlow>();
        glue.player = player;
        glue.rig = rig;
        new SceneObject("PlayerLogic").AddComponent<PlayerLogic>();

        ArenaHud.Build(player.GetComponent<FloatingJoystick>()!);
        ArenaControls.BuildReaders(orbit);
        ArenaMeta.Add(player);

        // The controller comes last: its first frame raises the restart that prepares the first game.
        var flow = new SceneObject(FlowObjectName);
        var states = new SceneObject("States");
        states.Transform.SetParent(flow.Transform, false);
        states.AddComponent<GameStateHandler>();
        var earned = new SceneObject("Earned");
        earned.Transform.SetParent(flow.Transform, false);
        earned.AddComponent<InGameEarnedCurrency>().ObservedCurrency = Coins;
        var logic = flow.AddComponent<GameLogic>();
        logic.Reset();

        DevConsoleContent.BuildIfAsked();
    }

    static PlayerComponent BuildPlayer()
    {
        var o = new SceneObject("Player") { Tag = GameConstants.PlayerTag };
        // The stick and the move input come before the motor, so the motor reads this frame's input.
        var input = ArenaControls.BuildOnPlayer(o);
        var body = PlayerBody.Build(o, Color.FromHex("#3A86FF"), Color.FromHex("#F1C27D"), Color.FromHex("#2B2D42"));
        var motor = o.AddComponent<PlayerMotor>();
        motor.input = input;
        motor.body = body;
        // A soft round shadow keeps the character grounded to the eye.
        var shadow = ArenaLevels.Child(o.Transform, "Shadow", new Vector3(0f, 0.02f, 0f));
        shadow.Transform.LocalScale = new Vector3(0.8f, 0.02f, 0.8f);
        var mesh = shadow.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = new Color(0f, 0f, 0f, 0.35f);
        mesh.Unlit = true;
        return o.AddComponent<PlayerComponent>();
    }

    static RigManager BuildCameraRig(Transform player)
    {
        var rigObj = new SceneObject("CameraRig");
        rigObj.Transform.Position = PlayOffset;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(rigObj.Transform, false);
        camObj.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = ArenaLevels.DaySky;

        var switcher = rigObj.AddComponent<CameraStateSwitcher>();
        var play = DataAsset.Create<FollowCameraState>("Play");
        play.offset = PlayOffset;
        play.smoothSpeed = 0.12f;
        var win = DataAsset.Create<FollowCameraState>("Win");
        win.offset = WinOffset;
        win.smoothSpeed = 0.05f;
        switcher._states.Add(play);
        switcher._states.Add(win);

        var rig = rigObj.AddComponent<RigManager>();
        rig._holder.mainCamera = cam;
        rig._stateSwitcher = switcher;
        rig._mover = rigObj.AddComponent<CameraMover>();
        rig._rotator = rigObj.AddComponent<CameraRotator>();
        rig._animator = rigObj.AddComponent<CameraAnimator>();
        rigObj.AddComponent<CameraManagerDebug>();
        rig.SetTarget(player);
        return rig;
    }
}

/// <summary>The Arena's own answers to the flow's events: where the player starts, the runner track, the win camera.</summary>
public sealed class ArenaFlow : Behaviour
{
    public PlayerComponent? player;
    public RigManager? rig;
    [NotCloned] readonly EventDisposal _dispose = new();

    protected override void OnCreated()
    {
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PrepareLevel, OnPrepareLevel));
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, OnPreparePlayer));
        _dispose.Add(EventManager.Add(GameStatesEM.OnWin, OnWin));
        _dispose.Add(EventManager.Add(GameStatesEM.OnFail, OnFail));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    // The camera stays at the edge and watches the fall instead of diving after the player.
    protected override void OnLateTick()
    {
        if (rig?.States is { IsFreezed: false } states && player != null && player.GetComponent<PlayerMotor>() is { Grounded: false, InFlight: false })
            states.Freeze();
    }

    static void OnPrepareLevel(LevelDataBase? data)
    {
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
            rig.Transform.SetPositionAndRotation(start + ArenaContent.PlayOffset, Quaternion.Identity);
        }
    }

    static void OnFail()
    {
        ArenaStats.LevelsFailed++;
        Log.Info($"arena: level {LevelManager.CurrentLevelIndex + 1} ({LevelManager.CurrentLevelData?.Name}) failed");
    }

    void OnWin()
    {
        ArenaStats.LevelsWon++;
        Log.Info($"arena: level {LevelManager.CurrentLevelIndex + 1} ({LevelManager.CurrentLevelData?.Name}) won");
        if (rig?.States is not { } states || player == null) return;
        states.SetNextState();
        if (states.State is FollowCameraState follow) follow.SetLookTarget(player.Transform);
    }
}

/// <summary>Figures of this run, for the summary.</summary>
public static class ArenaStats
{
    // Figures of one run belong to its world: a new run starts from zero.
    sealed class Figures
    {
        public int LevelsWon;
        public int LevelsFailed;
    }

    static Figures Now => World.Current.GetService(static _ => new Figures());

    public static int LevelsWon { get => Now.LevelsWon; set => Now.LevelsWon = value; }
    public static int LevelsFailed { get => Now.LevelsFailed; set => Now.LevelsFailed = value; }

    public static void Reset()
    {
        LevelsWon = 0;
        LevelsFailed = 0;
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
        };
        CombatStats.AddTo(fields);
        PropStats.AddTo(fields);
        return fields;
    }
}
