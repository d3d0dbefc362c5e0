using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

/// <summary>A steady frame must not feed the garbage collector: a mobile-sized heap stutters on every collection.</summary>
public class FrameAllocationTests : WorldTest
{
    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void OnTick() => Angle += 90f * World.Current.Time.DeltaTime;
    }

    sealed class Pulse : Behaviour
    {
        public int Beats, Frames, EndOfFrames;

        protected internal override void OnStart()
        {
            StartRoutine(Beat());
            StartRoutine(EveryFrame());
            StartRoutine(Realtime());
        }

        IEnumerator Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Beats++;
            }
        }

        /// <summary>
        /// One trip round this loop takes one frame: null resumes in the next frame and EndOfFrame
        /// later in that same frame.
        /// </summary>
        IEnumerator EveryFrame()
        {
            while (true)
            {
                yield return null;
                Frames++;
                yield return Wait.EndOfFrame;
                EndOfFrames++;
            }
        }

        IEnumerator Realtime()
        {
            while (true) yield return Wait.RealSeconds(0.25f);
        }
    }

    [Fact]
    public void Steady_frames_of_a_small_scene_allocate_nothing()
    {
        var root = new SceneObject("root");
        var spinner = root.AddComponent<Spinner>();
        var pulse = root.AddComponent<Pulse>();
        new SceneObject("other").AddComponent<Spinner>();
        // Endless loops keep the tween alive past its 1 s length, as the 160 frames last about 2.7
        // s.
        root.Transform.DoMove(new Vector3(5f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo);

        var canvas = UiFactory.CreateCanvas("hud");
        var panel = UiFactory.CreatePanel(canvas.Transform, "panel", Color.White);
        UiFactory.CreateText(panel.Transform, "label", "Coins: 12", 40f, Color.Black);
        UiFactory.CreateButton(canvas.Transform, "play", "Play", Color.White);

        // Warm-up: starts, first-use setup and buffer growth happen here, outside the measured
        // span.
        for (int i = 0; i < 60; i++) Frame();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The frames really ran the work being measured.
        Assert.True(pulse.Beats > 10 && pulse.Frames >= 150 && pulse.EndOfFrames >= 150);
        Assert.True(spinner.Angle > 0f);
        Assert.True(Tweens.IsTweening(root.Transform));
    }

    [Fact]
    public void Byte_counts_are_read_without_background_collections()
    {
        // A background collection that takes the thread's allocation block mid-count adds the block's unused rest
        // to the thread's count: a frame that allocated nothing reads as kilobytes, now and then.
        Assert.False(System.Runtime.GCSettings.IsServerGC);
        Assert.Equal(System.Runtime.GCLatencyMode.Batch, System.Runtime.GCSettings.LatencyMode);
    }
}
