/*
 * Tests object pools at three levels: ObjectPool on its own, PoolHandler with pools under string
 * keys, and TransformPool, a scene component that creates its keyed pool on start-up. In each, an
 * instance moves from InPool to InGame on a get and back on a return. PoolUtility returns an
 * instance without being told its pool, through records made when it was handed out. Since misuse
 * is mostly reported in the log, the tests check the Warnings and Errors counts beside the return
 * values.
 */
using FarmFactory.Engine;
using Ostra.ComponentStorage;
using Pool;
using Pool.Container;

namespace FarmFactory.Game.Tests.Toolkit;

public sealed class Ball : Behaviour { }

public class PoolTests : IDisposable
{
    readonly World _w;
    readonly CapturingLogSink _log;

    public PoolTests()
    {
        TestState.Reset();
        _w = World.CreateNew();
        _log = Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        TestState.Reset();
    }

    static Ball Template(string name = "ball")
    {
        var t = SceneObject.CreateTemplate(name);
        return t.AddComponent<Ball>();
    }

    /// <summary>
    /// A running total since the constructor, so a single step is judged by the difference before
    /// and after it.
    /// </summary>
    int Warnings => _log.Entries.Count(e => e.Level == LogLevel.Warning);
    int Errors => _log.Entries.Count(e => e.Level == LogLevel.Error);

    // Steps: "get x" takes an instance into slot x; "ret x" returns it; "kill x" destroys it now; "stray x" makes a
    // copy the pool never made. The trace names where each get came from ("pre", "new" or the slot it was) and how
    // each return went ("ok", "warn", "no").
    [Theory]
    [InlineData(3, "get a,get b,get c,get d", "a=pre b=pre c=pre d=new")]
    [InlineData(0, "get a,get b,ret a,ret b,get c,get d", "a=new b=new ok ok c=b d=a")]
    [InlineData(0, "get a,ret a,ret a,get b,get c", "a=new ok warn b=a c=new")]
    [InlineData(0, "get a,get b,ret a,ret b,kill b,get c", "a=new b=new ok ok c=a")]
    [InlineData(0, "get a,kill a,ret a,get b", "a=new no b=new")]
    [InlineData(1, "stray s,ret s,get a,get b", "warn a=pre b=new")]
    public void Get_and_return_sequences(int preload, string steps, string expected)
    {
        var parent = new SceneObject("parent").Transform;
        var pool = new ObjectPool<Ball>();
        pool.Initialize(parent, preload, Template());
        // Copied before the first Get, because taking instances changes InPool.
        var preloaded = pool.InPool.ToList();
        Assert.Equal(preload, preloaded.Count);
        Assert.All(preloaded, b => Assert.Same(parent, b.Transform.Parent));

        var slots = new Dictionary<string, Ball>();
        var trace = new List<string>();
        foreach (var step in steps.Split(','))
        {
            var (op, slot) = (step.Split(' ')[0], step.Split(' ')[1]);
            switch (op)
            {
                case "get":
                    var got = pool.Get();
                    // Looked up before the slot is assigned, or the instance would be found under
                    // its own new name. When no slot matches, FirstOrDefault gives a default pair
                    // whose Key is null, and the next line falls back to "pre" or "new".
                    var was = slots.FirstOrDefault(kv => kv.Value == got).Key;
                    trace.Add($"{slot}={was ?? (preloaded.Contains(got) ? "pre" : "new")}");
                    slots[slot] = got;
                    Assert.Contains(got, pool.InGame);
                    break;
                case "ret":
                    // A refused return is "warn" if it added a warning and "no" if it was silent,
                    // as when the instance was already destroyed.
                    int warnings = Warnings;
                    bool taken = pool.Return(slots[slot]);
                    trace.Add(taken ? "ok" : Warnings > warnings ? "warn" : "no");
                    break;
                case "kill":
                    // Destroys at once, so the next step meets a dead instance without a frame in
                    // between. In "ret a,ret b,kill b,get c" the pool has to skip b, the last one
                    // returned, and hand out a.
                    _w.DestroyImmediate(slots[slot].Object);
                    break;
                case "stray":
                    // Copies the pool's own template, so the stray matches in kind and differs
                    // only in not being made by the pool.
                    slots[slot] = _w.Instantiate(pool.pooledObject!);
                    break;
            }
        }
        // Reuse is last in, first out: after "ret a,ret b" the gets give b, then a. A double
        // return must not queue the instance twice, so in "ret a,ret a,get b,get c" the second get
        // makes a new one.
        Assert.Equal(expected, string.Join(' ', trace));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Returned_instances_go_back_under_the_pool_parent()
    {
        var parent = new SceneObject("parent").Transform;
        var elsewhere = new SceneObject("elsewhere").Transform;
        var pool = new ObjectPool<Ball>();
        pool.Initialize(parent, 0, Template());
        var b = pool.Get();
        // Moved away as a user of the instance might do; the return has to bring it back under the
        // pool's parent.
        b.Transform.SetParent(elsewhere);
        pool.Return(b);
        Assert.Same(parent, b.Transform.Parent);
        Assert.Empty(pool.InGame);
        Assert.True(b.Object.ActiveSelf);   // activity is the caller's business
    }

    [Fact]
    public void Keyed_pools_refuse_a_second_key_and_report_missing_ones()
    {
        var first = PoolHandler.AddPool(Template(), "balls", 1, null);
        var e = Assert.Throws<ArgumentException>(() => PoolHandler.AddPool(Template("other"), "balls", 1, null));
        Assert.StartsWith("ERROR, KEY SETTED, POOLED CREATE BREAK", e.Message);
        // Arguments are evaluated left to right, so Single reads the one preloaded ball before Get
        // takes it out of InPool.
        Assert.Same(first.InPool.Single(), PoolHandler.Get<Ball>("balls"));   // the first pool stays

        Assert.Equal("Pool key not found", Assert.Throws<KeyNotFoundException>(() => PoolHandler.Get<Ball>("nope")).Message);
        // Uses the ball just handed out, so the key is what makes this call fail, not the
        // instance.
        Assert.Throws<KeyNotFoundException>(() => PoolHandler.Return("nope", first.InGame[0]));
    }

    [Fact]
    public void Keyed_returns_by_identity_and_key()
    {
        var pool = PoolHandler.AddPool(Template(), "balls", 0, null);
        var other = PoolHandler.AddPool(Template("rock"), "rocks", 0, null);
        var a = PoolHandler.Get<Ball>("balls");
        var b = PoolHandler.Get<Ball>("balls");

        Assert.True(PoolUtility.ReturnToThePool(a));
        Assert.False(PoolUtility.ReturnToThePool(a));          // twice: ignored with a warning
        Assert.Equal((1, 0), (Warnings, Errors));
        // The refusal leaves b where it was, still handed out by "balls", so the return with the
        // right key succeeds afterwards.
        Assert.False(PoolHandler.Return("rocks", b));           // not that pool's: refused with a warning
        Assert.Equal(2, Warnings);
        Assert.True(PoolUtility.ReturnToThePool(b, "balls"));
        // InPool lists the most recently returned instance first, the order in which gets will
        // take them.
        Assert.Equal([b, a], pool.InPool);

        var stray = _w.Instantiate(pool.pooledObject!);
        Assert.False(PoolHandler.Return(stray));                // never handed out: an error, nothing moves
        Assert.Equal(1, Errors);
        Assert.Empty(other.InPool);
    }

    /// <summary>
    /// Builds the pool as a template, so the settings are complete before an instantiated copy
    /// starts up and creates its pool from them. Each copy of one template claims the same key.
    /// </summary>
    static SceneObject ScenePoolTemplate(string key, Ball ball, int count = 2)
    {
        var host = SceneObject.CreateTemplate("pool");
        var p = host.AddComponent<TransformPool>();
        p.PoolKey = key;
        p.InitializeCount = count;
        p.pooledObject = ball.Transform;
        p.PoolParent = null;
        return host;
    }

    [Fact]
    public void Scene_pool_instances_find_their_way_back_by_themselves()
    {
        var host = _w.Instantiate(ScenePoolTemplate("fx", Template()));
        var pool = host.GetComponent<TransformPool>()!;
        Assert.Equal(0, Errors);                                // start-up logs nothing at error level
        Assert.Equal(2, pool.currentPool!.InPool.Count);

        var a = pool.GetObject();
        var b = pool.GetObject();
        // Two copies were preloaded, so this third get has to make a new one, which must be just
        // as returnable.
        var c = pool.GetObject();
        Assert.Same(a.Object.GetComponent<PoolBeacon>(), ComponentStorage.GetElement<PoolBeacon>(a.Object));
        Assert.Same(b, ComponentStorage.GetElement<Transform>(b.Object));

        Assert.True(PoolUtility.ReturnToThePool(a));            // recorded by GetObject
        // Finds the way back from the object's own beacon; the calls around it go through the
        // hand-out record and through the pool component.
        Assert.True(PoolUtility.ReturnToPool_Beacon<Transform>(b.Object));
        Assert.True(pool.Return(c));
        Assert.False(PoolUtility.ReturnToThePool(c));           // already back
        Assert.Equal((1, 0), (Warnings, Errors));
        Assert.Equal([c, b, a], pool.currentPool.InPool);

        // Reuse keeps the marker's beacon: a warm get and return allocate nothing.
        for (int i = 0; i < 3; i++) PoolUtility.ReturnToPool_Beacon<Transform>(pool.GetObject().Object);
        // The three rounds before this absorb one-time allocations, so the baseline covers warm
        // use. The counter belongs to the current thread, so work on other threads does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) PoolUtility.ReturnToPool_Beacon<Transform>(pool.GetObject().Object);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_second_scene_pool_on_a_key_fails_and_a_destroyed_one_frees_its_key()
    {
        var ball = Template();
        var first = _w.Instantiate(ScenePoolTemplate("fx", ball));
        // The clash does not throw out of Instantiate: it is logged as an error, and the component
        // stays without a pool, so GetObject on it throws.
        var second = _w.Instantiate(ScenePoolTemplate("fx", ball));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ERROR, KEY SETTED, POOLED CREATE BREAK", StringComparison.Ordinal));
        Assert.Null(second.GetComponent<TransformPool>()!.currentPool);
        Assert.Throws<InvalidOperationException>(() => second.GetComponent<TransformPool>()!.GetObject());

        _w.DestroyImmediate(first);                               // a scene unload
        Assert.False(PoolHandler.HasPool("fx"));
        var again = _w.Instantiate(ScenePoolTemplate("fx", ball));
        Assert.NotNull(again.GetComponent<TransformPool>()!.currentPool);
        // Still the one error from the clash, so the third pool took over the freed key without
        // complaint.
        Assert.Equal(1, Errors);
    }

    // A handed-out copy destroyed with whatever held it (a level unloading) leaves nothing behind in the books.
    [Fact]
    public void A_handed_out_scene_pool_copy_destroyed_elsewhere_is_forgotten()
    {
        var host = _w.Instantiate(ScenePoolTemplate("fx", Template()));
        var pool = host.GetComponent<TransformPool>()!;
        var a = pool.GetObject();
        var b = pool.GetObject();
        // Taken before the destruction, so the records can be queried by number once the object is
        // gone.
        int id = a.Object.InstanceId;
        _w.DestroyImmediate(a.Object);
        Assert.Null(ComponentStorage.GetElement<PoolBeacon>(id));
        Assert.Null(ComponentStorage.GetElement<Transform>(id));
        Assert.Equal([b], pool.currentPool!.InGame);
        Assert.True(PoolUtility.ReturnToThePool(b));
        // Destroying a copy in use counts as ordinary, with no warning, and b can still be
        // returned normally.
        Assert.Equal((0, 0), (Warnings, Errors));
    }
}
