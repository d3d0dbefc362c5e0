/*
 * Answers rays, overlap tests and sphere or box casts against the current world's colliders, and
 * forwards simulation settings to its PhysicsWorld. A query walks the collider list linearly:
 * Accepts filters, RefreshPose brings the collider up to date, world bounds reject cheaply, and
 * Jitter's narrow phase or ClosestPoint decides. Queries with several results, and the single-hit
 * casts, gather into the static lists s_hits or s_overlaps, which a First, Take or Copy helper
 * then drains. Those lists are shared, so a collect step and its drain must stay paired with no
 * other query in between. Directions are normalized up front, which makes the solver's lambda a
 * distance in world units.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FarmFactory.Engine;

/// <summary>
/// Scene queries and settings of the current world's physics. Overlap results come in collider registration
/// order; ray and cast results by distance, ties by registration order. Only enabled colliders on active
/// objects are seen. Rays starting inside a collider do not report it; sphere and box casts do, at distance 0.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Infinity needs no special case: a finite distance is never greater than it, so the range
    /// checks simply pass.
    /// </summary>
    public const float DefaultMaxDistance = float.PositiveInfinity;

    /// <summary>
    /// Looked up again on each access, so a change of World.Current takes effect at the next call.
    /// The query loops read the collider list once into a local for the same reason of cost and
    /// consistency.
    /// </summary>
    static PhysicsWorld W => PhysicsWorld.Of(World.Current);

    /// <summary>The physics service of the current world.</summary>
    public static PhysicsWorld Current => W;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>When false the fixed step leaves the simulation alone; call <see cref="Simulate"/> yourself.</summary>
    public static bool AutoSimulation { get => W.AutoSimulation; set => W.AutoSimulation = value; }

    public static void Simulate(float step) => W.Step(step);

    /// <inheritdoc cref="PhysicsWorld.SubstepCount"/>
    public static int SubstepCount { get => W.SubstepCount; set => W.SubstepCount = value; }

    /// <summary>
    /// Queries here choose layers by their layerMask alone; Accepts does not consult these ignored
    /// pairs.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    // Query scratch space; queries run on the game thread only. Emptied as each query hands its results over, so a
    // destroyed collider is never kept alive by the last query that saw it.
    static readonly List<RaycastHit> s_hits = new(32);
    /// <summary>
    /// Kept apart from s_hits because overlaps carry no distance and are handed out unsorted, in
    /// the order the collider list was walked.
    /// </summary>
    static readonly List<Collider> s_overlaps = new(32);

    /// <summary>
    /// The common gate of all queries. Participates is tested first, before the layer is read and
    /// before callers go on to use c.shape as non-null. Triggers pass only with
    /// QueryTriggers.Collide, which is the default.
    /// </summary>
    static bool Accepts(Collider c, int mask, QueryTriggers q)
        => c.Participates && (!c.IsTrigger || q == QueryTriggers.Collide) && Layers.Contains(mask, c.Object.Layer);

    // ---------- rays ----------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Finds the nearest hit in one pass without the scratch list, so it neither sorts nor
    /// allocates a result array.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        hit = default;
        // A zero-length or NaN direction is a miss, not an error; hit stays default.
        if (!Normalize(ref direction)) return false;
        var list = W.colliders;
        bool found = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, queryTriggers)) continue;
            // The best distance so far becomes the new limit, so farther colliders drop out early.
            // After a hit at 4, a collider whose bounds begin at 6 is rejected before the narrow
            // phase. One hit at exactly 4 passes the limit but fails the strict comparison, so the
            // earlier registered collider keeps the tie, as HitOrder does for lists.
            if (RayCollider(c, origin, direction, found ? MathF.Min(hit.Distance, maxDistance) : maxDistance, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        // The segment's length becomes the range, so hit.Distance is in world units, not a
        // fraction. From (0,0,0) to (3,0,4) the range is 5. If start equals end there is no
        // direction and the result is false.
        var d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask, queryTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => Linecast(start, end, out _, layerMask, queryTriggers);

    /// <summary>
    /// Returns a new array sorted nearest first, or an empty one when nothing is hit or the
    /// direction is unusable.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectRays(origin, direction, maxDistance, layerMask, queryTriggers);
        return TakeHits();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// All hits are collected and sorted before copying, so a short buffer receives the nearest
    /// ones. A return value equal to results.Length may mean that more were left out.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectRays(origin, direction, maxDistance, layerMask, queryTriggers);
        return CopyHits(results);
    }

    static void CollectRays(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers q)
    {
        // Must precede the early return below: the caller drains the list either way, and
        // leftovers of a query that threw would otherwise be returned as hits.
        s_hits.Clear();
        if (!Normalize(ref direction)) return;
        var list = W.colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Accepts(c, mask, q) && RayCollider(c, origin, direction, maxDistance, out var h)) s_hits.Add(h);
        }
        SortHits();
    }

    /// <summary>
    /// Tests one collider, from cheapest check to dearest. Expects dir at unit length, because
    /// lambda is both compared with maxDistance and returned as the distance.
    /// </summary>
    static bool RayCollider(Collider c, Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Has to come first: bounds, worldPosition and worldRotation are all read below and must
        // describe the same, current pose.
        c.RefreshPose();
        // The ray cannot meet the shape before it enters the bounds, so an entry beyond the range
        // rules the collider out.
        if (!c.bounds.IntersectRay(origin, dir, out var enter) || enter > maxDistance) return false;
        // Leaves out colliders the ray starts in. The bounds test is there to spare most colliders
        // the ClosestPoint call.
        if (c.bounds.Contains(origin) && Contains(c, origin)) return false;
        var shape = c.shape!;
        var q = J.Q(c.worldRotation); var p = J.V(c.worldPosition);
        var o = J.V(origin); var d = J.V(dir);
        if (!NarrowPhase.RayCast(in shape, in q, in p, in o, in d, out float lambda, out JVector normal)) return false;
        // The range is checked again on the real surface, which can lie deeper than the bounds.
        // With a range of 5, bounds entered at 4.8 pass above, but a surface at 5.3 is rejected
        // here.
        if (lambda > maxDistance || lambda < 0f) return false;
        var n = J.V(normal);
        // A zero normal cannot be normalized without producing NaN, so the hit then faces back
        // along the ray: for dir (0,-1,0) the normal is (0,1,0).
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -dir };
        return true;
    }

    /// <summary>
    /// Relies on ClosestPoint returning the point itself when it is inside. The limit is a squared
    /// distance, so 1e-10 means within 1e-5 units; a point that close to the surface from outside
    /// counts as inside too.
    /// </summary>
    static bool Contains(Collider c, Vector3 point) => Vector3.DistanceSquared(c.ClosestPoint(point), point) < 1e-10f;

    // ---------- sphere and box ----------

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        // Stops at the first touching collider and leaves the scratch lists alone.
        var list = W.colliders;
        for (int i = 0; i < list.Count; i++)
            if (Accepts(list[i], layerMask, queryTriggers) && SphereTouches(list[i], center, radius)) return true;
        return false;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectSphere(center, radius, layerMask, queryTriggers);
        return TakeOverlaps();
    }

    /// <summary>
    /// With a short buffer the colliders registered first are kept, not the nearest ones, since
    /// overlaps are not sorted.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectSphere(center, radius, layerMask, queryTriggers);
        return CopyOverlaps(results);
    }

    /// <summary>
    /// No sort follows: walking the list by index already yields the documented registration order.
    /// </summary>
    static void CollectSphere(Vector3 center, float radius, int mask, QueryTriggers q)
    {
        s_overlaps.Clear();
        var list = W.colliders;
        for (int i = 0; i < list.Count; i++)
            if (Accepts(list[i], mask, q) && SphereTouches(list[i], center, radius)) s_overlaps.Add(list[i]);
    }

    static bool SphereTouches(Collider c, Vector3 center, float radius)
    {
        c.RefreshPose();
        // The bounds enclose the shape, so their distance is never more than the shape's, and a
        // miss here is final. Squared values avoid a square root.
        if (c.bounds.SqrDistance(center) > radius * radius) return false;
        // Touching exactly counts: with radius 2 and a closest point 2 away, 4 <= 4 holds. A
        // center inside the collider gives distance 0 and passes.
        return Vector3.DistanceSquared(c.ClosestPoint(center), center) <= radius * radius;
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        var list = W.colliders;
        // Built once before the loop, as its support shape and world bounds are the same for each
        // collider.
        var box = QueryBox.Make(center, halfExtents, orientation);
        for (int i = 0; i < list.Count; i++)
            if (Accepts(list[i], layerMask, queryTriggers) && box.Touches(list[i])) return true;
        return false;
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggers);
        return TakeOverlaps();
    }

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectBox(center, halfExtents, orientation, layerMask, queryTriggers);
        return CopyOverlaps(results);
    }

    static void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggers q)
    {
        s_overlaps.Clear();
        var list = W.colliders;
        var box = QueryBox.Make(center, halfExtents, orientation);
        for (int i = 0; i < list.Count; i++)
            if (Accepts(list[i], mask, q) && box.Touches(list[i])) s_overlaps.Add(list[i]);
    }

    /// <summary>An oriented query box with its world bounds.</summary>
    readonly struct QueryBox
    {
        /// <summary>
        /// Built from half sizes with a small minimum per axis, so it can be slightly thicker than
        /// Extents.
        /// </summary>
        public readonly SupportPrimitives.Box Support;
        public readonly JQuaternion Rotation;
        public readonly JVector Position;
        /// <summary>
        /// Axis-aligned in world space and wide enough for the rotated box. Casts pass its Extents
        /// on as the swept size.
        /// </summary>
        public readonly Bounds Bounds;
        /// <summary>
        /// Half sizes along the box's own axes, before rotation; not interchangeable with
        /// Bounds.Extents.
        /// </summary>
        public readonly Vector3 Extents;

        /// <summary>
        /// Expects a unit quaternion. Make is the way in, as it replaces a default rotation and
        /// normalizes the rest.
        /// </summary>
        QueryBox(Vector3 center, Vector3 half, Quaternion rot)
        {
            // Negative half sizes are taken by magnitude, so (-1,2,1) describes the same box as
            // (1,2,1).
            Extents = Vector3.Abs(half);
            // Keeps a flat box from having zero thickness in the narrow phase: half sizes (1,0,1)
            // become (1,0.00001,1).
            Support = SupportPrimitives.CreateBox(J.V(Vector3.Max(Extents, new Vector3(1e-5f))));
            Rotation = J.Q(rot);
            Position = J.V(center);
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var e = Extents;
            // The matrix rows are the box's rotated axes, so each world extent sums the absolute
            // reach of the three axes along that direction. Half sizes (2,1,1) turned 90 degrees
            // about Y give (1,1,2). Without the absolute values, opposite signs would cancel and
            // the bounds would be too small.
            var we = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            Bounds = new Bounds { Center = center, Extents = we };
        }

        // A default (all-zero) quaternion means "not rotated".
        public static QueryBox Make(Vector3 center, Vector3 half, Quaternion rot)
            => new(center, half, rot == default ? Quaternion.Identity : Quaternion.Normalize(rot));

        /// <summary>
        /// Refreshes the pose, compares world bounds, and runs the exact overlap test only when
        /// those intersect.
        /// </summary>
        public bool Touches(Collider c)
        {
            c.RefreshPose();
            if (!Bounds.Intersects(c.bounds)) return false;
            var s = c.shape!; var b = Support;
            var q = J.Q(c.worldRotation); var p = J.V(c.worldPosition);
            var qa = Rotation; var pa = Position;
            return NarrowPhase.Overlap(in b, in s, in qa, in q, in pa, in p);
        }
    }

    // ---------- casts ----------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        // The shape's radius is raised to at least 1e-5 so that a zero radius still gives a usable
        // sphere, while the given radius serves for the bounds growth and the start overlap test.
        CollectSweeps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f)), JQuaternion.Identity, new Vector3(radius), origin, direction, maxDistance, layerMask, queryTriggers, isSphere: true, radius);
        return First(out hit);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectSweeps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f)), JQuaternion.Identity, new Vector3(radius), origin, direction, maxDistance, layerMask, queryTriggers, isSphere: true, radius);
        return TakeHits();
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        CollectSweeps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f)), JQuaternion.Identity, new Vector3(radius), origin, direction, maxDistance, layerMask, queryTriggers, isSphere: true, radius);
        return CopyHits(results);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation = default, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        var box = QueryBox.Make(center, halfExtents, orientation);
        // The world extents are passed, not the box's own, because they enlarge bounds that are
        // aligned to the world axes. The trailing radius is read only for spheres.
        CollectSweeps(box.Support, box.Rotation, box.Bounds.Extents, center, direction, maxDistance, layerMask, queryTriggers, isSphere: false, 0f);
        return First(out hit);
    }

    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
        => BoxCast(center, halfExtents, direction, out _, orientation, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        var box = QueryBox.Make(center, halfExtents, orientation);
        CollectSweeps(box.Support, box.Rotation, box.Bounds.Extents, center, direction, maxDistance, layerMask, queryTriggers, isSphere: false, 0f);
        return TakeHits();
    }

    /// <summary>Box cast into a caller's buffer, nearest first; returns how many hits were written.</summary>
    public static int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation = default, float maxDistance = DefaultMaxDistance, int layerMask = Layers.AllLayers, QueryTriggers queryTriggers = QueryTriggers.Collide)
    {
        var box = QueryBox.Make(center, halfExtents, orientation);
        CollectSweeps(box.Support, box.Rotation, box.Bounds.Extents, center, direction, maxDistance, layerMask, queryTriggers, isSphere: false, 0f);
        return CopyHits(results);
    }

    /// <summary>
    /// Shared by sphere and box casts: fills s_hits with at most one hit per collider and sorts it.
    /// The struct constraint lets the support shape be passed by reference without boxing.
    /// sweptExtents must cover the moving shape in world axes, or the bounds test would drop real
    /// hits.
    /// </summary>
    static void CollectSweeps<T>(T support, JQuaternion rotation, Vector3 sweptExtents, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers q, bool isSphere, float radius)
        where T : struct, ISupportMappable
    {
        s_hits.Clear();
        if (!Normalize(ref direction)) return;
        var list = W.colliders;
        var po = J.V(origin);
        // The unit direction serves as the sweep velocity, so the lambda that comes back is the
        // distance travelled.
        var sweep = J.V(direction);
        var zero = JVector.Zero;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, mask, q)) continue;
            c.RefreshPose();
            // Growing the target by the moving shape's extents reduces the sweep to a ray from the
            // shape's center. For a target of half size 1 and a sphere of radius 0.5, the grown
            // half size is 1.5: a path passing 1.3 off center is kept, one at 1.6 is skipped.
            var grown = new Bounds { Center = c.bounds.Center, Extents = c.bounds.Extents + sweptExtents };
            if (!grown.IntersectRay(origin, direction, out var enter) || enter > maxDistance) continue;
            var s = c.shape!;
            var cq = J.Q(c.worldRotation); var cp = J.V(c.worldPosition);
            // Already touching at the start: distance 0 at the origin.
            bool overlapping = isSphere
                ? Vector3.DistanceSquared(c.ClosestPoint(origin), origin) <= radius * radius
                : NarrowPhase.Overlap(in support, in s, in rotation, in cq, in po, in cp);
            if (overlapping)
            {
                // No contact point is computed in this case: Point is the cast's own origin and
                // the normal faces back along the cast. Callers can recognise it by the distance
                // of 0.
                s_hits.Add(new RaycastHit { Collider = c, Distance = 0f, Point = origin, Normal = -direction });
                continue;
            }
            // The collider's own sweep is zero, so it stands still and pointB is the place on it
            // that gets touched.
            if (!NarrowPhase.Sweep(in support, in s, in rotation, in cq, in po, in cp, in sweep, in zero, out _, out JVector pointB, out JVector normal, out float lambda)) continue;
            if (lambda < 0f || lambda > maxDistance) continue;
            var n = J.V(normal);
            // Turns the normal against the movement so it points toward the caster. For direction
            // (1,0,0), a normal of (0.6,0.8,0) has dot product 0.6 and becomes (-0.6,-0.8,0). A
            // zero normal falls back to the reversed direction.
            if (n.LengthSquared() > 0f) { n = Vector3.Normalize(n); if (Vector3.Dot(n, direction) > 0f) n = -n; }
            else n = -direction;
            s_hits.Add(new RaycastHit { Collider = c, Distance = lambda, Point = J.V(pointB), Normal = n });
        }
        // First and CopyHits depend on this order to deliver the nearest hits.
        SortHits();
    }

    // ---------- helpers ----------

    static bool Normalize(ref Vector3 d)
    {
        float len = d.Length();
        // Comparisons with NaN are false, so it needs its own test. On failure d is left as it
        // was, and callers report no hits.
        if (len < 1e-12f || float.IsNaN(len)) return false;
        d /= len;
        return true;
    }

    /// <summary>
    /// Takes the nearest hit, which is entry 0 only because the list was sorted, and empties the
    /// list so the other hits' colliders are released as well.
    /// </summary>
    static bool First(out RaycastHit hit)
    {
        if (s_hits.Count == 0) { hit = default; return false; }
        hit = s_hits[0];
        s_hits.Clear();
        return true;
    }

    // A cached Comparison: List.Sort(IComparer) wraps Compare in a new delegate on every call.
    static readonly Comparison<RaycastHit> HitOrder = static (x, y) =>
    {
        int d = x.Distance.CompareTo(y.Distance);
        // List.Sort is not stable, so equal distances need the collider index to keep a repeatable
        // order. Casts that start in several colliders produce such ties, all at distance 0.
        return d != 0 ? d : x.Collider.index.CompareTo(y.Collider.index);
    };

    static void SortHits() => s_hits.Sort(HitOrder);

    static int CopyHits(RaycastHit[] results)
    {
        // The smaller count bounds the copy: 5 hits into a buffer of 3 writes 3 and drops the
        // farthest 2. With fewer hits, the buffer's remaining entries keep their old contents, so
        // callers must read only the returned count.
        int n = Math.Min(results.Length, s_hits.Count);
        for (int i = 0; i < n; i++) results[i] = s_hits[i];
        s_hits.Clear();
        return n;
    }

    static int CopyOverlaps(Collider[] results)
    {
        // Same contract as CopyHits, except that the entries dropped are the last in registration
        // order.
        int n = Math.Min(results.Length, s_overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = s_overlaps[i];
        s_overlaps.Clear();
        return n;
    }

    static RaycastHit[] TakeHits()
    {
        // The copy must be made before the clear; the caller owns the array, and later queries
        // cannot change it.
        var all = s_hits.ToArray();
        s_hits.Clear();
        return all;
    }

    static Collider[] TakeOverlaps()
    {
        // Gives an empty array, not null, when nothing overlapped.
        var all = s_overlaps.ToArray();
        s_overlaps.Clear();
        return all;
    }
}
