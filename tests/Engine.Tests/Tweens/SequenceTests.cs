/*
 * Checks how a sequence places child tweens, gaps and callbacks on one timeline, and how loops,
 * kills, destroyed targets and early completion act on it. Each test builds a sequence, steps the
 * world W by one frame length at a time and compares positions and callback counts. Durations
 * given as multiples of Dt make the number of steps taken a place on the timeline.
 */
using System.Numerics;
using FarmFactory.Engine;
using FarmFactory.Engine.Tests.Core;

namespace FarmFactory.Engine.Tests.Tweening;

public class SequenceTests : WorldTest
{
    /// <summary>
    /// A power of two, so adding up frames gives exact floats and positions can be compared for
    /// equality.
    /// </summary>
    const float Dt = 1f / 64f;

    [Fact]
    public void Append_join_interval_callback_and_insert_line_up()
    {
        var t = new SceneObject("t").Transform;
        var log = new List<string>();
        float side = 0f;
        // Append starts at the current end, Join starts together with the tween appended before
        // it, and Insert takes a time from the start of the sequence. The inserted tween therefore
        // runs over frames 1 to 2, beside the first move.
        var seq = Tweens.Sequence()
            .Append(t.DoMoveX(4f, Dt * 4))                                  // 0..4
            .Join(Tweens.To(() => side, v => side = v, 1f, Dt * 2))         // 0..2
            .AppendInterval(Dt * 2)                                          // 4..6
            .AppendCallback(() => log.Add($"cb@{t.Position.Y}"))             // 6
            .Append(t.DoMoveY(2f, Dt * 2))                                   // 6..8
            .Insert(Dt, Tweens.To(() => 0f, _ => { }, 1f, Dt).OnComplete(() => log.Add("inserted")))
            .OnComplete(() => log.Add("done"));
        // The appended parts take 4 + 2 + 2 frames; the joined and inserted tweens lie inside that
        // and add nothing.
        Assert.Equal(Dt * 8, seq.Duration);

        W.Step(Dt);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0.5f, side);
        W.Step(Dt);
        Assert.Equal(new[] { "inserted" }, log);
        for (int i = 0; i < 4; i++) W.Step(Dt);
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
        // Six frames have passed. The callback sits exactly where the move in Y begins and reports
        // 0, so it ran before that move had changed anything.
        Assert.Equal(new[] { "inserted", "cb@0" }, log);
        W.Step(Dt);
        Assert.Equal(1f, t.Position.Y);
        W.Step(Dt);
        Assert.Equal(new Vector3(4f, 2f, 0f), t.Position);
        Assert.Equal(new[] { "inserted", "cb@0", "done" }, log);
        Assert.False(seq.IsActive());
    }

    /// <summary>
    /// One loop takes 4 frames. After 5 frames a restart is one frame into its second run, at 1,
    /// while a yoyo has come one frame back from 4, to 3. After 7 frames the yoyo is at 1, and
    /// after 8 it is back at 0.
    /// </summary>
    [Theory]
    //          loop type            frames   x    (two children: x 0→2 then x 2→4, 2 frames each)
    [InlineData(LoopType.Restart, 5, 1f)]
    [InlineData(LoopType.Restart, 8, 4f)]
    [InlineData(LoopType.Yoyo, 5, 3f)]
    [InlineData(LoopType.Yoyo, 7, 1f)]
    [InlineData(LoopType.Yoyo, 8, 0f)]
    public void Looping_sequences(LoopType type, int frames, float expectedX)
    {
        var t = new SceneObject("t").Transform;
        int callbacks = 0;
        Tweens.Sequence()
            .Append(t.DoMoveX(2f, Dt * 2))
            .AppendCallback(() => callbacks++)
            .Append(t.DoMoveX(4f, Dt * 2))
            .SetLoops(2, type);
        for (int i = 0; i < frames; i++) W.Step(Dt);
        Assert.Equal(expectedX, t.Position.X, 5);
        // Callbacks fire each time the timeline is played forwards past them.
        int expectedCallbacks = type == LoopType.Restart ? (frames >= 6 ? 2 : 1) : 1;
        // The callback sits at frame 2, so a restart meets it again at frame 6. The yoyo's second
        // loop passes it backwards, which adds no call.
        Assert.Equal(expectedCallbacks, callbacks);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_a_killed_child_is_skipped()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var childKills = 0;
        var ta = a.DoMoveX(1f, Dt * 2).OnKill(() => childKills++);
        var tb = b.DoMoveX(1f, Dt * 2).OnKill(() => childKills++);
        var seq = Tweens.Sequence().Append(ta).Join(tb);
        W.Step(Dt);
        // Kills by target reach inside the sequence: the child moving a is counted, while the
        // sequence and its other child carry on.
        Assert.Equal(1, Tweens.Kill(a));
        W.Step(Dt);
        // The killed child had run one of its two frames and stays halfway, whereas b reaches its
        // end.
        Assert.Equal(0.5f, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.False(seq.IsActive());
        // One kill came from the call above and one from the end of the sequence; the child killed
        // early is not reported twice.
        Assert.Equal(2, childKills);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(tb.SetLoops(-1)));
    }

    [Fact]
    public void Destroyed_child_target_does_not_stop_the_rest()
    {
        var doomed = new SceneObject("d");
        var other = new SceneObject("o").Transform;
        var seq = Tweens.Sequence().Append(doomed.Transform.DoMoveX(1f, Dt * 2)).Join(other.DoMoveX(1f, Dt * 2));
        W.Step(Dt);
        // The target goes away halfway through. The next step must still finish the other child
        // and then the sequence, without an exception.
        EngineObject.DestroyImmediate(doomed);
        W.Step(Dt);
        Assert.Equal(1f, other.Position.X);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Complete_runs_callbacks_and_lands_children_on_their_ends()
    {
        var t = new SceneObject("t").Transform;
        int cb = 0;
        var seq = Tweens.Sequence().Append(t.DoMoveX(3f, 1f)).AppendCallback(() => cb++).Append(t.DoScale(2f, 1f));
        W.Step(Dt);
        // Only 1/64 s has been played, so the callback at 1 s and the scaling after it have not
        // been reached. Complete has to run through both, in order, and fire the callback once.
        seq.Complete();
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(1, cb);
    }
}
