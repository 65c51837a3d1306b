using System.Numerics;

namespace Kalder.Engine.Gui;

/// <summary>A colour as the surface takes it: 8 bits a channel, not premultiplied.</summary>
public readonly record struct Rgba32(byte r, byte g, byte b, byte a)
{
    public static Rgba32 From(Color c, float alpha)
    {
        var (r, g, b, a) = new Color(c.r, c.g, c.b, c.a * alpha).ToBytes();
        return new Rgba32(r, g, b, a);
    }
}

/// <summary>A picture the surface loaded; the surface owns the pixels, the handle only names them.</summary>
public readonly record struct UiTexture(int id, int width, int height);

/// <summary>A font atlas the surface loaded, with the advance of each glyph in pixels at <see cref="baseSize"/>.</summary>
public sealed class UiFont
{
    public readonly int id;
    public readonly int baseSize;
    public readonly IReadOnlyDictionary<int, float> advances;

    public UiFont(int id, int baseSize, IReadOnlyDictionary<int, float> advances)
    {
        this.id = id;
        this.baseSize = baseSize;
        this.advances = advances;
    }
}

/// <summary>
/// Where the interface painter draws: filled shapes, pictures and glyphs in drawing space (virtual-frame
/// pixels, origin top left, y down), a scissor clip, and the placement of a world-space canvas. Angles
/// are degrees, clockwise on screen. Triangles are given counter-clockwise in drawing space.
/// </summary>
public interface IUiSurface
{
    /// <summary>False when there is nothing to draw on (headless): the painter then skips the frame.</summary>
    bool isReady { get; }

    void FillRect(Rect r, Rgba32 c);
    /// <summary>A rectangle at (r.x, r.y) of size (r.width, r.height) turned about <paramref name="origin"/> (offset into the rectangle).</summary>
    void FillRectRotated(Rect r, Vector2 origin, float degrees, Rgba32 c);
    /// <summary>Roundness 0..1 is the corner radius over half the shorter side.</summary>
    void FillRoundedRect(Rect r, float roundness, int segments, Rgba32 c);
    void StrokeRoundedRect(Rect r, float roundness, int segments, float thickness, Rgba32 c);
    /// <summary>The rounded rectangle in <paramref name="c"/>, fading to clear over <paramref name="fade"/> beyond its edge (radius in pixels).</summary>
    void FillSoftRoundedRect(Rect r, float radius, float fade, Rgba32 c);
    void FillCircle(Vector2 centre, float radius, Rgba32 c);
    void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Rgba32 c);
    void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments, Rgba32 c);
    void FillPolygon(Vector2 centre, int sides, float radius, float degrees, Rgba32 c);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 col);
    void Line(Vector2 from, Vector2 to, float thickness, Rgba32 c);
    /// <summary>The source rectangle of the texture (its pixels) into the destination, turned about <paramref name="origin"/>.</summary>
    void DrawTexture(UiTexture texture, Rect source, Rect destination, Vector2 origin, float degrees, Rgba32 c);
    /// <summary>One glyph with its top left at <paramref name="position"/>, <paramref name="size"/> pixels for the atlas's base size.</summary>
    void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Rgba32 c);

    void BeginClip(int x, int y, int width, int height);
    void EndClip();

    /// <summary>Draws what follows with this model matrix (row-vector layout), depth writes and culling off.</summary>
    void BeginWorldSpace(Matrix4x4 model);
    void EndWorldSpace();

    /// <summary>A mipmapped picture from an image file; null when it cannot be read.</summary>
    UiTexture? LoadTexture(string path);
    /// <summary>A font file rasterised at <paramref name="atlasSize"/> for the codepoints; null when it cannot be read.</summary>
    UiFont? LoadFont(string path, int atlasSize, int[] codepoints);
    /// <summary>The surface's own font, used when no font file is found.</summary>
    UiFont DefaultFont();
}

/// <summary>The surface of headless runs and tests: nothing to draw on, so the painter draws nothing.</summary>
public sealed class NullUiSurface : IUiSurface
{
    public static readonly NullUiSurface instance = new();
    private static readonly UiFont none = new(0, 0, new Dictionary<int, float>());

    public bool isReady => false;
    public void FillRect(Rect r, Rgba32 c) { }
    public void FillRectRotated(Rect r, Vector2 origin, float degrees, Rgba32 c) { }
    public void FillRoundedRect(Rect r, float roundness, int segments, Rgba32 c) { }
    public void StrokeRoundedRect(Rect r, float roundness, int segments, float thickness, Rgba32 c) { }
    public void FillSoftRoundedRect(Rect r, float radius, float fade, Rgba32 c) { }
    public void FillCircle(Vector2 centre, float radius, Rgba32 c) { }
    public void FillSector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Rgba32 c) { }
    public void FillRing(Vector2 centre, float innerRadius, float outerRadius, float startDegrees, float endDegrees, int segments, Rgba32 c) { }
    public void FillPolygon(Vector2 centre, int sides, float radius, float degrees, Rgba32 c) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba32 col) { }
    public void Line(Vector2 from, Vector2 to, float thickness, Rgba32 c) { }
    public void DrawTexture(UiTexture texture, Rect source, Rect destination, Vector2 origin, float degrees, Rgba32 c) { }
    public void DrawGlyph(UiFont font, int codepoint, Vector2 position, float size, Rgba32 c) { }
    public void BeginClip(int x, int y, int width, int height) { }
    public void EndClip() { }
    public void BeginWorldSpace(Matrix4x4 model) { }
    public void EndWorldSpace() { }
    public UiTexture? LoadTexture(string path) => null;
    public UiFont? LoadFont(string path, int atlasSize, int[] codepoints) => null;
    public UiFont DefaultFont() => none;
}
