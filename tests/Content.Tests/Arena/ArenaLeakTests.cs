using System.Runtime.CompilerServices;
using FarmFactory.Content.Arena;
using FarmFactory.Content.Tests.State;
using FarmFactory.Engine;
using Main.Levels;
using Xunit.Abstractions;

namespace FarmFactory.Content.Tests.Arena;

/// <summary>
/// Levels played one after another leave nothing behind: every object of a finished level (its tiles, enemies,
/// ragdoll bones, pickups, grid) can be collected later, and the heap stays flat per level.
/// </summary>
public sealed class ArenaLeakTests(ITestOutputHelper output) : GameAppTest("ff-arena-leak-")
{
    const int WarmLevels = 8;
    const int MeasuredLevels = 32;
    // Before the fix a level kept about 130 KB; what remains per level is the save's own keys for it.
    const long MaxBytesPerLevel = 16 * 1024;

    readonly List<WeakReference<SceneObject>> _earlier = [];

    [Fact]
    public void Finished_levels_are_collected_and_the_heap_does_not_grow_per_level()
    {
        var app = StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Autoplay = true, Seed = 1 });
        long warmHeap = 0, endHeap = 0;
        int games = 0, warmGames = 0;
        object? warmLevel = null;
        ArenaLevel? level = null;
        for (int frame = 0; endHeap == 0; frame++)
        {
            Assert.True(frame < 60 * 60 * 60, $"only {games} games in an hour of autoplay");
            app.Frame(1f / 60f);
            if (ArenaLevel.Current == level || ArenaLevel.Current == null) continue;
            level = ArenaLevel.Current;
            games++;
            // A few frames into the new game: the old one's last contacts have ended and its enemies are dropped.
            for (int i = 0; i < 10; i++) app.Frame(1f / 60f);
            // Recorded before the heap is first measured, so the records themselves are not counted as growth.
            if (games < WarmLevels) RecordLevel(app.World);
            // Both heap figures are taken in a game of the same level, so the level's own size cancels out.
            else if (warmLevel == null)
            {
                warmLevel = LevelManager.CurrentLevelData;
                warmHeap = SettledHeap();
                warmGames = games;
            }
            else if (games - warmGames >= MeasuredLevels && ReferenceEquals(LevelManager.CurrentLevelData, warmLevel))
                endHeap = SettledHeap();
        }
        int played = games - warmGames;
        output.WriteLine($"heap {warmHeap} bytes at game {warmGames}, {endHeap} after {played} more in the same level");

        int kept = CountDestroyedButKept();
        if (kept > 0)
        {
            var g = ReachableGraph.Walk(app.World, [typeof(World).Assembly, typeof(Core.GameState).Assembly, typeof(GameApp).Assembly, typeof(Jitter2.World).Assembly]);
            Assert.Fail($"{kept} destroyed objects of earlier levels are still reachable:\n" + string.Join("\n", g.Retained.Select(r => r.Holder + "\n  " + r.Path)));
        }
        Assert.Equal(0, Log.ErrorCount);
        Assert.True(endHeap - warmHeap <= MaxBytesPerLevel * played,
            $"the heap grew by {(endHeap - warmHeap) / played} bytes per game over {played} games");
    }

    // Out of line, so no local of the test keeps an object alive for the collector.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void RecordLevel(World world)
    {
        foreach (var root in world.SceneManager.ActiveScene.GetRootObjects()) Record(root.Transform);
    }

    void Record(Transform t)
    {
        _earlier.Add(new WeakReference<SceneObject>(t.Object));
        foreach (var child in t.Children) Record(child);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    int CountDestroyedButKept()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int n = 0;
        foreach (var w in _earlier)
            if (w.TryGetTarget(out var o) && !o.IsAlive) n++;
        return n;
    }

    static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
