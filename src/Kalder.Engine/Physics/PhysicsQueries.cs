/*
 * Answers ray, sphere and overlap questions about the colliders as the transforms stand at the
 * moment of the call. A query first checks its input, then BeginQuery brings shapes and tree up to
 * date and stores the layer and trigger filter in fields. The tree supplies candidate proxies,
 * Accepts filters them, and an exact shape test decides. Filter fields and list buffers are shared
 * by the queries, so one has to finish before the next starts; array results are copied out before
 * the buffers are cleared.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kalder.Engine.Services;

namespace Kalder.Engine.Dynamics;

// Ray casts, sphere casts and overlap tests against the colliders of the world.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Takes the place of an infinite distance, so that end points and boxes computed from the
    /// range stay finite.
    /// </summary>
    private const float LONGEST_QUERY = 1e5f;

    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Created on first use and kept, so that a cast does not allocate a delegate; AcceptsProxy
    /// reads the filter fields instead of capturing them.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;
    private readonly List<RaycastHit> hitBuffer = new();
    private readonly List<Collider> colliderBuffer = new();

    private static readonly Comparison<RaycastHit> ByDistance = (x, y) =>
    {
        int c = x.distance.CompareTo(y.distance);
        // Equal distances fall back to the instance id, because List.Sort does not keep equal
        // items in order.
        return c != 0 ? c : x.collider.instanceId.CompareTo(y.collider.instanceId);
    };

    /// <summary>
    /// Must run before the tree is read, as it may rebuild shapes and update the tree.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        EnsureQueryReady();
        queryMask = layerMask;
        queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
    }

    /// <summary>
    /// The mask has one bit per layer: a collider on layer 3 needs bit 3, value 8.
    /// </summary>
    private bool Accepts(Collider? c)
        => c is not null && (queryMask & (1 << (c.gameObject.layer & 31))) != 0 && (queryTriggers || !c.builtAsTrigger);

    private bool AcceptsProxy(IDynamicTreeProxy proxy) => Accepts(ColliderOf(proxy));

    /// <summary>
    /// Normalizes direction in place, so that a ray's lambda is a distance in world units.
    /// Zero-length input fails quietly, non-finite input with a warning; the negated comparison
    /// also catches NaN.
    /// </summary>
    private static bool ValidDirection(ref Vector3 direction, string query)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            if (!float.IsFinite(len)) Debug.LogWarning($"{query}: direction {direction} is not finite");
            return false;
        }
        direction /= len;
        return true;
    }

    private static bool ValidOrigin(Vector3 origin, string query)
    {
        if (Rigidbody.IsFinite(origin)) return true;
        Debug.LogWarning($"{query}: origin {origin} is not finite");
        return false;
    }

    /// <summary>
    /// NaN and negative distances become 0, and infinity becomes LONGEST_QUERY.
    /// </summary>
    private static float Range(float maxDistance) => float.IsNaN(maxDistance) ? 0f : Math.Clamp(maxDistance, 0f, LONGEST_QUERY);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidOrigin(origin, "Raycast") || !ValidDirection(ref direction, "Raycast")) return false;
        float range = Range(maxDistance);
        BeginQuery(layerMask, q);
        rayPre ??= AcceptsProxy;
        // A ray that starts inside a shape does not hit it.
        rayPost ??= static r => r.Normal.LengthSquared() > 0f;
        if (!world.DynamicTree.RayCast(origin, direction, range, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (lambda > range) return false;
        hit = new RaycastHit { point = origin + direction * lambda, normal = normal, distance = lambda, collider = ColliderOf(proxy!)! };
        return true;
    }

    /// <summary>
    /// The tree query is given no length limit, so the range is tested per shape. A zero normal
    /// marks a ray that starts inside the shape, which is left out as in Raycast.
    /// </summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidOrigin(origin, "RaycastAll") || !ValidDirection(ref direction, "RaycastAll")) return Array.Empty<RaycastHit>();
        float range = Range(maxDistance);
        BeginQuery(layerMask, q);
        candidates.Clear();
        JVector o = origin, d = direction;
        world.DynamicTree.Query(candidates, in o, in d);
        hitBuffer.Clear();
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c) || proxy is not Shape s) continue;
            if (!s.RayCast(in o, in d, out JVector normal, out float lambda)) continue;
            if (lambda > range || normal.LengthSquared() == 0f) continue;
            hitBuffer.Add(new RaycastHit { point = origin + direction * lambda, normal = normal, distance = lambda, collider = c! });
        }
        candidates.Clear();
        hitBuffer.Sort(ByDistance);
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidOrigin(origin, "SphereCast") || !ValidDirection(ref direction, "SphereCast")) return false;
        // A zero, negative or NaN radius is treated as a plain ray.
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask, q);
        float range = Range(maxDistance);
        BeginQuery(layerMask, q);
        sweepPre ??= AcceptsProxy;
        // Shapes the sphere already overlaps at the start are skipped.
        sweepPost ??= static r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        JVector o = origin, d = direction;
        if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, range, sweepPre, sweepPost,
                out var proxy, out _, out JVector pointB, out JVector normal, out float lambda))
            return false;
        if (lambda > range) return false;
        // The sweep's normal is negated so that the reported one faces back towards the sphere.
        hit = new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda, collider = ColliderOf(proxy!)! };
        return true;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidOrigin(origin, "SphereCastAll") || !ValidDirection(ref direction, "SphereCastAll")) return Array.Empty<RaycastHit>();
        if (!(radius > 0f)) return RaycastAll(origin, direction, maxDistance, layerMask, q);
        float range = Range(maxDistance);
        BeginQuery(layerMask, q);
        var end = origin + direction * range;
        var r = new Vector3(radius);
        // Encloses the whole path: radius 1 moving 10 along +X from the origin gives (-1, -1, -1)
        // to (11, 1, 1).
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        hitBuffer.Clear();
        var sphere = new SupportPrimitives.Sphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector o = origin;
        // The sweep vector covers the full range, so lambda is a fraction here: 0.25 of a range of
        // 10 is a distance of 2.5.
        JVector sweep = direction * range;
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c) || proxy is not Shape s) continue;
            if (!s.Sweep(in sphere, in identity, in o, in sweep, out _, out JVector pointB, out JVector normal, out float lambda)) continue;
            if (lambda > 1f) continue;
            // Unlike in SphereCast, shapes overlapped at the start are kept. The sweep yields no
            // normal for them, so they get distance 0, a zero point and a normal against the
            // direction.
            bool overlapping = lambda <= 0f && normal.LengthSquared() == 0f;
            hitBuffer.Add(overlapping
                ? new RaycastHit { point = Vector3.Zero, normal = -direction, distance = 0f, collider = c! }
                : new RaycastHit { point = pointB, normal = -(Vector3)normal, distance = lambda * range, collider = c! });
        }
        candidates.Clear();
        hitBuffer.Sort(ByDistance);
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        colliderBuffer.Clear();
        CollectOverlaps(center, radius, layerMask, q, colliderBuffer, firstOnly: false);
        // Sorted by instance id, so the order does not depend on the layout of the tree.
        colliderBuffer.Sort(ById);
        var result = colliderBuffer.ToArray();
        colliderBuffer.Clear();
        return result;
    }

    internal bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        colliderBuffer.Clear();
        // Stops at the first overlap, as only existence matters.
        CollectOverlaps(center, radius, layerMask, q, colliderBuffer, firstOnly: true);
        bool any = colliderBuffer.Count > 0;
        colliderBuffer.Clear();
        return any;
    }

    private void CollectOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> into, bool firstOnly)
    {
        // A negative or NaN radius gives no results; zero is allowed.
        if (!ValidOrigin(center, "OverlapSphere") || !(radius >= 0f)) return;
        BeginQuery(layerMask, q);
        var r = new Vector3(radius);
        var box = new JBoundingBox(center - r, center + r);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        // Radius zero is widened to 1e-6, which in effect makes it a point test.
        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, 1e-6f));
        JQuaternion identity = JQuaternion.Identity;
        JVector c0 = center;
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            if (!Accepts(c) || proxy is not RigidBodyShape s || c!.body == null) continue;
            // Static colliders have a body of their own, so the pose can be read from the body in
            // both cases.
            ref var d = ref c.body.Data;
            JQuaternion ori = d.Orientation;
            JVector pos = d.Position;
            if (!NarrowPhase.Overlap(in sphere, in s, in identity, in ori, in c0, in pos)) continue;
            into.Add(c);
            if (firstOnly) break;
        }
        candidates.Clear();
    }
}
