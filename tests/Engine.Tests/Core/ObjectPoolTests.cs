/*
 * Checks the pool that hands out copies of a template and takes them back for reuse.
 * TemplatePool.For gives the one pool of a world, and the tests use a template whose root and
 * child both count their pool hooks. Get enables a free copy or makes a new one. Release switches
 * the copy off and keeps it, at once or after a delay that runs with the frames; it destroys the
 * object when the pool is full or has no record of it.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

public class ObjectPoolTests : WorldTest
{
    sealed class Counter : Behaviour, IPoolable
    {
        public int Value;
        /// <summary>
        /// NotCloned keeps a copy from taking over its source's counts, so the numbers describe the
        /// life of one copy.
        /// </summary>
        [NotCloned] public int Created, Enables, Started, Taken, Returned;
        protected internal override void OnCreated() => Created++;
        protected internal override void OnEnabled() => Enables++;
        protected internal override void OnStart() => Started++;
        protected internal override void OnTick() => Value++;
        public void OnTakenFromPool() => Taken++;
        /// <summary>
        /// Value is cleared here, so the next holder starts from 0; the counts stay, so that a test
        /// can follow one copy through several uses.
        /// </summary>
        public void OnReturnedToPool() { Returned++; Value = 0; }
    }

    /// <summary>
    /// Sits on the child, to show that the hooks reach below the root of a copy.
    /// </summary>
    sealed class ChildHook : Component, IPoolable
    {
        [NotCloned] public int Taken, Returned;
        public void OnTakenFromPool() => Taken++;
        public void OnReturnedToPool() => Returned++;
    }

    static SceneObject Template()
    {
        var t = SceneObject.CreateTemplate("T");
        t.AddComponent<Counter>();
        var child = SceneObject.CreateTemplate("child");
        child.AddComponent<ChildHook>();
        child.Transform.SetParent(t.Transform, false);
        t.Transform.LocalScale = new Vector3(2f);
        return t;
    }

    [Fact]
    public void Reuse_returns_the_same_object_reenabled_and_reset_through_the_hooks()
    {
        var pool = TemplatePool.For(W);
        Assert.Same(pool, TemplatePool.For(W));
        var template = Template();
        var parent = new SceneObject("parent");

        var a = pool.Get(template, new Vector3(1f, 2f, 3f), parent.Transform);
        // The cycle number marks one use of the object. Release and Get both change it, so a
        // holder can compare the number it stored to see whether the object is still its own.
        int cycle = a.PoolCycle;
        var counter = a.GetComponent<Counter>()!;
        var hook = a.Transform.GetChild(0).Object.GetComponent<ChildHook>()!;
        Assert.Equal((1, 1, 1), (counter.Created, counter.Enables, counter.Taken));
        Frame(); Frame();
        Assert.Equal(1, counter.Started);
        Assert.True(counter.Value > 0);
        // Changed on purpose: the next Get must bring back the template's scale of 2.
        a.Transform.LocalScale = Vector3.One;

        pool.Release(a);
        Assert.True(a.IsAlive);
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal((1, 1), (counter.Returned, hook.Returned));
        Assert.Equal(0, counter.Value);
        Assert.Equal(1, pool.FreeCount(template));
        // A released copy is inactive, and the search passes over it.
        Assert.Null(W.FindObjectOfType<Counter>());
        pool.Release(a);   // twice is once
        Assert.Equal(1, counter.Returned);
        // Whoever held it sees it is no longer theirs, and the next holder's copy is told apart from the last's.
        int returned = a.PoolCycle;
        Assert.NotEqual(cycle, returned);

        var b = pool.Get(template, new Vector3(5f, 0f, 0f));
        Assert.Same(a, b);
        Assert.NotEqual(cycle, b.PoolCycle);
        Assert.NotEqual(returned, b.PoolCycle);
        Assert.True(b.ActiveInHierarchy);
        // A Get without a parent detaches the copy from the one it had in its last use.
        Assert.Null(b.Transform.Parent);
        Assert.Equal(new Vector3(5f, 0f, 0f), b.Transform.Position);
        Assert.Equal(new Vector3(2f), b.Transform.LocalScale);
        // Enabled again, never created or started again.
        Frame();
        Assert.Equal((1, 2, 1, 2), (counter.Created, counter.Enables, counter.Started, counter.Taken));
        Assert.Equal(2, hook.Taken);
        // Value went back to 0 at the release, so the single frame since then gives exactly 1.
        Assert.Equal(1, counter.Value);
    }

    [Fact]
    public void Timed_release_happens_at_the_end_of_the_frame_that_reaches_it()
    {
        var pool = TemplatePool.For(W);
        var template = Template();
        var a = pool.Get(template, Vector3.Zero);
        // A delay of 0 differs from no delay: it waits for the end of the frame, while Release
        // without a delay acts at once.
        pool.Release(a, 0f);
        Assert.True(a.ActiveInHierarchy);   // like a deferred destroy: still there this frame
        Frame();
        Assert.False(a.ActiveInHierarchy);

        var b = pool.Get(template, Vector3.Zero);
        Assert.Same(a, b);
        pool.Release(b, 0.1f);
        // Two frames of 0.05 s add up to the 0.1 s delay, so the copy is still active after the
        // first and released by the second.
        Frame(0.05f);
        Assert.True(b.ActiveInHierarchy);
        Frame(0.05f);
        Assert.False(b.ActiveInHierarchy);

        // A stale timed release does not reach the object's next use.
        var c = pool.Get(template, Vector3.Zero);
        pool.Release(c, 0.1f);
        // The immediate release overtakes the timed one, which would fall due during the copy's
        // next use; the 0.2 s frame below passes that moment without effect.
        pool.Release(c);
        Assert.Same(c, pool.Get(template, Vector3.Zero));
        Frame(0.2f);
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void Releases_beyond_the_cap_destroy_and_destroyed_free_copies_are_skipped()
    {
        var pool = TemplatePool.For(W);
        pool.Capacity = 2;
        var template = Template();
        var made = new List<SceneObject>();
        for (int i = 0; i < 3; i++) made.Add(pool.Get(template, Vector3.Zero));
        // With a cap of 2 the first two copies are kept, and the third is destroyed by the end of
        // the frame.
        foreach (var o in made) pool.Release(o);
        Frame();
        Assert.Equal(2, pool.FreeCount(template));
        Assert.False(made[2].IsAlive);

        // The top free copy dies (a scene unload would do this): the next one is handed out instead.
        W.DestroyImmediate(made[1]);
        // Free copies are handed out last in, first out, so the dead made[1] lies above made[0]
        // and has to be passed over.
        Assert.Same(made[0], pool.Get(template, Vector3.Zero));
        // No free copy is left, so this one is newly made.
        var fresh = pool.Get(template, Vector3.Zero);
        Assert.DoesNotContain(fresh, made);
        Assert.True(fresh.ActiveInHierarchy);

        // Not from the pool: released means destroyed.
        var stray = W.Instantiate(template);
        pool.Release(stray);
        Frame();
        Assert.False(stray.IsAlive);
    }

    [Fact]
    public void A_warm_get_and_release_cycle_allocates_nothing()
    {
        var pool = TemplatePool.For(W);
        var template = Template();
        var parent = new SceneObject("parent");
        // Warm-up rounds: creating the copy and other one-time allocations must fall before the
        // byte count is first read.
        for (int i = 0; i < 3; i++)
        {
            pool.Release(pool.Get(template, Vector3.Zero, parent.Transform), 0f);
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Each round takes both ways back to the pool: a timed release carried out by the
            // frame, then an immediate one after a Get with a rotation.
            var o = pool.Get(template, new Vector3(i, 0f, 0f), parent.Transform);
            pool.Release(o, 0f);
            Frame();
            pool.Release(pool.Get(template, Vector3.Zero, Quaternion.Identity));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A single copy served every round, because each Get comes after the last release has
        // taken effect.
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void Preloaded_copies_wake_up_at_their_first_get_without_being_made_again()
    {
        var pool = TemplatePool.For(W);
        var template = Template();
        pool.Preload(template, 3);
        Assert.Equal(3, pool.FreeCount(template));
        // The three copies exist but are switched off, so the search finds none.
        Assert.Null(W.FindObjectOfType<Counter>());

        var a = pool.Get(template, new Vector3(1f, 0f, 0f));
        var counter = a.GetComponent<Counter>()!;
        Assert.True(a.ActiveInHierarchy);
        // Made (created, enabled) at the preload, switched off, and enabled again by the get.
        Assert.Equal((1, 2, 1), (counter.Created, counter.Enables, counter.Taken));
        Frame();
        Assert.Equal(1, counter.Started);
        Assert.Equal(2, pool.FreeCount(template));
    }

    [Fact]
    public void An_adopted_copy_goes_back_to_its_templates_pool_instead_of_being_destroyed()
    {
        var pool = TemplatePool.For(W);
        var template = Template();
        var other = Template();
        var own = W.Instantiate(template);
        // Adoption puts a copy made by Instantiate on the pool's books, so that its release keeps
        // it. True means the pool holds it under this template, whether newly or from before.
        Assert.True(pool.Adopt(template, own));
        Assert.True(pool.Adopt(template, own));    // again: already on the books
        Assert.False(pool.Adopt(other, own));      // another template's pool cannot take it

        pool.Release(own);
        Assert.True(own.IsAlive);
        Assert.False(own.ActiveInHierarchy);
        Assert.Same(own, pool.Get(template, Vector3.Zero));

        // Without adoption a release destroys, as before.
        var stray = W.Instantiate(template);
        pool.Release(stray);
        Frame();
        Assert.False(stray.IsAlive);
    }
}
