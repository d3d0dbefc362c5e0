/*
 * Checks rays, linecasts, shape casts and overlaps against a fixed scene whose distances can be
 * worked out by hand, as well as the bounds and closest points of single colliders. Scene makes a
 * new current world and fills it through Add; the static Physics queries then run on that world
 * without a single step having been taken, so colliders must be found as soon as they are added.
 * Table-driven cases write the expected hits as text, with an empty string for no hit. The layout
 * and the order of the Add calls are part of the expectations, so changing either means reworking
 * the numbers.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Engine.Tests.Physics;

using Physics = FarmFactory.Engine.Physics;

/// <summary>
/// A fixed little scene queried every way: a ground box (layer 0), a sphere at x=5 (layer 8),
/// a trigger box at x=10 (layer 0), a box at x=15 (layer 0), and a disabled box at x=20.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// The order of creation matters: the overlap tests expect results in this order. The ground's
    /// top is at y = 0, and the unit shapes centred at y = 1 reach from 0.5 to 1.5.
    /// </summary>
    static void Scene()
    {
        World.CreateNew();
        Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0)).Size = new Vector3(100, 1, 100);
        Add<SphereCollider>("Ball", new Vector3(5, 1, 0)).Object.Layer = 8;
        Add<BoxCollider>("Zone", new Vector3(10, 1, 0)).IsTrigger = true;
        Add<BoxCollider>("Crate", new Vector3(15, 1, 0));
        Add<BoxCollider>("Off", new Vector3(20, 1, 0)).Enabled = false;
    }

    static T Add<T>(string name, Vector3 pos) where T : Collider, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Query masks hold one bit per layer, so layer 8 is bit 8 and layer 0 is the value 1.
    /// </summary>
    const int Layer8 = 1 << 8;
    const int Default = 1;

    /// <summary>
    /// Expected text is name@distance. From y = 5 the ball's top at 1.5 is 3.5 away and the ground
    /// is 5 away; sideways from x = -5, the ball's near side at 4.5 is 9.5 away. The last ray
    /// starts inside the crate and meets only the disabled box beyond it, so it finds nothing.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggers, string> Rays => new()
    {
        { "down onto ground", new(0, 5, 0), -Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Collide, "Ground@5" },
        { "down onto ball", new(5, 5, 0), -Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Collide, "Ball@3.5" },
        { "ball masked out", new(5, 5, 0), -Vector3.UnitY, 100f, Default, QueryTriggers.Collide, "Ground@5" },
        { "trigger included by default", new(10, 5, 0), -Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Collide, "Zone@3.5" },
        { "trigger ignored", new(10, 5, 0), -Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Ignore, "Ground@5" },
        { "disabled collider unseen", new(20, 5, 0), -Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Collide, "Ground@5" },
        { "beyond max distance", new(0, 5, 0), -Vector3.UnitY, 3f, Layers.AllLayers, QueryTriggers.Collide, "" },
        { "miss upwards", new(0, 5, 0), Vector3.UnitY, 100f, Layers.AllLayers, QueryTriggers.Collide, "" },
        { "sideways first hit", new(-5, 1, 0), Vector3.UnitX, 100f, Layers.AllLayers, QueryTriggers.Collide, "Ball@9.5" },
        { "starting inside skips that collider", new(15, 1, 0), Vector3.UnitX, 100f, Layers.AllLayers, QueryTriggers.Collide, "" },
    };

    [Theory, MemberData(nameof(Rays))]
    public void RaycastFindsTheExpectedCollider(string _, Vector3 origin, Vector3 dir, float max, int mask, QueryTriggers q, string expected)
    {
        Scene();
        bool hit = Physics.Raycast(origin, dir, out var h, max, mask, q);
        // The distance is rounded to two decimals so that small float errors do not break the text
        // comparison.
        Assert.Equal(expected, hit ? $"{h.Collider.Name}@{MathF.Round(h.Distance, 2)}" : "");
        if (hit) Assert.Equal(origin + dir * h.Distance, h.Point);
    }

    [Fact]
    public void RaycastAllIsSortedAndNormalsFaceTheRay()
    {
        Scene();
        var hits = Physics.RaycastAll(new Vector3(-5, 1, 0), Vector3.UnitX, 100f);
        Assert.Equal(new[] { "Ball", "Zone", "Crate" }, hits.Select(h => h.Collider.Name));
        Assert.All(hits, h => Assert.True(h.Normal.X < -0.9f));
        var buffer = new RaycastHit[2];
        // Three colliders lie on the ray but the buffer holds two: the count is capped at its
        // length, and the nearer two are kept.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(new Vector3(-5, 1, 0), Vector3.UnitX), buffer, 100f));
        Assert.Equal("Zone", buffer[1].Collider.Name);
        Assert.True(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out var line));
        Assert.Equal(Vector3.UnitY, line.Normal);
        // The line ends at y = 1, short of the ground's top at 0.
        Assert.False(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, 1, 0)));
    }

    /// <summary>
    /// At x = 5 the ball's top is 1.5: from y = 2.5 the gap is 1, inside radius 1.1, while from y =
    /// 3 it is 1.5, beyond radius 1. Radius 6 around x = 10 reaches from 4 to 16 and takes in both
    /// the ball and the crate.
    /// </summary>
    public static TheoryData<Vector3, float, int, QueryTriggers, string> Spheres => new()
    {
        { new(5, 1, 0), 0.1f, Layers.AllLayers, QueryTriggers.Collide, "Ball" },
        { new(5, 2.5f, 0), 1.1f, Layers.AllLayers, QueryTriggers.Collide, "Ball" },
        { new(5, 3f, 0), 1f, Layers.AllLayers, QueryTriggers.Collide, "" },
        { new(10, 1, 0), 6f, Layers.AllLayers, QueryTriggers.Collide, "Ground,Ball,Zone,Crate" },
        { new(10, 1, 0), 6f, Layer8, QueryTriggers.Collide, "Ball" },
        { new(10, 1, 0), 6f, Layers.AllLayers, QueryTriggers.Ignore, "Ground,Ball,Crate" },
        { new(20, 1, 0), 0.5f, Layers.AllLayers, QueryTriggers.Collide, "" },
    };

    [Theory, MemberData(nameof(Spheres))]
    public void OverlapSphereListsCollidersInRegistrationOrder(Vector3 center, float radius, int mask, QueryTriggers q, string expected)
    {
        Scene();
        Assert.Equal(expected, string.Join(",", Physics.OverlapSphere(center, radius, mask, q).Select(c => c.Name)));
        // The yes-or-no query must agree with the list, including its mask and trigger setting.
        Assert.Equal(expected != "", Physics.CheckSphere(center, radius, mask, q));
        var buffer = new Collider[8];
        // Splitting an empty string gives one empty entry, so the no-hit case is counted
        // separately.
        Assert.Equal(expected == "" ? 0 : expected.Split(',').Length, Physics.OverlapSphereNonAlloc(center, radius, buffer, mask, q));
    }

    [Fact]
    public void OverlapBoxHonoursOrientation()
    {
        Scene();
        // A long thin box between the ball and the zone, missing both unless turned to lie along x.
        var half = new Vector3(0.1f, 0.1f, 3f);
        // Unturned, the box covers only x from 7.4 to 7.6, between the ball and the zone.
        Assert.Empty(Physics.OverlapBox(new Vector3(7.5f, 1, 0), half, Quaternion.Identity));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Turned a quarter about y, its long side covers x from 4.5 to 10.5 and reaches both.
        Assert.Equal(new[] { "Ball", "Zone" }, Physics.OverlapBox(new Vector3(7.5f, 1, 0), half, turned).Select(c => c.Name));
        // The crate's top is at 1.5. A box with half size 0.5 at 1.9 reaches down to 1.4 and
        // overlaps; at 2.1 it stops at 1.6 and does not.
        Assert.True(Physics.CheckBox(new Vector3(15, 1.9f, 0), new Vector3(0.5f)));
        Assert.False(Physics.CheckBox(new Vector3(15, 2.1f, 0), new Vector3(0.5f)));
    }

    [Fact]
    public void SphereCastReportsStartOverlapAtZeroAndSortsTheRest()
    {
        Scene();
        var origin = new Vector3(5, 1, 0);
        // Starts at the ball's centre, so the ball is an overlap at the start, reported at
        // distance 0 with the cast's origin as its point.
        var hits = Physics.SphereCastAll(origin, 0.25f, Vector3.UnitX, 20f, Layers.AllLayers, QueryTriggers.Collide);
        Assert.Equal(new[] { "Ball", "Zone", "Crate" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(origin, hits[0].Point);
        // The sweep ends when the surfaces meet: 9.5 - 5 - 0.25 = 4.25 for the zone and 14.5 - 5 -
        // 0.25 = 9.25 for the crate.
        Assert.Equal(4.25f, hits[1].Distance, 0.02f);
        Assert.Equal(9.25f, hits[2].Distance, 0.02f);
        Assert.True(Physics.SphereCast(new Vector3(-5, 1, 0), 0.5f, Vector3.UnitX, out var first, 100f, Layers.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("Ball", first.Collider.Name);
        // Two radii of 0.5 touch when the centres are 1 apart: 10 - 1 = 9. The next cast stops at
        // 5 and so misses.
        Assert.Equal(9f, first.Distance, 0.02f);
        Assert.False(Physics.SphereCast(new Vector3(-5, 1, 0), 0.5f, Vector3.UnitX, out _, 5f));
        Assert.True(Physics.BoxCast(new Vector3(12, 1, 0), new Vector3(0.5f), Vector3.UnitX, out var box, Quaternion.Identity, 10f, Layers.AllLayers, QueryTriggers.Ignore));
        Assert.Equal("Crate", box.Collider.Name);
        // The cast box's front face starts at 12.5 and the crate's near face is at 14.5.
        Assert.Equal(2f, box.Distance, 0.02f);
    }

    [Fact]
    public void BoundsAndClosestPointFollowTheTransform()
    {
        World.CreateNew();
        var box = Add<BoxCollider>("Box", new Vector3(1, 2, 3));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Center = new Vector3(0.5f, 0, 0);
        // The collider's centre is scaled with the object: 1 + 0.5 × 2 = 2 along x, and the half
        // width 0.5 becomes 1.
        Assert.Equal(new Vector3(2, 2, 3), box.Bounds.Center);
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), box.Bounds.Extents);
        // The nearest point to x = 10 is the far face at 2 + 1 = 3.
        Assert.Equal(new Vector3(3, 2, 3), box.ClosestPoint(new Vector3(10, 2, 3)));
        var cap = Add<CapsuleCollider>("Pill", Vector3.Zero);
        // Direction 0 lays the capsule along x, so its long half extent of 1 moves to the x
        // component.
        cap.Direction = 0;
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 0.5f), cap.Bounds.Extents) < 1e-5f);
        // The straight part of the capsule runs from x = -0.5 to 0.5, so a point above its end
        // drops straight down to the side at y = 0.5.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 0), cap.ClosestPoint(new Vector3(0.5f, 5, 0))) < 1e-5f);
    }
}
