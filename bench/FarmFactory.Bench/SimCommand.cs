using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Configuration;
using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;
using Main.Saving;

namespace FarmFactory.Bench;

/// <summary>
/// Headless cost of one frame of the whole farm scene: six yards, N wandering adults in each, taps every
/// 15 frames so blasts, throw-outs, the factory and the conveyor all run. Time and allocation are taken
/// around <see cref="World.Step"/> only, so the harness's own work is not counted.
/// </summary>
public static class SimCommand
{
    const float Dt = 1f / 60f;
    const int TapEvery = 15;
    /// <summary>After the tapped frames the aftermath settles, then a stretch of wandering alone is measured.</summary>
    const int SettleFrames = 600, QuietFrames = 600;

    public static int Run(string[] args)
    {
        int[] counts = [10, 50, 200];
        // A minute of tapped play first: the pools' books, the contact tracker's pairs and the solver's own buffers grow
        // to the crowd's working size in it, which is start-up rather than a steady frame.
        int frames = 1800, warmUp = 3600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--animals": counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace-alloc": Trace = new AllocationTrace(); break;
                case "--trace-taps": Trace = new AllocationTrace(); TraceTaps = true; break;
                case "--warmup": warmUp = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"sim: unknown option {args[i]} (use --animals 10,50,200 --frames N --warmup N --trace-alloc --trace-taps)");
                    return 2;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"farm simulation, six yards, {warmUp} warm-up + {frames} measured frames at 1/60 s, a tap every {TapEvery} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"then {SettleFrames} frames to settle and {QuietFrames} frames without taps ('quiet': wandering only)"));
        Console.WriteLine("yards live      animals/yard  live animals  mean µs   p99 µs   max µs  B/frame  quiet µs  quiet B/frame  taps  points");
        // One throwaway run first, so the figures are not taken while the JIT is still tiering the code up.
        Measure(50, true, warmUp, frames);
        foreach (bool allLive in new[] { false, true })
        {
            foreach (int n in counts)
            {
                var r = Measure(n, allLive, warmUp, frames);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(allLive ? "all six" : "current (play)"),-15} {n,12} {r.LiveAnimals,13} {r.MeanUs,8:0.0} {r.P99Us,8:0.0} {r.MaxUs,8:0.0} {r.BytesPerFrame,8:0.0} {r.QuietMeanUs,9:0.0} {r.QuietBytesPerFrame,14:0.0} {r.Taps,5} {r.Points,7}"));
            }
        }
        return 0;
    }

    /// <summary>Set by --trace-alloc: prints sampled allocations by type after each measurement.</summary>
    static AllocationTrace? Trace;
    /// <summary>Set by --trace-taps: the trace covers the measured frames with taps instead of the quiet stretch.</summary>
    static bool TraceTaps;

    public readonly record struct Result(double MeanUs, double P99Us, double MaxUs, double BytesPerFrame, double QuietMeanUs, double QuietBytesPerFrame, int LiveAnimals, int Taps, int Points);

    /// <summary>
    /// Builds the scene into the current world. The yards come from <see cref="FarmBuilder"/>; a content-side
    /// scene builder can take its place, since the harness only looks the yards up afterwards.
    /// </summary>
    public static Action BuildScene { get; set; } = BuildFromFarmBuilder;

    static void BuildFromFarmBuilder()
    {
        var coins = DataAsset.Create<Currency>("Coins");
        var egg = FarmBuilder.BuildItem("Egg", 7, new Color(1f, 1f, 0.9f, 1f));
        var wool = FarmBuilder.BuildItem("Wool", 12, new Color(0.95f, 0.95f, 0.95f, 1f));
        var milk = FarmBuilder.BuildItem("Milk", 20, new Color(0.9f, 0.95f, 1f, 1f));
        var chicken = FarmBuilder.BuildAnimal(new FarmBuilder.AnimalOptions { Kind = FarmBuilder.AnimalKind.Chicken, Items = [egg, egg, egg, egg] });
        var sheep = FarmBuilder.BuildAnimal(new FarmBuilder.AnimalOptions { Kind = FarmBuilder.AnimalKind.Sheep, Items = [wool, wool, wool, wool] });
        var cow = FarmBuilder.BuildAnimal(new FarmBuilder.AnimalOptions { Kind = FarmBuilder.AnimalKind.Cow, Items = [milk, milk, milk, milk] });
        var yards = new List<SceneObject>();
        for (int i = 0; i < CustomLevelsManager.LevelsCount; i++)
            yards.Add(FarmBuilder.BuildYardTemplate(new FarmBuilder.YardOptions { Name = "Yard" + (i + 1), Locked = i > 0 }));
        FarmBuilder.BuildScene(yards, coins, chicken.GetComponent<Chicken>(), sheep.GetComponent<Sheep>(), cow.GetComponent<Cow>());
    }

    public static Result Measure(int animalsPerYard, bool allLive, int warmUp, int frames)
    {
        // A fresh process state for each measurement; the previous one's world and solver are released.
        EngineState.ResetAll();
        Core.GameState.ResetAll();
        Log.ConsoleEnabled = false;
        Resources.Register("Configs/SaveConfig", new SaveConfig());
        GameRandom.InitState(7);
        var world = World.CreateNew();
        world.MakeCurrent();

        BuildScene();
        // The yards' grids are made two end-of-frames after the row starts.
        for (int i = 0; i < 4; i++) world.Step(Dt);
        var levels = world.FindObjectOfType<CustomLevelsManager>()
            ?? throw new InvalidOperationException("the scene has no row of yards");
        var prefabs = PrefabsCreator.Instance ?? throw new InvalidOperationException("the scene has no animal templates");
        AnimalBase?[] kinds = [prefabs.chicken, prefabs.sheep, prefabs.cow];
        int liveAnimals = 0;
        foreach (var level in levels.CreatedLevels)
        {
            var creator = level.animalsCreator!;
            // Room for the crowd itself; young over the limit still throw adults out.
            creator.maxAnimalsCount = animalsPerYard;
            if (allLive)
            {
                level.levelLocker?.Unlock();
                level.Show();
            }
            var nodes = level.gridOfNodes!.GetAvailableNodes();
            int have = creator.AllAnimals.Count;
            for (int a = have; a < animalsPerYard; a++)
            {
                var template = kinds[a % kinds.Length] ?? prefabs.chicken!;
                var p = nodes[(a * 7919) % nodes.Count].worldPos;
                creator.CreateAnimalInPos(template, p + new Vector3(0f, 0.05f * (a / nodes.Count), 0f));
            }
            if (allLive || level == levels.GetCurrentLevel()) liveAnimals += creator.AllAnimals.Count;
        }

        // As a yard whose limit was raised would: young waiting in the pool for its crowd, once every pen is filled.
        foreach (var level in levels.CreatedLevels) level.animalsCreator!.ReservePool();

        var random = new Random(11);
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var samples = new long[frames];
        long bytes = 0, quietBytes = 0, quietTicks = 0;
        AnimalBase? last = null;
        int taps = 0, points = 0;
        var watch = new Stopwatch();
        bool[] up = [false], down = [true];
        // Warm-up and measured frames with taps; then the crowd settles and a stretch without taps is measured.
        int tapped = warmUp + frames, quietStart = tapped + SettleFrames, total = quietStart + QuietFrames;
        for (int f = 0; f < total; f++)
        {
            bool tap = f < tapped && f % TapEvery == 0;
            Vector2 pointer = Input.PointerPosition;
            if (tap && PickAdult(levels, random, last, camera) is { } target)
            {
                last = target;
                var s = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 0.5f, 0f));
                pointer = new Vector2(s.X, s.Y);
                if (f >= warmUp) taps++;
            }
            else tap = false;
            Input.BeginFrame(pointer, tap ? down : up);
            if (Trace != null && f == (TraceTaps ? warmUp : quietStart)) Trace.Recording = true;
            if (Trace != null && TraceTaps && f == tapped) Trace.Recording = false;

            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            world.Step(Dt);
            watch.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f >= warmUp && f < tapped)
            {
                samples[f - warmUp] = watch.ElapsedTicks;
                bytes += after - before;
            }
            else if (f >= quietStart)
            {
                quietTicks += watch.ElapsedTicks;
                quietBytes += after - before;
            }
            if (f == tapped - 1)
                foreach (var level in levels.CreatedLevels) points += level.levelProgress?.curPoints ?? 0;
        }
        if (Trace != null)
        {
            Trace.Recording = false;
            Console.WriteLine($"allocations {(TraceTaps ? "with" : "without")} taps, {animalsPerYard} per yard, {(allLive ? "all six live" : "current yard live")}:");
            Trace.Print(Console.Out);
        }

        Array.Sort(samples);
        double toUs = 1e6 / Stopwatch.Frequency;
        double mean = samples.Average() * toUs;
        double p99 = samples[Math.Min(samples.Length - 1, (int)(samples.Length * 0.99))] * toUs;
        double max = samples[^1] * toUs;
        return new Result(mean, p99, max, (double)bytes / frames, quietTicks * toUs / QuietFrames, (double)quietBytes / QuietFrames,
            liveAnimals, taps, points);
    }

    /// <summary>A random adult in the current yard that can still be tapped.</summary>
    static AnimalBase? PickAdult(CustomLevelsManager levels, Random random, AnimalBase? last, Camera camera)
    {
        bool IsTappable(AnimalBase a) => SimCommand.IsTappable(a) && !UnderButton(a, camera);
        // The same animal until it blasts, so taps add up to blasts rather than scattering over the crowd.
        if (last != null && IsTappable(last) && levels.GetCurrentLevel()?.animalsCreator?.AllAnimals.Contains(last) == true)
            return last;
        var animals = levels.GetCurrentLevel()?.animalsCreator?.AllAnimals;
        if (animals == null || animals.Count == 0) return null;
        int start = random.Next(animals.Count);
        for (int i = 0; i < animals.Count; i++)
        {
            var a = animals[(start + i) % animals.Count];
            if (IsTappable(a)) return a;
        }
        return null;
    }

    // An animal seen under a button (the yard arrows) is not tapped: the press would be the button's.
    static bool UnderButton(AnimalBase a, Camera camera)
    {
        var s = camera.WorldToScreenPoint(a.Transform.Position + new Vector3(0f, 0.5f, 0f));
        return UiInputSystem.Current?.HitTest(new Vector2(s.X, s.Y)) != null;
    }

    static bool IsTappable(AnimalBase a) =>
        a.IsAlive && a.Object.ActiveInHierarchy && !a.GetIsBlasted() && a.GetIsInYard()
        && a.GetAnimalUpgrades()?.GetCurrentUpgrade()?.GetNumber() > 0;
}
