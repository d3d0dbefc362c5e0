/*
 * Update gathers the pairs touching now, sorts them, sends enter or stay, then finds the pairs
 * that have ended. Both collectors go through Touch, which files a pair in a dictionary that lasts
 * between steps and in a list for the current step. The shared step counter separates the two: a
 * pair still in its dictionary with an old Stamp was not touched this step, so Exits sends its
 * last callback and returns it to the pool. Trigger and collision pairs have their own
 * dictionaries and lists but share the sort buffer, the exit list and the pool.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FarmFactory.Engine;

/// <summary>
/// Turns touching and overlapping pairs into enter / stay / exit callbacks. Solid pairs come from the solver's
/// contacts; trigger pairs from our own overlap test each step, so a trigger moved by its transform (with or
/// without a body) is seen like any other. Pairs are dispatched in registration order of their colliders.
/// </summary>
internal sealed class ContactTracker
{
    sealed class Pair
    {
        /// <summary>
        /// A's index in the high 32 bits, B's in the low 32, so plain numeric order is order by A,
        /// then by B.
        /// </summary>
        public ulong Key;
        public Collider A = null!, B = null!;   // A registered first
        /// <summary>
        /// Set only when the attached body sits on another object than the collider, so that no
        /// object is called twice for one side. Taken when the pair is made and kept until it ends.
        /// </summary>
        public SceneObject? BodyObjectA, BodyObjectB;
        public int Stamp;
        /// <summary>
        /// True until the first Send has gone out; it chooses enter over stay.
        /// </summary>
        public bool Fresh;
        /// <summary>
        /// The same contact seen from each side, with normals and velocity mirrored. Both objects
        /// are refilled in place each step, so a callback that keeps one will see it change.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    // Pairs are sorted by their keys as plain numbers: a comparison delegate per compare cost a crowd of overlapping
    // clouds close to a millisecond a step.
    ulong[] _sortKeys = new ulong[64];

    void SortByKey(List<Pair> pairs)
    {
        int n = pairs.Count;
        if (n < 2) return;
        // Grows at least twofold: 65 pairs turn 64 slots into 128, while 200 pairs get exactly
        // 200.
        if (_sortKeys.Length < n) _sortKeys = new ulong[Math.Max(n, _sortKeys.Length * 2)];
        var items = CollectionsMarshal.AsSpan(pairs);
        var keys = _sortKeys.AsSpan(0, n);
        for (int i = 0; i < n; i++) keys[i] = items[i].Key;
        // Moves the pairs along with their keys, writing straight into the list's storage. Keys
        // within one list are distinct, so an unstable sort cannot change the order.
        keys.Sort(items);
    }

    enum Kind { Enter, Stay, Exit }

    readonly PhysicsWorld _physics;
    readonly Dictionary<ulong, Pair> _triggers = new(64), _collisions = new(256);
    readonly List<Pair> _currentTriggers = new(64), _currentCollisions = new(256);
    readonly List<Pair> _exits = new(32);
    readonly Stack<Pair> _pool = new(32);
    int _stamp;

    public ContactTracker(PhysicsWorld physics) => _physics = physics;

    Pair Touch(Dictionary<ulong, Pair> map, List<Pair> current, Collider x, Collider y)
    {
        var (a, b) = x.index < y.index ? (x, y) : (y, x);
        // Indices 3 and 7 give 3 * 2^32 + 7 = 12884901895, whichever way round the two colliders
        // were passed.
        ulong key = ((ulong)(uint)a.index << 32) | (uint)b.index;
        if (!map.TryGetValue(key, out var p))
        {
            p = _pool.Count > 0 ? _pool.Pop() : new Pair();
            // A stamp of -1 differs from the counter, which runs up from 1, so a new pair also
            // enters the block below.
            p.Key = key; p.A = a; p.B = b; p.Stamp = -1; p.Fresh = true;
            var ra = a.attached; var rb = b.attached;
            p.BodyObjectA = ra != null && ra.Object != a.Object ? ra.Object : null;
            p.BodyObjectB = rb != null && rb.Object != b.Object ? rb.Object : null;
            p.ForA.Collider = b; p.ForB.Collider = a;
            map[key] = p;
        }
        // Only the first touch in a step resets the contacts and lists the pair; a second contact
        // record for the same pair adds its points to the first.
        if (p.Stamp != _stamp)
        {
            p.Stamp = _stamp;
            p.ForA.contactCount = p.ForB.contactCount = 0;
            current.Add(p);
        }
        return p;
    }

    public void Update()
    {
        // Raising the counter first makes the stored pairs out of date until a collector touches
        // them again.
        _stamp++;
        _currentTriggers.Clear();
        _currentCollisions.Clear();
        CollectSolidContacts();
        CollectTriggerOverlaps();
        SortByKey(_currentTriggers);
        SortByKey(_currentCollisions);

        // Everything is collected first: callbacks may add, move or destroy anything without disturbing the pass.
        for (int i = 0; i < _currentTriggers.Count; i++)
        {
            var p = _currentTriggers[i];
            Send(p, p.Fresh ? Kind.Enter : Kind.Stay, true);
            p.Fresh = false;
        }
        for (int i = 0; i < _currentCollisions.Count; i++)
        {
            var p = _currentCollisions[i];
            Send(p, p.Fresh ? Kind.Enter : Kind.Stay, false);
            p.Fresh = false;
        }
        // Exits come last, so an object passing straight from one trigger into another gets the
        // new enter before the old exit.
        Exits(_triggers, true);
        Exits(_collisions, false);
    }

    void Exits(Dictionary<ulong, Pair> map, bool trigger)
    {
        _exits.Clear();
        // Moving apart is not the only cause: a collider that was disabled, deactivated or
        // destroyed is skipped by the collectors, and its pairs end here too.
        foreach (var p in map.Values)
            if (p.Stamp != _stamp) _exits.Add(p);
        if (_exits.Count == 0) return;
        SortByKey(_exits);
        for (int i = 0; i < _exits.Count; i++) map.Remove(_exits[i].Key);
        for (int i = 0; i < _exits.Count; i++)
        {
            var p = _exits[i];
            // Exit goes out with a contact count of zero, but RelativeVelocity still holds the
            // value from the last step of contact.
            p.ForA.contactCount = p.ForB.contactCount = 0;
            Send(p, Kind.Exit, trigger);
            p.A = p.B = null!;
            p.ForA.Collider = p.ForB.Collider = null!;
            // A pooled pair's contact points would keep the colliders (and their destroyed objects) alive.
            Array.Clear(p.ForA.contacts);
            Array.Clear(p.ForB.contacts);
            p.BodyObjectA = p.BodyObjectB = null;
            _pool.Push(p);
        }
    }

    // ---------- collection ----------

    void CollectSolidContacts()
    {
        var contacts = _physics.Solver.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // Bit k marks contact k as in use: 0b0101 means points 0 and 2. A record with no bit
            // set does not count as touching.
            uint valid = cd.UsageMask & 0xFu;
            if (valid == 0) continue;
            var a = _physics.ColliderOf(cd.Key.Key1);
            var b = _physics.ColliderOf(cd.Key.Key2);
            if (a == null || b == null || !a.Participates || !b.Participates) continue;
            var p = Touch(_collisions, _currentCollisions, a, b);
            // The solver's body 1 belongs to Key1's shape.
            bool aIsFirst = p.A == a;
            var b1 = cd.Body1.Data; var b2 = cd.Body2.Data;
            var v1 = J.V(b1.Velocity); var v2 = J.V(b2.Velocity);
            var p1 = J.V(b1.Position);
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref var c = ref ContactAt(ref cd, k);
                var point = p1 + J.V(c.RelativePosition1);
                var n = -J.V(c.Normal);   // the solver normal points from body 1 towards body 2
                // Each side gets the normal that points towards itself, away from the other
                // collider.
                AddContact(p.ForA, point, aIsFirst ? n : -n, p.A, p.B);
                AddContact(p.ForB, point, aIsFirst ? -n : n, p.B, p.A);
            }
            var va = aIsFirst ? v1 : v2; var vb = aIsFirst ? v2 : v1;
            // The other side's linear velocity minus one's own: if A moves at 5 along x and B
            // rests, A is given -5 and B is given +5.
            p.ForA.RelativeVelocity = vb - va;
            p.ForB.RelativeVelocity = va - vb;
        }
    }

    static ref Jitter2.Dynamics.ContactData.Contact ContactAt(ref Jitter2.Dynamics.ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static void AddContact(Collision c, Vector3 point, Vector3 normal, Collider self, Collider other)
    {
        // Points beyond the array's length are dropped; the earlier ones stay.
        if (c.contactCount >= c.contacts.Length) return;
        c.contacts[c.contactCount++] = new ContactPoint { Point = point, Normal = normal, ThisCollider = self, OtherCollider = other };
    }

    // Participating colliders by the low x of their bounds, for the trigger sweep.
    readonly List<Collider> _sweep = new(256);
    static readonly Comparison<Collider> ByMinX = static (a, b) => a.bounds.Min.X.CompareTo(b.bounds.Min.X);

    /// <summary>
    /// Sweep along x: only colliders whose x ranges overlap are tested, so a crowd of kinematic (trigger)
    /// animals is not an all-pairs test. Pairs are sorted by key afterwards, so the sweep order does not matter.
    /// </summary>
    void CollectTriggerOverlaps()
    {
        var list = _physics.colliders;
        _sweep.Clear();
        bool anyTrigger = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Participates) continue;
            // Must come before the sort and the tests: it updates the bounds they compare and
            // builds the shape that Overlap reads.
            c.RefreshPose();
            _sweep.Add(c);
            anyTrigger |= c.IsTrigger;
        }
        if (!anyTrigger) return;
        _sweep.Sort(ByMinX);
        for (int i = 0; i < _sweep.Count; i++)
        {
            var a = _sweep[i];
            float maxX = a.bounds.Max.X;
            for (int j = i + 1; j < _sweep.Count; j++)
            {
                var b = _sweep[j];
                // The list is sorted by low x, so later entries start even further right. If a
                // ends at 2, one starting at 2 is still tested and one at 2.5 ends the loop.
                if (b.bounds.Min.X > maxX) break;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                // The trigger tests the other; of two triggers, the one registered first.
                var (t, o) = a.IsTrigger && (!b.IsTrigger || a.index < b.index) ? (a, b) : (b, a);
                if (o.Object == t.Object) continue;
                // Parts of one body do not trigger each other. The null check keeps two colliders
                // without a body from counting as one.
                if (t.attached != null && t.attached == o.attached) continue;
                if (!_physics.LayersCollide(t.Object.Layer, o.Object.Layer)) continue;
                if (!t.bounds.Intersects(o.bounds)) continue;
                if (!Overlap(t, o)) continue;
                Touch(_triggers, _currentTriggers, t, o);
            }
        }
        _sweep.Clear();
    }

    internal static bool Overlap(Collider a, Collider b)
    {
        var sa = a.shape!; var sb = b.shape!;
        // Two spheres (most projectiles and clouds) need no support-map search.
        if (sa is SphereShape ra && sb is SphereShape rb)
        {
            // Compares squares to avoid a root. Radii 1 and 0.5 at distance 1.5 give 2.25 <= 2.25,
            // so just touching counts.
            float r = ra.Radius + rb.Radius;
            return Vector3.DistanceSquared(a.worldPosition, b.worldPosition) <= r * r;
        }
        var qa = J.Q(a.worldRotation); var qb = J.Q(b.worldRotation);
        var pa = J.V(a.worldPosition); var pb = J.V(b.worldPosition);
        return NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb);
    }

    // ---------- dispatch ----------

    void Send(Pair p, Kind kind, bool trigger)
    {
        // A collider that has died no longer reaches its own object, but the body's object is
        // still told, as long as it is not destroyed itself.
        Deliver(p.A.IsAlive ? p.A.Object : null, p, kind, trigger, true);
        Deliver(p.BodyObjectA, p, kind, trigger, true);
        Deliver(p.B.IsAlive ? p.B.Object : null, p, kind, trigger, false);
        Deliver(p.BodyObjectB, p, kind, trigger, false);
    }

    static void Deliver(SceneObject? o, Pair p, Kind kind, bool trigger, bool sideA)
    {
        if (o == null || o.destroyed) return;
        var comps = o.components;
        int count = comps.Count;
        // The count is fixed up front, so behaviours added by a callback wait for a later event;
        // the second test covers components removed during the loop.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            // Checked just before each call, since an earlier callback may have disabled or
            // destroyed this behaviour.
            if (comps[i] is not Behaviour b || !b.Enabled || !b.enabledCalled || b.destroyed) continue;
            try
            {
                if (trigger)
                {
                    var other = sideA ? p.B : p.A;
                    switch (kind)
                    {
                        case Kind.Enter: b.OnTriggerEnter(other); break;
                        case Kind.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    var info = sideA ? p.ForA : p.ForB;
                    switch (kind)
                    {
                        case Kind.Enter: b.OnCollisionEnter(info); break;
                        case Kind.Stay: b.OnCollisionStay(info); break;
                        default: b.OnCollisionExit(info); break;
                    }
                }
            }
            catch (Exception e) { World.Fault(b, ContactCallback(trigger, kind), e); }
        }
    }

    /// <summary>
    /// Names the callback for World.Fault, matching the choice made in Deliver.
    /// </summary>
    static string ContactCallback(bool trigger, Kind kind) => (trigger, kind) switch
    {
        (true, Kind.Enter) => nameof(Behaviour.OnTriggerEnter),
        (true, Kind.Stay) => nameof(Behaviour.OnTriggerStay),
        (true, _) => nameof(Behaviour.OnTriggerExit),
        (false, Kind.Enter) => nameof(Behaviour.OnCollisionEnter),
        (false, Kind.Stay) => nameof(Behaviour.OnCollisionStay),
        _ => nameof(Behaviour.OnCollisionExit),
    };
}
