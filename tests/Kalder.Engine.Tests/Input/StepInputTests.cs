/*
 * Checks that a click and a key press that begin and end between two physics steps are still
 * delivered to FixedUpdate, and once only. StepReader counts the down and up edges it sees, while
 * the test feeds the host's own input frame by frame.
 */
using System.Numerics;
using Kalder.Engine;

namespace Kalder.Engine.Tests.InputTests;

public class StepInputTests
{
    private sealed class StepReader : Behaviour
    {
        public int downs, ups, spaces, steps;
        protected internal override void FixedUpdate()
        {
            steps++;
            if (Kalder.Engine.Input.GetMouseButtonDown(0)) downs++;
            if (Kalder.Engine.Input.GetMouseButtonUp(0)) ups++;
            if (Kalder.Engine.Input.GetKeyDown(KeyCode.Space)) spaces++;
        }
    }

    [Fact]
    public void A_tap_between_two_physics_steps_reaches_the_next_step_once()
    {
        // 200 frames a second: a physics step every fourth frame
        var host = new HeadlessHost(0.005f);
        var reader = new GameObject("reader").AddComponent<StepReader>();
        host.Step(4);
        int steps = reader.steps;
        host.input.PressPointer(new Vector2(10, 10));
        host.input.PressKey(KeyCode.Space);
        host.Step(1);
        host.input.ReleasePointer();
        host.input.ReleaseKey(KeyCode.Space);
        host.Step(1);
        // Neither the press frame nor the release frame held a step, so the edges must be kept for
        // a later one.
        Assert.Equal(steps, reader.steps);
        host.Step(8);
        // Eight frames hold two steps. The second is needed to show that the edges are not
        // reported again.
        Assert.True(reader.steps >= steps + 2);
        Assert.Equal((1, 1, 1), (reader.downs, reader.ups, reader.spaces));
        Assert.False(Kalder.Engine.Input.GetMouseButtonDown(0));
    }
}
