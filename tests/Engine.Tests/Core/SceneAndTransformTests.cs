/*
 * Exercises scene loading, object lookup and transform parenting in the world that WorldTest
 * supplies. The async loading test advances that world with Frame(), which resumes the coroutine
 * polling the load, while the transform tests set a placement and read it back at once without a
 * frame. Expected positions are worked out by hand and compared within a small tolerance, since
 * rotation and scale go through floating-point arithmetic.
 */
using System.Collections;
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

public class SceneLoadTests : WorldTest
{
    sealed class Poller : Behaviour
    {
        public readonly List<float> Progress = new();
        public bool Finished;
        /// <summary>
        /// Yielding null resumes the loop once a frame, so Progress gets one sample per frame of
        /// waiting. AllowSceneActivation is set only after IsDone, so the load has to complete
        /// without it.
        /// </summary>
        public IEnumerator Load(string scene)
        {
            var op = World.Current.SceneManager.LoadSceneAsync(scene);
            while (!op.IsDone)
            {
                Progress.Add(op.Progress);
                yield return null;
            }
            op.AllowSceneActivation = true;
            Finished = true;
        }
    }

    [Fact]
    public void Async_load_reports_progress_and_the_poll_loop_finishes()
    {
        var loader = new SceneObject("loader");
        // The coroutine lives on this object; if the load destroyed it, Finished would never be
        // set.
        W.KeepAcrossSceneLoads(loader);
        var p = loader.AddComponent<Poller>();
        W.SceneManager.Register("game", _ => Make("g", "g"));
        Assert.False(W.SceneManager.IsLoading);
        p.StartRoutine(p.Load("game"));
        // Loading until the frame that activates the scene; the host draws those frames unpaced.
        var loading = new List<bool>();
        // The cap of ten frames turns a load that never completes into a failed assert instead of
        // an endless loop. IsLoading is sampled before each frame, so the last sample still
        // precedes the frame that finishes.
        for (int i = 0; i < 10 && !p.Finished; i++)
        {
            loading.Add(W.SceneManager.IsLoading);
            Frame();
        }
        Assert.True(p.Finished);
        Assert.All(loading, Assert.True);
        Assert.False(W.SceneManager.IsLoading);
        Assert.Equal("game", W.SceneManager.ActiveScene.Name);
        // A sequence equals its sorted copy only if it never goes down; repeated values are
        // allowed.
        Assert.Equal(p.Progress.OrderBy(x => x), p.Progress);
        Assert.All(p.Progress, x => Assert.InRange(x, 0f, 0.9f));
        Assert.NotNull(SceneObject.Find("g"));
    }

    [Fact]
    public void Unknown_scene_is_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => W.SceneManager.LoadSceneAsync("nope"));
        Assert.Contains("\"nope\"", e.Message);
    }

    [Fact]
    public void Find_of_type_is_in_creation_order_and_skips_inactive_and_destroyed()
    {
        var a = Make("a", "a"); var b = Make("b", "b"); var c = Make("c", "c");
        b.SetActive(false);
        EngineObject.DestroyImmediate(c);
        // With b inactive and c destroyed only a is left; reactivating b brings it back after a,
        // in creation order.
        Assert.Equal(new[] { "a" }, W.FindObjectsOfType<Recorder>().Select(r => r.Label));
        b.SetActive(true);
        Assert.Equal(new[] { "a", "b" }, W.FindObjectsOfType<Recorder>().Select(r => r.Label));
    }

    [Fact]
    public void Only_roots_are_listed_and_a_child_added_later_under_a_survivor_survives_the_load()
    {
        W.SceneManager.Register("next", _ => { });
        var keep = new SceneObject("keep");
        W.KeepAcrossSceneLoads(keep);
        var child = new SceneObject("child");
        child.Transform.SetParent(keep.Transform);
        var scene = W.SceneManager.ActiveScene;
        Assert.Equal(new[] { keep }, scene.GetRootObjects());
        child.Transform.SetParent(null);
        Assert.Equal(new[] { keep, child }, scene.GetRootObjects());
        // The child goes back under keep before the load. It was never passed to
        // KeepAcrossSceneLoads itself, so its survival comes from its parent alone.
        child.Transform.SetParent(keep.Transform);
        W.SceneManager.LoadScene("next");
        Assert.True(child.IsAlive);
        Assert.Same(keep.Transform, child.Transform.Parent);
    }
}

public class TransformTests : WorldTest
{
    /// <summary>
    /// The message carries both vectors, because Assert.True alone would show neither.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void World_and_local_placement_through_a_rotated_scaled_parent()
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, false);
        // Local (0, 0, 1) is doubled by the scale to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent's position to (12, 0, 0).
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.Transform.Position);          // forward of a yaw-90 parent is +x
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(c.Transform.Position));
        // Now the other way: the world offset from the parent is (0, 4, 0), which the yaw leaves
        // alone and the scale of 2 halves to a local y of 2.
        c.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_world_or_local_placement(bool keepWorld)
    {
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 1, 1);
        c.Transform.SetParent(p.Transform, keepWorld);
        // Without keepWorld the child's old (1, 1, 1) is read as a local position, so the parent's
        // x of 5 is added to give 6.
        Near(keepWorld ? new Vector3(1, 1, 1) : new Vector3(6, 1, 1), c.Transform.Position);
        Assert.Same(c.Transform, p.Transform.Find("c"));
    }

    /// <summary>
    /// Parent and child yaw differ by 90 degrees in each case, so the child's z axis lies along the
    /// parent's doubled x axis and the scale has to be undone on z, not x. Axes that stay aligned
    /// also avoid shear, which a position, rotation and scale could not express.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(90f, 0f)]
    [InlineData(45f, 135f)]
    public void Set_parent_keeps_the_world_shape_under_a_rotated_non_uniform_parent(float parentYaw, float childYaw)
    {
        var p = new SceneObject("p");
        p.Transform.EulerAngles = new Vector3(0, parentYaw, 0);
        p.Transform.LocalScale = new Vector3(2, 1, 1);
        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 2, 3);
        c.Transform.EulerAngles = new Vector3(0, childYaw, 0);
        var probes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        var before = probes.Select(c.Transform.TransformPoint).ToArray();
        c.Transform.SetParent(p.Transform, true);
        for (int i = 0; i < probes.Length; i++) Near(before[i], c.Transform.TransformPoint(probes[i]));
        Near(probes[0], c.Transform.InverseTransformPoint(before[0]));
    }

    [Fact]
    public void Look_at_with_a_zero_direction_keeps_the_rotation()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 45, 0);
        // Looking at its own position gives a zero direction. LookRotation answers that with the
        // identity, so LookAt must keep the old 45 degrees rather than take that result.
        o.Transform.LookAt(o.Transform.Position);
        Near(new Vector3(0, 45, 0), o.Transform.EulerAngles);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Setting_a_zero_forward_keeps_the_rotation()
    {
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0, 45, 0);
        o.Transform.Forward = Vector3.Zero;
        Near(new Vector3(0, 45, 0), o.Transform.EulerAngles);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform);
        // Accepting this would make p and c each other's parent, a loop with no root.
        Assert.Throws<InvalidOperationException>(() => p.Transform.SetParent(c.Transform));
    }
}
