/*
 * Checks the collision reports that components receive: who is named in them, which way normals
 * and velocities point, how large the impulse is, and when enter, stay and exit arrive. Recorder
 * components log the reports while a headless host steps at 0.02 s, and the tests read the logs
 * afterwards. Each side of a contact gets its own view, with normal and relative velocity
 * reversed. The last test uses its own component instead of a Recorder, because it measures
 * allocations during the callbacks.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class ContactTests
{
    [Fact]
    public void A_falling_box_reports_one_enter_with_the_normal_up_into_the_box()
    {
        var host = new HeadlessHost(0.02f);
        var floor = Build.Floor();
        var floorLog = floor.gameObject.AddComponent<Recorder>();
        var box = Build.Box("box", new Vector3(0, 2, 0), Vector3.One);
        var rb = Build.Body(box, mass: 2f);
        var log = box.gameObject.AddComponent<Recorder>();

        // 150 steps are 3 seconds, enough to fall 1.5 units and come to rest, so a small bounce or
        // jitter that split the contact would show up as a second enter or an exit.
        host.Step(150);

        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Assert.True(log.Count("stay") > 0);
        var enter = log.contacts.First(e => e.kind == "enter").c;
        Assert.Same(floor, enter.collider);
        Assert.Same(box, enter.thisCollider);
        // The report names the other side's body, and the floor has none; the floor's own report
        // names the box's body.
        Assert.Null(enter.rigidbody);
        Assert.Same(floor.transform, enter.transform);
        Assert.True(enter.contactCount > 0);
        foreach (var p in enter.contacts)
        {
            Assert.True(Vector3.Distance(p.normal, Vector3.UnitY) < 1e-3f, $"normal {p.normal}");
            Assert.InRange(p.point.Y, -0.2f, 0.1f);
            Assert.Same(box, p.thisCollider);
            Assert.Same(floor, p.otherCollider);
        }
        // The floor hears the same contact with the normal pointing down into it.
        var floorEnter = floorLog.contacts.Single(e => e.kind == "enter").c;
        Assert.Same(rb, floorEnter.rigidbody);
        Assert.All(floorEnter.contacts, p => Assert.True(Vector3.Distance(p.normal, -Vector3.UnitY) < 1e-3f));
        // The relative velocity is the other side's minus one's own: 0 minus a downward fall is
        // positive y. Falling 1.5 units under earth-like gravity gives about 5.4, so 4 leaves
        // room.
        Assert.True(enter.relativeVelocity.Y > 4f, $"relative velocity {enter.relativeVelocity}");
        Assert.Equal(-enter.relativeVelocity, floorEnter.relativeVelocity);
        // Came to rest on the floor.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_impulse_of_a_bounce_is_mass_times_one_plus_restitution_times_speed(float bounciness)
    {
        var host = new HeadlessHost(0.02f);
        Physics.gravity = Vector3.Zero;
        // The near face is at z 2.5 and the ball's radius is 0.5, leaving a gap of 2. At 8 units
        // per second the ball covers 0.16 per step and arrives after about 13 steps, far below the
        // limit of 100.
        var wall = Build.Box("wall", new Vector3(0, 0, 3), new Vector3(10, 10, 1));
        wall.material = new PhysicMaterial { bounciness = bounciness, dynamicFriction = 0f };
        var ball = Build.Sphere("ball", Vector3.Zero, 0.5f);
        ball.material = new PhysicMaterial { bounciness = bounciness, dynamicFriction = 0f };
        var rb = Build.Body(ball, mass: 3f);
        rb.angularDrag = 0f;
        rb.velocity = new Vector3(0, 0, 8);
        var log = ball.gameObject.AddComponent<Recorder>();

        host.StepUntil(() => log.Count("enter") > 0, 100);
        host.Step(3);

        var enter = log.contacts.First(e => e.kind == "enter").c;
        // The ball goes from speed 8 to -8 * bounciness, so with mass 3 the impulse is 24, 36 or
        // 48 for the three cases.
        float expected = 3f * (1f + bounciness) * 8f;
        // The wall pushes the ball towards negative z, hence the minus sign.
        Assert.InRange(-enter.impulse.Z, expected * 0.9f, expected * 1.1f);
        // This is the speed before the bounce, the wall's 0 minus the ball's 8, and so the same
        // for every bounciness.
        Assert.Equal(-8f, enter.relativeVelocity.Z, 3);
        Assert.InRange(rb.velocity.Z, -8f * bounciness - 0.5f, -8f * bounciness + 0.5f);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var root = new GameObject("root");
        root.transform.position = new Vector3(0, 1.5f, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        // The sphere hangs 0.5 below the root and has radius 0.25, so the root comes to rest at y
        // 0.75.
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        var shape = child.AddComponent<SphereCollider>();
        shape.radius = 0.25f;
        var childLog = child.AddComponent<Recorder>();

        host.Step(100);

        // The root has no collider of its own; the child's shape must find the body on its parent.
        Assert.Same(rb, shape.attachedRigidbody);
        Assert.Equal(1, rootLog.Count("enter"));
        Assert.Equal(1, childLog.Count("enter"));
        // The child sphere rests on the floor; the body sits above it.
        Assert.InRange(root.transform.position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void Lifting_a_resting_body_away_reports_the_exit_and_destroying_the_floor_does_too()
    {
        var host = new HeadlessHost(0.02f);
        var floor = Build.Floor();
        var a = Build.Box("a", new Vector3(0, 0.5f, 0), Vector3.One);
        Build.Body(a);
        var logA = a.gameObject.AddComponent<Recorder>();
        var b = Build.Box("b", new Vector3(5, 0.5f, 0), Vector3.One);
        Build.Body(b);
        var logB = b.gameObject.AddComponent<Recorder>();
        host.Step(10);
        Assert.Equal(1, logA.Count("enter"));
        Assert.Equal(1, logB.Count("enter"));

        // Moving the box by its transform skips any separation in the simulation, yet the lost
        // contact must still be reported.
        a.transform.position = new Vector3(0, 10, 0);
        host.Step(2);
        Assert.Equal(1, logA.Count("exit"));
        // An exit has no touching points left, so its contact list is empty and not a copy of the
        // last stay.
        Assert.Empty(logA.contacts.Single(e => e.kind == "exit").c.contacts);

        // Here the other side of the contact vanishes; the surviving box must hear one exit, and
        // the 60 further steps check that it is not repeated while the box falls.
        EngineObject.Destroy(floor.gameObject);
        host.Step(2);
        Assert.Equal(1, logB.Count("exit"));
        host.Step(60);
        Assert.Equal(1, logB.Count("exit"));
        Assert.True(b.transform.position.Y < -1f);
    }

    /// <summary>
    /// Keeps a box sliding so that it does not fall asleep and a stay report arrives in step after
    /// step. Its callback runs inside the measured window, so it must not allocate anything itself.
    /// </summary>
    private sealed class Slider : Behaviour
    {
        public Rigidbody body = null!;
        public int stays;
        /// <summary>
        /// Holds on to the report object only to compare identity later; since the object is
        /// reused, its contents change with later reports.
        /// </summary>
        public Collision? last;
        public float normalY;

        /// <summary>
        /// Only the x and z speeds are set; y is passed through so that gravity keeps pressing the
        /// box onto the floor.
        /// </summary>
        protected internal override void FixedUpdate() => body.velocity = new Vector3(1f, body.velocity.Y, 0f);

        protected internal override void OnCollisionStay(Collision c)
        {
            stays++;
            last = c;
            normalY = 0f;
            // Averages the y of the normals: four points with normal y 1 add 0.25 each and give 1.
            for (int i = 0; i < c.contactCount; i++) normalY += c.GetContact(i).normal.Y / c.contactCount;
        }
    }

    [Fact]
    public void Steady_contact_reports_allocate_nothing_and_reuse_the_report()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var box = Build.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var slider = box.gameObject.AddComponent<Slider>();
        slider.body = Build.Body(box);
        // Thirty steps let the contact settle and the first report come into being before anything
        // is measured.
        host.Step(30);
        var first = slider.last;
        int staysBefore = slider.stays;

        // Jitter now and then grows one of its own pools inside a step (a kilobyte or two, about one
        // run in six of the whole suite). That happens once; an allocation in the report path would
        // show in every window, so one clean window of three proves the reports allocate nothing.
        var allocated = new List<long>();
        for (int window = 0; window < 3 && (allocated.Count == 0 || allocated[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(100);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // At least one window of 100 steps has run, so fewer than 100 stays would mean that the
        // zero was measured without steady reports.
        Assert.True(slider.stays - staysBefore >= 100, $"{slider.stays - staysBefore} stays");
        Assert.True(allocated[^1] == 0, $"bytes allocated per 100 steps: {string.Join(", ", allocated)}");
        Assert.Same(first, slider.last);
        Assert.True(slider.normalY > 0.99f, $"normal y {slider.normalY}");
    }
}
