using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Animation;

/// <summary>An alpha the presets can fade (a canvas group, a sprite's colour, ...).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>
/// Ready-made interface animations on a transform and an optional alpha: "Open", "Close", "Appear",
/// "Disappear", "Pop", "Shake", "Pulse". Scales are relative to the transform's rest scale, taken the
/// first time a preset plays on it, so an interrupted preset does not shrink the object for good.
/// </summary>
public static class TweenPresets
{
    public const string OPEN = "Open";
    public const string CLOSE = "Close";
    public const string APPEAR = "Appear";
    public const string DISAPPEAR = "Disappear";
    public const string POP = "Pop";
    public const string SHAKE = "Shake";
    public const string PULSE = "Pulse";

    public static readonly ImmutableArray<string> names = [OPEN, CLOSE, APPEAR, DISAPPEAR, POP, SHAKE, PULSE];

    internal sealed class State
    {
        public float openDuration = 0.3f;
        public float closeDuration = 0.24f;
        public float appearDuration = 0.35f;
        public float disappearDuration = 0.25f;
        public float popDuration = 0.3f;
        public float shakeDuration = 0.4f;
        public float pulseDuration = 0.5f;
        public float shakeAmplitude = 12f;
    }
    private static State S => EngineServices.OfThread.tweenPresets;

    /// <summary>Seconds of each preset; "Close" matches the screens' default close time.</summary>
    public static float openDuration { get => S.openDuration; set => S.openDuration = value; }
    public static float closeDuration { get => S.closeDuration; set => S.closeDuration = value; }
    public static float appearDuration { get => S.appearDuration; set => S.appearDuration = value; }
    public static float disappearDuration { get => S.disappearDuration; set => S.disappearDuration = value; }
    public static float popDuration { get => S.popDuration; set => S.popDuration = value; }
    public static float shakeDuration { get => S.shakeDuration; set => S.shakeDuration = value; }
    public static float pulseDuration { get => S.pulseDuration; set => S.pulseDuration = value; }
    /// <summary>Sideways reach of "Shake" in local units (pixels on a canvas).</summary>
    public static float shakeAmplitude { get => S.shakeAmplitude; set => S.shakeAmplitude = value; }

    internal sealed class Rest
    {
        public Vector3 scale;
        public Vector3 position;
        public TweenHandle? running;
    }

    private static ConditionalWeakTable<Transform, Rest> rests => EngineCore.OfThread.tweenRests;

    /// <summary>Plays a preset by name; an unknown name logs a warning and returns null.</summary>
    public static TweenHandle? Play(string preset, Transform transform, Action<float>? alpha = null, bool realtime = true, float strength = 1f)
    {
        if (transform is null || !EngineObject.IsAlive(transform)) return null;
        alpha ??= FindAlpha(transform.gameObject);
        if (!rests.TryGetValue(transform, out var rest))
        {
            rest = new Rest { scale = transform.localScale, position = transform.localPosition };
            rests.Add(transform, rest);
        }
        bool interrupted = rest.running is { isActive: true };
        rest.running?.Kill();
        if (!interrupted) rest.position = transform.localPosition;
        Vector3 s0 = rest.scale, p0 = rest.position;
        var t = transform;

        TweenHandle? h = preset switch
        {
            OPEN => Tween.Custom(openDuration, k =>
            {
                t.localScale = s0 * Mathf.LerpUnclamped(0.85f, 1f, Easing.Evaluate(Ease.OutBack, k));
                alpha?.Invoke(Easing.Evaluate(Ease.OutQuad, k));
            }, t),
            CLOSE => Tween.Custom(closeDuration, k =>
            {
                t.localScale = s0 * Mathf.LerpUnclamped(1f, 0.85f, Easing.Evaluate(Ease.InQuad, k));
                alpha?.Invoke(1f - Easing.Evaluate(Ease.OutQuad, k));
            }, t),
            APPEAR => Tween.Custom(appearDuration, k =>
            {
                t.localScale = s0 * Easing.Evaluate(Ease.OutBack, k);
                alpha?.Invoke(Easing.Evaluate(Ease.OutQuad, k));
            }, t),
            DISAPPEAR => Tween.Custom(disappearDuration, k =>
            {
                t.localScale = s0 * (1f - Easing.Evaluate(Ease.InBack, k));
                alpha?.Invoke(1f - Easing.Evaluate(Ease.InQuad, k));
            }, t),
            POP => Tween.Custom(popDuration, k => t.localScale = s0 * Mathf.LerpUnclamped(0.6f, 1f, Easing.Evaluate(Ease.OutBack, k)), t),
            SHAKE => Tween.Custom(shakeDuration, k =>
            {
                float off = shakeAmplitude * strength * (1f - k) * MathF.Sin(k * MathF.PI * 2f * 5f);
                t.localPosition = p0 + new Vector3(off, 0f, 0f);
            }, t),
            PULSE => Tween.Custom(pulseDuration, k => t.localScale = s0 * (1f + 0.1f * strength * MathF.Sin(k * MathF.PI)), t),
            _ => null,
        };
        if (h == null)
        {
            Debug.LogWarning($"Unknown tween preset: {preset}");
            return null;
        }
        h.SetEase(Ease.Linear).SetRealtime(realtime).SetId(preset);
        rest.running = h;
        return h;
    }

    /// <summary>Takes the transform's current scale as its rest scale the next time a preset plays.</summary>
    public static void ForgetRest(Transform transform) => rests.Remove(transform);

    private static readonly ConcurrentDictionary<Type, MemberInfo?> alphaMembers = new();

    /// <summary>
    /// An alpha setter for the object: an <see cref="IAlphaTarget"/> component, or a component with a
    /// public float "alpha" property or field (a canvas group); null when it has none.
    /// </summary>
    public static Action<float>? FindAlpha(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
        {
            if (c is IAlphaTarget at) return v => at.alpha = v;
            var m = AlphaMember(c.GetType());
            if (m is PropertyInfo pi) return v => pi.SetValue(c, v);
            if (m is FieldInfo fi) return v => fi.SetValue(c, v);
        }
        return null;
    }

    private static MemberInfo? AlphaMember(Type type)
    {
        lock (alphaMembers)
        {
            if (alphaMembers.TryGetValue(type, out var m)) return m;
            var p = type.GetProperty("alpha", BindingFlags.Instance | BindingFlags.Public);
            if (p != null && p.PropertyType == typeof(float) && p.CanWrite && p.GetIndexParameters().Length == 0) m = p;
            else
            {
                var f = type.GetField("alpha", BindingFlags.Instance | BindingFlags.Public);
                m = f != null && f.FieldType == typeof(float) && !f.IsInitOnly ? f : null;
            }
            alphaMembers[type] = m;
            return m;
        }
    }
}
