using System.Numerics;
using Core.Game.Configuration;
using FarmFactory.Engine;
using Main.Levels.AdditionData;
using Main.Levels.Data;
using Main.Meta.Economic.Currencies;
using Main.SoundSystem;
using Ostra.EventManager;
using Ostra.EventManager.Events.Dispose;
using Toolkit;
using LevelAddition = Main.Levels.Data.AdditionData;
using PlayerComponent = Main.Player.Player;

namespace Main.Kit;

/// <summary>
/// A level's markers: where the player starts, the finish (handed to the player's motor as the flow's finish
/// point), and a safe way there for an autoplayer.
/// </summary>
public sealed class LevelMarkers : Behaviour
{
    /// <summary>Where the player stands at the start (the origin when none).</summary>
    public Transform? spawn;
    /// <summary>The finish point the motor wins on; none for a level won another way.</summary>
    public Transform? finish;
    /// <summary>A safe way from the spawn to the finish, in order, for an autoplayer.</summary>
    public List<Transform> waypoints = new();

    protected override void OnCreated()
    {
        if (finish != null) EventManager.Invoke<Transform?>(MainEnumEvent.SetFinishPoint, finish);
    }

    /// <summary>The markers of the level being played, if it has any.</summary>
    public static LevelMarkers? Find() => World.Current.FindObjectOfType<LevelMarkers>();
}

/// <summary>
/// Lays out one level under a template: floor tiles the walking player stands on, coins, its start, its finish pad
/// and the way between; <see cref="ToLevel"/> makes the level data a <c>LevelsConfig</c> lists.
/// </summary>
/// <remarks>Positions are metres on the ground plane: x to the right, z forward from the start.</remarks>
public sealed class LevelLayout
{
    static readonly Color FinishColor = Color.FromHex("#FFD23F");
    static readonly Color CoinColor = Color.FromHex("#FFC83D");

    /// <summary>The level's template, instantiated when the level is played.</summary>
    public SceneObject Root { get; }
    public LevelMarkers Markers { get; }
    public string Name { get; }

    public LevelLayout(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Root = SceneObject.CreateTemplate("Level " + name);
        Markers = Root.AddComponent<LevelMarkers>();
    }

    /// <summary>A box of floor centred at (x, z), its top at height 0, with a darker rim under the edge it can be fallen from.</summary>
    public LevelLayout Tile(float x, float z, float width, float depth, Color color)
    {
        var tile = SceneObject.CreateChild(Root.Transform, "Tile", new Vector3(x, -0.5f, z));
        tile.Transform.LocalScale = new Vector3(width, 1f, depth);
        tile.AddComponent<FloorTile>();
        tile.AddComponent<MeshRenderer>().Color = color;
        var rim = SceneObject.CreateChild(Root.Transform, "Rim", new Vector3(x, -1.6f, z));
        rim.Transform.LocalScale = new Vector3(width * 0.9f, 1.2f, depth * 0.9f);
        rim.AddComponent<MeshRenderer>().Color = new Color(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f, color.a);
        return this;
    }

    public LevelLayout Spawn(float x, float z)
    {
        Markers.spawn = SceneObject.CreateChild(Root.Transform, "Spawn", new Vector3(x, 0f, z)).Transform;
        return this;
    }

    /// <summary>The next point of the safe way to the finish.</summary>
    public LevelLayout Way(float x, float z)
    {
        Markers.waypoints.Add(SceneObject.CreateChild(Root.Transform, "Way", new Vector3(x, 0f, z)).Transform);
        return this;
    }

    /// <summary>A spinning coin at chest height that pays <paramref name="value"/> of <paramref name="currency"/> when walked through.</summary>
    public LevelLayout Coin(float x, float z, string currency = "Coins", int value = 1)
    {
        var coin = SceneObject.CreateChild(Root.Transform, "Coin", new Vector3(x, 0.9f, z));
        coin.Transform.LocalScale = new Vector3(0.6f, 0.12f, 0.6f);
        coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var mesh = coin.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = CoinColor;
        var pickup = coin.AddComponent<CurrencyPickup>();
        pickup.currency = currency;
        pickup.value = value;
        return this;
    }

    /// <summary>The golden finish pad under a banner; it is also the last point of the way.</summary>
    public LevelLayout Finish(float x, float z)
    {
        var f = FinishPad(Root.Transform, new Vector3(x, 0f, z));
        Markers.finish = f;
        Markers.waypoints.Add(f);
        return this;
    }

    /// <summary>A golden pad between two poles under a red banner, at <paramref name="at"/> under <paramref name="parent"/>.</summary>
    public static Transform FinishPad(Transform parent, Vector3 at)
    {
        var f = SceneObject.CreateChild(parent, "Finish", at);
        var pad = SceneObject.CreateChild(f.Transform, "Pad", new Vector3(0f, 0.03f, 0f));
        pad.Transform.LocalScale = new Vector3(2.6f, 0.06f, 2.6f);
        var padMesh = pad.AddComponent<MeshRenderer>();
        padMesh.Shape = PrimitiveShape.Cylinder;
        padMesh.Color = FinishColor;
        padMesh.Unlit = true;
        foreach (float side in new[] { -1.5f, 1.5f })
        {
            var pole = SceneObject.CreateChild(f.Transform, "Pole", new Vector3(side, 1.2f, 0f));
            pole.Transform.LocalScale = new Vector3(0.18f, 2.4f, 0.18f);
            pole.AddComponent<MeshRenderer>().Color = Color.White;
        }
        var banner = SceneObject.CreateChild(f.Transform, "Banner", new Vector3(0f, 2.3f, 0f));
        banner.Transform.LocalScale = new Vector3(3.2f, 0.5f, 0.1f);
        banner.AddComponent<MeshRenderer>().Color = Color.FromHex("#E63946");
        return f.Transform;
    }

    /// <summary>The level data: this layout as its template, under a sky of <paramref name="sky"/> with fog of the same colour.</summary>
    public PrefabLevelData ToLevel(Color sky)
    {
        var data = DataAsset.Create<PrefabLevelData>(Name);
        data.Level = Root;
        data.AdditionsData =
        [
            new LevelAddition(new Skybox { Material = sky }),
            new LevelAddition(new Fog { IsEnable = true, Color = sky, StartDistance = 28f, EndDistance = 70f }),
        ];
        return data;
    }
}

/// <summary>A pickup the player collects by walking through it: pays its value, plays "Coin" and is gone.</summary>
public sealed class CurrencyPickup : Behaviour
{
    /// <summary>How near the player's chest must come, in metres.</summary>
    public float radius = 0.9f;
    public int value = 1;
    /// <summary>The currency's name, resolved through the currency asset.</summary>
    public string currency = "Coins";
    public string sound = "Coin";

    protected override void OnTick()
    {
        Transform.Rotate(new Vector3(0f, 0f, 180f * Time.DeltaTime));
        var player = PlayerComponent.Instance;
        if (player == null || !player.IsAlive) return;
        var d = player.Transform.Position + new Vector3(0f, 0.9f, 0f) - Transform.Position;
        if (d.LengthSquared() > radius * radius) return;
        CurrencyConfig.Resolve(currency).Count += value;
        SoundPlayer.PlaySoundFx(sound);
        Destroy(Object);
    }
}

/// <summary>
/// Puts the player at the level's spawn (<see cref="LevelMarkers"/>) each time the flow prepares it, and the camera
/// rig behind it, so every game starts standing on the first tile.
/// </summary>
public sealed class LevelStart : Behaviour
{
    /// <summary>The player's motor, placed on the spawn.</summary>
    public Main.Player.PlayerMotor? motor;
    /// <summary>The camera rig, put back behind the player (optional).</summary>
    public CameraManager? rig;
    /// <summary>Where the rig sits from the player at the start.</summary>
    public Vector3 rigOffset;

    [NotCloned] readonly EventDisposal _dispose = new();

    protected override void OnCreated() =>
        _dispose.Add(EventManager.Add<LevelDataBase?>(MainEnumEvent.PreparePlayer, _ => Place()));

    protected override void OnDestroyed() => _dispose.Dispose();

    void Place()
    {
        if (motor == null) return;
        var start = LevelMarkers.Find()?.spawn is { } spawn ? spawn.Position : Vector3.Zero;
        motor.PlaceAt(start);
        if (rig == null) return;
        if (rig.States is { } states)
        {
            states.Unfreeze();
            states.SetFirstState();
        }
        rig.SetTarget(motor.Transform);
        rig.Transform.SetPositionAndRotation(start + rigOffset, Quaternion.Identity);
    }
}

/// <summary>A camera rig that follows a target from behind and above, with a closer second state ("Win") for the end.</summary>
public static class FollowRig
{
    /// <summary>
    /// The rig (a <see cref="CameraManager"/> with its switcher, mover, rotator and animator), its camera tilted down
    /// by <paramref name="pitch"/> degrees and clearing to <paramref name="sky"/>. No debug keys: games give E and Q
    /// their own meanings (the Arena's special spell); add <see cref="CameraManagerDebug"/> to step the states by hand.
    /// </summary>
    public static CameraManager Build(Transform target, Vector3 playOffset, Vector3 winOffset, float pitch, Color sky)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rigObj = new SceneObject("CameraRig");
        rigObj.Transform.Position = playOffset;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.SetParent(rigObj.Transform, false);
        camObj.Transform.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = sky;

        var switcher = rigObj.AddComponent<CameraStateSwitcher>();
        var play = DataAsset.Create<FollowCameraState>("Play");
        play.offset = playOffset;
        play.smoothSpeed = 0.12f;
        var win = DataAsset.Create<FollowCameraState>("Win");
        win.offset = winOffset;
        win.smoothSpeed = 0.05f;
        switcher._states.Add(play);
        switcher._states.Add(win);

        var rig = rigObj.AddComponent<CameraManager>();
        rig._holder.mainCamera = cam;
        rig._stateSwitcher = switcher;
        rig._mover = rigObj.AddComponent<CameraMover>();
        rig._rotator = rigObj.AddComponent<CameraRotator>();
        rig._animator = rigObj.AddComponent<CameraAnimator>();
        rig.SetTarget(target);
        return rig;
    }
}
