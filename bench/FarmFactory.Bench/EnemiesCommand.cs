/*
 * Times World.Step with a crowd of enemies chasing a moving player. Run checks the options and
 * calls Measure once for each mix and crowd size, printing a row each time. Measure clears the
 * global state, builds a seeded world with grid, player and enemies, and steps it through the
 * warm-up and then the measured frames. The event counters run from the start, so their values at
 * the first measured frame are subtracted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Core.Damagables;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Saving;
using Misc.Enemies;
using Quarn.Enemies;
using Quarn.Weapons;
using Quarn.Weapons.ProjectileEmitWeapon;

namespace FarmFactory.Bench;

/// <summary>
/// N enemies chasing a player who walks a circle over a 64 × 64 grid with scattered obstacles: re-planning,
/// separation and strikes, µs and bytes per frame around <see cref="World.Step"/>. The "melee" rows are all
/// close-combat chasers; the "mixed" rows make every second one a ranged caster (<see cref="RangeAttackEnemy"/>)
/// that keeps its distance and fires its spell weapon's projectiles at the player, who has a body they hit.
/// The minute of warm-up lets the crowd close in and the pools grow to the most shots and effects out at once.
/// </summary>
public static class EnemiesCommand
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int warmUp = 3600, frames = 1200;
        int[] counts = [50, 200];
        string[] mixes = ["melee", "mixed"];
        string spell = "Water Jet";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--enemies": counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--mix": mixes = args[++i].Split(','); break;
                case "--ranged-spell": spell = args[++i]; break;
                default:
                    Console.Error.WriteLine($"enemies: unknown option {args[i]} (use --enemies N,M --mix melee,mixed --ranged-spell NAME --frames N --warmup N)");
                    return 2;
            }
        }
        // All mixes are checked before the first run, so a typo in the second does not surface
        // only after a long measurement.
        foreach (var mix in mixes)
            if (mix is not ("melee" or "mixed"))
            {
                Console.Error.WriteLine($"enemies: unknown mix \"{mix}\" (melee or mixed)");
                return 2;
            }
        Console.WriteLine("mix      enemies  ranged  frames  mean µs   p99 µs   max µs  B/frame  plans  strikes  shots  hits  new copies");
        foreach (var mix in mixes)
            foreach (int n in counts)
            {
                int ranged = mix == "mixed" ? n / 2 : 0;
                Result r;
                // Measure throws ArgumentException for an unknown spell or one without a weapon.
                // It looks the spell up only when there are casters, so melee rows may already
                // have been printed.
                try { r = Measure(n, warmUp, frames, ranged, spell); }
                catch (ArgumentException e)
                {
                    Console.Error.WriteLine($"enemies: {e.Message}");
                    return 2;
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{mix,-7}  {n,7}  {ranged,6}  {frames,6}  {r.MeanUs,7:F1}  {r.P99Us,7:F1}  {r.MaxUs,7:F1}  {r.BytesPerFrame,7:F1}  {r.Plans,5}  {r.Strikes,7}  {r.Shots,5}  {r.Hits,4}  {r.NewObjects,10}"));
            }
        return 0;
    }

    /// <param name="Strikes">Melee strikes and ranged volleys (both raise the enemy's attack).</param>
    /// <param name="Hits">Damage the player took.</param>
    /// <param name="NewObjects">Scene objects made while measuring (pool copies beyond the warm-up's peak).</param>
    public readonly record struct Result(double MeanUs, double P99Us, double MaxUs, double BytesPerFrame, int Plans, int Strikes,
        int Shots, int Hits, int NewObjects);

    /// <summary>
    /// Answers the grid's overlap queries from a set of cells and ignores the radius. World
    /// coordinates from -32 to 32 become cells 0 to 63, so X = 10.2 falls in cell 42. Only mask 1,
    /// the obstacles, can report a hit; the spawn zone mask 2 finds nothing.
    /// </summary>
    sealed class TableProbe(HashSet<(int, int)> blocked) : IGridProbe
    {
        public bool CheckSphere(Vector3 center, float radius, int layerMask) =>
            layerMask == 1 && blocked.Contains(((int)MathF.Floor(center.X + 32f), (int)MathF.Floor(center.Z + 32f)));
    }

    /// <summary>
    /// Needs at least one measured frame, because the average and the maximum read the samples.
    /// </summary>
    public static Result Measure(int count, int warmUp, int frames, int ranged = 0, string spellName = "Water Jet")
    {
        // Rows share one process, so what the last one left in static state is cleared and the
        // generator is seeded again below; equal settings then start from the same layout.
        EngineState.ResetAll();
        Core.GameState.ResetAll();
        Log.ConsoleEnabled = false;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        var ai = DataAsset.Create<AIConfig>();
        Resources.Register("Configs/AIConfig", ai);
        GameRandom.InitState(7);
        var world = World.CreateNew();
        world.MakeCurrent();
        if (ranged > 0)
        {
            ArenaWeapons.Register();
            var config = SpellsConfig.Instance;
            // The name must match exactly, including case; the start spells are searched first.
            var s = config.StartSpells.Concat(config.Spells).FirstOrDefault(x => x.name == spellName)
                ?? throw new ArgumentException($"no spell \"{spellName}\" in the spells asset");
            if (s.Data?.WeaponBasePrefab == null)
                throw new ArgumentException($"the spell \"{spellName}\" has no weapon");
            ai._rangeEnemySpell = new SpellData { name = s.name, _mainType = s.MainType, _spellData = s.Data, _isInfinityAmmo = true };
        }

        var blocked = new HashSet<(int, int)>();
        // At most 300 obstacles: repeated cells merge in the set, and cells 22 to 42 on both axes
        // are dropped, which leaves room for the walk of radius 6.
        for (int i = 0; i < 300; i++)
        {
            int x = GameRandom.Range(0, 64), y = GameRandom.Range(0, 64);
            // The middle stays open for the player's walk.
            if (Math.Abs(x - 32) > 10 || Math.Abs(y - 32) > 10) blocked.Add((x, y));
        }
        var yard = new SceneObject("Grid");
        // Held inactive while it is put together, so the components do not start before their
        // fields are set. The player and the enemies are built the same way.
        yard.SetActive(false);
        var grid = yard.AddComponent<GridOfNodes>();
        grid.gridWorldSize = new Vector2(64f, 64f);
        grid.obstaclesMask = 1;
        grid.spawnZoneMask = 2;
        grid.Probe = new TableProbe(blocked);
        var finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        // Must come before the enemies are placed, since their placement asks the grid for nodes.
        grid.CreateGrid();

        var player = new SceneObject("Player");
        player.SetActive(false);
        // A body for the projectiles to hit, moved by the walk below like the arena's player.
        var body = player.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        var prb = player.AddComponent<Rigidbody>();
        // The frame loop sets the position directly, so physics must not move this body as well.
        prb.IsKinematic = true;
        prb.UseGravity = false;
        var pd = player.AddComponent<Damageable>();
        pd._team = Damageable.Team.Player;
        // High enough for the player to outlast the run, since each hit taken is counted.
        pd._maxHp = 1_000_000_000;
        player.AddComponent<Main.Player.Player>().Damageable = pd;
        player.SetActive(true);

        int hits = 0;
        pd.TakeDamage += _ => hits++;

        var followers = new List<AIFollowPlayer>();
        int strikes = 0, shots = 0;
        for (int i = 0; i < count; i++)
        {
            // Draws again until the node's isWall is true, which is the value that lets a spot
            // through here, and the spot is at least 12 from the centre, well outside the player's
            // circle.
            Vector3 at;
            do at = new Vector3(GameRandom.Range(-31f, 31f), 0f, GameRandom.Range(-31f, 31f));
            while (!grid.GetNodeFromWorldPosition(at, true)!.isWall || at.Length() < 12f);
            var o = new SceneObject($"Enemy {i}");
            o.SetActive(false);
            o.Transform.Position = at;
            var d = o.AddComponent<Damageable>();
            d._team = Damageable.Team.Enemy;
            d._maxHp = 10;
            var e = o.AddComponent<Enemy>();
            var f = o.AddComponent<AIFollowPlayer>();
            f._pathFinder = finder;
            f._movementSpeed = 3f;
            // Every second enemy of a mixed crowd is a caster: it halts within its weapon's reach instead of at arm's length.
            bool caster = i % 2 == 1 && i / 2 < ranged;
            // i / 2 numbers the odd enemies from 0: with ranged at 2, enemies 1 and 3 are casters
            // and 5 is not.
            if (caster)
            {
                f._stoppingDistance = 4.5f;
                o.AddComponent<RangeAttackEnemy>();
            }
            else
            {
                var c = o.AddComponent<CloseCombatEnemy>();
                c._damagable = d;
                c._rangeToAttack = 1.5f;
            }
            o.SetActive(true);
            // A caster's attack counts only as a shot and a melee attack only as a strike, so the
            // two columns never overlap.
            if (caster) e.OnAttack += () => shots++;
            else e.OnAttack += () => strikes++;
            followers.Add(f);
        }

        var samples = new long[frames];
        long bytes = 0;
        var watch = new Stopwatch();
        int plansBefore = 0, strikesBefore = 0, shotsBefore = 0, hitsBefore = 0, objectsBefore = 0;
        for (int frame = 0; frame < warmUp + frames; frame++)
        {
            // The walk follows from the frame number alone, so it is the same in each run. At 0.3
            // radians a second on a radius of 6 the player covers 1.8 units a second, below the
            // enemies' speed setting of 3, so they can catch up.
            float t = frame * Dt;
            player.Transform.Position = new Vector3(MathF.Cos(t * 0.3f) * 6f, 0f, MathF.Sin(t * 0.3f) * 6f);
            // Taken before the first measured step, so that step's own events are included in the
            // differences.
            if (frame == warmUp)
            {
                plansBefore = followers.Sum(f => f.PlanCount);
                strikesBefore = strikes;
                shotsBefore = shots;
                hitsBefore = hits;
                objectsBefore = world.ObjectCount;
            }
            // Read outside the stopwatch, so the reading is not timed. It counts this thread's
            // allocations only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Dt);
            watch.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Warm-up frames take the same path through the step, but their time and bytes are
            // dropped.
            if (frame < warmUp) continue;
            samples[frame - warmUp] = watch.ElapsedTicks;
            bytes += after - before;
        }
        double toUs = 1e6 / Stopwatch.Frequency;
        // Ascending order puts the maximum last and the 99th percentile at index 1188 of 1,200
        // samples.
        Array.Sort(samples);
        return new Result(samples.Average() * toUs, samples[(int)(frames * 0.99)] * toUs, samples[^1] * toUs,
            bytes / (double)frames, followers.Sum(f => f.PlanCount) - plansBefore, strikes - strikesBefore,
            shots - shotsBefore, hits - hitsBefore, world.ObjectCount - objectsBefore);
    }
}
