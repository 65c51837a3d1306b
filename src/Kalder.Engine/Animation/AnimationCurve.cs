/*
 * Maps a time to a value through keys sorted by time, using cubic Hermite interpolation between
 * the two keys around that time. The constructors and both AddKey overloads pass through the keys
 * setter, which copies and sorts; the binary search in Evaluate depends on that order. Evaluate
 * first wraps or clamps a time outside the keyed range, then interpolates. Vector3Curve runs up to
 * three such curves side by side, one per component.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>: time, value and the slopes on either side.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>A cubic Hermite curve through keyframes; evaluates between them with their tangents.</summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private Keyframe[] keysValue = [];
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    /// <summary>The smooth curve 3t² − 2t³ from (0, 0) to (1, 1); every curve the code builds defaults to it.</summary>
    public AnimationCurve() : this(new Keyframe(0f, 0f), new Keyframe(1f, 1f)) { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>
    /// Both directions copy, so editing an element of the returned array leaves the curve unchanged
    /// until the array is assigned back.
    /// </summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keysValue.Clone();
        set
        {
            var copy = value == null ? [] : (Keyframe[])value.Clone();
            // Array.Sort is not stable: keys with equal times may end up in either order.
            Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
            keysValue = copy;
        }
    }

    public int length => keysValue.Length;
    public Keyframe this[int index] => keysValue[index];

    public static AnimationCurve Smooth() => new();

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // From (0, 0) to (2, 10) the slope is 5, and equal tangents on the inner sides make the
        // Hermite segment a straight line.
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Flat at both ends (the smooth curve stretched over the given range).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Adds a key whose tangents follow the neighbours (a smooth curve through all points).</summary>
    public int AddKey(float time, float value)
    {
        var list = new List<Keyframe>(keysValue);
        int at = list.FindIndex(k => k.time == time);
        if (at >= 0) list.RemoveAt(at);
        list.Add(new Keyframe(time, value));
        keys = list.ToArray();
        // Recomputes the tangents of all inner keys, including ones set by hand through the other
        // overload.
        SmoothTangents();
        return Array.FindIndex(keysValue, k => k.time == time);
    }

    /// <summary>
    /// Replaces the keys at the same time, keeps the given tangents and leaves the neighbours'
    /// tangents alone. The index is looked up after sorting.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keysValue);
        list.RemoveAll(k => k.time == key.time);
        list.Add(key);
        keys = list.ToArray();
        return Array.FindIndex(keysValue, k => k.time == key.time);
    }

    /// <summary>Catmull-Rom style tangents for inner keys; end keys stay flat.</summary>
    private void SmoothTangents()
    {
        // This is the stored array itself, not a copy, so the tangents are written in place.
        // Neighbours (0, 0) and (2, 4) give the key between them slope 2.
        var k = keysValue;
        for (int i = 1; i < k.Length - 1; i++)
        {
            float dt = k[i + 1].time - k[i - 1].time;
            float s = dt == 0 ? 0f : (k[i + 1].value - k[i - 1].value) / dt;
            k[i].inTangent = s;
            k[i].outTangent = s;
        }
    }

    public float Evaluate(float time)
    {
        var k = keysValue;
        if (k.Length == 0) return 0f;
        if (k.Length == 1 || float.IsNaN(time)) return k[0].value;
        float start = k[0].time, end = k[^1].time, span = end - start;
        // Clamp returns the time unchanged, and the two checks below then pick the end value. A
        // time exactly at the end is not wrapped, so a loop still reaches its last key.
        if (time < start) time = Wrap(time, start, span, preWrapMode);
        else if (time > end) time = Wrap(time, start, span, postWrapMode);
        if (time <= start) return k[0].value;
        if (time >= end) return k[^1].value;

        // Keeps k[lo].time <= time < k[hi].time, which the early returns above establish, until lo
        // and hi are adjacent.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float d = b.time - a.time;
        if (d <= 0f) return b.value;
        float t = (time - a.time) / d;
        float t2 = t * t, t3 = t2 * t;
        // Tangents are slopes per unit of time, hence the factor d in the sum. With flat tangents
        // from 0 to 1, t = 0.25 gives h01 = 0.1875 - 0.03125 = 0.15625.
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        float outT = a.outTangent, inT = b.inTangent;
        // An infinite tangent makes a step, as in curve editors.
        if (float.IsInfinity(outT) || float.IsInfinity(inT)) return t < 1f ? a.value : b.value;
        return h00 * a.value + h10 * d * outT + h01 * b.value + h11 * d * inT;
    }

    private static float Wrap(float time, float start, float span, WrapMode mode)
    {
        // Keys without any span leave nothing to repeat; start makes Evaluate return the first
        // key's value.
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => time,
        };
    }
}

/// <summary>Three curves for the components of a vector; a missing curve leaves that component alone.</summary>
[Serializable]
public sealed class Vector3Curve
{
    public AnimationCurve? x, y, z;

    public Vector3Curve() { }
    public Vector3Curve(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z) { this.x = x; this.y = y; this.z = z; }

    /// <summary>A curve that moves through the given (time, value) points smoothly.</summary>
    public static Vector3Curve Through(params (float time, Vector3 value)[] points)
    {
        // The explicit empty arrays matter: the parameterless constructor would add keys at 0 and
        // 1.
        var c = new Vector3Curve { x = new AnimationCurve([]), y = new AnimationCurve([]), z = new AnimationCurve([]) };
        foreach (var (t, v) in points)
        {
            // AddKey sorts and smooths each time, so points may come in any order and a repeated
            // time replaces the earlier point.
            c.x.AddKey(t, v.X);
            c.y.AddKey(t, v.Y);
            c.z.AddKey(t, v.Z);
        }
        return c;
    }

    /// <summary>
    /// The fallback applies to a null curve only; a curve without keys evaluates to 0.
    /// </summary>
    public Vector3 Evaluate(float time, Vector3 fallback) => new(
        x?.Evaluate(time) ?? fallback.X,
        y?.Evaluate(time) ?? fallback.Y,
        z?.Evaluate(time) ?? fallback.Z);
}
