using Kalder.Engine.Rendering;

namespace Kalder.Util;

/// <summary>
/// The game's icon, drawn here rather than shipped: a white disc with an orange rim and a blue stripe on a blue rounded
/// square. The window takes its pixels; the Linux package takes it as a PNG (<see cref="WritePng"/>).
/// </summary>
public static class GameIcon
{
    public const int SIZE = 128;

    private static readonly (byte r, byte g, byte b) blue = (0x2F, 0x80, 0xED), deepBlue = (0x1C, 0x5B, 0xB8),
        orange = (0xFF, 0xB0, 0x20), white = (0xFF, 0xFF, 0xFF);

    /// <summary>RGBA pixels, row by row from the top; edges are smoothed over a pixel.</summary>
    public static byte[] Pixels(int size = SIZE)
    {
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = (x + 0.5f) / s, fy = (y + 0.5f) / s;
            // the rounded square: distance outside a square inset by the corner radius
            const float R = 0.2f;
            float qx = MathF.Max(MathF.Abs(fx - 0.5f) - (0.5f - R), 0f), qy = MathF.Max(MathF.Abs(fy - 0.5f) - (0.5f - R), 0f);
            float square = Coverage(R - MathF.Sqrt(qx * qx + qy * qy), s);
            if (square <= 0f) continue;
            var c = Mix(deepBlue, blue, fy);
            float d = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) + (fy - 0.48f) * (fy - 0.48f));
            c = Mix(c, orange, Coverage(0.34f - d, s));
            c = Mix(c, white, Coverage(0.27f - d, s));
            c = Mix(c, blue, Coverage(0.27f - d, s) * Coverage(0.05f - MathF.Abs(fy - 0.48f), s));
            int i = (y * size + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.r, c.g, c.b, (byte)MathF.Round(square * 255f));
        }
        return px;
    }

    /// <summary>Writes the icon as a PNG file (8-bit RGBA).</summary>
    public static void WritePng(string path, int size = SIZE) => File.WriteAllBytes(path, PngEncoder.Encode(size, size, Pixels(size), 4));

    private static float Coverage(float signedDistance, float size) => Math.Clamp(signedDistance * size + 0.5f, 0f, 1f);

    private static (byte r, byte g, byte b) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
        ((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));
}
