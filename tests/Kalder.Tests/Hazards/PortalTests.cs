/*
 * Checks portals at two levels. The set-level tests build a portal set under a running match
 * scene, call Setup, step the host once, then either call the controller directly with a plain
 * rigidbody or throw the real disc and step until something happens. The remaining tests put a
 * lone portal on a template object and call its Step by hand, so frame count and frame length are
 * exact. Results are read from the controller's lockedFor, the disc's portal and the match's
 * portalPasses counter.
 */
using System.Numerics;
using Kalder.Tests.Match;
using Play = Kalder.Tests.Match.Match;

namespace Kalder.Tests.Hazards;

/// <summary>Portal sets: which portal sends where, the disc's passage and its loop guard, travel and per-frame spin.</summary>
public class PortalTests
{
    /// <summary>
    /// The point list is empty, so the spot names no route; tests that compare positions rely on
    /// the portal staying where it was put.
    /// </summary>
    private static FormationData.PortalSpot Spot(float x, float z, float yaw = 0f) => new(x, z, yaw, new List<FormationData.Point>(), 1f, 0f);

    /// <summary>Two entries and two exits under the world, each exit turned differently, so the destination shows in the velocity.</summary>
    private static PortalController BuildSet(WorldScene scene, bool oneWay)
    {
        // Yaws of 30 and -30 turn a speed of 6 into about 5.2 along z and 3 to one side or the
        // other, so arriving at one exit with the other's direction fails.
        var set = new FormationData.PortalSet(oneWay,
            new() { Spot(-1.5f, 0.5f), Spot(1.5f, 0.5f) },
            new() { Spot(-1.8f, 2.5f, 30f), Spot(1.8f, 2.5f, -30f) });
        var controller = HazardTemplates.AddPortalSet(scene.world.transform, set, 0);
        controller.Setup();
        scene.host.Step();
        return controller;
    }

    /// <summary>
    /// A body with known motion: gravity is off and its speed is 6, the figure the teleport test
    /// multiplies the destination's forward by. It starts at z -3, away from the portals of the
    /// set.
    /// </summary>
    private static Rigidbody Body(WorldScene scene)
    {
        var go = new GameObject("Traveller");
        go.transform.SetParent(scene.world.transform, false);
        go.transform.position = new Vector3(0f, 0f, -3f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 6f);
        return body;
    }

    [Theory]
    [InlineData(true, PortalType.Entry, true)]
    [InlineData(true, PortalType.Exit, false)]
    [InlineData(false, PortalType.Entry, true)]
    [InlineData(false, PortalType.Exit, true)]
    public void A_portal_sends_to_a_portal_of_the_other_type_along_its_forward_at_the_old_speed(bool oneWay, PortalType from, bool sent)
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var controller = BuildSet(scene, oneWay);
        var body = Body(scene);
        var before = body.position;
        // Teleport is called directly and no host step follows, so the body must still sit exactly
        // on its destination when it is looked up below.
        Assert.Equal(sent, controller.Teleport(from, body));
        if (!sent)
        {
            // A refused teleport must leave no trace: the body stays put and no lock is taken.
            Assert.Equal(before, body.position);
            Assert.Empty(controller.lockedFor);
            return;
        }
        var destinations = from == PortalType.Entry ? controller.exitPortals : controller.entryPortals;
        var destination = Assert.Single(destinations, p => Vector3.Distance(p.transform.position, body.position) < 1e-4f);
        var expected = destination.transform.forward * 6f;
        Assert.True(Vector3.Distance(expected, body.velocity) < 1e-3f, $"velocity {body.velocity}, expected {expected}");
        Assert.Contains(body, controller.lockedFor);
    }

    [Fact]
    public void The_destination_is_drawn_among_every_portal_of_the_other_type()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var controller = BuildSet(scene, oneWay: false);
        var seen = new HashSet<Transform>();
        // The draw is random, so it is repeated: with two exits drawn evenly, 40 tries miss one of
        // them about twice in 2^40 runs. Comparing sets also fails if an entry is ever returned.
        for (int i = 0; i < 40; i++) seen.Add(controller.GetOtherPortal(PortalType.Entry)!);
        Assert.Equal(controller.exitPortals.Select(p => p.transform).ToHashSet(), seen);
    }

    [Fact]
    public void A_controller_finds_its_portals_among_its_children_when_its_lists_are_empty()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var controller = BuildSet(scene, oneWay: true);
        Assert.Equal(2, controller.entryPortals.Count);
        Assert.Equal(2, controller.exitPortals.Count);
        Assert.All(controller.entryPortals.Concat(controller.exitPortals), p => Assert.Same(controller, p.portalController));
    }

    /// <summary>
    /// A two-way set whose exit would send the disc straight back: the disc comes out of the exit once, and is
    /// free for the set again only when it has left the exit.
    /// </summary>
    [Fact]
    public void A_disc_just_teleported_is_not_sent_again_until_it_left_the_exit_portal()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        var set = new FormationData.PortalSet(false, new() { Spot(0f, 0.5f) }, new() { Spot(1.8f, 1.2f) });
        var controller = HazardTemplates.AddPortalSet(scene.world.transform, set, 0);
        controller.Setup();
        scene.host.Step();
        var entry = controller.entryPortals[0];
        var exit = controller.exitPortals[0];
        var puck = The.puck!;
        // The counter belongs to the match, so passes are measured against this starting value.
        int passes = GameContext.Current.match.portalPasses;
        Audio.played.Clear();
        Play.ThrowAt(entry.transform.position);

        Assert.True(scene.host.StepUntil(() => GameContext.Current.match.portalPasses > passes, 120), "the disc never went through the entry");
        // Height is ignored, and 0.4 leaves room for the disc to have moved on from the exit's
        // centre within the step.
        Assert.True(Vector3.Distance(MathX.Flat(puck.transform.position), MathX.Flat(exit.transform.position)) < 0.4f, $"disc at {puck.transform.position}");
        // The disc remembers the portal it went into, not the one it came out of.
        Assert.Same(entry, puck.portal);
        Assert.Contains(puck.body!, controller.lockedFor);
        Assert.Contains("portalSound", Audio.played);
        // While locked the exit takes nothing in, whatever calls it.
        exit.Activate(puck.body!);
        Assert.Equal(passes + 1, GameContext.Current.match.portalPasses);

        // The disc's portal reference and the controller's lock must clear together, with the pass
        // count still up by just one.
        Assert.True(scene.host.StepUntil(() => puck.portal == null, 120), "the disc never left the exit");
        Assert.Empty(controller.lockedFor);
        Assert.Equal(passes + 1, GameContext.Current.match.portalPasses);
        Assert.True(puck.transform.position.Z > exit.transform.position.Z, "the exit sends along its forward");
    }

    [Fact]
    public void A_one_way_exit_lets_the_disc_pass_over_it()
    {
        using var scene = Play.Start("NoBot", intelligence: -1);
        // The entry lies off the disc's path, at x -2, while the exit is where the throw is aimed.
        var set = new FormationData.PortalSet(true, new() { Spot(-2f, 3.5f) }, new() { Spot(0f, 0.5f) });
        HazardTemplates.AddPortalSet(scene.world.transform, set, 0).Setup();
        scene.host.Step();
        var puck = The.puck!;
        int passes = GameContext.Current.match.portalPasses;
        Play.ThrowAt(new Vector3(0f, 0f, 0.5f));
        // Reaching z 1.5 proves the disc crossed the exit at z 0.5; without that, an unchanged
        // count would mean nothing.
        Assert.True(scene.host.StepUntil(() => puck.transform.position.Z > 1.5f, 120));
        Assert.Equal(passes, GameContext.Current.match.portalPasses);
        Assert.Null(puck.portal);
    }

    /// <summary>The spin is degrees per frame: a faster frame rate turns the portal faster.</summary>
    [Theory]
    [InlineData(60, 120f)]
    [InlineData(30, 60f)]
    public void A_portal_turns_rotSpeed_degrees_every_frame(int framesPerSecond, float degreesInASecond)
    {
        var portal = GameObject.CreateTemplate("Portal").AddComponent<Portal>();
        portal.rotSpeed = 2f;
        for (int i = 0; i < framesPerSecond; i++) portal.Step(1f / framesPerSecond);
        // 2 degrees a frame gives 120 after 60 frames and 60 after 30, both under a full turn, so
        // Turned reads them unambiguously.
        Assert.Equal(degreesInASecond, Turned(portal.transform), 2);
    }

    [Fact]
    public void A_portal_travels_its_points_in_a_loop_and_skips_a_missing_one()
    {
        var root = GameObject.CreateTemplate("Set");
        var portal = Shapes.Empty(root.transform, "Portal", Vector3.Zero).AddComponent<Portal>();
        portal.moveSpeed = 2f;
        Transform Point(float x) => Shapes.Empty(root.transform, "P", new Vector3(x, 0f, 0f)).transform;
        portal.points = new List<Transform> { Point(0f), null!, Point(3f) };
        // 0 → (missing) → 3 at 2 per second.
        for (int i = 0; i < 30; i++) portal.Step(1f / 60f);
        // 30 frames at 1/30 a frame would cover 1, but the expected value is one frame's travel
        // less, about 0.97.
        Assert.Equal(1f - 1f / 30f, portal.transform.position.X, 2);
        for (int i = 0; i < 60; i++) portal.Step(1f / 60f);
        // After 90 frames the portal is near 2.97, just short of x 3, so index 2 is still its
        // target.
        Assert.Equal(2, portal.curPoint);
        // Then back to the first point, wrapping.
        for (int i = 0; i < 60; i++) portal.Step(1f / 60f);
        Assert.True(portal.transform.position.X < 1.3f, $"at {portal.transform.position}");
    }

    /// <summary>
    /// Heading in degrees from 0 up to 360, so -90 reads as 270. Whole turns are lost: 370 reads as
    /// 10. The moving item tests use it too.
    /// </summary>
    public static float Turned(Transform t)
    {
        float yaw = MathX.YawOf(t.forward);
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
