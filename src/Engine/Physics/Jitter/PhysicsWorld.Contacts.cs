using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

internal sealed partial class PhysicsWorld
{
    float currentStep = 0.02f;
    readonly Dictionary<long, ContactPair> contactPairs = new();
    readonly Dictionary<long, ContactPair> triggerPairs = new();
    readonly Stack<ContactPair> pairPool = new();
    readonly List<ContactPair> ended = new();
    readonly List<IDynamicTreeProxy> candidates = new(64);

    /// <summary>Contact and trigger changes of the last step, in a repeatable order, for the hooks.</summary>
    public readonly List<PhysicsEvent> Events = new(64);

    /// <summary>The contact points of the last step (world point, normal), for the debug view.</summary>
    public readonly List<(Vector3 point, Vector3 normal)> DebugContacts = new(64);

    // ---- pair filters (called by the library during the step, on this thread) -----------

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a is null || b is null) return false;
        // Triggers never push: they are found by the overlap pass after the step.
        if (a.Trigger || b.Trigger) return false;
        if (a.Body == b.Body) return false;
        if (!system.LayersCollide(a.Layer, b.Layer)) return false;
        if (ignoredBodyPairs.Count > 0 && ignoredBodyPairs.Contains(BodyPairKey(a.Body, b.Body))) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        // A body pushes out of an overlap at most at its own depenetration speed: the contact
        // solver's bias grows with depth, so a deep overlap is reported as a shallower one.
        float limit = MathF.Min(DepenetrationOf(shapeA), DepenetrationOf(shapeB));
        if (limit < 1e9f && penetration > 0f)
        {
            float depth = limit * currentStep / ContactData.Contact.BiasFactor + ContactData.Contact.AllowedPenetration;
            if (penetration > depth)
            {
                float shift = penetration - depth;
                // Move the two points towards each other along the normal by the excess.
                var delta = normal * (shift * 0.5f);
                pointA -= delta;
                pointB += delta;
                penetration = depth;
            }
        }
        return true;
    }

    static float DepenetrationOf(RigidBodyShape shape) =>
        OwnerOf(shape)?.Rigidbody is { } rb ? rb.MaxDepenetrationVelocity : float.MaxValue;

    static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- contacts -----------------------------------------------------------------------

    /// <summary>Reads the library's contacts after the step into collider pairs and enter/stay/exit events.</summary>
    public void GatherContacts(bool debug)
    {
        Events.Clear();
        DebugContacts.Clear();
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.Collider == b.Collider || !a.Active || !b.Active) continue;
            // Order the pair by collider id so both runs of a replay see the same order.
            if (a.Collider.id > b.Collider.id) (a, b) = (b, a);
            long key = PairKey(a.Collider.id, b.Collider.id);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = RentPair(a, b);
                contactPairs.Add(key, pair);
            }
            if (pair.SeenStep != stepIndex) pair.BeginStep(stepIndex, a, b);
            bool aIsBody1 = cd.Body1.Equals(a.Body.Body.Handle);
            AddContact(pair, ref cd, ref cd.Contact0, ContactData.MaskContact0, aIsBody1, debug);
            AddContact(pair, ref cd, ref cd.Contact1, ContactData.MaskContact1, aIsBody1, debug);
            AddContact(pair, ref cd, ref cd.Contact2, ContactData.MaskContact2, aIsBody1, debug);
            AddContact(pair, ref cd, ref cd.Contact3, ContactData.MaskContact3, aIsBody1, debug);
        }

        ended.Clear();
        foreach (var pair in contactPairs.Values)
        {
            if (pair.SeenStep == stepIndex)
            {
                if (pair.ForA.contacts.Count == 0) continue;
                var va = pair.A.Body?.VelocityBefore ?? Vector3.Zero;
                var vb = pair.B.Body?.VelocityBefore ?? Vector3.Zero;
                pair.ForA.RelativeVelocity = vb - va;
                pair.ForB.RelativeVelocity = va - vb;
                Events.Add(new PhysicsEvent(pair.Touching ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter, pair));
                pair.Touching = true;
            }
            else ended.Add(pair);
        }
        for (int i = 0; i < ended.Count; i++)
        {
            var pair = ended[i];
            contactPairs.Remove(PairKey(pair.A.Collider.id, pair.B.Collider.id));
            if (pair.Touching)
            {
                pair.ForA.contacts.Clear();
                pair.ForB.contacts.Clear();
                pair.ForA.Impulse = pair.ForB.Impulse = Vector3.Zero;
                Events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, pair));
            }
            else ReturnPair(pair);
        }
    }

    void AddContact(ContactPair pair, ref ContactData cd, ref ContactData.Contact c, uint mask, bool aIsBody1, bool debug)
    {
        if ((cd.UsageMask & mask) == 0) return;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var p1 = (b1.Position + c.RelativePosition1).N();
        var p2 = (b2.Position + c.RelativePosition2).N();
        var point = (p1 + p2) * 0.5f;
        // The library's normal is the direction body 2 is pushed out.
        var n = c.Normal.N();
        float separation = -Vector3.Dot(p1 - p2, n);
        float impulse = c.Impulse;
        var nA = aIsBody1 ? -n : n;
        pair.ForA.contacts.Add(new ContactPoint(point, nA, separation, impulse, pair.A.Collider, pair.B.Collider));
        pair.ForB.contacts.Add(new ContactPoint(point, -nA, separation, impulse, pair.B.Collider, pair.A.Collider));
        pair.ForA.Impulse += nA * impulse;
        pair.ForB.Impulse -= nA * impulse;
        if (debug) DebugContacts.Add((point, nA));
    }

    ContactPair RentPair(ColliderLink a, ColliderLink b)
    {
        var pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        pair.Set(a, b);
        return pair;
    }

    /// <summary>Gives a finished pair back to the pool (after its exit event was raised).</summary>
    public void ReturnPair(ContactPair pair)
    {
        pair.Clear();
        pairPool.Push(pair);
    }

    // ---- triggers -----------------------------------------------------------------------

    /// <summary>
    /// Finds every overlap of a trigger with another collider where at least one side has a body,
    /// and turns the changes into enter/stay/exit events. Triggers never reach the solver.
    /// </summary>
    public void GatherTriggers()
    {
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (!trigger.Active) continue;
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                var box = shape.WorldBoundingBox;
                if (trigger.Rigidbody is null)
                {
                    // A bodiless trigger only reports bodies, and bodies are few: test their pieces
                    // directly instead of walking the tree past the road under the trigger.
                    for (int b = 0; b < dynamicBodies.Count; b++)
                    {
                        var body = dynamicBodies[b];
                        for (int c = 0; c < body.Colliders.Count; c++)
                        {
                            var other = body.Colliders[c];
                            for (int k = 0; k < other.Shapes.Count; k++) TestTriggerPair(trigger, shape, ref box, other, other.Shapes[k]);
                        }
                    }
                    continue;
                }
                candidates.Clear();
                var sink = new ListSink(candidates);
                world.DynamicTree.Query(ref sink, in box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape otherShape) continue;
                    var other = OwnerOf(otherShape);
                    if (other is not null) TestTriggerPair(trigger, shape, ref box, other, otherShape);
                }
            }
        }

        ended.Clear();
        foreach (var pair in triggerPairs.Values)
        {
            if (pair.SeenStep == stepIndex)
            {
                Events.Add(new PhysicsEvent(pair.Touching ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter, pair));
                pair.Touching = true;
            }
            else ended.Add(pair);
        }
        for (int i = 0; i < ended.Count; i++)
        {
            var pair = ended[i];
            triggerPairs.Remove(PairKey(pair.A.Collider.id, pair.B.Collider.id));
            Events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair));
        }
    }

    void TestTriggerPair(ColliderLink trigger, RigidBodyShape shape, ref JBoundingBox box, ColliderLink other, RigidBodyShape otherShape)
    {
        if (other == trigger || !other.Active) return;
        if (trigger.Rigidbody is null && other.Rigidbody is null) return;
        if (trigger.Body == other.Body) return;
        if (!system.LayersCollide(trigger.Layer, other.Layer)) return;
        var otherBox = otherShape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in otherBox, in box)) return;
        long key = PairKey(trigger.Collider.id, other.Collider.id);
        if (triggerPairs.TryGetValue(key, out var pair) && pair.SeenStep == stepIndex) return;
        var tb = trigger.Body.Body;
        var ob = other.Body.Body;
        var posA = tb.Position; var posB = ob.Position;
        var rotA = tb.Orientation; var rotB = ob.Orientation;
        if (!NarrowPhase.Overlap(in shape, in otherShape, in rotA, in rotB, in posA, in posB)) return;
        var (x, y) = trigger.Collider.id < other.Collider.id ? (trigger, other) : (other, trigger);
        if (pair is null)
        {
            pair = RentPair(x, y);
            triggerPairs.Add(key, pair);
        }
        pair.A = x;
        pair.B = y;
        pair.SeenStep = stepIndex;
    }

    /// <summary>Hands finished pairs back after the hooks ran.</summary>
    public void RecycleEnded()
    {
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e.Kind is PhysicsEventKind.CollisionExit or PhysicsEventKind.TriggerExit) ReturnPair(e.Pair);
        }
        Events.Clear();
    }

    struct ListSink : ISink<IDynamicTreeProxy>
    {
        readonly List<IDynamicTreeProxy> list;
        public ListSink(List<IDynamicTreeProxy> list) => this.list = list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}

internal enum PhysicsEventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

internal readonly record struct PhysicsEvent(PhysicsEventKind Kind, ContactPair Pair);

/// <summary>Two colliders in contact (or overlapping, for triggers), with the reports for each side.</summary>
internal sealed class ContactPair
{
    public ColliderLink A = null!, B = null!;
    public int SeenStep = -1;
    public bool Touching;
    public readonly Collision ForA = new(), ForB = new();

    public void Set(ColliderLink a, ColliderLink b)
    {
        A = a;
        B = b;
        SeenStep = -1;
        Touching = false;
        ForA.ThisCollider = a.Collider;
        ForA.Collider = b.Collider;
        ForB.ThisCollider = b.Collider;
        ForB.Collider = a.Collider;
        ForA.Rigidbody = b.Rigidbody;
        ForB.Rigidbody = a.Rigidbody;
    }

    public void BeginStep(int step, ColliderLink a, ColliderLink b)
    {
        // A collider rebuilt after being switched off has a new link: follow it.
        A = a;
        B = b;
        SeenStep = step;
        ForA.contacts.Clear();
        ForB.contacts.Clear();
        ForA.Impulse = ForB.Impulse = Vector3.Zero;
        ForA.Rigidbody = B.Rigidbody;
        ForB.Rigidbody = A.Rigidbody;
    }

    public void Clear()
    {
        A = B = null!;
        ForA.contacts.Clear();
        ForB.contacts.Clear();
    }
}
