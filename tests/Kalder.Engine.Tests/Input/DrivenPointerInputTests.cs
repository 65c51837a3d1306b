/*
 * Covers a pointer that is driven from code during physics steps and read through the ordinary
 * input calls. The Host helper lays a DrivenPointerInput over the core's own input and installs
 * it, so pointer calls go to the driver while keys still come from the device underneath. One test
 * moves and presses from a behaviour inside the step and expects the reader to notice in that same
 * step. The other taps between two steps and expects the next step to see it exactly once.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.InputTests;

public class DrivenPointerInputTests
{
    /// <summary>Moves the pointer every physics step, presses in the second and releases in the fifth.</summary>
    [ExecutionOrder(-10)]
    private sealed class StepDriver : Behaviour
    {
        /// <summary>
        /// Has to be assigned before the first physics step, because FixedUpdate uses it without a
        /// null check.
        /// </summary>
        public DrivenPointerInput? pointer;
        public int steps;
        protected internal override void FixedUpdate()
        {
            steps++;
            // The x coordinate equals the step number, so the reader's list shows at once which
            // step each position came from.
            pointer!.MovePointer(new Vector2(steps, 0f));
            if (steps == 2) pointer.PressPointer(new Vector2(steps, 0f));
            if (steps == 5) pointer.ReleasePointer();
        }
    }

    /// <summary>
    /// Has the default execution order, so it runs after the driver's -10 within a step.
    /// </summary>
    private sealed class StepReader : Behaviour
    {
        public readonly List<float> seenX = new();
        public readonly List<int> downAt = new(), upAt = new();
        public int spaces;
        protected internal override void FixedUpdate()
        {
            seenX.Add(Kalder.Engine.Inputs.Input.mousePosition.X);
            // The position was added just above, so Count is the number of the current step,
            // starting at 1.
            if (Kalder.Engine.Inputs.Input.GetMouseButtonDown(0)) downAt.Add(seenX.Count);
            if (Kalder.Engine.Inputs.Input.GetMouseButtonUp(0)) upAt.Add(seenX.Count);
            if (Kalder.Engine.Inputs.Input.GetKeyDown(KeyCode.Space)) spaces++;
        }
    }

    private static (HeadlessHost host, DrivenPointerInput pointer) Host(float frameTime)
    {
        var host = new HeadlessHost(frameTime);
        // Wraps the input the core already has, so it must be built before UseInput puts the
        // wrapper in its place.
        var pointer = new DrivenPointerInput(host.core.input);
        host.core.UseInput(pointer);
        return (host, pointer);
    }

    [Theory]
    [InlineData(0.005f)] // four frames a step
    [InlineData(0.02f)] // a frame a step
    [InlineData(0.05f)] // two or three steps a frame
    public void A_driver_ordered_before_the_reader_is_seen_in_the_same_step_at_any_frame_length(float frameTime)
    {
        var (host, pointer) = Host(frameTime);
        // The reader is created before the driver, so the execution order, not the order of
        // creation, has to bring the driver's move first.
        var reader = new GameObject("reader").AddComponent<StepReader>();
        new GameObject("driver").AddComponent<StepDriver>().pointer = pointer;
        // At 0.02 s a step this is about 15 steps, well past the release in the fifth. The check
        // for 8 keeps the comparisons below from passing on a short run.
        host.StepSeconds(0.3f);
        Assert.True(reader.seenX.Count >= 8, $"only {reader.seenX.Count} steps");
        // A frame snapshot would show each move a frame late, and several or none per step.
        Assert.Equal(Enumerable.Range(1, reader.seenX.Count).Select(i => (float)i), reader.seenX);
        Assert.Equal(new[] { 2 }, reader.downAt);
        Assert.Equal(new[] { 5 }, reader.upAt);
    }

    [Fact]
    public void A_tap_between_two_steps_reaches_the_next_step_once_and_the_device_keys_still_count()
    {
        // 200 frames a second: a physics step every fourth frame
        var (host, pointer) = Host(0.005f);
        var reader = new GameObject("reader").AddComponent<StepReader>();
        host.Step(4);
        int steps = reader.seenX.Count;
        // Pointer and key go down in one frame and come up in the next, 0.01 s in total, which
        // fits between two steps.
        pointer.PressPointer(new Vector2(10, 10));
        host.input.PressKey(KeyCode.Space);
        host.Step(1);
        Assert.True(Kalder.Engine.Inputs.Input.GetKey(KeyCode.Space));
        pointer.ReleasePointer();
        host.input.ReleaseKey(KeyCode.Space);
        host.Step(1);
        // Confirms that no physics step ran during the tap; otherwise this would not test a tap
        // between steps.
        Assert.Equal(steps, reader.seenX.Count);
        // Eight frames of 0.005 s make two steps. The first must see the tap and the second must
        // not see it again, so each counter ends at 1.
        host.Step(8);
        Assert.True(reader.seenX.Count >= steps + 2);
        Assert.Equal((1, 1, 1), (reader.downAt.Count, reader.upAt.Count, reader.spaces));
        Assert.False(Kalder.Engine.Inputs.Input.GetMouseButton(0));
    }
}
