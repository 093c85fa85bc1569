using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

// Contact reporting. Pairs are kept per pair of colliders (see the README for the rules). Solid
// pairs with a dynamic body come from the simulation's own contacts; trigger pairs and solid pairs
// of a kinematic body against static or kinematic colliders, which the simulation does not test,
// come from the world's own overlap queries over the simulation's tree. A pair found in one step
// and not in the next has ended: a trigger pair then reports its exit.
public sealed partial class PhysicsWorld
{
    private enum PairKind : byte { Trigger, Collision }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionBegin }

    private sealed class Pair
    {
        public ColliderState A = null!, B = null!;
        public SceneObject? RouteA, RouteB;
        public PairKind Kind;
        public long Seen;
    }

    private struct ContactEvent
    {
        // Collider creation order of the pair (lower first), then the order found: the delivery order.
        public int FirstId, SecondId, Seq;
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? RouteA, RouteB;
        public ContactPoint[]? PointsA, PointsB;
        public Vector3 VelocityA, VelocityB;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Hits;

        public void Add(in IDynamicTreeProxy item) => Hits.Add(item);
    }

    private readonly Dictionary<long, Pair> pairs = new();
    private readonly Stack<Pair> pairPool = new();
    private readonly List<long> endedPairs = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>An event's place in the delivery order: its pair in collider creation order, then the order found.</summary>
    private readonly struct DeliverySlot(long pair, int seq) : IComparable<DeliverySlot>
    {
        public readonly long Pair = pair;
        public readonly int Seq = seq;

        public int CompareTo(DeliverySlot other) => Pair != other.Pair ? Pair.CompareTo(other.Pair) : Seq.CompareTo(other.Seq);
    }

    // Sorting these small slots rather than the events themselves: a crowd's triggers report
    // thousands of stays a step.
    private DeliverySlot[] deliveryOrder = new DeliverySlot[64];
    private readonly List<ColliderState> queries = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly Dictionary<ulong, ColliderShape> shapeById = new();
    private long contactStamp;

    /// <summary>The number of collider pairs touching after the last step.</summary>
    public int ContactPairCount => pairs.Count;

    private void AddQuery(ColliderState s)
    {
        s.QueryIndex = queries.Count;
        queries.Add(s);
    }

    private void RemoveQuery(ColliderState s)
    {
        int i = s.QueryIndex;
        int last = queries.Count - 1;
        queries[i] = queries[last];
        queries[i].QueryIndex = i;
        queries.RemoveAt(last);
        s.QueryIndex = -1;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DetectContacts()
    {
        contactStamp++;
        DetectSimulatedContacts();
        DetectPinnedContacts();
        DetectQueriedContacts();
        if ((contactStamp & 31) == 0) ForgetOldTests();

        endedPairs.Clear();
        foreach (var (key, p) in pairs)
            if (p.Seen != contactStamp) endedPairs.Add(key);
        foreach (var key in endedPairs)
        {
            var p = pairs[key];
            pairs.Remove(key);
            if (p.Kind == PairKind.Trigger)
                AddTriggerEvent(EventKind.TriggerExit, p);
            p.A = p.B = null!;
            p.RouteA = p.RouteB = null;
            pairPool.Push(p);
        }
    }

    private void DetectSimulatedContacts()
    {
        foreach (ref var cd in world.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeById.TryGetValue(cd.Key.Key1, out var s1) || !shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var a = s1.Owner;
            var b = s2.Owner;
            if (a == b || a.Body == null || b.Body == null) continue;
            var p = Touch(a, b, PairKind.Collision, out bool isNew);
            if (p == null || !isNew) continue;
            AddBeginFromContacts(a, b, ref cd);
        }
    }

    private void AddBeginFromContacts(ColliderState a, ColliderState b, ref ContactData cd)
    {
        // Body 1 carries the first shape of the key; the simulation's normal points from body 1 to body 2.
        var pos1 = cd.Body1.Data.Position.ToNumerics();
        var pos2 = cd.Body2.Data.Position.ToNumerics();
        int n = 0;
        for (int i = 0; i < 4; i++) if ((cd.UsageMask & (1 << i)) != 0) n++;
        var pa = new ContactPoint[n];
        var pb = new ContactPoint[n];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1 << i)) == 0) continue;
            ref var c = ref Slot(ref cd, i);
            var p1 = pos1 + c.RelativePosition1.ToNumerics();
            var p2 = pos2 + c.RelativePosition2.ToNumerics();
            var normal = c.Normal.ToNumerics();
            float sep = Vector3.Dot(p2 - p1, normal);
            var point = (p1 + p2) * 0.5f;
            pa[k] = new ContactPoint(point, -normal, sep, a.Collider, b.Collider);
            pb[k] = new ContactPoint(point, normal, sep, b.Collider, a.Collider);
            k++;
        }
        AddBegin(a, b, pa, pb);
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void AddBegin(ColliderState a, ColliderState b, ContactPoint[] pa, ContactPoint[] pb)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (pa, pb) = (pb, pa);
        }
        AddEvent(new ContactEvent
        {
            FirstId = a.Id,
            SecondId = b.Id,
            Kind = EventKind.CollisionBegin,
            A = a.Collider,
            B = b.Collider,
            RouteA = RouteOf(a),
            RouteB = RouteOf(b),
            PointsA = pa,
            PointsB = pb,
            VelocityA = VelocityOf(a.Body!),
            VelocityB = VelocityOf(b.Body!),
        });
    }

    private static Vector3 VelocityOf(BodyState b)
    {
        if (b.IsStaticHolder) return Vector3.Zero;
        if (b.IsKinematic) return b.MeasuredVelocity;
        return b.PreStepVelocity;
    }

    private static SceneObject? RouteOf(ColliderState s)
    {
        var rbObject = s.Body?.Component?.SceneObject;
        return rbObject != null && rbObject != s.Collider.SceneObject ? rbObject : null;
    }

    /// <summary>Marks a pair as touching in this step; null when it was already seen in this step.</summary>
    private Pair? Touch(ColliderState a, ColliderState b, PairKind kind, out bool isNew)
    {
        long key = PairKey(a.Id, b.Id);
        if (pairs.TryGetValue(key, out var p))
        {
            isNew = false;
            if (p.Seen == contactStamp) return null;
            p.Seen = contactStamp;
            if (p.Kind != kind)
            {
                // A trigger switched to solid or back: the old contact ends and a new one begins.
                if (p.Kind == PairKind.Trigger)
                    AddTriggerEvent(EventKind.TriggerExit, p);
                p.Kind = kind;
                isNew = true;
            }
        }
        else
        {
            p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            if (a.Id > b.Id) (a, b) = (b, a);
            p.A = a;
            p.B = b;
            p.Kind = kind;
            p.Seen = contactStamp;
            pairs.Add(key, p);
            isNew = true;
        }
        p.RouteA = RouteOf(p.A);
        p.RouteB = RouteOf(p.B);
        if (kind == PairKind.Trigger) AddTriggerEvent(isNew ? EventKind.TriggerEnter : EventKind.TriggerStay, p);
        return p;
    }

    private void AddTriggerEvent(EventKind kind, Pair p) =>
        AddEvent(new ContactEvent { FirstId = p.A.Id, SecondId = p.B.Id, Kind = kind, A = p.A.Collider, B = p.B.Collider, RouteA = p.RouteA, RouteB = p.RouteB });

    private void AddEvent(ContactEvent e)
    {
        e.Seq = events.Count;
        events.Add(e);
    }

    private void DetectQueriedContacts()
    {
        var tree = world.DynamicTree;
        var sink = new ProxySink { Hits = candidates };
        for (int qi = 0; qi < queries.Count; qi++)
        {
            var q = queries[qi];
            var qb = q.Body;
            if (qb?.Jb == null) continue;
            for (int si = 0; si < q.Shapes.Count; si++)
            {
                var sh = q.Shapes[si];
                var box = sh.WorldBoundingBox;
                candidates.Clear();
                tree.Query(ref sink, in box);
                for (int ci = 0; ci < candidates.Count; ci++)
                {
                    if (candidates[ci] is not ColliderShape other) continue;
                    var o = other.Owner;
                    var ob = o.Body;
                    if (o == q || ob == qb || ob?.Jb == null) continue;
                    if (!layerMatrix[q.Layer * 32 + o.Layer]) continue;
                    bool trigger = q.IsTrigger || o.IsTrigger;
                    // Solid pairs with a dynamic body are the simulation's.
                    if (!trigger && (qb.IsDynamic || ob.IsDynamic)) continue;
                    if (qb.IsStaticHolder && ob.IsStaticHolder) continue;
                    if (pairs.TryGetValue(PairKey(q.Id, o.Id), out var seen) && seen.Seen == contactStamp) continue;
                    if (trigger) TestTrigger(q, sh, o, other);
                    else TestSolid(q, sh, o, other);
                }
            }
        }
        candidates.Clear();
    }

    private void TestTrigger(ColliderState a, ColliderShape sa, ColliderState b, ColliderShape sb)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        var ja = sa.RigidBody!;
        var jb = sb.RigidBody!;
        ref var test = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerTests, PairKey(a.Id, b.Id), out bool known);
        if (!known || !StillHolds(test, sa, sb))
            Remember(ref test, sa, sb, NarrowPhase.Overlap(sa, sb, ja.Orientation, jb.Orientation, ja.Position, jb.Position));
        test.Stamp = contactStamp;
        if (test.Overlap) Touch(a, b, PairKind.Trigger, out _);
    }

    /// <summary>Tests a solid pair and reports its begin when it is new; true when the two overlap.</summary>
    private bool TestSolid(ColliderState a, ColliderShape sa, ColliderState b, ColliderShape sb)
    {
        // Tested from the older collider's side, whichever side the query came from.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (sa, sb) = (sb, sa);
        }
        var ja = sa.RigidBody!;
        var jb = sb.RigidBody!;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        if (!NarrowPhase.MprEpa(sa, sb, oa, ob, pa, pb, out var pointA, out var pointB, out var normal, out float penetration, 0.02f)) return false;
        if (Touch(a, b, PairKind.Collision, out bool isNew) == null || !isNew) return true;
        // The normal points from a's shape into b's.
        var point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
        var n = normal.ToNumerics();
        var cpA = new[] { new ContactPoint(point, -n, -penetration, a.Collider, b.Collider) };
        var cpB = new[] { new ContactPoint(point, n, -penetration, b.Collider, a.Collider) };
        AddBegin(a, b, cpA, cpB);
        return true;
    }

    private void DeliverEvents()
    {
        // The simulation's contact list and the tree's query order follow its internal layout, which
        // differs between processes; creation order does not, so one seed gives one log.
        int count = events.Count;
        if (deliveryOrder.Length < count) deliveryOrder = new DeliverySlot[Math.Max(count, deliveryOrder.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            var ev = events[i];
            deliveryOrder[i] = new DeliverySlot(((long)ev.FirstId << 32) | (uint)ev.SecondId, ev.Seq);
        }
        if (count > 1) Array.Sort(deliveryOrder, 0, count);
        // Hooks may change the world (add, remove or switch colliders): that takes effect at the next step.
        for (int i = 0; i < count; i++)
        {
            var e = events[deliveryOrder[i].Seq];
            switch (e.Kind)
            {
                case EventKind.CollisionBegin:
                    Notify(e.A, e.RouteA, e.Kind, e.B, new Collision(e.B, e.PointsA!, e.VelocityB - e.VelocityA));
                    Notify(e.B, e.RouteB, e.Kind, e.A, new Collision(e.A, e.PointsB!, e.VelocityA - e.VelocityB));
                    break;
                default:
                    Notify(e.A, e.RouteA, e.Kind, e.B, null);
                    Notify(e.B, e.RouteB, e.Kind, e.A, null);
                    break;
            }
        }
        events.Clear();
    }

    private void Notify(Collider self, SceneObject? route, EventKind kind, Collider other, Collision? collision)
    {
        NotifyObject(self.SceneObject, kind, other, collision);
        if (route != null) NotifyObject(route, kind, other, collision);
    }

    private void NotifyObject(SceneObject o, EventKind kind, Collider other, Collision? collision)
    {
        if (!o.Exists) return;
        var comps = o.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is not IContactHandler h || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: h.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: h.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: h.OnTriggerExit(other); break;
                    case EventKind.CollisionBegin: h.OnCollisionBegin(collision!); break;
                }
            }
            catch (Exception ex)
            {
                Scene.ReportHookError(b, ex);
            }
        }
    }
}
