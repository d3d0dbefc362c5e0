/*
 * Checks when queued destroys land and when routines resume, by stepping a test world frame by
 * frame. DestroyTests reads the shared static Recorder.Calls log, whose entries pair a label with
 * a callback, so the order of entries is the result under test. RoutineTests uses a Runner that
 * notes Time.FrameCount after each kind of wait, so a shifted resume shows up as a different
 * number. Frame advances time by the length given, or by about 1/60 s.
 */
using System.Collections;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

public class DestroyTests : WorldTest
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_safe_while_iterating()
    {
        var a = Make("a", "a");
        var b = Make("b", "b");
        // Both destroys are requested from a's tick, before b has ticked, and in the order b, a.
        // The hooks must then run in order of request, not of creation.
        a.GetComponent<Recorder>()!.OnTickAction = () => { EngineObject.Destroy(b); EngineObject.Destroy(a); };
        Frame();
        // b still ticks this frame: the destroy lands after the late tick.
        Assert.Contains("b:tick", Recorder.Calls);
        Assert.Equal(new[] { "b:disabled", "b:destroyed", "a:disabled", "a:destroyed" }, Recorder.Calls.Skip(Recorder.Calls.Count - 4));
        Assert.False(a.IsAlive);
        Assert.Null(SceneObject.Find("b"));
    }

    /// <summary>
    /// With frames of about 1/60 s, 1 s falls between 59 and 61 frames; frame 60 is not tested
    /// because rounding could tip it either way. For 0.1 s, seven frames give about 0.117 s.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 59, true)]
    [InlineData(1.0f, 61, false)]
    [InlineData(0.1f, 7, false)]
    public void Timed_destroy_counts_scaled_seconds(float delay, int frames, bool aliveAfter)
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, delay);
        for (int i = 0; i < frames; i++) Frame();
        Assert.Equal(aliveAfter, o.IsAlive);
    }

    [Fact]
    public void Children_are_destroyed_with_the_parent_and_scene_unload_runs_destroy_hooks()
    {
        var p = Make("p", "p");
        var c = Make("c", "c");
        c.Transform.SetParent(p.Transform);
        var keeper = Make("k", "k");
        W.KeepAcrossSceneLoads(keeper);
        W.SceneManager.Register("next", _ => { });
        // Drops the entries from creation, so the exact list below also proves that keeper got no
        // callback.
        Recorder.Calls.Clear();
        W.SceneManager.LoadScene("next");
        Assert.Equal(new[] { "p:disabled", "c:disabled", "p:destroyed", "c:destroyed" }, Recorder.Calls);
        Assert.False(c.IsAlive);
        Assert.True(keeper.IsAlive);
    }

    sealed class DeathSpawner : Behaviour
    {
        public SceneObject? Spawned;
        /// <summary>
        /// Makes an object while the spawner's own scene is being torn down, the moment at which it
        /// could slip past the unload.
        /// </summary>
        protected internal override void OnDestroyed() => Spawned = new SceneObject("debris");
    }

    [Fact]
    public void Objects_made_by_destroy_callbacks_of_an_unloading_scene_do_not_leak_into_the_next()
    {
        var spawner = new SceneObject("s").AddComponent<DeathSpawner>();
        W.SceneManager.Register("next", _ => { });
        W.SceneManager.LoadScene("next");
        Assert.False(spawner.Spawned!.IsAlive);
    }

    [Fact]
    public void A_survivor_destroyed_before_a_load_in_the_same_frame_is_still_destroyed()
    {
        var keeper = Make("k", "k");
        W.KeepAcrossSceneLoads(keeper);
        W.SceneManager.Register("next", _ => { });
        keeper.GetComponent<Recorder>()!.OnTickAction = () =>
        {
            // The destroy is queued before the load, so being kept across loads must not drop a
            // pending destroy.
            EngineObject.Destroy(keeper);
            W.SceneManager.LoadScene("next");
        };
        Frame();
        Assert.False(keeper.IsAlive);
    }
}

public class RoutineTests : WorldTest
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Body()
        {
            Log.Add($"first@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return Wait.Seconds(0.1f);
            Log.Add($"seconds@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Log.Add($"eof@{Time.FrameCount}");
            bool flag = false;
            // Yielding an enumerator holds this routine until Nested ends, so flag is already true
            // when Until is reached; done is still logged one frame after nested.
            yield return Nested(() => flag = true);
            yield return Wait.Until(() => flag);
            Log.Add($"done@{Time.FrameCount}");
        }
        IEnumerator Nested(Action set) { yield return null; set(); Log.Add($"nested@{Time.FrameCount}"); }
    }

    [Fact]
    public void Routine_waits_resume_in_the_documented_frames()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Runner>();
        Frame();                       // frame 1
        r.StartRoutine(r.Body());      // first step runs at once, still frame 1
        for (int i = 0; i < 12; i++) Frame(0.02f);
        // 0.1 s from frame 2 (t=0.0367) is reached at frame 7 (t≈0.1367) with 20 ms frames.
        Assert.Equal(new[] { "first@1", "next@2", "seconds@7", "eof@7", "nested@8", "done@9" }, r.Log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routine_ends_for_good_when_its_owner_is_destroyed_or_deactivated(bool destroy)
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Runner>();
        var routine = r.StartRoutine(r.Body());
        // Deactivation stops the routine at once, so just its first step is logged, and switching
        // the object on again must not revive it.
        if (destroy) EngineObject.Destroy(o); else o.SetActive(false);
        Frame();
        if (!destroy) { o.SetActive(true); }
        for (int i = 0; i < 20; i++) Frame();
        Assert.False(routine.IsRunning);
        // A destroy lands at the end of the frame, so the routine still resumes once in that frame.
        Assert.Equal(destroy ? new[] { "first@0", "next@1" } : new[] { "first@0" }, r.Log);
    }

    static IEnumerator WaitOn(object wait) { yield return wait; }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_whose_condition_throws_ends_that_routine_only(bool until)
    {
        using var caught = new CaughtExceptions();
        var r = new SceneObject("o").AddComponent<Runner>();
        Func<bool> bad = () => throw new InvalidOperationException("condition failed");
        var broken = r.StartRoutine(WaitOn(until ? Wait.Until(bad) : Wait.While(bad)));
        // After two frames, about 0.033 s, this routine is inside its 0.1 s wait, so it must still
        // be running when the broken one has ended.
        var healthy = r.StartRoutine(r.Body());
        Frame();
        Frame();
        Assert.False(broken.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.Equal(new[] { "first@0", "next@1" }, r.Log);
    }
}
