/*
 * Supplies colour parsing and conversion, and a gradient that is sampled by time. Colour and alpha
 * live in two independent key arrays, which the property setters sort and keep non-empty. Evaluate
 * relies on both rules: it walks each array for the segment around the time, then joins the
 * colour's r, g and b with the separately found alpha.
 */
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Services;

namespace Kalder.Engine.Rendering;

/// <summary>Colour helpers for content code: hex parsing with a logged fallback, HSV.</summary>
public static class Colors
{
    /// <summary>Parses a hex colour; logs a warning and returns white for malformed text.</summary>
    public static Color Hex(string text)
    {
        if (Color.TryParseHtmlString(text, out var c)) return c;
        Debug.LogWarning($"Malformed colour: {text}");
        return Color.white;
    }

    public static Color HSVToRGB(float h, float s, float v)
    {
        // Subtracting the floor wraps any hue into one turn, negative ones included, and the whole
        // part then picks one of six sectors. Hue −0.25 becomes 0.75, then 4.5: sector 4 with f =
        // 0.5, which at full s and v gives (0.5, 0, 1).
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)h;
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t),
            3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q),
        };
    }
}

[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour and alpha keys over [0, 1], blended linearly (or held with <see cref="Mode.Fixed"/>).</summary>
[Serializable]
public sealed class Gradient
{
    public enum Mode { Blend, Fixed }

    [SerializeField] private GradientColorKey[] colorKeysValue = { new(Color.white, 0f), new(Color.white, 1f) };
    [SerializeField] private GradientAlphaKey[] alphaKeysValue = { new(1f, 0f), new(1f, 1f) };
    public Mode mode = Mode.Blend;

    public Gradient() { }

    public Gradient(Gradient other)
    {
        // Cloned, since the getters hand out the live arrays and an in-place edit would otherwise
        // reach both gradients.
        colorKeysValue = (GradientColorKey[])other.colorKeysValue.Clone();
        alphaKeysValue = (GradientAlphaKey[])other.alphaKeysValue.Clone();
        mode = other.mode;
    }

    /// <summary>Keys are kept sorted by time; an empty list falls back to one white (or opaque) key.</summary>
    public GradientColorKey[] colorKeys
    {
        get => colorKeysValue;
        // Sorting builds a new array, so the caller's stays as it was. The sort is stable: keys
        // with equal times keep their given order, which makes a hard step between them.
        set => colorKeysValue = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : new[] { new GradientColorKey(Color.white, 0f) };
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => alphaKeysValue;
        set => alphaKeysValue = value is { Length: > 0 } ? value.OrderBy(k => k.time).ToArray() : new[] { new GradientAlphaKey(1f, 0f) };
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public static Gradient FromTo(Color from, Color to)
    {
        var g = new Gradient();
        // Alpha needs its own keys because Evaluate ignores the alpha inside a colour key.
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
                  new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
        return g;
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        var ck = colorKeysValue;
        Color c = ck[0].color;
        if (t > ck[0].time)
        {
            // Past the last key its colour holds; the loop replaces this when it finds the first
            // key at or after t.
            c = ck[^1].color;
            for (int i = 1; i < ck.Length; i++)
            {
                if (t > ck[i].time) continue;
                var k0 = ck[i - 1]; var k1 = ck[i];
                // Fixed takes the key at the segment's end. With red at 0, green at 0.5 and blue
                // at 1, t = 0.3 gives green; Blend mixes red and green at 0.3 / 0.5 = 0.6.
                c = mode == Mode.Fixed ? k1.color : Color.Lerp(k0.color, k1.color, Frac(k0.time, k1.time, t));
                break;
            }
        }
        var ak = alphaKeysValue;
        float a = ak[0].alpha;
        if (t > ak[0].time)
        {
            a = ak[^1].alpha;
            for (int i = 1; i < ak.Length; i++)
            {
                if (t > ak[i].time) continue;
                var k0 = ak[i - 1]; var k1 = ak[i];
                a = mode == Mode.Fixed ? k1.alpha : k0.alpha + (k1.alpha - k0.alpha) * Frac(k0.time, k1.time, t);
                break;
            }
        }
        return new Color(c.r, c.g, c.b, a);
    }

    /// <summary>
    /// Evaluate passes t0 &lt; t &lt;= t1, so the share lies above 0 and up to 1; the guard keeps a
    /// zero-length segment from dividing by zero.
    /// </summary>
    private static float Frac(float t0, float t1, float t) => t1 <= t0 ? 1f : (t - t0) / (t1 - t0);
}
