/*
 * Checks boosters, explosive barrels and power-ups in staged arena moments, and the placement of
 * props in the level list. The staged tests go through Start, which selects a moment, and
 * RunUntil, which steps frames and lets a callback observe each one before the stop condition is
 * tested. That order lets them catch things that exist only briefly, such as a path preview or a
 * power-up's ground when it is set down. The last test reads the configured level objects directly
 * and checks positions without playing them.
 */
using System.Numerics;
using Core.Damagables;
using FarmFactory.Content;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Hesk;
using Hesk.Entities;
using Main.Player;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaPropsTests() : GameAppTest("ff-arena-props-")
{
    /// <summary>
    /// Keeps the app in _app, which RunUntil steps, so this must be called first.
    /// </summary>
    void Start(string moment)
        => _app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, StartScene = ArenaContent.SceneName, Seed = 3, ArenaMoment = moment });

    /// <summary>Steps until <paramref name="until"/> holds (checked after every frame), at most <paramref name="seconds"/>.</summary>
    bool RunUntil(Func<bool> until, float seconds, int fps, Action? each = null)
    {
        // The frame count is truncated: 10 seconds at 20 fps gives 200 frames. If the condition
        // never holds the result is false, which the callers assert on.
        for (int i = 0, n = (int)(seconds * fps); i < n; i++)
        {
            _app!.Frame(1f / fps);
            each?.Invoke();
            if (until()) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_booster_shows_its_path_then_throws_the_player_onto_its_target_with_the_camera_height_held(int fps)
    {
        Start("booster");
        Booster? pad = null;
        BoosterPreview? preview = null;
        // The condition also stores the booster in pad for later use. The callback keeps the first
        // preview seen while shown, since it may be hidden again by the time the player is
        // launched.
        Assert.True(RunUntil(() => (pad = World.Current.FindObjectOfType<Booster>()) != null && Player.Instance!.GetComponent<PlayerMotor>()!.Launched, 10f, fps,
            () => preview ??= World.Current.FindObjectOfType<BoosterPreview>() is { Shown: true } p ? p : null));
        Assert.NotNull(preview);                                   // the path was up before the throw
        Assert.Contains(preview.display!.Markers, m => m.ActiveSelf && m.Transform.Position.Y > 1f);

        var motor = Player.Instance!.GetComponent<PlayerMotor>()!;
        var rig = Main.CameraManager.Instance!;
        // Read just after the launch; each frame of the flight is then compared with it to two
        // decimals.
        float height = rig.Transform.Position.Y;
        Assert.True(rig.GetComponent<LockCameraY>()!.Enabled);
        Assert.True(RunUntil(() => !motor.Launched, 3f, fps, () => Assert.Equal(height, rig.Transform.Position.Y, 2)));

        Assert.True(motor.Grounded && !motor.HasFallen);
        var target = pad!.Target!.Position;
        Assert.Equal(target, motor.Transform.Position, new Near(0.05f));
        // The height lock belongs to the flight alone and has to be released on landing.
        Assert.False(rig.GetComponent<LockCameraY>()!.Enabled);
        Assert.Equal(1, PropStats.BoosterJumps);
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Treats two points as equal when they lie within the tolerance, so a landing 0.03 off passes
    /// at 0.05 and one 0.06 off fails. Such equality has no matching hash by position, hence the
    /// constant hash code.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_barrel_blast_hurts_and_throws_the_player_and_power_ups_keep_clear_of_solid_things()
    {
        Start("barrel");
        // Refilled each frame until the blast and then left alone, so the barrel that exploded is
        // still listed and its inactive state can be read afterwards.
        var barrels = new List<ExplosiveBarrel>();
        // Each power-up's ground, tested in the frame it was set down (enemies may walk over it later).
        var free = new Dictionary<PowerUpSpot, bool>();
        Assert.True(RunUntil(() => PropStats.BarrelBlasts > 0, 10f, 60, () =>
        {
            // Only the first frame in which a spot has a placement is recorded; the key check
            // keeps later frames from overwriting it.
            foreach (var s in World.Current.FindObjectsOfType<PowerUpSpot>())
                if (s.Placed is { } at && !free.ContainsKey(s)) free[s] = s.condition.IsMet(at + new Vector3(0f, s.height, 0f));
            if (PropStats.BarrelBlasts > 0) return;
            barrels.Clear();
            barrels.AddRange(World.Current.FindObjectsOfType<ExplosiveBarrel>());
        }));
        Assert.Single(barrels, b => !b.Object.ActiveSelf);
        var hp = Player.Instance!.GetComponent<Damageable>()!;
        // One blast costs exactly 12 health.
        Assert.Equal(hp.MAXHp - 12, hp.HP);
        var motor = Player.Instance!.GetComponent<PlayerMotor>()!;
        Assert.True(motor.Launched);                               // the blast's push: a hop away
        Assert.True(RunUntil(() => !motor.Launched, 2f, 60));
        Assert.True(motor.Grounded && !motor.HasFallen);

        // Every power-up lies on free ground; the one asked for where a crate stands was moved aside.
        var spots = World.Current.FindObjectsOfType<PowerUpSpot>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(spots);
        // A spot that was never recorded yields false here and so fails as well.
        Assert.All(spots, s => Assert.True(free.GetValueOrDefault(s), $"{s.kind} at {s.Placed}"));
        Assert.Contains(spots, s => Vector3.Distance(s.Placed!.Value, s.Transform.Position) > 0.5f);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Every_prop_and_enemy_of_every_level_stands_on_a_tile_and_each_booster_reaches_its_target()
    {
        _app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, StartScene = ArenaContent.SceneName, Seed = 3 });
        _app.Frame(1f / 60f);
        var config = Main.Levels.Configuration.LevelsConfig.Instance;
        int props = 0;
        // Only prefab levels have a tile layout to check; other kinds in the lists are skipped.
        foreach (var level in config.Tutorial.Concat(config.Main).OfType<Main.Levels.Data.PrefabLevelData>())
        {
            var root = level.Level!;
            var tiles = root.GetComponentsInChildren<Toolkit.FloorTile>().Select(t => t.Transform).ToList();
            // Tests the footprint in X and Z only, edges included, and ignores height and
            // rotation. A tile at X 4 with a scale of 2 covers X from 3 to 5.
            bool OnTile(Vector3 p) => tiles.Any(t => MathF.Abs(p.X - t.Position.X) <= t.LossyScale.X * 0.5f && MathF.Abs(p.Z - t.Position.Z) <= t.LossyScale.Z * 0.5f);
            // Collects names and positions into one list. Obstacles count only when their moving
            // type is Moving, and a booster adds two entries, its own position and its target's.
            var standing = root.GetComponentsInChildren<ExplosiveBarrel>().Select(b => (b.Object.Name, b.Transform.Position))
                .Concat(root.GetComponentsInChildren<PowerUpSpot>().Select(b => (b.Object.Name, b.Transform.Position)))
                .Concat(root.GetComponentsInChildren<Misc.Entities.DynamicObstacles.DynamicObstacle>().Where(d => d.MovingType is Misc.Entities.DynamicObstacles.Moving).Select(b => (b.Object.Name, b.Transform.Position)))
                .Concat(root.GetComponentsInChildren<ArenaEnemySpawn>().Select(b => (b.Object.Name, b.Transform.Position)))
                .Concat(root.GetComponentsInChildren<Booster>().SelectMany(b => new[] { (b.Object.Name, b.Transform.Position), ("target", b.Target!.Position) }));
            foreach (var (name, at) in standing)
            {
                props++;
                Assert.True(OnTile(at), $"{level.Name}: {name} at {at} stands on no tile");
            }
            // A null throw would mean no path from the pad to its target.
            foreach (var b in root.GetComponentsInChildren<Booster>()) Assert.NotNull(b.Throw(b.Transform.Position));
        }
        // Guards against the loops passing because they found nothing to check.
        Assert.NotEqual(0, props);
    }
}
