/*
 * Paints an icon by name into a box as a stack of simple shapes, back to front, so the order of
 * calls within an icon decides what stays visible. Draw first asks IconLibrary for a custom drawer
 * and falls back to the built-in switch. Built-in shapes are placed as fractions of h, half the
 * box's shorter side, around the box centre, with y growing downwards. Tint multiplies each
 * shape's own colour by the image colour, and DrawStar serves both the star and the token through
 * a shared point array.
 */
using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Gui;

/// <summary>Draws the named icons with the surface's shapes in their own colours, tinted by the image colour.</summary>
internal static class IconPainter
{
    /// <summary>
    /// Scratch points for DrawStar, which overwrites the first ten entries on each call, so the
    /// array needs at least ten and nothing in it lasts between stars.
    /// </summary>
    private static Vector2[] star => EngineCore.OfThread.ui.star;

    /// <summary>
    /// Channels multiply as integers, rounding down: 214 under a tint of 128 gives 214 * 128 / 255
    /// = 107. Alpha comes from the tint alone.
    /// </summary>
    private static Rgba32 Tint(byte r, byte g, byte b, Rgba32 t) =>
        new((byte)(r * t.r / 255), (byte)(g * t.g / 255), (byte)(b * t.b / 255), t.a);

    public static void Draw(IUiSurface surface, string name, Rect box, Rgba32 tint)
    {
        // Checked before the switch, so a custom drawer wins over a built-in icon of the same
        // name. It gets the whole box, not the centred square used below.
        if (IconLibrary.DrawerOf(name) is { } custom) { custom(surface, box, tint); return; }
        // A 100 by 60 box gives s = 60 and h = 30, centred 50 across and 30 down, so icons keep
        // their proportions in a wide or tall box.
        float s = MathF.Min(box.width, box.height);
        var c = new Vector2(box.x + box.width * 0.5f, box.y + box.height * 0.5f);
        float h = s * 0.5f;
        // Multiplying by 255 and dividing by 255 returns the tint unchanged, so shapes in white
        // take exactly the image colour.
        var white = Tint(255, 255, 255, tint);
        switch (name)
        {
            case "coin":
                // The larger dark disc goes first; the part beyond 0.84 h stays visible as the
                // rim.
                surface.FillCircle(c, h, Tint(214, 150, 20, tint));
                surface.FillCircle(c, h * 0.84f, Tint(255, 200, 40, tint));
                surface.FillRing(c, h * 0.56f, h * 0.66f, 0, 360, 32, Tint(214, 150, 20, tint));
                surface.FillRoundedRect(new Rect(c.X - h * 0.12f, c.Y - h * 0.36f, h * 0.24f, h * 0.72f), 0.5f, 4, Tint(214, 150, 20, tint));
                break;
            case "token":
                surface.FillPolygon(c, 6, h, 0, Tint(120, 70, 200, tint));
                surface.FillPolygon(c, 6, h * 0.78f, 0, Tint(170, 120, 255, tint));
                DrawStar(surface, c, h * 0.45f, Tint(255, 255, 255, tint));
                break;
            case "gem":
            {
                // Both facets share the edge from left to right, 0.2 h above the centre, and list
                // their corners counter-clockwise as the surface requires.
                var top = new Vector2(c.X, c.Y - h * 0.9f); var bottom = new Vector2(c.X, c.Y + h * 0.9f);
                var left = new Vector2(c.X - h * 0.8f, c.Y - h * 0.2f); var right = new Vector2(c.X + h * 0.8f, c.Y - h * 0.2f);
                surface.FillTriangle(top, left, right, Tint(120, 230, 255, tint));
                surface.FillTriangle(left, bottom, right, Tint(40, 160, 230, tint));
                break;
            }
            case "star": DrawStar(surface, c, h, Tint(255, 205, 40, tint)); break;
            case "lock":
                // The half ring is centred on the body's top edge, 0.15 h above the centre, so its
                // two ends meet the body.
                surface.FillRing(new Vector2(c.X, c.Y - h * 0.15f), h * 0.32f, h * 0.48f, 180, 360, 24, Tint(200, 200, 210, tint));
                surface.FillRoundedRect(new Rect(c.X - h * 0.7f, c.Y - h * 0.15f, h * 1.4f, h * 1.05f), 0.25f, 6, Tint(250, 190, 40, tint));
                surface.FillCircle(new Vector2(c.X, c.Y + h * 0.32f), h * 0.14f, Tint(120, 80, 10, tint));
                break;
            case "play":
                surface.FillTriangle(new Vector2(c.X - h * 0.55f, c.Y - h * 0.75f), new Vector2(c.X - h * 0.55f, c.Y + h * 0.75f), new Vector2(c.X + h * 0.8f, c.Y), white);
                break;
            case "pause":
                surface.FillRoundedRect(new Rect(c.X - h * 0.6f, c.Y - h * 0.75f, h * 0.4f, h * 1.5f), 0.3f, 4, white);
                surface.FillRoundedRect(new Rect(c.X + h * 0.2f, c.Y - h * 0.75f, h * 0.4f, h * 1.5f), 0.3f, 4, white);
                break;
            case "gear":
                // Each bar runs through the centre and forms two opposite teeth, so eight bars at
                // 22.5 degree steps cover the half turn and give sixteen teeth.
                for (int i = 0; i < 8; i++)
                    surface.FillRectRotated(new Rect(c.X, c.Y, h * 0.36f, h * 1.9f), new Vector2(h * 0.18f, h * 0.95f), i * 22.5f, white);
                // Covers the bars out to 0.72 h, leaving teeth from there to 0.95 h.
                surface.FillCircle(c, h * 0.72f, white);
                // The hole is a dark disc painted on top, not a cut-out, so the background does
                // not show through it.
                surface.FillCircle(c, h * 0.3f, Tint(60, 60, 70, tint));
                break;
            case "cross":
                // The origin is half the bar's size, so each bar turns about its own middle.
                surface.FillRectRotated(new Rect(c.X, c.Y, h * 1.9f, h * 0.36f), new Vector2(h * 0.95f, h * 0.18f), 45f, white);
                surface.FillRectRotated(new Rect(c.X, c.Y, h * 1.9f, h * 0.36f), new Vector2(h * 0.95f, h * 0.18f), -45f, white);
                break;
            case "check":
                // The strokes overlap at the bottom: this one ends at -0.2 h and the next starts
                // at -0.3 h, which closes the corner.
                surface.Line(new Vector2(c.X - h * 0.7f, c.Y), new Vector2(c.X - h * 0.2f, c.Y + h * 0.5f), h * 0.32f, white);
                surface.Line(new Vector2(c.X - h * 0.3f, c.Y + h * 0.5f), new Vector2(c.X + h * 0.75f, c.Y - h * 0.6f), h * 0.32f, white);
                break;
            case "arrow":
                // The shaft ends at 0.2 h while the head starts at 0.1 h, so no seam shows between
                // them.
                surface.FillRect(new Rect(c.X - h * 0.8f, c.Y - h * 0.16f, h * 1.0f, h * 0.32f), white);
                surface.FillTriangle(new Vector2(c.X + h * 0.1f, c.Y - h * 0.6f), new Vector2(c.X + h * 0.1f, c.Y + h * 0.6f), new Vector2(c.X + h * 0.85f, c.Y), white);
                break;
            case "ad":
            case "video":
                surface.FillRoundedRect(new Rect(c.X - h * 0.9f, c.Y - h * 0.62f, h * 1.8f, h * 1.24f), 0.3f, 6, white);
                surface.FillTriangle(new Vector2(c.X - h * 0.25f, c.Y - h * 0.35f), new Vector2(c.X - h * 0.25f, c.Y + h * 0.35f), new Vector2(c.X + h * 0.4f, c.Y), Tint(230, 60, 80, tint));
                break;
            case "gift":
                surface.FillRect(new Rect(c.X - h * 0.8f, c.Y - h * 0.2f, h * 1.6f, h * 1.0f), Tint(230, 70, 90, tint));
                surface.FillRect(new Rect(c.X - h * 0.9f, c.Y - h * 0.5f, h * 1.8f, h * 0.35f), Tint(250, 100, 120, tint));
                // Drawn after box and lid because it crosses both, from the lid's top at -0.5 h to
                // the box's bottom at 0.8 h.
                surface.FillRect(new Rect(c.X - h * 0.14f, c.Y - h * 0.5f, h * 0.28f, h * 1.3f), Tint(255, 215, 60, tint));
                surface.FillCircle(new Vector2(c.X - h * 0.28f, c.Y - h * 0.65f), h * 0.2f, Tint(255, 215, 60, tint));
                surface.FillCircle(new Vector2(c.X + h * 0.28f, c.Y - h * 0.65f), h * 0.2f, Tint(255, 215, 60, tint));
                break;
            case "trophy":
            {
                var gold = Tint(255, 200, 40, tint);
                // Angles run clockwise on screen, so 90 to 270 is the left half of a ring and -90
                // to 90 the right half: the handles face outwards.
                surface.FillRing(new Vector2(c.X - h * 0.55f, c.Y - h * 0.4f), h * 0.2f, h * 0.32f, 90, 270, 16, gold);
                surface.FillRing(new Vector2(c.X + h * 0.55f, c.Y - h * 0.4f), h * 0.2f, h * 0.32f, -90, 90, 16, gold);
                // The lower half disc reaches down to -0.08 h, just past the stem's top at -0.1 h,
                // so cup and stem join.
                surface.FillSector(new Vector2(c.X, c.Y - h * 0.7f), h * 0.62f, 0, 180, 24, gold);
                surface.FillRect(new Rect(c.X - h * 0.12f, c.Y - h * 0.1f, h * 0.24f, h * 0.5f), gold);
                surface.FillRoundedRect(new Rect(c.X - h * 0.5f, c.Y + h * 0.4f, h * 1.0f, h * 0.4f), 0.3f, 4, Tint(200, 140, 20, tint));
                break;
            }
            case "heart":
            {
                var red = Tint(240, 60, 90, tint);
                surface.FillCircle(new Vector2(c.X - h * 0.42f, c.Y - h * 0.25f), h * 0.45f, red);
                surface.FillCircle(new Vector2(c.X + h * 0.42f, c.Y - h * 0.25f), h * 0.45f, red);
                // The triangle starts above the bottoms of the two circles and so fills the gap
                // beneath them down to the tip.
                surface.FillTriangle(new Vector2(c.X - h * 0.86f, c.Y - h * 0.1f), new Vector2(c.X, c.Y + h * 0.85f), new Vector2(c.X + h * 0.86f, c.Y - h * 0.1f), red);
                break;
            }
            case "plus":
                surface.FillRoundedRect(new Rect(c.X - h * 0.8f, c.Y - h * 0.18f, h * 1.6f, h * 0.36f), 0.4f, 4, white);
                surface.FillRoundedRect(new Rect(c.X - h * 0.18f, c.Y - h * 0.8f, h * 0.36f, h * 1.6f), 0.4f, 4, white);
                break;
            default:
                // An unknown name still draws a grey rounded square, so a misspelt icon shows up
                // instead of vanishing.
                surface.FillRoundedRect(new Rect(c.X - h * 0.8f, c.Y - h * 0.8f, h * 1.6f, h * 1.6f), 0.3f, 6, Tint(200, 200, 200, tint));
                break;
        }
    }

    private static void DrawStar(IUiSurface surface, Vector2 c, float r, Rgba32 col)
    {
        // a fan from the centre over alternating outer and inner points (clockwise on screen)
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up with y down, and steps by 36: point 0 is the top
            // tip, point 1 an inner corner at -54 degrees, point 2 the next tip at -18.
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            star[i] = new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
        }
        for (int i = 0; i < 10; i++)
        {
            // The modulo closes the outline: for i = 9 the next point is 0. All ten points must be
            // stored before this loop, since each triangle uses two neighbours.
            var p0 = star[i]; var p1 = star[(i + 1) % 10];
            // the surface takes counter-clockwise triangles
            surface.FillTriangle(c, p1, p0, col);
        }
    }
}
