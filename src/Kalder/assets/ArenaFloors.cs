/*
 * Paints floors procedurally, one pixel array per environment type. Texture hands out a cached
 * texture whose pixels are computed on demand; Paint then walks the texels, turns each into field
 * coordinates and asks Shade for its colour. Shade lays down the ground first, then the markings,
 * then the border and wall shadow, each painting over what came before. The patterns rest on Hash,
 * which depends on its arguments alone, so a type comes out the same each time. The painted arrays
 * are shared and must not be written to.
 */
using System.Collections.Concurrent;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;

namespace Kalder.Assets;

/// <summary>
/// The painted floor of each environment as one texture over the whole field (x across, depth along v):
/// a court, an ice rink, sandstone tiles, wooden planks and a sand court. Built once per environment.
/// </summary>
public static class ArenaFloors
{
    /// <summary>
    /// Row 0 is the player's end, z = -HALF_DEPTH, and column 0 is x = -HALF_WIDTH.
    /// </summary>
    public const int WIDTH = 256, HEIGHT = 512;
    /// <summary>
    /// Half the width of a marking in world units, so a line is 0.09 across.
    /// </summary>
    private const float LINE = 0.045f;
    // The painting is fixed data: made once per process and shared read-only; each resource store copies it into a texture of its own.
    private static readonly ConcurrentDictionary<World.EnvironmentType, Lazy<Color[]>> painted = new();

    private static readonly Color ARCTIC_RED = Shapes.Hex("#E25B5B"), ARCTIC_BLUE = Shapes.Hex("#5C8FD6"), BEACH_TAPE = Shapes.Hex("#3F8FD9");

    /// <summary>
    /// Two caches work together: the texture belongs to the current ContentCache, the pixels to the
    /// process. Threads racing in GetOrAdd may each create a Lazy, but they all get the stored one
    /// back, so Paint runs once per type.
    /// </summary>
    public static Texture2D Texture(World.EnvironmentType type)
    {
        var cache = ContentCache.Current.floors;
        if (cache.TryGetValue(type, out var t)) return t;
        // Painted when the window first draws it: a headless run never does.
        t = Texture2D.Deferred(WIDTH, HEIGHT, () => painted.GetOrAdd(type, k => new Lazy<Color[]>(() => Paint(k))).Value);
        t.name = "Floor" + type;
        t.mipmaps = true;
        t.filterMode = FilterMode.Trilinear;
        t.Apply();
        cache[type] = t;
        return t;
    }

    private static Color[] Paint(World.EnvironmentType type)
    {
        var pixels = new Color[WIDTH * HEIGHT];
        var palette = ArenaTemplates.PaletteOf(type);
        float w = ArenaTemplates.HALF_WIDTH * 2f, d = ArenaTemplates.HALF_DEPTH * 2f;
        // Measured across the width but used for depth too. The two scales agree when the field is
        // twice as deep as it is wide, as the texture is.
        float pxPerUnit = WIDTH / w;
        for (int py = 0; py < HEIGHT; py++)
            for (int px = 0; px < WIDTH; px++)
            {
                // The half texel samples at texel centres, which keeps the painting symmetric and
                // every sample strictly inside the walls.
                float x = (px + 0.5f) / WIDTH * w - ArenaTemplates.HALF_WIDTH;
                float z = (py + 0.5f) / HEIGHT * d - ArenaTemplates.HALF_DEPTH;
                pixels[py * WIDTH + px] = Shade(type, palette, x, z, pxPerUnit);
            }
        return pixels;
    }

    /// <summary>
    /// Colour of one point of the field; ppu, texels per world unit, serves to soften line edges.
    /// Arctic returns from its own case, while the other types break out to the shared midline,
    /// circle and border below.
    /// </summary>
    private static Color Shade(World.EnvironmentType type, ArenaTemplates.Palette p, float x, float z, float ppu)
    {
        bool near = z < 0f;
        var c = near ? p.playerField : p.enemyField;
        // Two noise layers of equal weight, coarse and fine, so n stays between 0 and 1.
        float n = Noise(x * 3.1f, z * 3.1f) * 0.5f + Noise(x * 9f, z * 9f) * 0.5f;
        Color lineColor = p.midLine;
        switch (type)
        {
            case World.EnvironmentType.Arctic:
            {
                // Ice: cloudy, with faint skate scratches and hockey-style lines.
                c = c * (0.96f + 0.07f * n);
                float scratch = Scratches(x, z);
                c = Color.Lerp(c, Color.white, scratch * 0.35f);
                c = Line(c, ARCTIC_RED, MathF.Abs(z), 0.06f, ppu);
                // The inner Abs folds the two halves together, so one call draws lines at z = 2.6
                // and z = -2.6.
                c = Line(c, ARCTIC_BLUE, MathF.Abs(MathF.Abs(z) - 2.6f), 0.05f, ppu);
                c = Line(c, ARCTIC_RED, MathF.Abs(Radius(x, z) - 0.82f), LINE, ppu);
                lineColor = ARCTIC_RED;
                return Border(c, lineColor, x, z, ppu, 0.8f);
            }
            case World.EnvironmentType.Desert:
            {
                // Sandstone tiles with grout and a little wear.
                const float tile = 0.9166f;
                float tx = (x + ArenaTemplates.HALF_WIDTH) / tile, tz = (z + ArenaTemplates.HALF_DEPTH) / tile;
                int ix = (int)MathF.Floor(tx), iz = (int)MathF.Floor(tz);
                // One value per tile, from -0.5 to 0.5, which shifts that tile's brightness by at
                // most 5 percent.
                float jitter = Hash(ix, iz) - 0.5f;
                c = c * (0.95f + jitter * 0.1f + n * 0.05f);
                if (((ix + iz) & 1) == 0) c = c * 0.965f;
                // Distance to the nearest tile edge in world units: at 0.9 of a tile the nearer
                // edge is 0.1 away, giving about 0.092. The smaller of the two axes draws the
                // grout.
                float gx = MathF.Min(tx - ix, 1f - (tx - ix)) * tile, gz = MathF.Min(tz - iz, 1f - (tz - iz)) * tile;
                c = Line(c, c * 0.8f, MathF.Min(gx, gz), 0.022f, ppu);
                break;
            }
            case World.EnvironmentType.Forest:
            {
                // Planks along the depth, staggered, with grain.
                const float plank = 0.458f;
                float u = (x + ArenaTemplates.HALF_WIDTH) / plank;
                int ix = (int)MathF.Floor(u);
                // Each plank column slides by its own share of a plank length, so end joints do
                // not line up between neighbours.
                float len = 2.4f, shift = Hash(ix, 7) * len;
                float v = (z + ArenaTemplates.HALF_DEPTH + shift) / len;
                int iz = (int)MathF.Floor(v);
                float tone = Hash(ix, iz) - 0.5f;
                // The offset by column breaks the grain at the seams.
                float grain = Noise(x * 2f, z * 26f + ix * 13f);
                c = c * (0.93f + tone * 0.14f + grain * 0.07f);
                float seam = MathF.Min(u - ix, 1f - (u - ix)) * plank;
                float end = MathF.Min(v - iz, 1f - (v - iz)) * len;
                c = Line(c, c * 0.7f, MathF.Min(seam, end), 0.014f, ppu);
                break;
            }
            case World.EnvironmentType.Beach:
            {
                // Raked sand: speckles and soft ripples; blue tape lines.
                float ripple = MathF.Sin(z * 9f + Noise(x * 1.5f, z * 1.5f) * 4f) * 0.5f + 0.5f;
                c = c * (0.95f + ripple * 0.035f + n * 0.05f - Speck(x, z) * 0.12f);
                lineColor = BEACH_TAPE;
                break;
            }
            default:
            {
                // A sports court: two-tone halves with soft bands and a service line.
                float band = MathF.Floor(MathF.Abs(z) / 1f) % 2f == 0f ? 1f : 0.955f;
                // Bands are one unit deep and mirrored about the midline: |z| = 0.4 is full tone,
                // 1.4 is 0.955 of it.
                c = c * (band * (0.985f + n * 0.03f));
                c = Line(c, lineColor, MathF.Abs(MathF.Abs(z) - 3.4f), LINE * 0.8f, ppu, 0.75f);
                break;
            }
        }
        // Drawn after the ground, so the markings cover grout, seams and ripples.
        c = Line(c, lineColor, MathF.Abs(z), LINE * 1.2f, ppu);
        c = Line(c, lineColor, MathF.Abs(Radius(x, z) - 0.82f), LINE, ppu);
        return Border(c, lineColor, x, z, ppu, 0.9f);
    }

    private static float Radius(float x, float z) => MathF.Sqrt(x * x + z * z);

    /// <summary>The boundary line just inside the walls.</summary>
    private static Color Border(Color c, Color line, float x, float z, float ppu, float strength)
    {
        float inset = 0.22f;
        float dx = MathF.Abs(MathF.Abs(x) - (ArenaTemplates.HALF_WIDTH - inset));
        float dz = MathF.Abs(MathF.Abs(z) - (ArenaTemplates.HALF_DEPTH - inset));
        // Each boundary line ends at the outer edge of the one it meets, so corners close without
        // running on to the wall.
        bool inX = MathF.Abs(z) < ArenaTemplates.HALF_DEPTH - inset + LINE, inZ = MathF.Abs(x) < ArenaTemplates.HALF_WIDTH - inset + LINE;
        // 9 stands for "no line here": it is so far beyond the half width that Line gets no cover.
        float dist = MathF.Min(inX ? dx : 9f, inZ ? dz : 9f);
        c = Line(c, line, dist, LINE, ppu, strength);
        // A soft darkening towards the walls grounds the field.
        float edge = MathF.Min(ArenaTemplates.HALF_WIDTH - MathF.Abs(x), ArenaTemplates.HALF_DEPTH - MathF.Abs(z));
        // Brightness is 0.88 at the wall, 0.94 at 0.175 units from it and 1 from 0.35 on.
        float k = 1f - 0.12f * (1f - Mathf.SmoothStep01(Mathf.Clamp01(edge / 0.35f)));
        // Alpha is forced to 1, whatever the earlier scaling left in it.
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }

    /// <summary>Paints a line of half width <paramref name="half"/> at distance <paramref name="dist"/>, anti-aliased.</summary>
    private static Color Line(Color c, Color line, float dist, float half, float ppu, float strength = 1f)
    {
        // Cover is 0.5 exactly at the line's edge and goes from full to none within one texel. At
        // 40 texels per unit and half 0.045, it is 1 at 0.0325 and 0 at 0.0575.
        float cover = Mathf.Clamp01(0.5f + (half - dist) * ppu);
        return cover <= 0f ? c : Color.Lerp(c, line, cover * strength);
    }

    /// <summary>
    /// Three sets of thin strokes at different angles and spacings; noise bends them and varies
    /// their strength.
    /// </summary>
    private static float Scratches(float x, float z)
    {
        float s = 0f;
        for (int i = 0; i < 3; i++)
        {
            float a = 0.4f + i * 0.9f;
            float u = x * MathF.Cos(a) + z * MathF.Sin(a);
            float f = MathF.Abs(MathF.Sin(u * (5f + i * 3f) + Noise(x, z + i) * 3f));
            // The high power keeps just the sine's zero crossings: f = 0.05 leaves about 0.4, f =
            // 0.1 about 0.15.
            s += MathF.Pow(1f - f, 18f) * Noise(x * 0.7f + i, z * 0.7f);
        }
        return Mathf.Clamp01(s);
    }

    /// <summary>
    /// Cells are a thirtieth of a unit wide, and about 7 percent of them hold a speck.
    /// </summary>
    private static float Speck(float x, float z)
    {
        int ix = (int)MathF.Floor(x * 30f), iz = (int)MathF.Floor(z * 30f);
        return Hash(ix, iz) > 0.93f ? 1f : 0f;
    }

    /// <summary>
    /// Maps a lattice point to [0, 1). The products may overflow and rely on unchecked arithmetic
    /// to wrap. The low 24 bits fit a float exactly, so the result never rounds up to 1.
    /// </summary>
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth value noise in [0, 1].</summary>
    private static float Noise(float x, float y)
    {
        // Floor, not a plain cast, keeps cells continuous below zero: -0.3 falls in cell -1 with
        // fraction 0.7.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Smoothstep flattens the blend at lattice points, which hides the cell edges.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        // Bilinear blend of the four corners, multiplied out: with both fractions at 1 it reduces
        // to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
