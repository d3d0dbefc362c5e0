/*
 * Checks how a template, an object kept outside any scene, is turned into live copies. Instantiate
 * must copy the whole subtree with its data, and redirect each reference that points inside the
 * template to the matching part of the copy, while references to outside objects stay as they are.
 * The tests build a template, copy it, then compare both sides, since a missed redirect would let
 * a copy change its template. Placement and the activation of copied parts are covered as well.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Core;

public class InstantiateTests : WorldTest
{
    sealed class Data { public int Value; public List<string> Tags = new(); }

    sealed class Holder : Behaviour
    {
        public SceneObject? Inside;
        public Holder? InsideComponent;
        public SceneObject? Outside;
        public List<Transform> Points = new();
        public Data Settings = new();
        public Action? Callback;
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_child_made_under_a_template_is_a_template_and_under_a_live_object_lives()
    {
        var template = SceneObject.CreateTemplate("t");
        var live = new SceneObject("live");
        var a = SceneObject.CreateChild(template.Transform, "a", new Vector3(1, 2, 3));
        var b = SceneObject.CreateChild(live.Transform, "b", new Vector3(4, 5, 6));
        Assert.True(a.IsTemplate);
        Assert.Null(a.Scene);
        Assert.False(b.IsTemplate);
        Assert.Same(live.Scene, b.Scene);
        Assert.Same(template.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(4, 5, 6), b.Transform.LocalPosition);
        // The template's child comes along into copies.
        var copy = W.Instantiate(template);
        Assert.NotNull(copy.Transform.Find("a"));
    }

    [Fact]
    public void References_inside_the_copy_are_remapped_others_kept()
    {
        var outside = new SceneObject("outside");
        var t = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        // Parented before LocalPosition is set, so the offset is plainly relative to the root.
        child.Transform.SetParent(t.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = t.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        h.Inside = child; h.InsideComponent = ch; h.Outside = outside;
        h.Points.Add(child.Transform);
        h.Settings.Value = 7; h.Settings.Tags.Add("x");
        // The delegate's target is the child's Holder in the template, so the copier has to
        // redirect delegate targets as well as fields. A miss would show up as a hit on ch instead
        // of the copy.
        h.Callback = ch.Hit;

        // Passing a component copies its whole object and returns the matching component of the
        // copy.
        var copy = W.Instantiate(h);

        Assert.Equal("root", copy.Name);
        var copyChild = copy.Transform.Find("child")!;
        Assert.Same(copyChild.Object, copy.Inside);
        Assert.Same(copyChild.Object.GetComponent<Holder>(), copy.InsideComponent);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copyChild, copy.Points[0]);
        Assert.NotSame(h.Settings, copy.Settings);
        Assert.Equal(7, copy.Settings.Value);
        Assert.NotSame(h.Settings.Tags, copy.Settings.Tags);
        copy.Callback!();
        Assert.Equal(1, copyChild.Object.GetComponent<Holder>()!.Hits);
        Assert.Equal(0, ch.Hits);
        Assert.NotEqual(h.InstanceId, copy.InstanceId);
    }

    sealed class Node { public Node? Next; public SceneObject? Target; }
    struct Slot { public Holder? Owner; public int Count; }

    /// <summary>
    /// Holds one field for each shape the copier must walk: a cyclic graph, structs in an array, a
    /// readonly list, keyed collections and a delegate with several targets.
    /// </summary>
    sealed class Rich : Behaviour
    {
        public Node Ring = new();
        public Slot[] Slots = new Slot[1];
        public readonly List<Holder> Holders = new();
        public Dictionary<string, Holder> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<SceneObject> Seen = new();
        public Action? Both;
    }

    [Fact]
    public void Plain_data_of_a_copy_is_deep_and_remapped()
    {
        var t = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(t.Transform);
        var ch = child.AddComponent<Holder>();
        var r = t.AddComponent<Rich>();
        // Closes a ring of two nodes, Ring to Next and back. A copier that did not remember what
        // it had already copied would recurse without end here.
        r.Ring.Next = new Node { Next = r.Ring, Target = child };
        r.Slots[0] = new Slot { Owner = ch, Count = 3 };
        r.Holders.Add(ch);
        r.ByName["Child"] = ch;
        r.Seen.Add(child);
        r.Both = ch.Hit;
        // Adds the same method twice, so one call of the copy's delegate must give exactly 2 hits
        // on the copy and 0 on the template.
        r.Both += ch.Hit;

        var copy = W.Instantiate(r);
        var cch = copy.Transform.Find("child")!.Object.GetComponent<Holder>()!;

        Assert.Same(copy.Ring, copy.Ring.Next!.Next);
        Assert.Same(cch.Object, copy.Ring.Next.Target);
        Assert.Equal((cch, 3), (copy.Slots[0].Owner, copy.Slots[0].Count));
        Assert.Same(cch, Assert.Single(copy.Holders));
        // Stored as "Child" and looked up as "child", which works if the copy keeps the
        // dictionary's case-insensitive comparer.
        Assert.Same(cch, copy.ByName["child"]);
        Assert.Same(cch.Object, Assert.Single(copy.Seen));
        Assert.Same(child, Assert.Single(r.Seen));
        copy.Both!();
        Assert.Equal((2, 0), (cch.Hits, ch.Hits));
    }

    [Fact]
    public void Placement_under_parent_and_at_position()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = SceneObject.CreateTemplate("t");
        t.Transform.LocalPosition = new Vector3(1, 0, 0);
        new SceneObject("sibling").Transform.SetParent(parent.Transform);

        // Without a position the template's local offset is kept under the parent: 10 + 1 = 11 on
        // x. The copy is added after the existing sibling, as the last child.
        var under = W.Instantiate(t, parent.Transform);
        Assert.Equal(new Vector3(11, 0, 0), under.Transform.Position);
        Assert.Same(under.Transform, parent.Transform.GetChild(parent.Transform.ChildCount - 1));

        // The given position replaces the template's own offset of 1 instead of adding to it.
        var at = W.Instantiate(t, new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 5, 5), at.Transform.Position);
        Assert.Null(at.Transform.Parent);
    }

    [Fact]
    public void A_copy_placed_in_world_space_under_a_scaled_parent_keeps_the_template_size()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 2);
        var t = SceneObject.CreateTemplate("t");
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Keeping the world placement means undoing the parent's scale of (2, 4, 2): the copy
        // needs a local scale of (0.5, 0.25, 0.5) and a local position of (0.5, 0.5, 1.5).
        var copy = W.Instantiate(t, parent.Transform, worldPositionStays: true).Transform;
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal(Vector3.One, copy.LossyScale);
    }

    [Fact]
    public void Inactive_parts_of_a_copy_are_not_created_until_activated()
    {
        var t = SceneObject.CreateTemplate("t");
        t.AddComponent(new Recorder { Label = "root" });
        var c = SceneObject.CreateTemplate("c");
        c.Transform.SetParent(t.Transform);
        c.AddComponent(new Recorder { Label = "child" });
        c.SetActive(false);
        var copy = W.Instantiate(t);
        // The log is not cleared first, so the exact list also shows that building the template
        // ran no callbacks.
        Assert.Equal(new[] { "root:created", "root:enabled" }, Recorder.Calls);
        copy.Transform.GetChild(0).Object.SetActive(true);
        Assert.Equal(new[] { "root:created", "root:enabled", "child:created", "child:enabled" }, Recorder.Calls);
    }
}
