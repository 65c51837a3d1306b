using System.Numerics;
using System.Runtime.CompilerServices;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Animation;

public enum LoopType { Restart, Yoyo }

/// <summary>A running tween; its setters return it so that options chain.</summary>
public sealed class TweenHandle
{
    internal float duration;
    internal float delay;
    internal float elapsed;
    internal float delayElapsed;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? curve;
    internal int loops = 1;
    internal int loopsDone;
    internal LoopType loopType;
    internal Action? begin;
    internal Action<float>? apply;
    internal Action? onComplete;
    internal bool begun;
    internal bool finished;

    /// <summary>Runs in real time (on while the time scale is 0) instead of scaled game time.</summary>
    public bool realtime { get; internal set; }
    /// <summary>What the tween animates; <see cref="Tween.Kill(object, bool)"/> finds it by this. A destroyed engine object ends it.</summary>
    public object? target { get; internal set; }
    public string? id { get; internal set; }
    public bool isActive => !finished;
    public bool isComplete { get; private set; }
    /// <summary>Progress of the current pass before easing, 0..1.</summary>
    public float progress => duration <= 0f ? (begun ? 1f : 0f) : Mathf.Clamp01(elapsed / duration);

    public TweenHandle SetEase(Ease e) { ease = e; curve = null; return this; }
    /// <summary>Eases with a curve over 0..1 instead of a named easing.</summary>
    public TweenHandle SetEase(AnimationCurve c) { curve = c; return this; }
    public TweenHandle SetDelay(float seconds) { delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }
    public TweenHandle SetRealtime(bool value = true) { realtime = value; return this; }
    public TweenHandle SetTarget(object? value) { target = value; return this; }
    public TweenHandle SetId(string? value) { id = value; return this; }
    /// <summary>Number of passes; −1 repeats until killed.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public TweenHandle OnComplete(Action action) { onComplete += action; return this; }

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (finished) return;
        if (complete) Finish();
        else finished = true;
    }

    internal float Eased(float t) => curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t);

    internal void Begin()
    {
        begun = true;
        begin?.Invoke();
    }

    internal void Finish()
    {
        if (finished) return;
        if (!begun) Begin();
        bool backwards = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;
        apply?.Invoke(Eased(backwards ? 0f : 1f));
        finished = true;
        isComplete = true;
        onComplete?.Invoke();
    }

    /// <summary>Advances by a frame; false once it is over.</summary>
    internal bool Step(float dt)
    {
        if (finished) return false;
        if (target is EngineObject eo && !EngineObject.IsAlive(eo)) { finished = true; return false; }
        if (!begun)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return true;
            dt = delayElapsed - delay;
            Begin();
        }
        if (duration <= 0f) { Finish(); return false; }
        elapsed += dt;
        while (elapsed >= duration)
        {
            if (loops > 0 && loopsDone + 1 >= loops) { Finish(); return false; }
            loopsDone++;
            elapsed -= duration;
            if (loops < 0 && loopsDone > 1_000_000) loopsDone = 0;
        }
        float t = elapsed / duration;
        if (loopType == LoopType.Yoyo && (loopsDone & 1) == 1) t = 1f - t;
        apply?.Invoke(Eased(t));
        return true;
    }
}

/// <summary>Steps every tween of one engine core in its animation phase.</summary>
public sealed class TweenRunner : IAnimationUpdater
{
    private readonly EngineCore core;
    private readonly List<TweenHandle> active = new();
    private bool registered;

    private TweenRunner(EngineCore core) => this.core = core;

    /// <summary>The runner of the running core.</summary>
    public static TweenRunner current { get { var c = EngineCore.Current; return c.tweenRunner ??= new TweenRunner(c); } }

    public int count => active.Count;
    public IReadOnlyList<TweenHandle> tweens => active;

    internal TweenHandle Add(TweenHandle h)
    {
        active.Add(h);
        if (!registered) { core.RegisterAnimated(this); registered = true; }
        return h;
    }

    public void AnimationUpdate(float deltaTime, float unscaledDeltaTime)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var h = active[i];
            if (h.finished) continue;
            float dt = h.realtime ? unscaledDeltaTime : deltaTime;
            if (core.rethrowExceptions) h.Step(dt);
            else
            {
                try { h.Step(dt); }
                catch (Exception e)
                {
                    h.Kill();
                    Debug.LogError($"Tween on {h.target}: {e}");
                }
            }
        }
        active.RemoveAll(static h => h.finished);
    }

    internal int Kill(Func<TweenHandle, bool> match, bool complete)
    {
        int killed = 0;
        foreach (var h in active.ToArray())
        {
            if (h.finished || !match(h)) continue;
            h.Kill(complete);
            killed++;
        }
        return killed;
    }
}

/// <summary>
/// Tweens of any float, vector or rotation through getter and setter, and of transforms; they run in
/// the animation phase, in scaled time unless set to real time.
/// </summary>
public static class Tween
{
    /// <summary>Easing of tweens that do not choose one.</summary>
    public static Ease defaultEase { get => EngineServices.OfThread.defaultEase; set => EngineServices.OfThread.defaultEase = value; }

    private static TweenHandle Make(float duration, object? target)
    {
        var h = new TweenHandle
        {
            duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f,
            ease = defaultEase,
            target = target,
        };
        return TweenRunner.current.Add(h);
    }

    /// <summary>Animates from the getter's value when the tween starts (after its delay) to <paramref name="targetValue"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float targetValue, float duration)
    {
        var h = Make(duration, null);
        float from = 0f;
        h.begin = () => from = getter();
        h.apply = e => setter(from + (targetValue - from) * e);
        return h;
    }

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 targetValue, float duration)
    {
        var h = Make(duration, null);
        Vector3 from = default;
        h.begin = () => from = getter();
        h.apply = e => setter(from + (targetValue - from) * e);
        return h;
    }

    public static TweenHandle To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion targetValue, float duration)
    {
        var h = Make(duration, null);
        Quaternion from = Quaternion.Identity;
        h.begin = () => from = getter();
        h.apply = e => setter(Quaternion.Normalize(Quaternion.Slerp(from, targetValue, e)));
        return h;
    }

    /// <summary>Calls <paramref name="update"/> with the eased progress (0..1) every frame for <paramref name="duration"/> seconds.</summary>
    public static TweenHandle Custom(float duration, Action<float> update, object? target = null)
    {
        var h = Make(duration, target);
        h.apply = update;
        return h;
    }

    /// <summary>Calls <paramref name="action"/> once after the delay.</summary>
    public static TweenHandle DelayedCall(float delay, Action action, bool realtime = false) =>
        Make(0f, null).SetDelay(delay).SetRealtime(realtime).OnComplete(action);

    public static TweenHandle Move(Transform t, Vector3 targetPosition, float duration, bool local = true) =>
        (local ? To(() => t.localPosition, v => t.localPosition = v, targetPosition, duration)
               : To(() => t.position, v => t.position = v, targetPosition, duration)).SetTarget(t);

    public static TweenHandle Scale(Transform t, Vector3 targetScale, float duration) =>
        To(() => t.localScale, v => t.localScale = v, targetScale, duration).SetTarget(t);

    public static TweenHandle Scale(Transform t, float targetScale, float duration) => Scale(t, new Vector3(targetScale), duration);

    public static TweenHandle Rotate(Transform t, Quaternion targetLocalRotation, float duration) =>
        To(() => t.localRotation, v => t.localRotation = v, targetLocalRotation, duration).SetTarget(t);

    /// <summary>Turns by Euler angles in degrees about the local axes (more than 180° turns the long way, as asked).</summary>
    public static TweenHandle RotateBy(Transform t, Vector3 eulerDegrees, float duration)
    {
        var h = Make(duration, t);
        Quaternion from = Quaternion.Identity;
        h.begin = () => from = t.localRotation;
        h.apply = e => t.localRotation = Quaternion.Normalize(from * MathX.Euler(eulerDegrees * e));
        return h;
    }

    /// <summary>Fades an alpha (a canvas group's or any other) through its getter and setter.</summary>
    public static TweenHandle Fade(Func<float> getter, Action<float> setter, float targetAlpha, float duration, object? target = null) =>
        To(getter, setter, targetAlpha, duration).SetTarget(target);

    /// <summary>Stops every tween of the target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) =>
        TweenRunner.current.Kill(h => Equals(h.target, target), complete);

    public static int KillById(string id, bool complete = false) =>
        TweenRunner.current.Kill(h => h.id == id, complete);

    public static int KillAll(bool complete = false) => TweenRunner.current.Kill(static _ => true, complete);

    public static bool IsTweening(object target)
    {
        foreach (var h in TweenRunner.current.tweens)
            if (!h.finished && Equals(h.target, target)) return true;
        return false;
    }
}
