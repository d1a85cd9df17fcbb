/*
 * Answers ray, sphere-sweep and overlap questions against the world's dynamic tree. Each query
 * checks its input, stores its filter settings through BeginQuery, and has QueryPre judge the
 * proxies. Single casts hand that filter to the tree. The others first gather candidates into a
 * shared list, then filter and test them one by one, writing into the caller's span and returning
 * the count. Because the settings and the list are shared fields, one query must finish before the
 * next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overtake.Engine.Physics.Jitter;

internal sealed partial class PhysicsWorld
{
    // The query in progress, read by the cached filter delegates (queries run on the main thread only).
    int queryMask;
    bool queryTriggers;
    BodyLink? queryIgnore;
    readonly Func<IDynamicTreeProxy, bool> queryPre;
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.SweepCastFilterPre? sweepPre;
    /// <summary>
    /// Cleared and refilled by each gathering query, so its contents mean nothing once that query
    /// returns.
    /// </summary>
    readonly List<IDynamicTreeProxy> queryCandidates = new(64);

    /// <summary>
    /// Accepts a proxy only if it has an active owner, passes the trigger setting, has its layer's
    /// bit in the mask and is not on the ignored body. Layer 3, for example, needs bit value 8.
    /// Callers rely on the null check here when they use OwnerOf(proxy) without testing it again.
    /// </summary>
    bool QueryPre(IDynamicTreeProxy proxy)
    {
        var o = OwnerOf(proxy);
        if (o is null || !o.Active) return false;
        if (o.Trigger && !queryTriggers) return false;
        if ((queryMask & (1 << o.Layer)) == 0) return false;
        return queryIgnore is null || o.Body != queryIgnore;
    }

    /// <summary>
    /// Must run before QueryPre is used, directly or through the tree, or the filter would judge by
    /// the previous query's settings. The two library delegates are made on first use and then
    /// kept, which spares an allocation per query.
    /// </summary>
    void BeginQuery(int mask, bool triggers, BodyLink? ignore)
    {
        queryMask = mask;
        queryTriggers = triggers;
        queryIgnore = ignore;
        rayPre ??= new DynamicTree.RayCastFilterPre(queryPre);
        sweepPre ??= new DynamicTree.SweepCastFilterPre(queryPre);
    }

    /// <summary>
    /// Normalises the direction so that the lambda a cast returns is a distance in world units: (0,
    /// 0, 5) becomes (0, 0, 1). Returns false for a direction that is nearly zero, NaN or infinite,
    /// and for a negative distance. A distance that is not finite, or is above 1e7, becomes 1e7.
    /// </summary>
    static bool Direction(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(len > 1e-9f) || !float.IsFinite(len)) return false;
        direction /= len;
        if (!float.IsFinite(maxDistance) || maxDistance > 1e7f) maxDistance = 1e7f;
        return maxDistance >= 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, BodyLink? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsMath.IsFinite(origin) || !Direction(ref direction, ref maxDistance)) return false;
        BeginQuery(mask, triggers, ignore);
        if (!world.DynamicTree.RayCast(origin.J(), direction.J(), maxDistance, rayPre, null, out var proxy, out var normal, out float lambda))
            return false;
        var owner = OwnerOf(proxy);
        if (owner is null) return false;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.N();
        hit.Distance = lambda;
        hit.Collider = owner.Collider;
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, Span<RaycastHit> results)
    {
        if (results.Length == 0 || !PhysicsMath.IsFinite(origin) || !Direction(ref direction, ref maxDistance)) return 0;
        BeginQuery(mask, triggers, null);
        queryCandidates.Clear();
        var sink = new ListSink(queryCandidates);
        var o = origin.J();
        var d = direction.J();
        // This query takes neither a distance nor a filter, so both are applied to the candidates
        // below.
        world.DynamicTree.Query(ref sink, in o, in d);
        int count = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var proxy = queryCandidates[i];
            if (!QueryPre(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda) || lambda > maxDistance || lambda < 0f) continue;
            var hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.N(), Distance = lambda, Collider = OwnerOf(proxy)!.Collider };
            // A collider made of several shapes can be hit more than once; Insert keeps its
            // nearest hit and the order by distance.
            count = Insert(results, count, hit);
        }
        return count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!PhysicsMath.IsFinite(origin) || !Direction(ref direction, ref maxDistance)) return false;
        // A zero or negative radius becomes a tiny sphere.
        radius = MathF.Max(radius, 1e-4f);
        BeginQuery(mask, triggers, null);
        var o = origin.J();
        var d = direction.J();
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        var owner = OwnerOf(proxy);
        if (owner is null) return false;
        hit = new RaycastHit { Point = pointB.N(), Normal = Facing(normal.N(), direction), Distance = lambda, Collider = owner.Collider };
        return true;
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, Span<RaycastHit> results)
    {
        if (results.Length == 0 || !PhysicsMath.IsFinite(origin) || !Direction(ref direction, ref maxDistance)) return 0;
        radius = MathF.Max(radius, 1e-4f);
        BeginQuery(mask, triggers, null);
        var end = origin + direction * maxDistance;
        // The box encloses the whole sweep: from the origin along X for 10 with radius 1 it runs
        // from (-1, -1, -1) to (11, 1, 1). It only picks candidates; the sweep below decides.
        var box = new JBoundingBox(
            (Vector3.Min(origin, end) - new Vector3(radius)).J(),
            (Vector3.Max(origin, end) + new Vector3(radius)).J());
        queryCandidates.Clear();
        var sink = new ListSink(queryCandidates);
        world.DynamicTree.Query(ref sink, in box);
        var support = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var o = origin.J();
        var d = direction.J();
        int count = 0;
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var proxy = queryCandidates[i];
            if (!QueryPre(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.Sweep(in support, in identity, in o, in d, out _, out var pointB, out var normal, out float lambda)) continue;
            if (lambda < 0f || lambda > maxDistance) continue;
            var hit = new RaycastHit { Point = pointB.N(), Normal = Facing(normal.N(), direction), Distance = lambda, Collider = OwnerOf(proxy)!.Collider };
            count = Insert(results, count, hit);
        }
        return count;
    }

    public int OverlapSphere(Vector3 center, float radius, int mask, bool triggers, Span<Collider> results)
    {
        if (results.Length == 0 || !PhysicsMath.IsFinite(center)) return 0;
        radius = MathF.Max(radius, 1e-4f);
        var support = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        return Overlap(ref support, center, Quaternion.Identity, box, mask, triggers, results);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, bool triggers, Span<Collider> results)
    {
        if (results.Length == 0 || !PhysicsMath.IsFinite(center)) return 0;
        // Negative extents are made positive and flat ones get a small thickness.
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var support = SupportPrimitives.CreateBox(halfExtents.J());
        var m = Convert.Matrix(orientation);
        var local = new JBoundingBox((-halfExtents).J(), halfExtents.J());
        // The turned box is enclosed in an axis-aligned one while still centred on zero, and only
        // then moved to the centre. A unit half-extent cube turned 45 degrees about Y reaches
        // about 1.41 along X and Z.
        var box = JBoundingBox.CreateTransformed(in local, in m);
        box.Min += center.J();
        box.Max += center.J();
        return Overlap(ref support, center, orientation, box, mask, triggers, results);
    }

    int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, JBoundingBox box, int mask, bool triggers, Span<Collider> results)
        where T : ISupportMappable
    {
        BeginQuery(mask, triggers, null);
        queryCandidates.Clear();
        var sink = new ListSink(queryCandidates);
        world.DynamicTree.Query(ref sink, in box);
        var qa = orientation.J();
        var pa = center.J();
        int count = 0;
        // Stops once the span is full, so with too little room the result depends on the order of
        // the candidates, not on distance.
        for (int i = 0; i < queryCandidates.Count && count < results.Length; i++)
        {
            var proxy = queryCandidates[i];
            if (!QueryPre(proxy) || proxy is not RigidBodyShape shape) continue;
            var collider = OwnerOf(proxy)!.Collider;
            // A collider already listed is skipped before the costlier exact test, so one with
            // many triangles appears once.
            if (results[..count].Contains(collider)) continue;
            var body = shape.RigidBody;
            var qb = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb)) continue;
            results[count++] = collider;
        }
        return count;
    }

    /// <summary>
    /// Turns a normal that points along the sweep around, so the reported one faces back towards
    /// where the cast came from.
    /// </summary>
    static Vector3 Facing(Vector3 normal, Vector3 direction) => Vector3.Dot(normal, direction) > 0f ? -normal : normal;

    /// <summary>Keeps the nearest hit per collider, sorted by distance; drops the farthest when full.</summary>
    static int Insert(Span<RaycastHit> results, int count, RaycastHit hit)
    {
        // A collider holds at most one entry, so the search can end at the first match. If that
        // entry is as near or nearer, the new hit is dropped.
        for (int i = 0; i < count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (results[i].Distance <= hit.Distance) return count;
            // Remove the farther duplicate, then insert in order below.
            results[(i + 1)..count].CopyTo(results[i..]);
            count--;
            break;
        }
        // Walks back past farther hits only, so a hit at an equal distance goes after those
        // already there.
        int at = count;
        while (at > 0 && results[at - 1].Distance > hit.Distance) at--;
        if (at >= results.Length) return count;
        // When full, the shift overwrites the last entry: distances 2, 5, 9 in a span of three,
        // given 4, become 2, 4, 5. A hit at 12 would have left above, since its place is past the
        // end.
        int last = Math.Min(count, results.Length - 1);
        for (int i = last; i > at; i--) results[i] = results[i - 1];
        results[at] = hit;
        return Math.Min(count + 1, results.Length);
    }
}
