/*
 * Checks that ignoring a layer pair or a single collider pair lets bodies through, at the start as
 * well as in the middle of a contact, and that layer names translate into numbers and masks. The
 * physics tests drop a ball on layer 9 onto a floor on layer 8 and read both its height and the
 * contact log of a Recorder.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

public class LayerTests
{
    [Theory]
    [InlineData("none", false)]
    [InlineData("layers", true)]
    [InlineData("pair", true)]
    [InlineData("other layers", false)]
    public void Ignored_layers_and_pairs_pass_through_each_other(string ignore, bool fallsThrough)
    {
        var host = new HeadlessHost(0.02f);
        var floor = Build.Floor(layer: 8);
        var ball = Build.Sphere("ball", new Vector3(0, 2, 0), 0.5f, layer: 9);
        Build.Body(ball);
        var log = ball.gameObject.AddComponent<Recorder>();
        switch (ignore)
        {
            case "layers": Physics.IgnoreLayerCollision(9, 8); break;
            case "pair": Physics.IgnoreCollision(ball, floor); break;
            // Layer 8 is involved, but paired with 10, so the ball on 9 must still land.
            case "other layers": Physics.IgnoreLayerCollision(8, 10); break;
        }

        host.Step(100);

        // The floor slab reaches from y = 0 down to -1, so a centre below -1 has gone through it
        // and not merely sunk in.
        Assert.Equal(fallsThrough, ball.transform.position.Y < -1f);
        Assert.Equal(fallsThrough ? 0 : 1, log.Count("enter"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignoring_a_touching_pair_drops_its_contact_at_once(bool byLayer)
    {
        var host = new HeadlessHost(0.02f);
        var floor = Build.Floor(layer: 8);
        // Radius 0.5 at height 0.5 starts the ball just touching the floor, so the contact exists
        // before the ignore call.
        var ball = Build.Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f, layer: 9);
        Build.Body(ball);
        var log = ball.gameObject.AddComponent<Recorder>();
        host.Step(30);
        Assert.Equal(1, log.Count("enter"));

        if (byLayer) Physics.IgnoreLayerCollision(8, 9);
        else Physics.IgnoreCollision(floor, ball);
        // The arguments are swapped against the call that set the rule: the order of the two
        // layers or colliders must not matter.
        Assert.True(byLayer ? Physics.GetIgnoreLayerCollision(9, 8) : Physics.GetIgnoreCollision(ball, floor));
        host.Step(60);

        Assert.True(ball.transform.position.Y < -1f, $"ball at {ball.transform.position}");
        // Ignoring the pair has to end the contact with a single exit report; otherwise a listener
        // would believe it still lasts.
        Assert.Equal(1, log.Count("exit"));

        // Allowed again: a new ball stops on the floor.
        if (byLayer) Physics.IgnoreLayerCollision(8, 9, false); else Physics.IgnoreCollision(floor, ball, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        // The ball is lifted back above the floor and loses the speed gained in its fall, so it
        // settles from a drop of 0.1 instead of arriving fast.
        ball.transform.position = new Vector3(0, 0.6f, 0);
        ball.attachedRigidbody!.velocity = Vector3.Zero;
        host.Step(60);
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Layer_masks_come_from_the_name_table()
    {
        LayerMask.SetLayerName(8, "Solid");
        LayerMask.SetLayerName(11, "Pawn");
        Assert.Equal(8, LayerMask.NameToLayer("Solid"));
        Assert.Equal("Pawn", LayerMask.LayerToName(11));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // The unknown name must add no bit. Shifting by its -1 directly would set bit 31, because
        // C# uses the low five bits of the shift count.
        Assert.Equal((1 << 8) | (1 << 11), LayerMask.GetMask("Solid", "Pawn", "NoSuchLayer"));
        LayerMask mask = LayerMask.GetMask("Solid");
        int value = mask;
        Assert.Equal(1 << 8, value);
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(11));
        LayerMask.SetLayerName(8, "");
        LayerMask.SetLayerName(11, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Solid"));
    }
}
