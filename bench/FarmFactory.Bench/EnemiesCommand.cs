using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Core.Damagables;
using FarmFactory.Engine;
using Main.Saving;
using Misc.Enemies;
using Quarn.Enemies;

namespace FarmFactory.Bench;

/// <summary>
/// N melee enemies chasing a player who walks a circle over a 64 × 64 grid with scattered obstacles: re-planning,
/// separation and strikes, µs and bytes per frame around <see cref="World.Step"/>.
/// </summary>
public static class EnemiesCommand
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int warmUp = 600, frames = 1200;
        int[] counts = [50, 200];
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--enemies": counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                default:
                    Console.Error.WriteLine($"enemies: unknown option {args[i]} (use --enemies N,M --frames N --warmup N)");
                    return 2;
            }
        }
        Console.WriteLine("enemies  frames  mean µs   p99 µs   max µs  B/frame  plans  strikes");
        foreach (int n in counts)
        {
            var r = Measure(n, warmUp, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,7}  {frames,6}  {r.MeanUs,7:F1}  {r.P99Us,7:F1}  {r.MaxUs,7:F1}  {r.BytesPerFrame,7:F1}  {r.Plans,5}  {r.Strikes,7}"));
        }
        return 0;
    }

    public readonly record struct Result(double MeanUs, double P99Us, double MaxUs, double BytesPerFrame, int Plans, int Strikes);

    sealed class TableProbe(HashSet<(int, int)> blocked) : IGridProbe
    {
        public bool CheckSphere(Vector3 center, float radius, int layerMask) =>
            layerMask == 1 && blocked.Contains(((int)MathF.Floor(center.X + 32f), (int)MathF.Floor(center.Z + 32f)));
    }

    public static Result Measure(int count, int warmUp, int frames)
    {
        EngineState.ResetAll();
        Core.GameState.ResetAll();
        Log.ConsoleEnabled = false;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        Resources.Register("Configs/AIConfig", DataAsset.Create<AIConfig>());
        GameRandom.InitState(7);
        var world = World.CreateNew();
        world.MakeCurrent();

        var blocked = new HashSet<(int, int)>();
        for (int i = 0; i < 300; i++)
        {
            int x = GameRandom.Range(0, 64), y = GameRandom.Range(0, 64);
            // The middle stays open for the player's walk.
            if (Math.Abs(x - 32) > 10 || Math.Abs(y - 32) > 10) blocked.Add((x, y));
        }
        var yard = new SceneObject("Grid");
        yard.SetActive(false);
        var grid = yard.AddComponent<GridOfNodes>();
        grid.gridWorldSize = new Vector2(64f, 64f);
        grid.obstaclesMask = 1;
        grid.spawnZoneMask = 2;
        grid.Probe = new TableProbe(blocked);
        var finder = yard.AddComponent<PathFinder>();
        yard.SetActive(true);
        grid.CreateGrid();

        var player = new SceneObject("Player");
        player.SetActive(false);
        var pd = player.AddComponent<Damageable>();
        pd._team = Damageable.Team.Player;
        pd._maxHp = 1_000_000_000;
        player.AddComponent<Main.Player.Player>().Damageable = pd;
        player.SetActive(true);

        var followers = new List<AIFollowPlayer>();
        int strikes = 0;
        for (int i = 0; i < count; i++)
        {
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
            var c = o.AddComponent<CloseCombatEnemy>();
            c._damagable = d;
            c._rangeToAttack = 1.5f;
            o.SetActive(true);
            e.OnAttack += () => strikes++;
            followers.Add(f);
        }

        var samples = new long[frames];
        long bytes = 0;
        var watch = new Stopwatch();
        int plansBefore = 0, strikesBefore = 0;
        for (int frame = 0; frame < warmUp + frames; frame++)
        {
            float t = frame * Dt;
            player.Transform.Position = new Vector3(MathF.Cos(t * 0.3f) * 6f, 0f, MathF.Sin(t * 0.3f) * 6f);
            if (frame == warmUp)
            {
                plansBefore = followers.Sum(f => f.PlanCount);
                strikesBefore = strikes;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Dt);
            watch.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (frame < warmUp) continue;
            samples[frame - warmUp] = watch.ElapsedTicks;
            bytes += after - before;
        }
        double toUs = 1e6 / Stopwatch.Frequency;
        Array.Sort(samples);
        return new Result(samples.Average() * toUs, samples[(int)(frames * 0.99)] * toUs, samples[^1] * toUs,
            bytes / (double)frames, followers.Sum(f => f.PlanCount) - plansBefore, strikes - strikesBefore);
    }
}
