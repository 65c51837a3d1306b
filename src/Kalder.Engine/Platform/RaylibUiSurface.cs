/*
 * Draws the interface by passing shape, texture and glyph calls on to raylib, after turning the
 * engine's rectangles and colours into raylib's own structs. Loaded textures and fonts are kept in
 * two lists, and callers hold only a handle, which the draw calls use to find the raylib object
 * again. The clip and world-space calls change global raylib state, so each Begin needs its End
 * before unrelated drawing follows.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Kalder.Engine;

/// <summary>The interface surface on raylib: its shape, texture and text calls inside the frame's render texture.</summary>
public sealed unsafe class RaylibUiSurface : IUiSurface
{
    // handles are index + 1, so 0 never names anything
    private readonly List<Raylib_cs.Texture2D> textures = new();
    private readonly List<Font> fonts = new();
    private UiFont? defaultFont;

    public bool isReady => Raylib.IsWindowReady();

    private static RlColor C(Rgba32 c) => new(c.r, c.g, c.b, c.a);
    private static RlRect R(Rect r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(Rect r, Rgba32 c) => Raylib.DrawRectangleRec(R(r), C(c));
    public void FillRectRotated(Rect r, Vector2 origin, float degrees, Rgba32 c) => Raylib.DrawRectanglePro(R(r), origin, degrees, C(c));
    public void FillRoundedRect(Rect r, float roundness, int segments, Rgba32 c) => Raylib.DrawRectangleRounded(R(r), roundness, segments, C(c));
    public void StrokeRoundedRect(Rect r, float roundness, int segments, float thickness, Rgba32 c) =>
        Raylib.DrawRectangleRoundedLinesEx(R(r), roundness, segments, thickness, C(c));
    public void FillCircle(Vector2 centre, float radius, Rgba32 c) => Raylib.DrawCircleV(centre, radius, C(c));
    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Rgba32 c) =>
        Raylib.DrawCircleSector(centre, radius, startDegrees, endDegrees, segments, C(c));
    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments, Rgba32 c) =>
        Raylib.DrawRing(centre, innerRadius, outerRadius, startDegrees, endDegrees, segments, C(c));
    public void FillPolygon(Vector2 centre, int sides, float radius, float degrees, Rgba32 c) => Raylib.DrawPoly(centre, sides, radius, degrees, C(c));
    /// <summary>
    /// raylib expects the corners in counter-clockwise order; in the other order the triangle
    /// vanishes while backface culling is on.
    /// </summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 col) => Raylib.DrawTriangle(a, b, c, C(col));
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 c) => Raylib.DrawLineEx(from, to, thickness, C(c));

    public void DrawTexture(UiTexture texture, Rect source, Rect destination, Vector2 origin, float degrees, Rgba32 c)
    {
        // An id outside 1..Count draws nothing; id 3 reads textures[2].
        if (texture.id <= 0 || texture.id > textures.Count) return;
        Raylib.DrawTexturePro(textures[texture.id - 1], R(source), R(destination), origin, degrees, C(c));
    }

    public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Rgba32 c)
    {
        if (font.id <= 0 || font.id > fonts.Count) return;
        Raylib.DrawTextCodepoint(fonts[font.id - 1], codepoint, position, size, C(c));
    }

    public void BeginClip(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);
    public void EndClip() => Raylib.EndScissorMode();

    public void BeginWorldSpace(Matrix4x4 model)
    {
        // Shapes already queued are flushed first, because a batch is drawn with the depth and
        // culling state in force at the flush, not when it was queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        // The transpose turns a row-vector matrix, with its translation in the fourth row, into
        // the column-vector form raylib multiplies by.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(model));
    }

    public void EndWorldSpace()
    {
        // Flush before restoring, or the queued world-space shapes would be drawn with depth
        // writes on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableDepthMask();
    }

    public UiTexture? LoadTexture(string path)
    {
        var tex = Raylib.LoadTexture(path);
        // raylib marks a failed load with id 0; returning here leaves the list untouched.
        if (tex.Id == 0) return null;
        // Trilinear filtering blends between mip levels, so the mipmaps have to exist before the
        // filter is set.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        textures.Add(tex);
        return new UiTexture(textures.Count, tex.Width, tex.Height);
    }

    public UiFont? LoadFont(string path, int atlasSize, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(path, atlasSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return null;
        var tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        // The mipmap call updated the local copy, so it goes back into the font before the font is
        // stored.
        f.Texture = tex;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return Add(f);
    }

    /// <summary>
    /// Registered on the first call and cached, so later calls add no second list entry.
    /// </summary>
    public UiFont DefaultFont() => defaultFont ??= Add(Raylib.GetFontDefault());

    private UiFont Add(Font f)
    {
        fonts.Add(f);
        var advances = new Dictionary<int, float>();
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            // A glyph without an advance of its own moves the pen by its atlas width, as raylib's
            // text drawing does.
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
        }
        return new UiFont(fonts.Count, f.BaseSize, advances);
    }
}
