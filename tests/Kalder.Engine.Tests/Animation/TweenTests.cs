/*
 * Checks easing functions, animation curves, tweens and the named tween presets against numbers
 * worked out by hand. Curves and easings are evaluated directly, while tweens only move when a
 * HeadlessHost is stepped, so those tests create the host first and count time in its fixed
 * frames. Tweened values live in a small Box, a Transform or a Fader, and completion callbacks are
 * counted to show that they run once or not at all.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Animation;

public class TweenTests
{
    /// <summary>
    /// Builds one row for each value of Ease, so an easing added to the enum is tested without
    /// touching this class.
    /// </summary>
    public static TheoryData<Ease> Eases() { var d = new TheoryData<Ease>(); foreach (var e in Enum.GetValues<Ease>()) d.Add(e); return d; }

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Input past the end is held at 1, and NaN counts as the start, so a bad time cannot
        // spread into the eased value.
        Assert.Equal(1f, Easing.Evaluate(ease, 5f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5);
    }

    /// <summary>
    /// At 0.25 the formula gives 3 * 0.0625 - 2 * 0.015625 = 0.15625, and the row for 0.75 mirrors
    /// it to 1 - 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void The_smooth_curve_is_3t2_minus_2t3_for_easing_and_the_default_curve(float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.Smooth, t), 5);
        Assert.Equal(expected, new AnimationCurve().Evaluate(t), 5);
        // The same curve stretched over times 0 to 2 and values 2 to 6: t = 0.25 is read at 0.5
        // and gives 0.15625 * 4 + 2 = 2.625.
        Assert.Equal(expected * 4f + 2f, AnimationCurve.EaseInOut(0f, 2f, 2f, 6f).Evaluate(t * 2f), 4);
    }

    [Fact]
    public void Curves_interpolate_linear_constant_and_clamp_outside_their_keys()
    {
        var lin = AnimationCurve.Linear(0f, 1f, 2f, 5f);
        Assert.Equal(3f, lin.Evaluate(1f), 5);
        Assert.Equal(1f, lin.Evaluate(-3f), 5);
        Assert.Equal(5f, lin.Evaluate(9f), 5);
        Assert.Equal(7f, AnimationCurve.Constant(0f, 1f, 7f).Evaluate(0.4f), 5);
        var loop = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        loop.postWrapMode = WrapMode.Loop;
        // With looping, 2.25 is read as 0.25 of the third pass instead of being held at the last
        // key.
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        // A curve with no keys gives 0 rather than failing.
        Assert.Equal(0f, new AnimationCurve([]).Evaluate(0.5f));
        var through = new AnimationCurve([]);
        // These keys are given no tangents; the curve must still pass exactly through the middle
        // one and stay between its neighbours.
        through.AddKey(0f, 0f); through.AddKey(1f, 2f); through.AddKey(2f, 0f);
        Assert.Equal(2f, through.Evaluate(1f), 5);
        Assert.True(through.Evaluate(0.5f) is > 0f and < 2f);
    }

    /// <summary>
    /// A class and not a struct, so that the getter, the setter and the test all work on the same
    /// value.
    /// </summary>
    private sealed class Box { public float v; }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_it_finds()
    {
        var host = new HeadlessHost(0.1f);
        var box = new Box();
        Tween.To(() => box.v, x => box.v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(4);
        Assert.Equal(0f, box.v);
        box.v = 2f;                             // changed during the delay: the tween starts from here
        host.Step(6);                           // 0.5 s into the tween
        // Ten frames make 1 s, less the 0.5 s delay: 2 + (10 - 2) * 0.5 = 6. Had the start been
        // read when the tween was created, this would be 5.
        Assert.Equal(6f, box.v, 3);
        host.Step(10);
        Assert.Equal(10f, box.v);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_0_and_scaled_ones_wait()
    {
        var host = new HeadlessHost(0.1f);
        var scaled = new Box();
        var real = new Box();
        int completions = 0;
        Tween.To(() => scaled.v, x => scaled.v = x, 1f, 0.5f);
        Tween.To(() => real.v, x => real.v = x, 1f, 0.5f).SetRealtime().OnComplete(() => completions++);
        Time.timeScale = 0f;
        host.Step(20);
        Assert.Equal(0f, scaled.v);
        Assert.Equal(1f, real.v);
        Assert.Equal(1, completions);
        Time.timeScale = 1f;
        // 0.6 s of scaled time covers the 0.5 s tween that had been waiting; the finished
        // real-time one must not complete again.
        host.Step(6);
        Assert.Equal(1f, scaled.v);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Killing_by_target_stops_without_completing_unless_asked()
    {
        var host = new HeadlessHost(0.1f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int done = 0;
        Tween.Move(a, new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        Tween.Scale(b, 3f, 1f).OnComplete(() => done++);
        host.Step(3);
        // Remembered at the moment of the kill, so the test does not depend on the default easing.
        float stopped = a.localPosition.X;
        // Kill returns how many tweens it ended. Asked to complete, it also moves the target to
        // its end value and runs the callback, which is why done is 1 and b has scale 3.
        Assert.Equal(1, Tween.Kill(a));
        Assert.Equal(1, Tween.Kill(b, complete: true));
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(3f), b.localScale);
        host.Step(20);
        Assert.Equal(stopped, a.localPosition.X);
        Assert.Equal(1, done);
        Assert.False(Tween.IsTweening(a));
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("gone").transform;
        int done = 0;
        var h = Tween.Scale(t, 2f, 1f).OnComplete(() => done++);
        EngineObject.Destroy(t.gameObject);
        host.Step(20);
        // The tween leaves the runner and its handle turns inactive, but the callback stays
        // silent, as the end value was never reached.
        Assert.False(h.isActive);
        Assert.Equal(0, done);
        Assert.Equal(0, TweenRunner.current.count);
    }

    [Fact]
    public void Yoyo_loops_come_back_and_finish_where_they_began()
    {
        var host = new HeadlessHost(0.1f);
        var box = new Box();
        int done = 0;
        // Each of the two loops takes 0.5 s, one up and one back, and the callback belongs to the
        // end of the second.
        Tween.To(() => box.v, x => box.v = x, 4f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        host.Step(5);
        Assert.Equal(4f, box.v, 3);
        host.Step(3);
        // 0.3 s into the way back is 0.6 of it, so 4 * (1 - 0.6) = 1.6 is left.
        Assert.Equal(1.6f, box.v, 3);
        host.Step(5);
        Assert.Equal(0f, box.v, 3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The presets are given no reference to this component, yet the tests expect them to drive its
    /// alpha.
    /// </summary>
    private sealed class Fader : Behaviour { public float alpha = 1f; }

    [Fact]
    public void An_interrupted_close_does_not_shrink_the_screen_for_good()
    {
        var host = new HeadlessHost(0.05f);
        var go = new GameObject("screen");
        var fader = go.AddComponent<Fader>();
        // A resting scale other than 1 shows that the preset returns to the object's own scale and
        // not to a fixed one.
        go.transform.localScale = new Vector3(2f);
        TweenPresets.Play("Close", go.transform);
        host.Step(2);
        Assert.True(go.transform.localScale.X < 2f);
        // Started in the middle of the close, when the scale is already below 2. Taking that
        // smaller scale as the resting one would leave the screen shrunken.
        TweenPresets.Play("Open", go.transform);
        host.Step(20);
        Assert.Equal(2f, go.transform.localScale.X, 4);
        Assert.Equal(1f, fader.alpha, 4);
        TweenPresets.Play("Close", go.transform);
        host.Step(20);
        Assert.Equal(0f, fader.alpha, 4);
    }

    [Fact]
    public void An_animator_trigger_plays_its_preset_in_the_animators_time()
    {
        var host = new HeadlessHost(0.05f);
        var go = new GameObject("panel");
        var fader = go.AddComponent<Fader>();
        var anim = go.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.MapStandardPresets();
        // With the game's time stopped, the presets can only advance by the animator's unscaled
        // time.
        Time.timeScale = 0f;
        anim.SetTrigger("Open");
        host.Step(1);
        Assert.True(fader.alpha < 1f);
        host.Step(20);
        Assert.Equal(1f, fader.alpha, 4);
        Assert.Equal(1f, go.transform.localScale.X, 4);
        var shakeStart = go.transform.localPosition;
        anim.SetTrigger("Shake");
        host.Step(2);
        Assert.NotEqual(shakeStart, go.transform.localPosition);
        host.Step(20);
        // The shake must end exactly where it began, or repeated shakes would make the panel
        // drift.
        Assert.Equal(shakeStart, go.transform.localPosition);
        // An unknown preset name gives null and no exception.
        Assert.Null(TweenPresets.Play("Wobble", go.transform));
    }
}
