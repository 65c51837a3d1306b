/*
 * Checks the scene queries: rays, sphere casts, overlap tests and closest points, against shapes
 * whose answers can be worked out by hand. A test creates a HeadlessHost, builds colliders and
 * asks Physics directly, mostly without a step, so queries have to see new and moved colliders at
 * once. Filters by distance, layer mask and trigger setting are tried on the same scenes.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class QueryTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_ray_reports_point_surface_normal_distance_and_collider()
    {
        _ = new HeadlessHost(0.02f);
        var wall = Build.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var rb = Build.Body(wall, kinematic: true);

        // The direction has length 3, yet the distance must come out in world units: the near face
        // is at 5 - 0.5 = 4.5, where an unnormalised ray would report 1.5.
        Assert.True(Physics.Raycast(new Vector3(1, 0.5f, 0), Vector3.UnitZ * 3f, out var hit));
        Near(new Vector3(1, 0.5f, 4.5f), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Same(wall, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(wall.transform, hit.transform);

        Assert.False(Physics.Raycast(new Vector3(1, 0.5f, 0), -Vector3.UnitZ, out _));
        // The length limit is tried on both sides of 4.5: 4.4 falls short and 4.6 reaches the
        // wall.
        Assert.False(Physics.Raycast(new Vector3(1, 0.5f, 0), Vector3.UnitZ, out _, 4.4f));
        Assert.True(Physics.Raycast(new Vector3(1, 0.5f, 0), Vector3.UnitZ, 4.6f));
        // The wall spans x from -2 to 2, so a ray at x = 3 passes beside it.
        Assert.False(Physics.Raycast(new Vector3(3, 0.5f, 0), Vector3.UnitZ, out _));
        // A zero direction has to give a plain miss instead of NaN or an exception.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Rays_respect_layer_masks_triggers_and_start_points_inside_a_shape()
    {
        _ = new HeadlessHost(0.02f);
        // The front faces lie at z = 1.5 for near, 5.5 for far, 0.9 for volume and 0.45 for
        // ignored. They are built in another order than that, so a correct answer cannot come from
        // creation order.
        var near = Build.Box("near", new Vector3(0, 0, 2), Vector3.One, layer: 8);
        var far = Build.Box("far", new Vector3(0, 0, 6), Vector3.One, layer: 9);
        var volume = Build.Box("volume", new Vector3(0, 0, 1), new Vector3(1, 1, 0.2f));
        volume.isTrigger = true;
        var ignored = Build.Box("ignored", new Vector3(0, 0, 0.5f), new Vector3(1, 1, 0.1f), layer: 2);

        // The layer 2 box is closer, but the default mask leaves that layer out, while the trigger
        // volume does count by default.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(volume, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(near, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Same(far, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 2));
        Assert.Same(ignored, hit.collider);
        // From inside "near" the ray does not hit it, only what lies beyond.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out hit));
        Assert.Same(far, hit.collider);

        // Starting at z = -1 adds 1 to the face positions, giving 1.45, 1.9, 2.5 and 6.5, sorted
        // from near to far.
        var all = Physics.RaycastAll(new Vector3(0, 0, -1), Vector3.UnitZ, 100f, Physics.AllLayers);
        Assert.Equal(new Collider[] { ignored, volume, near, far }, all.Select(h => h.collider));
        Assert.Equal(new[] { 1.45f, 1.9f, 2.5f, 6.5f }, all.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Rotated_and_scaled_colliders_are_hit_where_they_are()
    {
        _ = new HeadlessHost(0.02f);
        var box = Build.Box("turned", new Vector3(0, 0, 10), Vector3.One);
        box.transform.rotation = MathX.Yaw(45f);
        var big = Build.Sphere("scaled", new Vector3(10, 0, 0), 0.5f);
        big.transform.localScale = new Vector3(4, 4, 4);
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        capsule.transform.position = new Vector3(0, 0, -10);
        // Direction 0 lays the capsule along X. The height of 6 includes the round ends, so its
        // tips are at x = -3 and 3, which is why 2.9 hits below and 3.1 misses.
        capsule.direction = 0;
        capsule.height = 6f;
        capsule.radius = 0.5f;

        Assert.True(Physics.Raycast(new Vector3(0.2f, 0, 0), Vector3.UnitZ, out var hit));
        // Turned by 45 degrees, the unit box points an edge at the ray, sqrt(0.5) before its
        // centre. Going 0.2 sideways along the slanted face puts the hit 0.2 deeper: 10 - 0.707 +
        // 0.2 = 9.493.
        Assert.Equal(10f - MathF.Sqrt(0.5f) + 0.2f, hit.distance, 3);
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), hit.normal);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        // Scale 4 makes the radius 0.5 * 4 = 2, so the surface is at 10 - 2 = 8.
        Assert.Equal(8f, hit.distance, 3);
        Assert.True(Physics.Raycast(new Vector3(2.9f, 0, 0), -Vector3.UnitZ, out hit, 100f));
        Assert.Same(capsule, hit.collider);
        Assert.False(Physics.Raycast(new Vector3(3.1f, 0, 0), -Vector3.UnitZ, out _, 100f));
        // A miss turns into -1, so it fails the comparison instead of passing with a stale
        // distance.
        Assert.Equal(9.5f, Physics.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, out hit) ? hit.distance : -1f, 3);
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_found_at_the_new_place()
    {
        var host = new HeadlessHost(0.02f);
        var post = Build.Box("post", new Vector3(0, 0, 5), Vector3.One);
        // No step runs between the move and the ray, so the query itself has to pick up the
        // changed transform. The face is now at 3 - 0.5 = 2.5.
        post.transform.position = new Vector3(0, 0, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(2.5f, hit.distance, 3);
        // A depth of 3 brings the face to 3 - 1.5 = 1.5; the step further down must not change
        // that answer.
        post.transform.localScale = new Vector3(1, 1, 3);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(1.5f, hit.distance, 3);
        host.Step();
        Assert.Equal(1.5f, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit) ? hit.distance : -1f, 3);
    }

    [Fact]
    public void A_sphere_cast_stops_a_radius_short_and_skips_what_it_starts_in()
    {
        _ = new HeadlessHost(0.02f);
        var wall = Build.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 2, 1));
        var start = Build.Box("start", Vector3.Zero, Vector3.One);

        // The sphere starts inside the \"start\" box, which must be skipped. Its centre stops at
        // 4.5 - 0.2 = 4.3, while the reported point lies on the wall at 4.5.
        Assert.True(Physics.SphereCast(new Vector3(0, 0, 0), 0.2f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(wall, hit.collider);
        Assert.Equal(4.3f, hit.distance, 3);
        Near(-Vector3.UnitZ, hit.normal);
        Near(new Vector3(0, 0, 4.5f), hit.point, 2e-3f);

        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 4.2f));
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, -Vector3.UnitZ, out _, 10f));
        // Both boxes are on layer 0, so a mask holding just layer 5 finds nothing.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 10f, 1 << 5));
        // Offset sideways: grazes the corner of nothing, still hits the wide wall.
        Assert.True(Physics.SphereCast(new Vector3(4.9f, 0, 0), 0.2f, Vector3.UnitZ, out hit, 10f));
        Assert.Equal(4.3f, hit.distance, 3);

        // Unlike the single cast, this one lists the collider it starts in, with distance 0, a
        // zero point and a normal facing against the cast.
        var all = Physics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitZ, 10f);
        Assert.Equal(new Collider[] { start, wall }, all.Select(h => h.collider));
        Assert.Equal(0f, all[0].distance);
        Assert.Equal(Vector3.Zero, all[0].point);
        Near(-Vector3.UnitZ, all[0].normal);
        Assert.Equal(4.3f, all[1].distance, 3);
    }

    [Fact]
    public void Overlap_sphere_finds_the_colliders_it_touches_by_their_true_shape()
    {
        _ = new HeadlessHost(0.02f);
        var capsule = new GameObject("capsule") { layer = 8 }.AddComponent<CapsuleCollider>();
        // Lying along X with height 4, the capsule has its tips at x = -2 and 2 and its end
        // centres at -1.5 and 1.5.
        capsule.direction = 0;
        capsule.height = 4f;
        capsule.radius = 0.5f;
        var ball = Build.Sphere("ball", new Vector3(0, 0, 3), 1f);
        Build.Body(ball);
        var volume = Build.Box("volume", new Vector3(0, 0, -3), Vector3.One);
        volume.isTrigger = true;

        // The sphere reaches back to x = 1.95, just past the tip at 2.
        Assert.Equal(new Collider[] { capsule }, Physics.OverlapSphere(new Vector3(2.05f, 0, 0), 0.1f));
        // Inside the capsule's bounds, but off its rounded end.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.9f, 0.45f, 0.45f), 0.05f));
        // The capsule's surface is 1.0 away and the ball's 0.5, both within 1.1. The capsule is
        // expected first although the ball is nearer, so the result is not sorted by distance.
        Assert.Equal(new Collider[] { capsule, ball }, Physics.OverlapSphere(new Vector3(0, 0, 1.5f), 1.1f));
        Assert.Equal(new Collider[] { ball }, Physics.OverlapSphere(new Vector3(0, 0, 1.5f), 1.1f, ~(1 << 8)));
        Assert.Equal(new Collider[] { volume }, Physics.OverlapSphere(new Vector3(0, 0, -3), 0.1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, -3), 0.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 3), 0.01f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 5, 0), 1f));
    }

    /// <summary>
    /// Expected points are for a scale of 2: half size 1 for the box, radius 1 for the sphere,
    /// radius 1 and half height 2 for the capsule. The second box case starts inside and must
    /// return the query point itself.
    /// </summary>
    public static IEnumerable<object[]> ClosestPointCases() => new[]
    {
        new object[] { "box", new Vector3(5, 0.2f, 0), new Vector3(1, 0.2f, 0) },
        new object[] { "box", new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        new object[] { "sphere", new Vector3(0, 10, 0), new Vector3(0, 1, 0) },
        new object[] { "capsule", new Vector3(0, 10, 0), new Vector3(0, 2, 0) },
        new object[] { "capsule", new Vector3(3, 0.5f, 0), new Vector3(1, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_lies_on_the_scaled_shape(string kind, Vector3 query, Vector3 expected)
    {
        _ = new HeadlessHost(0.02f);
        var go = new GameObject(kind);
        go.transform.localScale = new Vector3(2, 2, 2);
        Collider c = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (c is CapsuleCollider cap) { cap.radius = 0.5f; cap.height = 2f; }
        Near(expected, c.ClosestPoint(query));
        // Several expected points lie exactly on the bounds, such as x = 1 for the box, so
        // Contains has to include the border.
        Assert.True(c.bounds.Contains(expected));
    }
}
