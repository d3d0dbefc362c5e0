using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Core.Damagables;
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.Saving;
using Quarn.Weapons;
using Quarn.Weapons.Laser;
using Quarn.Weapons.LightingAirStrike;

namespace FarmFactory.Bench;

/// <summary>
/// 100 training dummies and the eight spell weapons firing at them for 10 s of game time: µs and bytes per frame
/// around <see cref="World.Step"/>. Projectiles and effects come from the pools, so a warm frame allocates nothing.
/// The pools grow to the fight's peak (the most shots and effects alive at once) in its first minute, a copy at a
/// time; the default warm-up covers that, and the table shows the warm-up's bytes and any copy made while measuring.
/// </summary>
public static class CombatCommand
{
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int warmUp = 3600, frames = 600, dummies = 100;
        AllocationTrace? trace = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--dummies": dummies = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace-alloc": trace = new AllocationTrace(); break;
                default:
                    Console.Error.WriteLine($"combat: unknown option {args[i]} (use --dummies N --frames N --warmup N --trace-alloc)");
                    return 2;
            }
        }

        var r = Measure(dummies, warmUp, frames, trace);
        Console.WriteLine("dummies  weapons  frames  mean µs   p99 µs   max µs  B/frame  shots  hits  new copies  warm-up B/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{dummies,7}  {8,7}  {frames,6}  {r.MeanUs,7:F1}  {r.P99Us,7:F1}  {r.MaxUs,7:F1}  {r.BytesPerFrame,7:F1}  {r.Shots,5}  {r.Hits,4}  {r.NewObjects,10}  {r.WarmUpBytesPerFrame,15:F1}"));
        if (trace != null)
        {
            Console.WriteLine("allocations in the measured frames:");
            trace.Print(Console.Out);
        }
        return 0;
    }

    /// <param name="NewObjects">Scene objects made while measuring: pool copies beyond the peak the warm-up reached.</param>
    public readonly record struct Result(double MeanUs, double P99Us, double MaxUs, double BytesPerFrame, int Shots, int Hits,
        int NewObjects, double WarmUpBytesPerFrame);

    public static Result Measure(int dummyCount, int warmUp, int frames, AllocationTrace? trace = null)
    {
        EngineState.ResetAll();
        Core.GameState.ResetAll();
        Log.ConsoleEnabled = false;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        GameRandom.InitState(7);
        var world = World.CreateNew();
        world.MakeCurrent();
        ArenaWeapons.Register();

        // A square of dummies 2.2 apart, too tough to die and pinned in place (their knock-backs still run, but
        // would otherwise scatter them out of range over a minute), so the fight stays the same all run.
        int side = (int)MathF.Ceiling(MathF.Sqrt(dummyCount));
        int hits = 0;
        for (int i = 0; i < dummyCount; i++)
        {
            var at = new Vector3((i % side - side / 2f) * 2.2f, 0f, (i / side - side / 2f) * 2.2f + 1.1f);
            var d = ArenaWeapons.Dummy(at, 1_000_000_000);
            d.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeAll;
            d.TakeDamage += _ => hits++;
        }

        // The eight weapons, each held by its own fighter across the square, with endless ammunition.
        var config = SpellsConfig.Instance;
        var spells = config.StartSpells.Concat(config.Spells.Take(5)).ToArray();
        var weapons = new List<WeaponBase>();
        int shots = 0;
        for (int i = 0; i < spells.Length; i++)
        {
            var s = spells[i];
            var spell = new SpellData { name = s.name, _mainType = s.MainType, _spellData = s.Data, _isInfinityAmmo = true, _isActivateSpell = s.IsActivateSpell };
            var fighter = new SceneObject($"Fighter {i}");
            fighter.Transform.Position = new Vector3((i % 4 - 1.5f) * 5f, 0f, (i / 4 - 0.5f) * 6f);
            var owner = fighter.AddComponent<Damageable>();
            owner._maxHp = 100;
            var weapon = world.Instantiate(s.Data!.WeaponBasePrefab!, fighter.Transform);
            weapon.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            weapon.Init(owner, spell);
            weapon.OnStartUse();
            weapon.StartShot();
            weapon.OnShot += () => shots++;
            if (weapon is LaserWeapon laser) laser.Direction = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
            weapons.Add(weapon);
        }

        var samples = new long[frames];
        long bytes = 0, warmBytes = 0;
        var watch = new Stopwatch();
        int measuredShots = 0, measuredHits = 0, objectsBefore = 0;
        for (int f = 0; f < warmUp + frames; f++)
        {
            // An air strike spends its volley; the fighter calls the next one.
            foreach (var w in weapons)
                if (w is LightingAirStrikeWeapon strike && !strike.IsStriking)
                {
                    strike.EndShot();
                    strike.OnStartUse();
                    strike.StartShot();
                }
            if (f == warmUp)
            {
                measuredShots = shots;
                measuredHits = hits;
                objectsBefore = world.ObjectCount;
                if (trace != null) trace.Recording = true;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Dt);
            watch.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f < warmUp)
            {
                warmBytes += after - before;
                continue;
            }
            samples[f - warmUp] = watch.ElapsedTicks;
            bytes += after - before;
        }
        if (trace != null) trace.Recording = false;

        double toUs = 1e6 / Stopwatch.Frequency;
        Array.Sort(samples);
        return new Result(samples.Average() * toUs, samples[(int)(frames * 0.99)] * toUs, samples[^1] * toUs,
            bytes / (double)frames, shots - measuredShots, hits - measuredHits,
            world.ObjectCount - objectsBefore, warmUp > 0 ? warmBytes / (double)warmUp : 0);
    }
}
