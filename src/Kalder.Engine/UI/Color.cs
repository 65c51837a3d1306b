/*
 * Holds an RGBA colour as four floats and converts it to and from bytes, vectors and text.
 * Arithmetic works channel by channel, alpha included, and leaves results unclamped, so values may
 * go outside 0..1 until ToBytes brings them back into range. Hex text is turned into bytes and
 * goes through FromBytes, so it lands on the same 0..1 scale as the named colours. The operators
 * return new values and leave their operands alone.
 */
using System.Globalization;
using System.Numerics;

namespace Kalder.Engine.Gui;

/// <summary>A linear colour with components 0..1 (alpha 1 is opaque).</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    /// <summary>
    /// The opaque default applies only when this constructor runs; default(Color) and new Color()
    /// leave the four fields at zero, which equals clear.
    /// </summary>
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

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps the result between x and y: t = 1.5 gives y, where LerpUnclamped would go half the
        // distance past it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color LerpUnclamped(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>
    /// Multiplying tints: white leaves the other colour unchanged, and an alpha of 0.5 halves the
    /// other's alpha.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha along with the colour channels; WithAlpha changes the opacity alone.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator *(float s, Color x) => x * s;
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Compares exactly, with no tolerance, so a colour that went through bytes may differ: 0.5
    /// becomes 128 and returns as about 0.502.
    /// </summary>
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Bytes 0..255 per channel, clamped.</summary>
    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounding instead of truncating returns a value made by FromBytes to its own byte. The clamp
    /// comes before the cast to byte, so 2 * 255 = 510 ends at 255 and does not wrap.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (red, white, ...).</summary>
    public static bool TryParseHtmlString(string? s, out Color color)
    {
        // Set first, so a failing return hands back white.
        color = white;
        if (string.IsNullOrWhiteSpace(s)) return false;
        s = s.Trim();
        if (s[0] == '#')
        {
            var hex = s.AsSpan(1);
            if (hex.Length == 3 || hex.Length == 4)
            {
                // In the short form a fourth digit is alpha; the preset 255 keeps three digits
                // opaque.
                Span<byte> v = stackalloc byte[4] { 0, 0, 0, 255 };
                for (int i = 0; i < hex.Length; i++)
                {
                    if (!byte.TryParse(hex.Slice(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
                    // Times 17 repeats the digit: 0xF gives 0xFF and 0x8 gives 0x88, so "#F80"
                    // reads as "#FF8800".
                    v[i] = (byte)(n * 17);
                }
                color = FromBytes(v[0], v[1], v[2], v[3]);
                return true;
            }
            if (hex.Length == 6 || hex.Length == 8)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n)) return false;
                // Six digits fill the low 24 bits; the shift makes room for an opaque alpha so
                // both lengths unpack alike: FF8000 becomes FF8000FF.
                if (hex.Length == 6) n = (n << 8) | 0xFF;
                color = FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
                return true;
            }
            return false;
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            case "yellow": color = yellow; return true;
            case "cyan": color = cyan; return true;
            case "magenta": color = magenta; return true;
            case "grey": case "gray": color = gray; return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            case "purple": color = FromBytes(160, 32, 240); return true;
            case "clear": color = clear; return true;
            default: return false;
        }
    }
}
