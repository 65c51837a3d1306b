/*
 * Holds a float RGBA colour with its arithmetic and its conversions to bytes, hex text and from
 * HSV, plus a keyed gradient sampled over time. Constructors and operators do not clamp, so
 * channels can leave [0, 1]; they are limited only when turned into bytes. A gradient keeps colour
 * and alpha in two separate key arrays. The property setters sort them and replace an empty list
 * with one key, and Evaluate depends on both when it searches for the keys around a time.
 */
using System.Globalization;
using System.Numerics;

namespace Kalder.Engine;

/// <summary>A linear RGBA colour with float channels in [0, 1].</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color cyan => new(0, 1, 1, 1);
    public static Color magenta => new(1, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color grey => gray;
    public static Color orange => new(1f, 0.55f, 0f, 1);

    /// <summary>
    /// The weights add up to 1, so white gives 1; alpha plays no part.
    /// </summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;
    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    /// <summary>
    /// A t outside [0, 1] yields one of the two end colours, whereas LerpUnclamped extrapolates
    /// beyond them.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) => LerpUnclamped(x, y, Mathf.Clamp01(t));
    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static Color operator *(float k, Color x) => x * k;
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Channels are compared exactly, so two colours that print alike through ToString can still be
    /// unequal.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Assigned before the first return, so a failed parse leaves white in the out parameter.
        color = white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        // The whitespace check guarantees at least one character after Trim, so s[0] exists.
        if (s[0] == '#') s = s[1..];
        // Short forms double each digit: "F80" becomes "FF8800", and with a fourth digit for alpha
        // "F80C" becomes "FF8800CC".
        if (s.Length == 3 || s.Length == 4) s = string.Concat(s.Select(ch => new string(ch, 2)));
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so the value moves up one byte and gets an opaque one:
        // 0xFF8800 becomes 0xFF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        // Each cast keeps the low 8 bits of the shifted value, which picks red from the top byte
        // down to alpha in the lowest.
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour; logs a warning and returns white for malformed text.</summary>
    public static Color Hex(string text)
    {
        if (TryParseHtmlString(text, out var c)) return c;
        Debug.LogWarning($"Malformed colour: {text}");
        return white;
    }

    /// <summary>
    /// Writes eight digits with alpha last, which TryParseHtmlString can read back, though channels
    /// come back rounded to steps of 1/255.
    /// </summary>
    public readonly string ToHex() =>
        $"#{Byte(r):X2}{Byte(g):X2}{Byte(b):X2}{Byte(a):X2}";

    /// <summary>
    /// Rounds before clamping, so 1.5 becomes 382 and then 255, and negative values end at 0.
    /// </summary>
    internal static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color HSVToRGB(float h, float s, float v)
    {
        // Hue is counted in turns and wraps, so 1.25 and -0.75 both mean 0.25. Scaled by six that
        // is 1.5: sector 1 with f = 0.5, which for s = v = 1 gives (0.5, 1, 0).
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
    /// <summary>
    /// Gradient.Evaluate ignores the alpha of this colour and takes alpha from the alpha keys.
    /// </summary>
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

    private GradientColorKey[] colorKeysValue = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] alphaKeysValue = { new(1f, 0f), new(1f, 1f) };
    public Mode mode = Mode.Blend;

    public Gradient() { }

    public Gradient(Gradient other)
    {
        // The keys are structs, so a shallow clone is enough to make the two gradients
        // independent.
        colorKeysValue = (GradientColorKey[])other.colorKeysValue.Clone();
        alphaKeysValue = (GradientAlphaKey[])other.alphaKeysValue.Clone();
        mode = other.mode;
    }

    /// <summary>Keys are kept sorted by time; an empty list falls back to one white (or opaque) key.</summary>
    public GradientColorKey[] colorKeys
    {
        // Hands out the internal array, so changing key times in place bypasses the sort that
        // Evaluate needs; assign a new array instead.
        get => colorKeysValue;
        // Null is treated like an empty list. OrderBy is stable, so keys with equal times keep
        // their given order.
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
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
                  new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
        return g;
    }

    /// <summary>
    /// With black at 0.2 and white at 0.6, t = 0.3 gives Frac = 0.1 / 0.4 = 0.25, so Blend returns
    /// a quarter grey and Fixed returns white.
    /// </summary>
    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        var ck = colorKeysValue;
        Color c = ck[0].color;
        if (t > ck[0].time)
        {
            // Stands when t lies past the last key, because the loop then finds no segment.
            c = ck[^1].color;
            for (int i = 1; i < ck.Length; i++)
            {
                if (t > ck[i].time) continue;
                var k0 = ck[i - 1]; var k1 = ck[i];
                // Fixed takes the colour of the key at the end of the segment, not the one at its
                // start.
                c = mode == Mode.Fixed ? k1.color : Color.Lerp(k0.color, k1.color, Frac(k0.time, k1.time, t));
                break;
            }
        }
        // Alpha is searched on its own, since its keys may differ from the colour keys in number
        // and times.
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
    /// A span of no width counts as finished, which avoids a division by zero.
    /// </summary>
    private static float Frac(float t0, float t1, float t) => t1 <= t0 ? 1f : (t - t0) / (t1 - t0);
}
