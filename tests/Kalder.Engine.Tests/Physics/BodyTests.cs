/*
 * Runs rigid bodies in a headless host at 0.02 s per step and checks how they answer to being
 * driven, frozen, pushed, teleported, given bad numbers and cloned. The tests build their scene
 * through the Build helpers, step the host, then compare transforms and velocities with
 * hand-worked values. Changes made between steps, such as forces or a moved transform, are judged
 * after the next step, so the order of setup, step and check matters.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class BodyTests
{
    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_box_and_keeps_its_path()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var crate = Build.Box("crate", new Vector3(2, 0.5f, 0), Vector3.One);
        var crateBody = Build.Body(crate);
        var pusher = new GameObject("pusher").AddComponent<CapsuleCollider>();
        pusher.transform.position = new Vector3(0, 1f, 0);
        var rb = Build.Body(pusher, kinematic: true);
        var log = crate.gameObject.AddComponent<Recorder>();
        host.Step(10);

        for (int i = 1; i <= 50; i++)
        {
            // 0.06 units per 0.02 s step is a speed of 3, and the target is absolute, so after 50
            // steps the pusher stands at x 3. Any push back from the crate would show as a drift
            // from this path.
            rb.MovePosition(new Vector3(0.06f * i, 1f, 0));
            host.Step();
            Assert.Equal(0.06f * i, pusher.transform.position.X, 3);
            Assert.Equal(1f, pusher.transform.position.Y, 3);
        }

        // The crate began at x 2, in the pusher's way, so it can pass 2.8 only by being pushed.
        Assert.True(crate.transform.position.X > 2.8f, $"crate at {crate.transform.position}");
        Assert.Contains(log.contacts, e => e.kind == "enter" && e.c.collider == pusher);
        // The kinematic body stops when it is no longer driven.
        var stopped = pusher.transform.position;
        host.Step(5);
        Assert.Equal(stopped, pusher.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Frozen_axes_stay_exactly_where_they_were_through_gravity_and_bounces()
    {
        var host = new HeadlessHost(0.02f);
        var slippery = new PhysicMaterial { dynamicFriction = 0f, staticFriction = 0f };
        // Neither surface has friction, so touching the wall takes away the speed along x but
        // leaves the slide along z alone.
        Build.Box("wall", new Vector3(3, 0.5f, 0), new Vector3(1, 4, 10)).material = slippery;
        var ball = Build.Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.material = slippery;
        var rb = Build.Body(ball);
        // The constraints must be set before the velocities: the setter drops the frozen part, so
        // the y speed of 3 already reads 0 before any step.
        rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.velocity = new Vector3(6, 3, 1);
        rb.angularVelocity = new Vector3(1, 2, 3);
        Assert.Equal(0f, rb.velocity.Y);

        host.Step(100);

        Assert.Equal(0.5f, ball.transform.position.Y);
        Assert.Equal(Quaternion.Identity, ball.transform.rotation);
        // The wall's near face is at x 2.5 and the ball's radius is 0.5, so its centre stops near
        // 2; unhindered it would cover 12 units in these 2 seconds. Along z, speed 1 for 2 seconds
        // gives about 2.
        Assert.True(ball.transform.position.X < 2.6f, "stopped by the wall");
        Assert.True(ball.transform.position.Z > 1.9f, "kept moving along z");
    }

    [Fact]
    public void Forces_in_every_mode_change_the_velocity_as_their_mode_says()
    {
        var host = new HeadlessHost(0.02f);
        Physics.gravity = Vector3.Zero;
        Rigidbody Make(string n) { var b = Build.Body(Build.Sphere(n, Vector3.Zero, 0.1f), mass: 2f); b.angularDrag = 0f; return b; }
        var force = Make("force");
        var accel = Make("accel");
        var impulse = Make("impulse");
        var change = Make("change");
        // All four spheres sit at the origin. Unless their layer ignores itself, the overlap would
        // push them apart and spoil the velocities.
        Physics.IgnoreLayerCollision(0, 0);

        force.AddForce(new Vector3(10, 0, 0));
        accel.AddForce(new Vector3(10, 0, 0), ForceMode.Acceleration);
        impulse.AddForce(new Vector3(10, 0, 0), ForceMode.Impulse);
        change.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        // Even an impulse waits for the step; the velocity does not change at the call.
        Assert.Equal(Vector3.Zero, impulse.velocity);
        host.Step();

        // With mass 2 and a 0.02 s step: force 10 / 2 * 0.02 = 0.1, acceleration 10 * 0.02 = 0.2,
        // impulse 10 / 2 = 5, and velocity change 10 whatever the mass.
        Assert.Equal(0.1f, force.velocity.X, 4);
        Assert.Equal(0.2f, accel.velocity.X, 4);
        Assert.Equal(5f, impulse.velocity.X, 4);
        Assert.Equal(10f, change.velocity.X, 4);
        // The position moves with the new velocity in the same step: 10 * 0.02 = 0.2.
        Assert.Equal(0.2f, change.transform.position.X, 3);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_a_resting_body_falls_asleep()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var box = Build.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Build.Body(box);
        host.Step(200);
        Assert.True(rb.IsSleeping());

        // Writing the transform of a sleeping body must both move the body and wake it, or the box
        // would hang in the air at y 3.
        box.transform.position = new Vector3(5, 3, 0);
        host.Step();
        Assert.False(rb.IsSleeping());
        Assert.Equal(5f, rb.position.X, 4);
        // Slightly below 3 shows that gravity already acted in the step that took over the new
        // position.
        Assert.True(rb.position.Y < 3f && rb.position.Y > 2.9f);
        host.Step(100);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);

        rb.Sleep();
        host.Step();
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        host.Step();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void Bad_numbers_are_refused_with_a_log_line_instead_of_poisoning_the_world()
    {
        var host = new HeadlessHost(0.02f);
        var rb = Build.Body(Build.Sphere("ball", Vector3.Zero, 0.5f));
        // Each bad value goes in through a different entry point, since one NaN that got through
        // would spread to position and velocity in the steps that follow.
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        rb.MovePosition(new Vector3(0, float.NaN, 0));
        rb.mass = -1f;
        host.Step(5);
        Assert.True(Rigidbody.IsFinite(rb.position));
        Assert.True(Rigidbody.IsFinite(rb.velocity));
        Assert.True(rb.mass > 0f);
    }

    [Fact]
    public void A_cloned_template_keeps_its_physics_settings_and_gets_its_own_body()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var template = GameObject.CreateTemplate("coin");
        var shape = template.AddComponent<BoxCollider>();
        shape.size = new Vector3(0.4f, 0.1f, 0.4f);
        shape.material = new PhysicMaterial { bounciness = 0.3f };
        var body = template.AddComponent<Rigidbody>();
        body.mass = 0.2f;
        body.drag = 1f;
        body.constraints = RigidbodyConstraints.FreezeRotation;

        var a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(3, 2, 0), Quaternion.Identity);
        host.Step(100);

        var ra = a.GetComponent<Rigidbody>()!;
        Assert.Equal(0.2f, ra.mass);
        Assert.Equal(1f, ra.drag);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, ra.constraints);
        Assert.Equal(0.3f, a.GetComponent<BoxCollider>()!.material!.bounciness);
        // The box is 0.1 high, so at rest its centre is 0.05 above the floor.
        Assert.InRange(a.transform.position.Y, 0.03f, 0.07f);
        Assert.InRange(b.transform.position.Y, 0.03f, 0.07f);
        Assert.Equal(3f, b.transform.position.X, 3);
        // The template has a body too, but 100 steps of gravity must not move it; only its clones
        // take part in the simulation.
        Assert.Equal(Vector3.Zero, template.transform.position);
    }
}
