using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using Kalder.Engine.Gui;
using Kalder.Engine.Platform;

namespace Kalder.Platform;

/// <summary>
/// The interface surface on raylib. It draws in virtual-frame pixels; the device places it in the window each frame
/// (a scale and an offset), so shapes and text are rasterised at the size they appear. Each font file is kept in
/// atlases of several sizes, and a glyph is drawn from the smallest atlas at least as large as the glyph on screen
/// (mipmapped, so the step down is crisp): large titles in a large window stay sharp, small labels stay clean.
/// </summary>
public sealed unsafe class RaylibUiSurface : IUiSurface
{
    /// <summary>Atlas sizes relative to the size the font was asked for: the larger ones load the first time a glyph needs them.</summary>
    private static readonly float[] ATLAS_STEPS = { 0.5f, 1f, 2f };

    /// <summary>One font file in its atlases, smallest first; a built-in font has only the one.</summary>
    private sealed class FontSet
    {
        public readonly string? path;
        public readonly int[]? codepoints;
        public readonly int requested;
        public readonly Font?[] atlases;
        public readonly bool[] failed;

        public FontSet(Font font) { atlases = new Font?[] { font }; failed = new bool[1]; }

        public FontSet(string path, int requested, int[] codepoints, Font font)
        {
            this.path = path;
            this.requested = requested;
            this.codepoints = codepoints;
            atlases = new Font?[ATLAS_STEPS.Length];
            failed = new bool[ATLAS_STEPS.Length];
            atlases[Array.IndexOf(ATLAS_STEPS, 1f)] = font;
        }
    }

    // handles are index + 1, so 0 never names anything
    private readonly List<Raylib_cs.Texture2D> textures = new();
    private readonly List<FontSet> fonts = new();
    private UiFont? defaultFont;
    private float scale = 1f;
    private Vector2 offset;
    private int frameX, frameY, frameWidth, frameHeight;
    private bool clipToFrame;

    /// <summary>
    /// Where the frame sits in the window this frame: virtual pixels times the scale, plus the offset. With bars around
    /// the frame, nothing of the interface is drawn outside it (a panel sliding in stays hidden until it enters).
    /// </summary>
    public void Place(Letterbox box, bool clipToFrame)
    {
        scale = box.scale;
        offset = box.offset;
        frameX = box.pixelX; frameY = box.pixelY; frameWidth = box.pixelWidth; frameHeight = box.pixelHeight;
        this.clipToFrame = clipToFrame;
        if (clipToFrame) Raylib.BeginScissorMode(frameX, frameY, frameWidth, frameHeight);
    }

    /// <summary>Ends the frame's clip after the interface is drawn.</summary>
    public void EndFrame()
    {
        if (clipToFrame) Raylib.EndScissorMode();
        clipToFrame = false;
    }

    /// <summary>Segments for a curve drawn at the current scale: as smooth in a large window as in the small one.</summary>
    private int Smooth(int segments) => scale <= 1.01f ? segments : (int)MathF.Ceiling(segments * scale);

    /// <summary>Largest distance, in window pixels, a corner's chords may stray inside the true arc.</summary>
    public const float CORNER_TOLERANCE = 0.3f;

    /// <summary>
    /// Segments per corner so the arc strays less than <see cref="CORNER_TOLERANCE"/> of a window pixel, at most the
    /// asked number at the current scale: a small corner needs a handful, and every triangle counts on a software
    /// rasteriser. Never below 4, where raylib would choose by itself.
    /// </summary>
    public int CornerSegments(Rect r, float roundness, int most) =>
        ArcSegments(0.5f * roundness * MathF.Min(r.width, r.height), 90f, most, least: 4);

    public bool isReady => Raylib.IsWindowReady();

    private static RlColor C(Rgba32 c) => new(c.r, c.g, c.b, c.a);
    private static RlRect R(Rect r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(Rect r, Rgba32 c) => Raylib.DrawRectangleRec(R(r), C(c));
    public void FillRectRotated(Rect r, Vector2 origin, float degrees, Rgba32 c) => Raylib.DrawRectanglePro(R(r), origin, degrees, C(c));
    public void FillRoundedRect(Rect r, float roundness, int segments, Rgba32 c) =>
        Raylib.DrawRectangleRounded(R(r), roundness, CornerSegments(r, roundness, segments), C(c));
    public void StrokeRoundedRect(Rect r, float roundness, int segments, float thickness, Rgba32 c) =>
        Raylib.DrawRectangleRoundedLinesEx(R(r), roundness, CornerSegments(r, roundness, segments), thickness, C(c));
    private const int RL_QUADS = 0x0007;

    public void FillSoftRoundedRect(Rect r, float radius, float fade, Rgba32 c)
    {
        radius = Math.Clamp(radius, 0f, 0.5f * MathF.Min(r.width, r.height));
        if (fade <= 0.01f || r.width <= 0f || r.height <= 0f)
        {
            float m = MathF.Min(r.width, r.height);
            FillRoundedRect(r, m <= 0f ? 0f : 2f * radius / m, 10, c);
            return;
        }
        // one loop of points on the edge and one fade further out, from the same corner centres; the core is a fan
        // about the middle and the band between the loops fades from the colour to clear
        int seg = CornerSegments(new Rect(0f, 0f, 2f * (radius + fade), 2f * (radius + fade)), 1f, 10);
        int n = 4 * (seg + 1);
        if (inner.Length < n) { inner = new Vector2[n]; outer = new Vector2[n]; }
        centres[0] = new Vector2(r.x + r.width - radius, r.y + r.height - radius);
        centres[1] = new Vector2(r.x + radius, r.y + r.height - radius);
        centres[2] = new Vector2(r.x + radius, r.y + radius);
        centres[3] = new Vector2(r.x + r.width - radius, r.y + radius);
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
            for (int i = 0; i <= seg; i++, k++)
            {
                float a = MathF.PI * 0.5f * (corner + (float)i / seg);
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                inner[k] = centres[corner] + dir * radius;
                outer[k] = centres[corner] + dir * (radius + fade);
            }
        var mid = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        var clear = c with { a = 0 };
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_QUADS);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.CheckRenderBatchLimit(8);
            Quad(mid, c, inner[i], c, inner[j], c, inner[j], c);
            Quad(inner[i], c, outer[i], clear, outer[j], clear, inner[j], c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private Vector2[] inner = Array.Empty<Vector2>(), outer = Array.Empty<Vector2>();
    private readonly Vector2[] centres = new Vector2[4];

    /// <summary>A quad wound the way raylib's own shapes are, whatever order the corners come in.</summary>
    private static void Quad(Vector2 a, Rgba32 ca, Vector2 b, Rgba32 cb, Vector2 c, Rgba32 cc, Vector2 d, Rgba32 cd)
    {
        float turn = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        if (turn == 0f) turn = (c.X - a.X) * (d.Y - a.Y) - (c.Y - a.Y) * (d.X - a.X);
        if (turn > 0f) { (b, d) = (d, b); (cb, cd) = (cd, cb); }
        V(a, ca); V(b, cb); V(c, cc); V(d, cd);
    }

    private static void V(Vector2 p, Rgba32 c)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void FillCircle(Vector2 centre, float radius, Rgba32 c) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, ArcSegments(radius, 360f, 36), C(c));
    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Rgba32 c) =>
        Raylib.DrawCircleSector(centre, radius, startDegrees, endDegrees, ArcSegments(radius, endDegrees - startDegrees, segments), C(c));
    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments, Rgba32 c) =>
        Raylib.DrawRing(centre, innerRadius, outerRadius, startDegrees, endDegrees, ArcSegments(outerRadius, endDegrees - startDegrees, segments), C(c));

    /// <summary>Segments for an arc of the sweep, by the rule of <see cref="CornerSegments"/>; at least one per 30 degrees and <paramref name="least"/>.</summary>
    public int ArcSegments(float radius, float sweepDegrees, int most, int least = 1)
    {
        float sweep = MathF.Abs(sweepDegrees) * MathF.PI / 180f;
        least = Math.Max(least, (int)MathF.Ceiling(sweep / (MathF.PI / 6f)));
        int cap = Math.Max(least, Smooth(most));
        float r = radius * scale;
        if (r <= CORNER_TOLERANCE * 4f) return least;
        float chord = 2f * MathF.Acos(1f - CORNER_TOLERANCE / r);
        return Math.Clamp((int)MathF.Ceiling(sweep / chord), least, cap);
    }
    public void FillPolygon(Vector2 centre, int sides, float radius, float degrees, Rgba32 c) => Raylib.DrawPoly(centre, sides, radius, degrees, C(c));
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 col) => Raylib.DrawTriangle(a, b, c, C(col));
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 c) => Raylib.DrawLineEx(from, to, thickness, C(c));

    public void DrawTexture(UiTexture texture, Rect source, Rect destination, Vector2 origin, float degrees, Rgba32 c)
    {
        if (texture.id <= 0 || texture.id > textures.Count) return;
        Raylib.DrawTexturePro(textures[texture.id - 1], R(source), R(destination), origin, degrees, C(c));
    }

    public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Rgba32 c)
    {
        if (font.id <= 0 || font.id > fonts.Count) return;
        Raylib.DrawTextCodepoint(AtlasFor(fonts[font.id - 1], size * scale), codepoint, position, size, C(c));
    }

    /// <summary>The smallest atlas at least as large as the glyph on screen, loading it on first need; else the largest there is.</summary>
    private Font AtlasFor(FontSet set, float pixels)
    {
        Font? largest = null;
        for (int i = 0; i < set.atlases.Length; i++)
        {
            var atlas = set.atlases[i];
            if (atlas == null && !set.failed[i] && set.path != null && set.requested * ATLAS_STEPS[i] >= pixels * 0.95f)
            {
                atlas = set.atlases[i] = LoadAtlas(set.path, (int)MathF.Round(set.requested * ATLAS_STEPS[i]), set.codepoints!);
                set.failed[i] = atlas == null;
            }
            if (atlas == null) continue;
            largest = atlas;
            if (atlas.Value.BaseSize >= pixels * 0.95f) return atlas.Value;
        }
        return largest!.Value;
    }

    private Font? LoadAtlas(string path, int size, int[] codepoints)
    {
        var made = TakeRasterised(path, size, codepoints) ?? Rasterise(path, size, codepoints);
        if (made == null) return null;
        var f = Finish(made);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return null;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    // ---------------------------------------------------------------- atlases made ahead

    /// <summary>An atlas rasterised and mipmapped in memory: its glyphs, their places in the image, and the image.</summary>
    private sealed class Rasterised
    {
        public required int[] codepoints;
        public required int size;
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
    }

    private readonly Dictionary<(string path, int size), Task<Rasterised?>> ahead = new();

    /// <summary>
    /// Rasterises the atlases of the interface fonts and their mipmaps on other threads: without a window, as they
    /// are plain memory, so the first frame only uploads them. Mesa without a GPU took about 90 ms of the first
    /// frame to make their mipmaps and raylib 75 ms to rasterise them. An atlas asked for before its rasterising
    /// ended waits for it; one asked for that was not made ahead is made on the spot, the same way. Only the atlases a
    /// window drawn at <paramref name="scale"/> pixels per virtual pixel is likely to take are made ahead: the large one
    /// alone holds 32 MB before its mipmaps.
    /// </summary>
    public void RasteriseAhead(float scale = 1f)
    {
        var (regular, bold) = UiFonts.Locate();
        var codepoints = UiFonts.Codepoints();
        lock (ahead)
            foreach (var path in new[] { regular, bold })
            {
                if (path == null) continue;
                foreach (float step in ATLAS_STEPS)
                {
                    if (step > 1f && scale <= 1.01f) continue;
                    int size = (int)MathF.Round(UiFonts.ATLAS_SIZE * step);
                    if (!ahead.ContainsKey((path, size))) ahead[(path, size)] = Task.Run(() => Rasterise(path, size, codepoints));
                }
            }
    }

    /// <summary>What raylib's <c>LoadFontEx</c> does before it makes a texture, and the atlas's mipmaps; null when the file does not load.</summary>
    private static Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var made = new Rasterised { codepoints = codepoints, size = size };
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            made.glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (made.glyphs == null) return null;
        Rectangle* recs = null;
        made.atlas = Raylib.GenImageFontAtlas(made.glyphs, &recs, codepoints.Length, size, GLYPH_PADDING, 0);
        made.recs = recs;
        // drawing takes the glyphs from the atlas: their own images are not kept (a 96 px font's are 6 MB)
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(made.glyphs[i].Image);
            made.glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(ref made.atlas);
        return made;
    }

    /// <summary>raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).</summary>
    private const int GLYPH_PADDING = 4;

    private Rasterised? TakeRasterised(string path, int size, int[] codepoints)
    {
        Task<Rasterised?>? task;
        lock (ahead)
            if (!ahead.Remove((path, size), out task)) return null;
        var made = task.Result;
        if (made == null || made.codepoints.SequenceEqual(codepoints)) return made;
        Raylib.UnloadFontData(made.glyphs, made.codepoints.Length);
        Raylib.MemFree(made.recs);
        Raylib.UnloadImage(made.atlas);
        return null;
    }

    /// <summary>The font of a rasterised atlas: its texture uploaded with the mipmaps.</summary>
    private static Font Finish(Rasterised made)
    {
        var font = new Font
        {
            BaseSize = made.size, GlyphCount = made.codepoints.Length, GlyphPadding = GLYPH_PADDING,
            Glyphs = made.glyphs, Recs = made.recs, Texture = Raylib.LoadTextureFromImage(made.atlas),
        };
        Raylib.UnloadImage(made.atlas);
        return font;
    }

    /// <summary>A clip in virtual pixels, turned into the window pixels it covers (inside the frame's own clip).</summary>
    public void BeginClip(int x, int y, int width, int height)
    {
        int x0 = (int)MathF.Floor(offset.X + x * scale), y0 = (int)MathF.Floor(offset.Y + y * scale);
        int x1 = (int)MathF.Ceiling(offset.X + (x + width) * scale), y1 = (int)MathF.Ceiling(offset.Y + (y + height) * scale);
        if (clipToFrame)
        {
            x0 = Math.Max(x0, frameX); y0 = Math.Max(y0, frameY);
            x1 = Math.Min(x1, frameX + frameWidth); y1 = Math.Min(y1, frameY + frameHeight);
        }
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void EndClip()
    {
        if (clipToFrame) Raylib.BeginScissorMode(frameX, frameY, frameWidth, frameHeight);
        else Raylib.EndScissorMode();
    }

    public void BeginWorldSpace(Matrix4x4 model)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
    }

    public void EndWorldSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableDepthMask();
    }

    public UiTexture? LoadTexture(string path)
    {
        var tex = Raylib.LoadTexture(path);
        if (tex.Id == 0) return null;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures.Add(tex);
        return new UiTexture(textures.Count, tex.Width, tex.Height);
    }

    public UiFont? LoadFont(string path, int atlasSize, int[] codepoints)
    {
        var f = LoadAtlas(path, atlasSize, codepoints);
        if (f == null) return null;
        return Add(new FontSet(path, atlasSize, (int[])codepoints.Clone(), f.Value), f.Value);
    }

    public UiFont DefaultFont()
    {
        if (defaultFont != null) return defaultFont;
        var f = Raylib.GetFontDefault();
        return defaultFont = Add(new FontSet(f), f);
    }

    private UiFont Add(FontSet set, Font f)
    {
        fonts.Add(set);
        var advances = new Dictionary<int, float>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        }
        return new UiFont(fonts.Count, f.BaseSize, advances);
    }
}
