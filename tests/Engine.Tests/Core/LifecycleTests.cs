/*
 * Fixes the order in which behaviours receive their callbacks, from creation to destruction. Most
 * tests attach a Recorder, drive the world with Frame or W.Step, and compare the shared
 * Recorder.Calls log with an exact list, so an extra, missing or misplaced call fails. Small
 * nested behaviours then destroy or move things from inside their own callbacks, to show that the
 * engine's walk over objects and components survives changes made on the way. Frame lengths
 * matter: a physics entry appears once the accumulated time fills a 0.02 s step.
 */
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    [Fact]
    public void Order_of_callbacks_over_a_whole_life()
    {
        var o = Make("a", "a");
        Assert.Equal(new[] { "a:created", "a:enabled" }, Recorder.Calls);   // synchronous, no start yet
        Recorder.Calls.Clear();

        W.Step(0.02f);  // exactly one fixed step
        Assert.Equal(new[] { "a:start", "a:physics", "a:tick", "a:late" }, Recorder.Calls);
        Recorder.Calls.Clear();

        o.SetActive(false);
        o.SetActive(true);
        EngineObject.Destroy(o);
        Assert.Equal(new[] { "a:disabled", "a:enabled" }, Recorder.Calls);  // destroy is deferred
        // Far below one fixed step, so no physics entry is expected. The pending destroy still
        // lets this frame tick before it lands.
        Frame(0.001f);
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:tick", "a:late", "a:disabled", "a:destroyed" }, Recorder.Calls);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void Inactive_object_gets_created_at_first_activation_and_start_only_once()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        o.AddComponent<Recorder>().Label = "r";
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        // The two frames add up to 0.011 s, less than a fixed step, which keeps physics entries
        // out of the list.
        Frame(0.01f);
        o.SetActive(false);
        o.SetActive(true);
        Frame(0.001f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:start", "r:tick", "r:late", "r:disabled", "r:enabled", "r:tick", "r:late" }, Recorder.Calls);
    }

    [Fact]
    public void Disabled_component_is_created_but_not_enabled_or_ticked()
    {
        var o = new SceneObject("o");
        // Enabled is cleared before the component is added; on an active object, adding it first
        // would already have run its enabled callback.
        var r = new Recorder { Label = "r", Enabled = false };
        o.AddComponent(r);
        Frame(0.01f);
        Assert.Equal(new[] { "r:created" }, Recorder.Calls);
        r.Enabled = true;
        Frame(0.001f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:start", "r:tick", "r:late" }, Recorder.Calls);
    }

    [Fact]
    public void Scene_load_runs_every_created_and_enabled_before_any_start()
    {
        // Creation and enabling finish for one object before the next is built, while starts are
        // held back until the frame runs.
        W.SceneManager.Register("s", _ => { Make("a", "a"); Make("b", "b"); });
        W.SceneManager.LoadScene("s");
        Frame();
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "a:start", "b:start", "a:tick", "b:tick", "a:late", "b:late" }, Recorder.Calls);
    }

    [Fact]
    public void A_scene_build_that_toggles_an_existing_behaviour_runs_its_disabled_and_enabled()
    {
        var keep = Make("k", "k");
        W.KeepAcrossSceneLoads(keep);
        var r = keep.GetComponent<Recorder>()!;
        Frame();
        W.SceneManager.Register("s", _ => r.Enabled = false);
        Recorder.Calls.Clear();
        W.SceneManager.LoadScene("s");
        Frame();
        // The frame before this adds no tick to the log because r is still disabled.
        r.Enabled = true;
        Assert.Equal(new[] { "k:disabled", "k:enabled" }, Recorder.Calls);
    }

    [Fact]
    public void Instantiated_mid_frame_starts_next_frame_never_inside_instantiate()
    {
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent(new Recorder { Label = "clone" });
        var spawner = Make("s", "s");
        // The spawner ticks in both frames, so this flag limits it to one clone.
        bool spawned = false;
        spawner.GetComponent<Recorder>()!.OnTickAction = () =>
        {
            if (spawned) return;
            spawned = true;
            W.Instantiate(template);
            // Marks the return from Instantiate: created and enabled must come before it, start
            // after it. The clone gets neither tick nor late tick in the frame that made it.
            Recorder.Calls.Add("after-instantiate");
        };
        Frame(0.01f);
        Frame(0.001f);
        Assert.Equal(new[]
        {
            "s:created", "s:enabled", "s:start", "s:tick", "clone:created", "clone:enabled", "after-instantiate", "s:late",
            "clone:start", "s:tick", "clone:tick", "s:late", "clone:late",
        }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_inside_created_prevents_start()
    {
        var o = new SceneObject("o");
        var d = o.AddComponent<SelfDestroyer>();
        Frame();
        Assert.False(d.Started);
        Assert.False(o.IsAlive);
    }

    sealed class SelfDestroyer : Behaviour
    {
        public bool Started;
        /// <summary>
        /// The destroy is queued from inside AddComponent, before the first frame. A pending
        /// destroy normally still allows ticks, but a start that has not yet run must be dropped.
        /// </summary>
        protected internal override void OnCreated() => Destroy(Object);
        protected internal override void OnStart() => Started = true;
    }

    /// <summary>
    /// Whole steps of 0.02 s are counted: 0.05 s holds 2.5, so 2 run, and 1 s is first cut to about
    /// 0.333 s, which holds 16.67, so 16 run.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0)]   // below one fixed step
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(1.0f, 16)]    // clamped to a third of a second
    public void Fixed_steps_fit_the_frame(float dt, int expected)
    {
        Make("a", "a");
        Frame(dt);
        Assert.Equal(expected, Recorder.Calls.Count(c => c == "a:physics"));
    }

    [Fact]
    public void No_fixed_steps_and_zero_delta_while_time_is_frozen()
    {
        Make("a", "a");
        W.Time.TimeScale = 0;
        // Unscaled, 0.1 s would be long enough for several fixed steps, so their absence comes
        // from the time scale.
        Frame(0.1f);
        Assert.DoesNotContain("a:physics", Recorder.Calls);
        Assert.Contains("a:tick", Recorder.Calls);
        Assert.Equal(0f, W.Time.DeltaTime);
        Assert.Equal(0.1f, W.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree()
    {
        var p = Make("p", "p");
        var c = Make("c", "c");
        c.Transform.SetParent(p.Transform);
        Recorder.Calls.Clear();
        p.SetActive(false);
        // The parent reports before its child. The child keeps its own active flag and is off
        // through its parent alone.
        Assert.Equal(new[] { "p:disabled", "c:disabled" }, Recorder.Calls);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
    }

    /// <summary>Destroys itself (or its object) at once from its enabled or disabled callback.</summary>
    sealed class Vanisher : Behaviour
    {
        /// <summary>
        /// OnEnable picks the callback that acts and WholeObject picks what is destroyed, giving
        /// the four cases of the test below.
        /// </summary>
        public bool OnEnable, WholeObject;
        void Vanish() => EngineObject.DestroyImmediate(WholeObject ? Object : this);
        protected internal override void OnEnabled() { if (OnEnable) Vanish(); }
        protected internal override void OnDisabled() { if (!OnEnable) Vanish(); }
    }

    [Theory]
    [InlineData(true, true)]     // a child destroys its object while its parent activates
    [InlineData(false, true)]    // ... while its parent deactivates
    [InlineData(true, false)]    // a component destroys itself while its object activates
    [InlineData(false, false)]   // ... while its object deactivates
    public void Activation_reaches_everything_after_a_part_destroys_itself_on_the_way(bool activate, bool wholeObject)
    {
        var p = new SceneObject("p");
        // For the activating cases the parent is switched off first, so that the vanisher's
        // enabled callback fires during the SetActive under test and not during setup.
        if (activate) p.SetActive(false);
        var holder = p;
        if (wholeObject)
        {
            holder = new SceneObject("a");
            holder.Transform.SetParent(p.Transform);
        }
        // The vanisher is placed ahead of b, as an earlier sibling or an earlier component. Its
        // removal in mid-walk shifts what follows, which is how b could be skipped.
        holder.AddComponent(new Vanisher { OnEnable = activate, WholeObject = wholeObject });
        var b = wholeObject ? Make("b", "b") : p;
        if (wholeObject) b.Transform.SetParent(p.Transform);
        else b.AddComponent(new Recorder { Label = "b" });
        Recorder.Calls.Clear();
        p.SetActive(activate);
        // Where b's recorder was added to an inactive object, activation also creates it, so that
        // entry is filtered out.
        Assert.Equal(new[] { activate ? "b:enabled" : "b:disabled" }, Recorder.Calls.Where(c => c != "b:created"));
    }

    sealed class DestroyAgain : Behaviour
    {
        public int Destroyed;
        public bool InDisabled;
        void Again() => EngineObject.DestroyImmediate(InDisabled ? Object : this);
        protected internal override void OnDisabled() { if (InDisabled) Again(); }
        /// <summary>
        /// Counts before asking again, so a nested destroy that was let through would push the
        /// count past 1.
        /// </summary>
        protected internal override void OnDestroyed() { Destroyed++; if (!InDisabled) Again(); }
    }

    [Theory]
    [InlineData(false)]   // destroys itself again from its destroyed callback
    [InlineData(true)]    // destroys its object while its own destroy runs disabled
    public void A_destroy_requested_again_from_inside_the_destroy_runs_destroyed_once(bool inDisabled)
    {
        var d = new SceneObject("o").AddComponent(new DestroyAgain { InDisabled = inDisabled });
        EngineObject.DestroyImmediate(d);
        Assert.Equal(1, ((DestroyAgain)d).Destroyed);
        Assert.False(d.IsAlive);
    }

    sealed class Escaper : Behaviour
    {
        /// <summary>
        /// Moves the object out of the parent that is deactivating it, so it is active again by
        /// hierarchy halfway through its own disabling.
        /// </summary>
        protected internal override void OnDisabled() => Transform.SetParent(null);
    }

    [Fact]
    public void A_child_that_moves_out_while_its_parent_deactivates_stays_wholly_enabled()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        c.AddComponent<Escaper>();
        // Added after Escaper, so its turn to be disabled comes after the move. The log must then
        // hold no disabled or enabled entry for it, just a normal frame.
        c.AddComponent(new Recorder { Label = "c" });
        Frame();
        Recorder.Calls.Clear();
        p.SetActive(false);
        Frame(0.001f);
        Assert.True(c.ActiveInHierarchy);
        Assert.Equal(new[] { "c:tick", "c:late" }, Recorder.Calls);
    }

    sealed class SiblingKiller : Behaviour
    {
        protected internal override void OnDestroyed()
        {
            // Destroys components at once while the object's own destroy is still working through
            // them; each recorder must nevertheless report destroyed a single time.
            foreach (var r in GetComponents<Recorder>()) EngineObject.DestroyImmediate(r);
        }
    }

    [Fact]
    public void Destroy_callbacks_that_destroy_siblings_at_once_do_not_break_the_destroy()
    {
        var o = Make("o", "a");
        o.AddComponent(new Recorder { Label = "b" });
        o.AddComponent<SiblingKiller>();
        Recorder.Calls.Clear();
        EngineObject.DestroyImmediate(o);
        Assert.False(o.IsAlive);
        Assert.Equal(new[] { "a:disabled", "b:disabled", "a:destroyed", "b:destroyed" }, Recorder.Calls);
    }
}
