/*
 * Checks when trigger volumes report entering and leaving: for kinematic movers, falling bodies,
 * moving sensors and colliders that are removed while inside. Volume builds a static trigger with
 * a Recorder, the test moves or removes another collider while stepping the host, and the logged
 * sequence of \"tenter\" and \"texit\" is compared as a whole, so a repeated or missing report
 * fails.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    private static (BoxCollider volume, Recorder log) Volume(Vector3 position, Vector3 size)
    {
        var v = Build.Box("volume", position, size);
        v.isTrigger = true;
        return (v, v.gameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void A_kinematic_mover_enters_and_leaves_a_static_volume_once_on_the_right_steps()
    {
        var host = new HeadlessHost(0.02f);
        var (volume, volumeLog) = Volume(Vector3.Zero, new Vector3(2, 2, 2));
        var mover = Build.Sphere("mover", new Vector3(-3, 0, 0), 0.5f);
        var rb = Build.Body(mover, kinematic: true);
        var moverLog = mover.gameObject.AddComponent<Recorder>();

        // 0.1 per step from x = -3: the sphere first overlaps the volume after the step that reaches x > -1.5.
        var positionsAtReports = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            rb.MovePosition(new Vector3(-3 + 0.1f * (i + 1), 0, 0));
            // Comparing the count around the step ties a report to the position the mover had
            // right after it.
            int before = volumeLog.triggers.Count;
            host.Step();
            if (volumeLog.triggers.Count != before) positionsAtReports.Add(mover.transform.position.X);
        }

        Assert.Equal(new[] { "tenter", "texit" }, volumeLog.triggers.Select(t => t.kind));
        Assert.All(volumeLog.triggers, t => Assert.Same(mover, t.other));
        Assert.Equal(new[] { "tenter", "texit" }, moverLog.triggers.Select(t => t.kind));
        Assert.All(moverLog.triggers, t => Assert.Same(volume, t.other));
        // Touching begins at -1 - 0.5 = -1.5 and ends at 1.5. With steps of 0.1 the reports are
        // due near -1.4 and 1.6, and the ranges leave half a step for rounding.
        Assert.InRange(positionsAtReports[0], -1.5f, -1.35f);
        Assert.InRange(positionsAtReports[1], 1.5f, 1.65f);
        // An overlap with a trigger must not show up as a solid contact too.
        Assert.Empty(volumeLog.contacts);
    }

    [Fact]
    public void A_dynamic_body_falling_into_a_volume_enters_once_and_stays_inside_after_falling_asleep()
    {
        var host = new HeadlessHost(0.02f);
        Build.Floor();
        var (_, log) = Volume(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var ball = Build.Sphere("ball", new Vector3(0, 5, 0), 0.3f);
        var rb = Build.Body(ball);

        // 500 steps are 10 s, time to fall, settle on the floor and go to sleep. The ball rests at
        // about 0.3, inside the volume's span from y = 0 to 2, so sleep must not count as leaving.
        host.Step(500);

        Assert.True(rb.IsSleeping());
        Assert.Equal(new[] { "tenter" }, log.triggers.Select(t => t.kind));
        Assert.InRange(ball.transform.position.Y, 0.25f, 0.32f);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_reports_the_static_colliders_it_sweeps_over()
    {
        var host = new HeadlessHost(0.02f);
        var post = Build.Box("post", new Vector3(2, 0, 0), new Vector3(0.5f, 2, 0.5f));
        var postLog = post.gameObject.AddComponent<Recorder>();
        var sensor = Build.Sphere("sensor", Vector3.Zero, 0.5f);
        sensor.isTrigger = true;
        var rb = Build.Body(sensor, kinematic: true);
        var sensorLog = sensor.gameObject.AddComponent<Recorder>();

        // The sensor travels to x = 4. The post covers 1.75 to 2.25, so with radius 0.5 the
        // overlap lasts from about 1.25 to 2.75 and is over before the loop ends.
        for (int i = 0; i < 40; i++) { rb.MovePosition(new Vector3(0.1f * (i + 1), 0, 0)); host.Step(); }

        Assert.Equal(new[] { "tenter", "texit" }, sensorLog.triggers.Select(t => t.kind));
        // The post has neither a body nor a trigger of its own, yet it must hear of the sensor as
        // well.
        Assert.Equal(new[] { "tenter", "texit" }, postLog.triggers.Select(t => t.kind));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    public void A_collider_removed_inside_a_volume_is_reported_as_leaving_once(string how)
    {
        var host = new HeadlessHost(0.02f);
        var (_, log) = Volume(Vector3.Zero, new Vector3(4, 4, 4));
        var inside = Build.Sphere("inside", Vector3.Zero, 0.5f);
        var rb = Build.Body(inside);
        // Without gravity the sphere stays put, so removing it is what ends the overlap.
        rb.useGravity = false;
        host.Step(2);
        Assert.Equal(new[] { "tenter" }, log.triggers.Select(t => t.kind));

        switch (how)
        {
            case "destroy": EngineObject.Destroy(inside.gameObject); break;
            case "disable collider": inside.enabled = false; break;
            default: inside.gameObject.SetActive(false); break;
        }
        host.Step(20);

        Assert.Equal(new[] { "tenter", "texit" }, log.triggers.Select(t => t.kind));
        // Compared by reference, so the report must still name the collider after its object was
        // destroyed.
        Assert.Same(inside, log.triggers[1].other);
        // The world must drop the pair as well as report it; a leftover entry would keep a removed
        // collider in its books.
        Assert.Equal(0, EngineCore.Current.physics.triggerPairCount);

        // A destroyed object cannot come back; the other two can, and their return counts as a new
        // entry.
        if (how == "destroy") return;
        if (how == "disable collider") inside.enabled = true; else inside.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(new[] { "tenter", "texit", "tenter" }, log.triggers.Select(t => t.kind));
    }

    [Fact]
    public void A_solid_collider_does_not_bounce_off_a_trigger_and_two_static_colliders_never_report()
    {
        var host = new HeadlessHost(0.02f);
        var (_, log) = Volume(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4));
        // The box overlaps the volume from the start, but neither has a rigidbody, so no report is
        // due. It begins at x = 0.5, clear of the ball, which falls at x = 0 with radius 0.25.
        var staticBox = Build.Box("static", new Vector3(1, 0, 0), Vector3.One);
        var staticLog = staticBox.gameObject.AddComponent<Recorder>();
        var ball = Build.Sphere("ball", new Vector3(0, 3, 0), 0.25f);
        Build.Body(ball);

        host.Step(60);

        Assert.True(ball.transform.position.Y < -2f, "the ball fell through the volume");
        Assert.Equal(new[] { "tenter", "texit" }, log.triggers.Select(t => t.kind));
        Assert.Empty(staticLog.triggers);
    }
}
