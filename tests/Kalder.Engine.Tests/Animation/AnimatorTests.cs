/*
 * Runs Animator state machines built in code and checks them through state names, normalized
 * times, pose values and event counts. Each test creates a HeadlessHost first, then builds an
 * AnimatorController and passes it to Make, which puts an Animator and a PoseProbe on one new
 * object. Poses and named events write into that probe, so a blend or a fired event can be read
 * back as a plain number. Time moves either by calling Update with an exact step or, where the
 * time scale or object activation matters, by stepping the host.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A value the procedural poses write, so blends can be read back.</summary>
    private sealed class PoseProbe : Behaviour
    {
        /// <summary>
        /// Nothing resets this between updates, so a state without a pose leaves the last written
        /// number standing; several tests rely on that.
        /// </summary>
        public float value;
        public int footsteps;
        public float lastFloat;
        /// <summary>
        /// Events reach this method and Release by the names given to AddEvent as strings, so
        /// renaming either one breaks the event tests without a compile error.
        /// </summary>
        public void Footstep() => footsteps++;
        public void Release(float strength) => lastFloat = strength;
    }

    /// <summary>
    /// The returned pose ignores the state's time and moves the probe toward a fixed target by the
    /// weight it is given, so the result shows the weights alone.
    /// </summary>
    private static AnimatorPose Writes(float target) => (a, t, w) =>
    {
        var p = a.GetComponent<PoseProbe>()!;
        // Weight 1 lands on the target and weight 0 changes nothing. From 0 toward 10 at weight
        // 0.25 it gives 2.5.
        p.value += (target - p.value) * w;
    };

    private static (Animator anim, PoseProbe probe) Make(AnimatorController c)
    {
        var go = new GameObject("rig");
        // The probe must sit on the animator's own object, because the poses find it with
        // GetComponent on the animator.
        var probe = go.AddComponent<PoseProbe>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        return (anim, probe);
    }

    /// <summary>Idle (loop) → Throw (0.5 s) on the trigger, back to Idle at its end.</summary>
    private static AnimatorController ThrowController(List<string>? events = null)
    {
        var c = new AnimatorController("pawn");
        c.AddTrigger("Throw");
        var idle = c.AddState("Idle", 1f, loop: true, Writes(0f));
        var thr = c.AddState("Throw", 0.5f, loop: false, Writes(1f));
        // Without a list the callback does nothing, so tests that only follow states can leave the
        // argument out.
        thr.AddEvent(0.4f, () => events?.Add("release"));
        idle.AddTransition(thr).When("Throw");
        // There is no condition here, so time alone ends the throw and a trigger set meanwhile is
        // not consumed by this transition.
        thr.AddTransition(idle).ExitTime(1f);
        return c;
    }

    [Fact]
    public void A_trigger_is_used_once_however_often_it_was_set()
    {
        new HeadlessHost();
        var events = new List<string>();
        var (anim, _) = Make(ThrowController(events));
        anim.SetTrigger("Throw");
        // Set again before any update: a trigger is a flag and not a count, so both calls together
        // may start only one throw.
        anim.SetTrigger("Throw");
        anim.Update(0.01f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Throw"));
        // These 5 s are ten throw lengths. A trigger that had survived its use would start another
        // throw and add a second "release".
        for (int i = 0; i < 100; i++) anim.Update(0.05f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(["release"], events);
    }

    [Fact]
    public void A_trigger_no_transition_uses_waits_until_one_does()
    {
        new HeadlessHost();
        var (anim, _) = Make(ThrowController());
        anim.SetTrigger("Throw");
        anim.Update(0.01f);
        anim.SetTrigger("Throw");        // set while throwing: no transition from Throw uses it
        // 0.6 s is longer than the 0.5 s throw, so the first one has ended, but too short for a
        // second one to end as well.
        for (int i = 0; i < 12; i++) anim.Update(0.05f);
        // Back in Idle the waiting trigger starts the second throw at once.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Throw"));
        // With nothing left pending, the following 2 s let the second throw finish and the machine
        // stay in Idle.
        anim.ResetTrigger("Throw");
        for (int i = 0; i < 40; i++) anim.Update(0.05f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// The rows that sit on the threshold show that Greater and Less are strict: 0.5 against 0.5
    /// takes neither. Bool rows carry the parameter as 0 or 1 and leave the threshold at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Greater, 1f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void Conditions_decide_the_transition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddParameter("P", type);
        var a = c.AddState("A", 1f, true);
        var b = c.AddState("B", 1f, true);
        // No exit time is set, so the condition alone decides whether the very first update leaves
        // A.
        a.AddTransition(b).AddCondition(mode, threshold, "P");
        var (anim, _) = Make(c);
        // The value travels as a float for every type and is turned back here. The cast to int
        // loses nothing, as the Int rows hold whole numbers.
        switch (type)
        {
            case AnimatorControllerParameterType.Float: anim.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: anim.SetInteger("P", (int)value); break;
            default: anim.SetBool("P", value != 0f); break;
        }
        anim.Update(0.02f);
        Assert.Equal(taken, anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Exit_time_holds_the_transition_until_the_state_reaches_it_and_conditions_still_apply()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddBool("Go");
        var a = c.AddState("A", 2f, false);
        var b = c.AddState("B", 1f, true);
        var x = c.AddState("X", 1f, true);
        // This transition is added first and comes due first, at 1 s of the 2 s state, but Go
        // stays false throughout. It must neither fire nor block the plain one below, which comes
        // due at 1.5 s.
        a.AddTransition(x).ExitTime(0.5f).When("Go");
        a.AddTransition(b).ExitTime(0.75f);
        var (anim, _) = Make(c);
        anim.Update(0.9f);                  // 0.45 of A
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        anim.Update(0.2f);                  // 0.55: exit time of X passed, but Go is false
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        anim.Update(0.5f);                  // 0.8: past the plain exit time
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Against a pop of 0.3 s these frames give many small steps (0.01), an end inside the second
    /// frame (0.2) and a whole state passed within one frame (0.35 and 2).
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(2f)]
    public void A_one_pass_state_left_by_exit_time_lands_its_last_pose_however_long_the_frame(float frame)
    {
        // A pop that scales from 0.3 to 1 and hands over to a state that poses nothing: after one long frame
        // it must not stay at the size it had at its start.
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddTrigger("Pop");
        // The empty pose is essential: Idle never writes the probe, so whatever Pop wrote last
        // remains visible after the hand-over.
        var idle = c.AddState("Idle", 1f, true, (a, t, w) => { });
        var pop = c.AddState("Pop", 0.3f, false, (a, t, w) =>
        {
            var p = a.GetComponent<PoseProbe>()!;
            // At full weight this runs from 0.3 at t = 0 to 0.3 + 0.7 = 1 at t = 1. A last pose
            // taken before the end would leave a number below 1.
            p.value += (0.3f + 0.7f * t - p.value) * w;
        });
        c.baseLayer.defaultState = idle;
        c.baseLayer.AddAnyStateTransition(pop).When("Pop");
        pop.AddTransition(idle).ExitTime(1f);
        var (anim, probe) = Make(c);
        anim.Update(0.01f);
        anim.SetTrigger("Pop");
        // An update of zero length still takes the trigger and poses the new state at its start,
        // which gives the 0.3 checked next.
        anim.Update(0f);
        Assert.Equal(0.3f, probe.value, 4);
        // The count only keeps a broken machine from looping forever; even the 0.01 s frame needs
        // about 30 updates.
        for (int i = 0; i < 200 && !anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"); i++) anim.Update(frame);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1f, probe.value, 4);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_by_its_progress()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var a = c.AddState("A", 1f, true, Writes(0f));
        var b = c.AddState("B", 1f, true, Writes(10f));
        // The duration makes this a fade, during which both states pose the probe, where the other
        // tests switch without one.
        a.AddTransition(b).When("Go").Duration(1f);
        var (anim, probe) = Make(c);
        anim.Update(0.1f);
        Assert.Equal(0f, probe.value, 4);
        anim.SetTrigger("Go");
        anim.Update(0f);                    // the fade starts
        Assert.True(anim.IsInTransition(0));
        anim.Update(0.25f);
        // A writes 0, then B moves the probe a quarter of the way to 10.
        Assert.Equal(2.5f, probe.value, 3);
        // The outgoing state stays the current one until the fade ends; the incoming one shows
        // only as the next state.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        anim.Update(0.5f);
        // 7.5 needs A to pose at full weight before B does: A puts the probe back to 0 from 2.5,
        // then B moves it by 0.75 of 10. Scaling A's weight down as well would give another
        // number.
        Assert.Equal(7.5f, probe.value, 3);
        // The fade has now had 1.05 s in total, so it is over and B alone poses the probe.
        anim.Update(0.3f);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(10f, probe.value, 3);
    }

    [Fact]
    public void Layers_run_their_own_machines_and_blend_by_weight()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddTrigger("Wave");
        c.AddState("Base", 1f, true, Writes(0f));
        // The base layer has index 0, so this one is index 1 in the calls below; 0.5 is its
        // starting weight.
        var upper = c.AddLayer("Upper", 0.5f);
        var rest = upper.AddState("Rest", 1f, true);          // no pose: leaves the base alone
        var wave = upper.AddState("Wave", 1f, true, Writes(20f));
        rest.AddTransition(wave).When("Wave");
        var (anim, probe) = Make(c);
        anim.Update(0.1f);
        Assert.Equal(0f, probe.value, 4);
        Assert.Equal(0.5f, anim.GetLayerWeight(1));
        anim.SetTrigger("Wave");
        anim.Update(0.1f);
        // Only the upper layer has a transition on Wave, so the base machine has to stay where it
        // was.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Wave"));
        anim.Update(0.1f);
        // The base layer writes 0 first and the upper layer then covers half the way to 20. At
        // weight 1 the same step reaches 20.
        Assert.Equal(10f, probe.value, 3);
        anim.SetLayerWeight(1, 1f);
        anim.Update(0.1f);
        Assert.Equal(20f, probe.value, 3);
    }

    [Fact]
    public void Loop_events_fire_once_per_pass_also_across_big_steps()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        var run = c.AddState("Run", 1f, loop: true);
        run.AddEvent(0.5f, "Footstep");
        // A mark at 0 counts when the state starts and again at each wrap, so every full pass
        // gives two footsteps.
        run.AddEvent(0f, "Footstep");
        var (anim, probe) = Make(c);
        for (int i = 0; i < 31; i++) anim.Update(0.1f);        // 0 .. 3.1: marks at 0, 0.5, 1, 1.5, 2, 2.5, 3
        Assert.Equal(7, probe.footsteps);
        // The normalized time of a looping state is not wrapped: its whole part counts finished
        // passes and its fraction is the place in the current one.
        Assert.Equal(3.1f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // This single step spans two whole passes, so each mark inside it must fire as often as it
        // is crossed: 7 + 4 = 11.
        anim.Update(2f);                                          // 3.1 .. 5.1: 3.5, 4, 4.5, 5
        Assert.Equal(11, probe.footsteps);
    }

    [Fact]
    public void A_one_pass_state_fires_its_end_event_once_while_its_time_runs_on()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        var s = c.AddState("Death", 0.5f, loop: false);
        // The number set on the event arrives as the argument of Release, which stores it in
        // lastFloat.
        s.AddEvent(1f, "Release").floatParameter = 3f;
        var (anim, probe) = Make(c);
        // 1.5 s is three times the state's length, so its end is well behind.
        for (int i = 0; i < 30; i++) anim.Update(0.05f);
        Assert.Equal(3f, probe.lastFloat);
        // Cleared so that a second firing would show up as 3 again.
        probe.lastFloat = 0f;
        for (int i = 0; i < 30; i++) anim.Update(0.05f);
        Assert.Equal(0f, probe.lastFloat);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
    }

    [Fact]
    public void Events_follow_the_time_scale_and_never_repeat_when_it_changes()
    {
        var host = new HeadlessHost(0.1f);
        var c = new AnimatorController();
        var run = c.AddState("Run", 1f, loop: true);
        // With a state of 1 s, the marks fall at 0.25, 1.25 and 2.25 of the animator's own time;
        // the counts below follow from that.
        run.AddEvent(0.25f, "Footstep");
        var (anim, probe) = Make(c);
        host.Step(5);                           // 0.5
        Assert.Equal(1, probe.footsteps);
        Time.timeScale = 0f;
        // Fifty frames at scale 0 may add neither time nor events, so the state still stands at
        // 0.5.
        host.Step(50);
        Assert.Equal(1, probe.footsteps);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Time.timeScale = 2f;
        // Five frames of 0.1 s at double speed make 1 s and cross only the mark at 1.25.
        host.Step(5);                           // 0.5 .. 1.5
        Assert.Equal(2, probe.footsteps);
        Time.timeScale = 0.5f;
        // Ten frames at half speed make 0.5 s and cross no mark, so the count must hold although
        // the scale changed.
        host.Step(10);                          // 1.5 .. 2.0
        Assert.Equal(2, probe.footsteps);
        host.Step(1);                           // 2.05
        Assert.Equal(2, probe.footsteps);
        host.Step(5);                           // 2.3
        Assert.Equal(3, probe.footsteps);
    }

    [Fact]
    public void Real_time_animators_run_while_the_game_is_paused()
    {
        var host = new HeadlessHost(0.1f);
        var c = new AnimatorController();
        c.AddState("Idle", 1f, loop: true);
        var (scaled, _) = Make(c);
        // Both animators share one controller and still end at different times, so the running
        // state belongs to the animator and not to the controller.
        var (real, _) = Make(c);
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        host.Step(5);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // Five frames of 0.1 s in real time are half of the 1 s state, while the scaled animator
        // has not moved.
        Assert.Equal(0.5f, real.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_the_state()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddFloat("Speed", 1f);
        var s = c.AddState("Run", 2f, loop: true);
        s.speedParameter = "Speed";
        var (anim, _) = Make(c);
        anim.SetFloat("Speed", 2f);
        anim.speed = 0.5f;
        anim.Update(1f);
        var info = anim.GetCurrentAnimatorStateInfo(0);
        // The two speeds multiply: 1 s * 2 * 0.5 is 1 s of play, half of the 2 s state.
        Assert.Equal(0.5f, info.normalizedTime, 4);
        // The reported length stays the state's own 2 s, whatever the speeds are.
        Assert.Equal(2f, info.length, 4);
        Assert.Equal(Animator.StringToHash("Run"), info.shortNameHash);
        // A state also answers to its name with the layer in front, while the hash above is of the
        // short name.
        Assert.True(info.IsName("Base Layer.Run"));
    }

    [Fact]
    public void Play_and_any_state_transitions_switch_states()
    {
        new HeadlessHost();
        var c = new AnimatorController();
        c.AddTrigger("Death");
        var idle = c.AddState("Idle", 1f, true);
        var run = c.AddState("Run", 1f, true);
        var death = c.AddState("Death", 1f, false);
        // Any-state transitions are also considered while Death itself is playing, so without this
        // setting a second trigger could restart it.
        c.AddAnyStateTransition(death).When("Death").canTransitionToSelf = false;
        var (anim, _) = Make(c);
        // Play switches at once, without an update; the last argument is the normalized time to
        // start from.
        anim.Play("Run", 0, 0.25f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.SetTrigger("Death");
        anim.Update(0.1f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        anim.Update(0.3f);
        anim.SetTrigger("Death");
        anim.Update(0.1f);                      // no restart of the state it is in
        // 0.3 + 0.1: the update that took the transition adds no time to Death, and a restart
        // would have lost the 0.3.
        Assert.Equal(0.4f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        // The second Death trigger found no transition to use it. Rebind must clear it as well as
        // return to the starting state, or the next update would lead to Death again.
        anim.Rebind();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.False(anim.GetBool("Death"));
    }

    [Fact]
    public void Unknown_names_warn_and_do_nothing()
    {
        new HeadlessHost();
        var (anim, _) = Make(ThrowController());
        // The log is shared, so it is emptied to make sure that the warnings found below come from
        // the two calls that follow.
        Debug.recent.Clear();
        anim.SetFloat("Nope", 1f);
        anim.Play("Missing");
        // The failed SetFloat must not create the parameter: reading it gives 0 and not the 1 that
        // was passed.
        Assert.Equal(0f, anim.GetFloat("Nope"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("Nope"));
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("Missing"));
    }

    [Fact]
    public void A_transform_clip_poses_named_children_and_blends_in()
    {
        new HeadlessHost();
        var clip = new TransformClip("wave", 1f)
            .RotationKeys("Armature/Arm.R", (0f, Vector3.Zero), (1f, new Vector3(0f, 0f, 90f)))
            .SetCurve("Armature", TransformProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 2f));
        var c = new AnimatorController();
        c.AddState("Wave", clip, loop: false);
        var (anim, _) = Make(c);
        // The clip finds its targets by their names along the path below the animator, so the
        // names and the parenting must match "Armature/Arm.R". They are created before the first
        // update.
        var armature = new GameObject("Armature").transform;
        armature.SetParent(anim.transform, false);
        var arm = new GameObject("Arm.R").transform;
        arm.SetParent(armature, false);
        anim.Update(0.5f);
        // Halfway through the 1 s clip the height is half of 2 and the arm has turned half of 90
        // degrees.
        Assert.Equal(1f, armature.localPosition.Y, 3);
        Assert.Equal(45f, MathX.Angle(Quaternion.Identity, arm.localRotation), 1);
        // The total is now 1.5 s, past the end; a clip that does not loop holds its last keys, 2
        // and 90.
        anim.Update(1f);
        Assert.Equal(2f, armature.localPosition.Y, 3);
        Assert.Equal(90f, MathX.Angle(Quaternion.Identity, arm.localRotation), 1);
    }

    [Fact]
    public void Disabling_the_object_starts_the_machine_over_unless_asked_to_keep_it()
    {
        var host = new HeadlessHost(0.1f);
        var (anim, _) = Make(ThrowController());
        anim.SetTrigger("Throw");
        host.Step(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Throw"));
        // Switching off and on with no frame between is enough to put the machine back to Idle.
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // From here on the state has to survive the object being inactive, even with three frames
        // passing before it returns.
        anim.keepAnimatorStateOnDisable = true;
        anim.SetTrigger("Throw");
        host.Step(1);
        anim.gameObject.SetActive(false);
        host.Step(3);
        anim.gameObject.SetActive(true);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Throw"));
    }
}
