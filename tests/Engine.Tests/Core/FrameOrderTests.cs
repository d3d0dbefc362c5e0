/*
 * Records what happens in one frame as a list of strings and compares the whole list with the
 * expected order. Probes on three objects and one system per frame phase write into the same list.
 * The first frame gets A and C started, then the list is cleared and the second frame is measured:
 * scene Next arrives with B, physics steps twice, and A's tick destroys C.
 */
using System.Collections;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

/// <summary>The steps of one frame, in the order docs/architecture.md gives them.</summary>
public class FrameOrderTests : WorldTest
{
    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Must be set before the probe is added, since OnCreated writes to it at once.
        /// </summary>
        public List<string> Log = null!;
        public string Label = "";
        /// <summary>
        /// False limits a probe to its life-cycle lines, so B and C add no tick, physics or routine
        /// entries.
        /// </summary>
        public bool Ticks = true;
        public SceneObject? DestroyInTick;

        void Rec(string what) => Log.Add($"{Label}:{what}");
        protected internal override void OnCreated() => Rec("created");
        protected internal override void OnEnabled() => Rec("enabled");
        protected internal override void OnDisabled() => Rec("disabled");
        protected internal override void OnDestroyed() => Rec("destroyed");

        protected internal override void OnStart()
        {
            Rec("start");
            if (!Ticks) return;
            StartRoutine(NextFrames());
            StartRoutine(EndsOfFrames());
        }

        protected internal override void OnPhysicsStep() { if (Ticks) Rec("physics"); }
        protected internal override void OnLateTick() { if (Ticks) Rec("late"); }

        protected internal override void OnTick()
        {
            if (!Ticks) return;
            Rec("tick");
            // Destroy is deferred: C's lines come after the end-of-frame routine, not here in the
            // tick.
            if (DestroyInTick != null) EngineObject.Destroy(DestroyInTick);
        }

        IEnumerator NextFrames()
        {
            while (true) { yield return null; Rec("routine"); }
        }

        IEnumerator EndsOfFrames()
        {
            while (true) { yield return Wait.EndOfFrame; Rec("end-of-frame routine"); }
        }
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var log = new List<string>();
        var a = new SceneObject("A");
        W.KeepAcrossSceneLoads(a);
        var probe = (Probe)a.AddComponent(new Probe { Log = log, Label = "A" });
        var doomed = new SceneObject("C");
        W.KeepAcrossSceneLoads(doomed);
        doomed.AddComponent(new Probe { Log = log, Label = "C", Ticks = false });

        W.SceneManager.Register("Next", _ => new SceneObject("B").AddComponent(new Probe { Log = log, Label = "B", Ticks = false }));
        W.SceneManager.SceneLoaded += s => log.Add("scene loaded " + s.Name);
        // A load that takes one frame puts the scene's arrival into the second, measured frame.
        W.SceneManager.LoadFrames = 1;
        W.SceneManager.LoadSceneAsync("Next");
        foreach (var phase in Enum.GetValues<FramePhase>())
            W.AddSystem(phase, () => log.Add($"{phase} frame {W.Time.FrameCount}"));

        Frame(0.04f);
        log.Clear();
        probe.DestroyInTick = doomed;
        Frame(0.04f);   // two fixed steps of 0.02

        Assert.Equal(new[]
        {
            "B:created", "B:enabled", "scene loaded Next",
            "BeginFrame frame 2",
            "B:start", "A:physics", "FixedStep frame 2",
            "A:physics", "FixedStep frame 2",
            "A:tick", "A:routine",
            "Update frame 2",
            "A:late", "LateUpdate frame 2",
            "A:end-of-frame routine",
            "C:disabled", "C:destroyed",
            "EndOfFrame frame 2",
        }, log);
    }
}
