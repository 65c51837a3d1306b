/*
 * Drives a headless host frame by frame and checks which pointer and key edges code in the physics
 * step gets to see. A small reader component counts the downs and ups seen in FixedUpdate, and the
 * tests compare those counts across frames that run a physics step and frames that do not. Both
 * tests first step the host so that the reader is live before input arrives.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.InputTests;

public class StepInputTests
{
    /// <summary>
    /// The edges are read inside FixedUpdate because the tests are about what a physics step sees,
    /// which can differ from what a frame sees.
    /// </summary>
    private sealed class StepReader : Behaviour
    {
        public int downs, ups, spaces, steps;
        protected internal override void FixedUpdate()
        {
            steps++;
            if (Kalder.Engine.Inputs.Input.GetMouseButtonDown(0)) downs++;
            if (Kalder.Engine.Inputs.Input.GetMouseButtonUp(0)) ups++;
            if (Kalder.Engine.Inputs.Input.GetKeyDown(KeyCode.Space)) spaces++;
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
        // Press and release each had a frame of their own, yet no physics step ran in either, so
        // both edges must be held for later.
        Assert.Equal(steps, reader.steps);
        // Eight frames of 0.005 s make 0.04 s, or two physics steps; the second would count the
        // tap again if the first had not used it up.
        host.Step(8);
        Assert.True(reader.steps >= steps + 2);
        Assert.Equal((1, 1, 1), (reader.downs, reader.ups, reader.spaces));
        Assert.False(Kalder.Engine.Inputs.Input.GetMouseButtonDown(0));
    }

    // where the tap lands -> what a physics step after it sees (presses, releases)
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 1, 1)]
    public void A_tap_on_a_button_is_the_buttons_and_never_reaches_a_later_step(bool onButton, int downs, int ups)
    {
        var host = new HeadlessHost();
        var canvas = Kalder.Engine.Gui.UI.CreateCanvas("c");
        EventSystem.EnsureExists();
        int clicks = 0;
        var button = Kalder.Engine.Gui.UI.Button(canvas.transform, "Main menu", () => clicks++);
        button.rectTransform.sizeDelta = new Vector2(200, 100);
        var reader = new GameObject("reader").AddComponent<StepReader>();
        host.Step(2);
        // a paused match: no physics step runs while the button is clicked
        Time.timeScale = 0f;
        int steps = reader.steps;
        // The first point is the centre of the 540x960 frame, inside the 200x100 button; the
        // second is near a corner, well clear of it.
        var at = onButton ? new Vector2(270, 480) : new Vector2(20, 20);
        host.input.PressPointer(at);
        host.Step(1);
        host.input.ReleasePointer();
        host.Step(1);
        Assert.Equal(steps, reader.steps);
        Assert.Equal(onButton ? 1 : 0, clicks);
        Time.timeScale = 1f;
        host.Step(4);
        Assert.Equal((downs, ups), (reader.downs, reader.ups));
    }
}
