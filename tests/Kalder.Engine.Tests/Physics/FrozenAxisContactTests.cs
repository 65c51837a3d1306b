/*
 * Lowers a kinematic box onto a sphere whose height is frozen, so the overlap cannot be solved by
 * pushing the sphere down. Position and speed are checked after the step to show that the solver
 * does not throw the sphere away sideways.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class FrozenAxisContactTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(-0.2f)]
    public void A_box_coming_down_onto_a_body_that_keeps_its_height_does_not_fling_it(float offsetX)
    {
        var host = new HeadlessHost(0.02f);
        var disc = Build.Sphere("disc", new Vector3(0f, 0.15f, 0f), 0.27f);
        var body = Build.Body(disc, 1f);
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.velocity = new Vector3(0f, 0f, 0.5f);
        var piece = Build.Box("piece", new Vector3(offsetX, 0.9f, 0f), new Vector3(0.78f, 0.3f, 0.78f));
        var pieceBody = Build.Body(piece, 1f, kinematic: true);

        for (int i = 0; i < 40; i++)
        {
            // The box sinks 0.05 per step from 0.9, reaches 0.15 at i = 15 and is held there for
            // the rest of the run, with its centre level with the sphere's.
            pieceBody.MovePosition(new Vector3(offsetX, MathF.Max(0.15f, 0.9f - 0.05f * i), 0f));
            host.Step();
            var p = body.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
            Assert.True(MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 3f, $"flung to {p} at step {i}");
            Assert.True(body.velocity.Length() < 50f, $"speed {body.velocity.Length()} at step {i}");
        }
    }
}
