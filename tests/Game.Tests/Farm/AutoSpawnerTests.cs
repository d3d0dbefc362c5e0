/*
 * Checks the spawner in two ways: alone, with Update called by hand on a plain template, and in a
 * built farm, where AutoSpawnersManager drives it through the world's frames. Hand-driven spawners
 * get Init before they tick or spawn, and the tests read the list of copies and the timer after
 * it. The farm tests set up the manager's first spawner before they run a frame, so it starts with
 * their values.
 */
using System.Numerics;
using FarmFactory.Engine;
using Spawner = AutoSpawnersManager.AutoSpawner;

namespace FarmFactory.Game.Tests.Farm;

public sealed class AutoSpawnerTests : FarmTest
{
    /// <summary>
    /// The count is set to zero on purpose: a bare spawner starts at its cap and would refuse to
    /// spawn.
    /// </summary>
    static Spawner Make(int max, int wave = 1, float delay = 1f) => new()
    {
        prefab = SceneObject.CreateTemplate("Crate"),
        maxSpawnCount = max,
        currentSpawnCount = 0,
        spawnPerWaveCount = wave,
        spawnDelay = delay,
    };

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void The_cap_is_filled_one_per_delay_and_refilled_once_per_destroyed_copy(float dt)
    {
        var spawner = Make(3);
        spawner.Init();
        var counts = new List<int>();
        // Counted half-way between expiries, away from where float sums land.
        for (int second = 0; second < 5; second++)
        {
            // Rounding keeps the frame count whole when the float division lands just under it.
            // The samples fall at 1.5 s, 2.5 s, 3.5 s and so on: 90 frames, then 60 at a time when
            // dt is 1/60.
            for (int i = 0, n = (int)MathF.Round((second == 0 ? 1.5f : 1f) / dt); i < n; i++) spawner.Update(dt);
            counts.Add(spawner.spawnedObjects!.Count);
        }
        Assert.Equal([1, 2, 3, 3, 3], counts);

        EngineObject.Destroy(spawner.spawnedObjects![0]);
        Frame();
        // In 2.5 s the one-second delay runs out twice, so a spawner that refilled twice for one
        // loss would show four copies.
        for (int i = 0, n = (int)MathF.Round(2.5f / dt); i < n; i++) spawner.Update(dt);
        Assert.Equal(3, spawner.currentSpawnCount);
        Assert.Equal(3, spawner.spawnedObjects.Count(o => o.IsAlive));
    }

    [Fact]
    public void A_wave_stops_at_the_cap_and_a_refused_spawn_runs_no_callback()
    {
        var spawner = Make(max: 2, wave: 5);
        spawner.Init();
        int calls = 0;
        // The callback moves the spawn position, so the first copy's place at x = 1 proves that it
        // ran before the copy was placed.
        spawner.SetBeforeSpawnAction(() => { calls++; spawner.SetSpawnPosition(new Vector3(calls, 0f, 0f)); });
        spawner.Spawn(Vector3.Zero);
        Assert.Equal(2, spawner.spawnedObjects!.Count);
        Assert.Equal(new Vector3(1f, 0f, 0f), spawner.spawnedObjects[0].Transform.Position);
        spawner.Spawn(new Vector3(9f, 0f, 0f));
        // Still 1 after two calls: the callback runs once for a wave, not once per copy, and the
        // refused wave at x = 9 leaves the stored position alone as well.
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1f, 0f, 0f), spawner.spawnPosition);

        var idle = new Spawner { prefab = SceneObject.CreateTemplate("Idle") };   // left at 3 of 3
        idle.Init();
        idle.Spawn(Vector3.Zero);
        Assert.Empty(idle.spawnedObjects!);
        var manual = Make(3);
        manual.isAutoSpawnEnabled = false;
        manual.Init();
        Assert.Null(manual.spawnDelayTimer);
    }

    [Fact]
    public void Farm_copies_wait_for_the_grid_and_join_the_current_yards_animals()
    {
        var farm = new FarmFixture(startChickens: 1);
        farm.Build();
        var manager = new SceneObject("Spawners").AddComponent<AutoSpawnersManager>();
        var spawner = manager.autoSpawners[0];
        spawner.prefab = farm.ChickenTemplate;
        spawner.currentSpawnCount = 0;
        spawner.maxSpawnCount = 2;
        spawner.spawnDelay = 1f;
        spawner.isSpawnAtStart = true;
        Frame();
        Assert.Empty(spawner.spawnedObjects!);     // the yards' grids are built two frames in

        Run(0.2f);
        // Only about 0.2 s have passed, well short of the one-second delay, so this copy is the
        // one spawned at start.
        Assert.Single(spawner.spawnedObjects!);
        var copy = spawner.spawnedObjects![0].GetComponent<AnimalBase>()!;
        Assert.Contains(copy, farm.Animals(0));
        Assert.Equal(farm.Yard(0), copy.GetAnimalsCreator()!.GetLevel());
        var nodes = farm.Yard(0).gridOfNodes!.GetSpawnZoneNodes();
        // Placed on a spawn-zone node; it may have taken a step since.
        Assert.Contains(nodes, n => Vector3.Distance(n.GetWorldPosition(), copy.Transform.Position) < 1f);
        Run(1.5f);
        Assert.Equal(2, spawner.spawnedObjects.Count);
        // One starting chicken plus two copies.
        Assert.Equal(3, farm.Animals(0).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_swallowed_or_blasted_back_into_the_pool_frees_its_place(bool blast)
    {
        var farm = new FarmFixture((o, i) => o.Prod[0].value = 0f, startChickens: 1);
        farm.Build();
        var manager = new SceneObject("Spawners").AddComponent<AutoSpawnersManager>();
        var spawner = manager.autoSpawners[0];
        spawner.prefab = farm.ChickenTemplate;
        spawner.currentSpawnCount = 0;
        spawner.maxSpawnCount = 2;
        spawner.spawnDelay = 1f;
        Run(2.5f);
        Assert.Equal(2, spawner.currentSpawnCount);

        // The factory's swallow and a last tap both hand the animal back to the pool a second later.
        var first = spawner.spawnedObjects![0].GetComponent<AnimalBase>()!;
        first.DestroyAnimal(blast);
        // Long enough for the second before the pool gets the animal and for the spawn delay after
        // it.
        Run(3.5f);
        Assert.Equal(2, spawner.currentSpawnCount);
        // The list is counted without a filter: the entry of the lost copy must have been dropped,
        // not just outnumbered.
        Assert.Equal(2, spawner.spawnedObjects.Count);
        Assert.All(spawner.spawnedObjects, o => Assert.Contains(o.GetComponent<AnimalBase>()!, farm.Animals(0)));
    }
}
