using System.Numerics;
using Core.Game.Configuration;
using FarmFactory.Engine;
using Main.Levels.AdditionData;
using Main.Levels.Configuration;
using Main.Levels.Data;
using Toolkit;
using LevelAddition = Main.Levels.Data.AdditionData;

namespace FarmFactory.Content.Arena;

/// <summary>One arena level's markers: where the player starts, the finish, and the safe way there (autoplay).</summary>
public sealed class ArenaLevel : Behaviour
{
    /// <summary>The level standing in this world now.</summary>
    public static ArenaLevel? Current
    {
        get => World.Current.TryGetService<Slot>()?.Level;
        private set => World.Current.GetService(static _ => new Slot()).Level = value;
    }

    sealed class Slot
    {
        public ArenaLevel? Level;
    }

    public Transform? spawn;
    /// <summary>
    /// Stays null in a layout that never calls LevelBuilder.Finish, as in the levels that have
    /// enemies.
    /// </summary>
    public Transform? finish;
    /// <summary>
    /// Kept in walking order, so the order of the Way calls in a layout matters. First Steps makes
    /// no Way call, so its whole route is the finish itself.
    /// </summary>
    public List<Transform> waypoints = new();

    protected override void OnCreated()
    {
        Current = this;
        // A level without a finish raises no event, so listeners get no null point from here.
        if (finish != null) Ostra.EventManager.EventManager.Invoke<Transform?>(MainEnumEvent.SetFinishPoint, finish);
    }

    protected override void OnDestroyed()
    {
        // The next level may be created before the old one is destroyed. Current then already
        // points at the new level, and clearing it without this test would lose it.
        if (Current == this) Current = null;
    }

}

/// <summary>
/// The Arena's level list: two tutorial levels, then three arena levels and a runner track in a loop. A level with
/// enemies is won by defeating them all; one without is won at its finish.
/// </summary>
public static class ArenaLevels
{
    static readonly Color Stone = Color.FromHex("#A8967C");
    static readonly Color StoneDark = Color.FromHex("#8A775F");
    static readonly Color Grass = Color.FromHex("#5FA052");
    static readonly Color Sand = Color.FromHex("#D49E4C");
    static readonly Color Coin = Color.FromHex("#FFC83D");

    public static readonly Color DaySky = Color.FromHex("#9ED8F5");
    public static readonly Color DuskSky = Color.FromHex("#F5B38A");
    public static readonly Color NightSky = Color.FromHex("#6C7BC4");

    public static LevelsConfig Build()
    {
        DefineLayers();
        var config = DataAsset.Create<LevelsConfig>();
        config.Tutorial =
        [
            Arena("First Steps", DaySky, b =>
            {
                b.Tile(0f, 7f, 4f, 18f, Grass);
                b.Spawn(0f, 0f);
                b.Coins((0f, 4f), (0f, 7f), (0f, 10f));
                b.Crates((1.3f, 3f), (-1.3f, 9f));
                b.Finish(0f, 14f);
            }),
            // The first fight: two runners wait round the corner.
            Arena("Corner", DaySky, b =>
            {
                b.Tile(0f, 5f, 4f, 14f, Grass);
                b.Tile(5f, 12f, 14f, 4f, Grass);
                b.Spawn(0f, 0f);
                b.Way(0f, 12f); b.Way(6f, 12f);
                b.Coins((0f, 6f), (0f, 10f), (5f, 12f));
                b.Crates((1.3f, 2f), (3f, 13.2f));
                b.Runners((9f, 11.5f), (10.5f, 12.8f));
            }),
        ];
        // Each level a little harder than the one before, each bringing one new thing (its lesson); the runner track
        // between the fights is a breather with coins to steer for.
        config.Main =
        [
            Arena("Islands", DuskSky, b =>
            {
                b.Tile(0f, 0f, 6f, 6f, Stone);
                b.Tile(0f, 5.5f, 1.8f, 5.2f, StoneDark);
                b.Tile(0f, 11f, 6f, 6f, Stone);
                b.Tile(5.5f, 11f, 5.2f, 1.8f, StoneDark);
                b.Tile(11f, 11f, 6f, 6f, Stone);
                b.Tile(11f, 16.5f, 1.8f, 5.2f, StoneDark);
                b.Tile(11f, 22f, 6f, 6f, Sand);
                b.Spawn(0f, -1f);
                b.Way(0f, 11f); b.Way(11f, 11f); b.Way(11f, 21f);
                b.Coins((0f, 5.5f), (5.5f, 11f), (11f, 16.5f));
                b.Crates((2f, 1.5f), (-1.8f, 12f));
                // Gems and crafting are this level's news: runners only, a pair per island, met one island at a time.
                b.Runners((0f, 12.5f), (1.5f, 10f), (11f, 10f), (12.5f, 12f), (10f, 22f), (12f, 23f));
            }, background: true),
            Arena("Zigzag", DuskSky, b =>
            {
                b.Tile(0f, 0f, 5f, 5f, Stone);
                b.Tile(0f, 5f, 2.4f, 6f, StoneDark);
                b.Tile(3f, 8f, 8.4f, 2.4f, StoneDark);
                b.Tile(6f, 11f, 2.4f, 6f, StoneDark);
                b.Tile(3f, 14f, 8.4f, 2.4f, StoneDark);
                b.Tile(0f, 17f, 2.4f, 6f, StoneDark);
                b.Tile(0f, 23f, 8f, 7f, Sand);
                b.Spawn(0f, -1f);
                b.Way(0f, 8f); b.Way(6f, 8f); b.Way(6f, 14f); b.Way(0f, 14f); b.Way(0f, 22f);
                b.Coins((3f, 8f), (6f, 11f), (3f, 14f), (0f, 18f));
                // Casters are the news: two on the far platform behind its guard, the runners strung along the way.
                b.Runners((6f, 10.5f), (6f, 13f), (3f, 14f), (-2f, 23f), (2f, 23f), (0f, 25f), (2.5f, 20.5f));
                b.Casters((-3f, 25.5f), (3f, 25.5f));
            }),
            Runner("Sky Run"),
            // A ring of wide lanes round a hole, and a tower on the far platform: a dozen enemies.
            Arena("Ring", NightSky, b =>
            {
                b.Tile(0f, 0f, 5f, 5f, Stone);
                b.Tile(0f, 3.75f, 2f, 2.5f, StoneDark);
                b.Tile(0f, 6.5f, 15f, 3f, Stone);
                b.Tile(0f, 15.5f, 15f, 3f, Stone);
                b.Tile(-6f, 11f, 3f, 6f, Stone);
                b.Tile(6f, 11f, 3f, 6f, Stone);
                b.Tile(0f, 17.75f, 2f, 1.5f, StoneDark);
                b.Tile(0f, 21f, 5f, 5f, Sand);
                b.Spawn(0f, -1f);
                b.Way(0f, 6.5f); b.Way(-6f, 6.5f); b.Way(-6f, 15.5f); b.Way(0f, 15.5f); b.Way(0f, 19.5f);
                b.Coins((-6f, 10f), (6f, 10f), (-3f, 15.5f), (0f, 18f));
                b.Crates((-6f, 12.5f));
                b.Runners((4f, 6.5f), (-4f, 6.5f), (6f, 9f), (6f, 12f), (6f, 15.5f), (-6f, 9f), (-6f, 12f), (3f, 15.5f));
                b.Casters((-6f, 15.5f), (-2.5f, 15.5f), (1.5f, 20.5f));
                b.Tower(0f, 22f);
            }, background: true),
        ];
        return config;
    }

    /// <summary>Places the tiles, markers and coins of one arena level under a template.</summary>
    public sealed class LevelBuilder(SceneObject root, ArenaLevel level)
    {
        public SceneObject Root { get; } = root;
        public ArenaLevel Level { get; } = level;

        public void Tile(float x, float z, float width, float depth, Color color)
        {
            // One unit high and centred at -0.5, so the top lies at y = 0, the level from which
            // markers, crates and coins take their heights.
            var tile = Child(Root.Transform, "Tile", new Vector3(x, -0.5f, z));
            tile.Transform.LocalScale = new Vector3(width, 1f, depth);
            tile.AddComponent<FloorTile>();
            // A collider too, for what is dragged over the level and what falls on it (the player walks by the tiles alone).
            tile.Layer = Layers.NameToLayer(GroundLayer);
            tile.AddComponent<BoxCollider>();
            var mesh = tile.AddComponent<MeshRenderer>();
            mesh.Shape = PrimitiveShape.Box;
            mesh.Color = color;
            // A darker rim under the top shows the edge the player can fall from.
            var rim = Child(Root.Transform, "Rim", new Vector3(x, -1.6f, z));
            rim.Transform.LocalScale = new Vector3(width * 0.9f, 1.2f, depth * 0.9f);
            var rimMesh = rim.AddComponent<MeshRenderer>();
            rimMesh.Color = Shade(color, 0.7f);
        }

        /// <summary>
        /// A second call would repoint level.spawn but leave the first marker object in the
        /// template.
        /// </summary>
        public void Spawn(float x, float z) => Level.spawn = Child(Root.Transform, "Spawn", new Vector3(x, 0f, z)).Transform;

        public void Way(float x, float z) => Level.waypoints.Add(Child(Root.Transform, "Way", new Vector3(x, 0f, z)).Transform);

        /// <summary>Wooden crates the player can drag about with the pointer.</summary>
        public void Crates(params (float X, float Z)[] at)
        {
            // Half the crate's size puts its underside at y = 0, resting on the tile.
            foreach (var (x, z) in at) CrateAt(Root.Transform, new Vector3(x, CrateSize * 0.5f, z));
        }

        public void Coins(params (float X, float Z)[] at)
        {
            // The height equals the lift CoinPickup adds to the player's position, so on level
            // floor only the horizontal distance counts.
            foreach (var (x, z) in at) CoinAt(Root.Transform, new Vector3(x, 0.9f, z));
        }

        /// <summary>Melee runners standing here at the start.</summary>
        public void Runners(params (float X, float Z)[] at) => Enemies(ArenaEnemyKind.Runner, at);

        /// <summary>Ranged casters standing here at the start.</summary>
        public void Casters(params (float X, float Z)[] at) => Enemies(ArenaEnemyKind.Caster, at);

        public void Tower(float x, float z) => Enemies(ArenaEnemyKind.Tower, [(x, z)]);

        void Enemies(ArenaEnemyKind kind, (float X, float Z)[] at)
        {
            // Puts down markers that carry a kind, not the enemies themselves. An empty list
            // places nothing.
            foreach (var (x, z) in at)
                Child(Root.Transform, kind + " Spawn", new Vector3(x, 0f, z)).AddComponent<ArenaEnemySpawn>().Kind = kind;
        }

        public void Finish(float x, float z)
        {
            var f = FinishMarker(Root.Transform, new Vector3(x, 0f, z));
            Level.finish = f;
            // The finish joins the end of the route, so a layout must make its Way calls before
            // this one.
            Level.waypoints.Add(f);
        }
    }

    /// <summary>
    /// The name is more than a label: it names the template and the data asset and is also handed
    /// to ArenaProps.Lay.
    /// </summary>
    static PrefabLevelData Arena(string name, Color sky, Action<LevelBuilder> lay, bool background = false)
    {
        var root = SceneObject.CreateTemplate("Level " + name);
        var level = root.AddComponent<ArenaLevel>();
        // The ArenaLevel component is added before this because the builder writes spawn, finish
        // and waypoints straight into it.
        lay(new LevelBuilder(root, level));
        ArenaProps.Lay(name, root.Transform);
        var data = DataAsset.Create<PrefabLevelData>(name);
        data.Level = root;
        data.AdditionsData = Extras(sky, background);
        return data;
    }

    /// <summary>
    /// Sky and fog share one colour, so distant parts of the level fade into the sky rather than
    /// into a visible band.
    /// </summary>
    static LevelAddition[] Extras(Color sky, bool background)
    {
        var list = new List<LevelAddition>
        {
            new(new Skybox { Material = sky }),
            new(new Fog { IsEnable = true, Color = sky, StartDistance = 28f, EndDistance = 70f }),
        };
        if (background) list.Add(new(new Background { Template = Pillars() }));
        return list.ToArray();
    }

    static LegacyRunnerLevelData Runner(string name)
    {
        var data = DataAsset.Create<LegacyRunnerLevelData>(name);
        data.distance = 70f;
        data.view.Sky.enabled = true;
        data.view.Sky.material = DaySky;
        data.LevelElements.randomOrder = true;
        data.LevelElements.startElement = Piece("Start", (0f, 6f, 10f, Grass));
        data.LevelElements.finishElement = FinishPiece();
        // Coins off the middle line: the steering is the game here.
        data.LevelElements.gameElements.Add(TrackCoins(Piece("Plain", (0f, 6f, 10f, Stone)), (-2f, -3f), (-1f, 0f), (0f, 3f)));
        data.LevelElements.gameElements.Add(TrackCoins(Piece("Narrow", (0f, 2.4f, 10f, StoneDark)), (0.6f, -2f), (-0.6f, 2f)));
        data.LevelElements.gameElements.Add(Piece("Stepping", (0f, 3f, 2.6f, Stone), (0f, 3f, -3.6f, Stone), (0f, 3f, 3.6f, Stone), (0f, 1.2f, 10f, StoneDark)));
        data.LevelElements.gameElements.Add(TrackCoins(Piece("Lanes", (-1.8f, 1.6f, 10f, Stone), (1.8f, 1.6f, 10f, Stone), (0f, 1.2f, 10f, StoneDark)), (1.8f, -3f), (1.8f, 0f), (1.8f, 3f)));
        data.AdditionsData = [new(new Fog { IsEnable = true, Color = DaySky, StartDistance = 30f, EndDistance = 75f })];
        return data;
    }

    // Each part is (x, width, depth, colour), centred on the piece's middle in z.
    static GameElement Piece(string name, params (float X, float Width, float Depth, Color Color)[] parts)
    {
        var root = SceneObject.CreateTemplate("Track " + name);
        var element = root.AddComponent<GameElement>();
        // Fixed rather than worked out from the parts. It matches a full part of width 6 and depth
        // 10, so a piece of another length needs this changed as well.
        element._size = new Vector3(6f, 1f, 10f);
        foreach (var (x, w, d, c) in parts)
        {
            var tile = Child(root.Transform, "Tile", new Vector3(x, -0.5f, 0f));
            tile.Transform.LocalScale = new Vector3(w, 1f, d);
            // Track tiles get no collider and no Ground layer, unlike those from
            // LevelBuilder.Tile, so the ground masks used for dragging do not match them.
            tile.AddComponent<FloorTile>();
            var mesh = tile.AddComponent<MeshRenderer>();
            mesh.Color = c;
        }
        return element;
    }

    static GameElement TrackCoins(GameElement piece, params (float X, float Z)[] at)
    {
        foreach (var (x, z) in at) CoinAt(piece.Transform, new Vector3(x, 0.9f, z));
        return piece;
    }

    static GameElement FinishPiece()
    {
        var element = Piece("Finish", (0f, 6f, 10f, Sand));
        // The marker sits at the piece's middle, and its transform is what the track exposes as
        // the finish point.
        element._point = FinishMarker(element.Transform, Vector3.Zero);
        return element;
    }

    static Transform FinishMarker(Transform parent, Vector3 at) => Main.Kit.LevelLayout.FinishPad(parent, at);

    static void CoinAt(Transform parent, Vector3 at)
    {
        var coin = Child(parent, "Coin", at);
        coin.Layer = Layers.NameToLayer(DraggableLayer);
        coin.Transform.LocalScale = new Vector3(0.6f, 0.12f, 0.6f);
        // Tips the flat cylinder onto its edge, so the coin stands upright and shows its face.
        coin.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var mesh = coin.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Cylinder;
        mesh.Color = Coin;
        coin.AddComponent<CoinPickup>();
        // A pickup can be dragged too; the trigger only gives the pointer something to press.
        var box = coin.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.4f, 1.4f, 4f);
        var drag = coin.AddComponent<Misc.DragObject>();
        // The mask names Ground alone. Crates and coins are on the Draggable layer, so they do not
        // count as ground for the drag.
        drag._groundMask = Layers.GetMask(GroundLayer);
        // The same 0.9 as the placement height in Coins and the lift in CoinPickup; change the
        // three together.
        drag._offset = new Vector3(0f, 0.9f, 0f);
    }

    public const string GroundLayer = "Ground";
    public const string DraggableLayer = "Draggable";
    const float CrateSize = 0.8f;
    static readonly Color CrateWood = Color.FromHex("#B5835A");

    public static void DefineLayers()
    {
        // A negative number means the name is not defined yet. The test makes repeated calls
        // harmless, since a layer that exists is left as it is.
        foreach (var name in new[] { GroundLayer, DraggableLayer })
            if (Layers.NameToLayer(name) < 0) Layers.Define(name);
    }

    static void CrateAt(Transform parent, Vector3 at)
    {
        var crate = Child(parent, "Crate", at);
        crate.Layer = Layers.NameToLayer(DraggableLayer);
        crate.Transform.LocalScale = new Vector3(CrateSize);
        var mesh = crate.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Color = CrateWood;
        var band = Child(crate.Transform, "Band", Vector3.Zero);
        // Relative to the crate's own scale, so 1.04 comes to 0.832 against a crate of 0.8. The
        // band stands out 0.016 on each side, which keeps its faces from coinciding with the
        // crate's.
        band.Transform.LocalScale = new Vector3(1.04f, 0.22f, 1.04f);
        band.AddComponent<MeshRenderer>().Color = Shade(CrateWood, 0.7f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 1f;
        var drag = crate.AddComponent<Misc.DragObject>();
        drag._groundMask = Layers.GetMask(GroundLayer);
        // Half the crate, 0.4, plus a clearance of 0.05 gives 0.45, so the underside is held just
        // above the ground point.
        drag._offset = new Vector3(0f, CrateSize * 0.5f + 0.05f, 0f);
        drag._boxCastSize = new Vector3(0.1f);
        drag._movingBody = body;
    }

    static SceneObject Pillars()
    {
        var root = SceneObject.CreateTemplate("Pillars");
        for (int i = 0; i < 8; i++)
        {
            // Eight equal steps round a circle of radius 30 centred on z = 12, roughly the middle
            // of the arenas' length. For example, i = 0 stands at (0, 42) and i = 2 at (30, 12) in
            // x and z.
            float a = i * MathF.Tau / 8f;
            // Rising from far below the tiles: depth under the level without blocking the view.
            var p = Child(root.Transform, "Pillar", new Vector3(MathF.Sin(a) * 30f, -16f, 12f + MathF.Cos(a) * 30f));
            // The height scale cycles through 14, 17 and 20 as i goes up, so neighbouring pillars
            // differ.
            p.Transform.LocalScale = new Vector3(2.6f, 14f + (i % 3) * 3f, 2.6f);
            var mesh = p.AddComponent<MeshRenderer>();
            mesh.Shape = PrimitiveShape.Cylinder;
            mesh.Color = Color.FromHex("#C9B8E8");
        }
        return root;
    }

    internal static SceneObject Child(Transform parent, string name, Vector3 localPosition) =>
        SceneObject.CreateChild(parent, name, localPosition);

    /// <summary>
    /// A factor below 1 darkens the colour; alpha is kept, so the result is no more transparent
    /// than the source.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>A coin on the level: the player walking through it adds one to the coins.</summary>
public sealed class CoinPickup : Behaviour
{
    public float radius = 0.9f;
    public int value = 1;

    protected override void OnTick()
    {
        Transform.Rotate(new Vector3(0f, 0f, 180f * Time.DeltaTime));
        var player = Main.Player.Player.Instance;
        // Comes after the turn, so coins keep spinning while there is no living player, but none
        // can be collected.
        if (player == null || !player.IsAlive) return;
        // Position is taken at the feet, so the lift brings it to coin height. Without it a coin
        // 0.9 up would be at the very limit of the default radius even from directly below.
        var d = player.Transform.Position + new Vector3(0f, 0.9f, 0f) - Transform.Position;
        // Compares squares to avoid a square root. With radius 0.9 the limit is 0.81: a player 0.5
        // away in both x and z gives 0.5 and collects, while 0.7 in both gives 0.98 and does not.
        if (d.LengthSquared() > radius * radius) return;
        // With no coin counter the pickup still plays its sound and disappears; it just adds
        // nothing.
        if (ArenaContent.Coins is { } coins) coins.Count += value;
        Main.SoundSystem.SoundPlayer.PlaySoundFx("Coin");
        Destroy(Object);
    }
}
