using System.Numerics;

namespace Kalder.Tests.Hazards;

/// <summary>Moving items: stops with waits and speeds, and the spin cycle, stepped frame by frame.</summary>
public class ItemMovementTests
{
    private static void Run(ItemMovement item, float seconds, int framesPerSecond = 60)
    {
        int frames = (int)MathF.Round(seconds * framesPerSecond);
        for (int i = 0; i < frames; i++) item.Step(1f / framesPerSecond);
    }

    /// <summary>Stops at x 0 (wait 0.5, speed 4) and x 2 (wait 1, speed 2); the item starts at the first.</summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.1f)]
    [InlineData(1.5f, 1.95f, 0.06f)]
    [InlineData(2.2f, 1.0f, 0.15f)]
    [InlineData(2.7f, 0.066f, 0.035f)]
    public void An_item_travels_to_the_next_stop_at_its_speed_and_waits_there(float seconds, float x, float tolerance)
    {
        var root = GameObject.CreateTemplate("Track");
        var item = Shapes.Empty(root.transform, "Item", Vector3.Zero).AddComponent<ItemMovement>();
        ItemMovementPoint Stop(float at, float wait, float speed) =>
            new() { point = Shapes.Empty(root.transform, "Stop", new Vector3(at, 0f, 0f)).transform, cooldown = wait, speed = speed };
        item.points = new List<ItemMovementPoint> { Stop(0f, 0.5f, 4f), Stop(2f, 1f, 2f) };
        Run(item, seconds);
        Assert.InRange(item.transform.position.X, x - tolerance, x + tolerance);
    }

    /// <summary>Pause 0.5 s, spin 1 s at 90 degrees per second, repeated: the same turn at any frame rate.</summary>
    [Theory]
    [InlineData(30, 0.25f, 0f)]
    [InlineData(60, 0.25f, 0f)]
    [InlineData(30, 1.0f, 45f)]
    [InlineData(60, 1.0f, 45f)]
    [InlineData(30, 1.5f, 90f)]
    [InlineData(60, 1.5f, 90f)]
    [InlineData(60, 2.25f, 112.5f)]
    public void The_spin_cycle_pauses_and_turns_by_rotSpeed_per_second_whatever_the_frame_rate(int framesPerSecond, float seconds, float degrees)
    {
        var item = GameObject.CreateTemplate("Item").AddComponent<ItemMovement>();
        item.rotSpeed = 90f;
        item.rotStopTime = item.curRotStopTime = 0.5f;
        item.rotSpinTime = item.curRotSpinTime = 1f;
        Run(item, seconds, framesPerSecond);
        // One frame's turn either way: the phases end on the frame that spends them.
        Assert.InRange(PortalTests.Turned(item.transform), degrees - 90f / framesPerSecond - 0.01f, degrees + 90f / framesPerSecond + 0.01f);
    }
}
