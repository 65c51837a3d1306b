using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Gui;

namespace Kalder.Gui;

/// <summary>
/// One emblem per arena environment for the arena screen's strip: a round badge in the environment's colour with its
/// motif (a pitch, a snowflake, a cactus under the sun, a tree, a parasol on the sand). They keep their own colours, so
/// the image colour only dims them (a locked environment). Drawn like <see cref="UiIcons"/>: no detail thinner than a
/// twelfth of the size, so they read at 50 frame pixels.
/// </summary>
public static class ArenaEmblems
{
    public static string Of(World.EnvironmentType type) => "ui-arena-" + type.ToString().ToLowerInvariant();

    /// <summary>Registers the emblems with the rest of the game's icons (<see cref="UiIcons.EnsureRegistered"/>).</summary>
    public static void EnsureRegistered() => UiIcons.EnsureRegistered();

    internal static void RegisterAll()
    {
        IconLibrary.Register(Of(World.EnvironmentType.Basic), Stadium);
        IconLibrary.Register(Of(World.EnvironmentType.Arctic), Snowflake);
        IconLibrary.Register(Of(World.EnvironmentType.Desert), Cactus);
        IconLibrary.Register(Of(World.EnvironmentType.Forest), Tree);
        IconLibrary.Register(Of(World.EnvironmentType.Beach), Parasol);
    }

    private static Rgba32 C(Color c, Rgba32 t)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rgba32((byte)(r * t.r / 255), (byte)(g * t.g / 255), (byte)(b * t.b / 255), (byte)(a * t.a / 255));
    }

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    private static readonly Color white = new(1f, 1f, 1f, 1f);
    private static readonly Color gloss = new(1f, 1f, 1f, 0.35f);

    /// <summary>The badge every emblem stands on; returns its centre and half size.</summary>
    private static (Vector2 c, float h) Badge(IUiSurface s, Rect box, Rgba32 t, Color face, Color rim)
    {
        float h = MathF.Min(box.width, box.height) * 0.5f;
        var c = new Vector2(box.x + box.width * 0.5f, box.y + box.height * 0.5f);
        s.FillCircle(c, h * 0.98f, C(rim, t));
        s.FillCircle(new Vector2(c.X, c.Y - h * 0.05f), h * 0.86f, C(face, t));
        s.FillRing(new Vector2(c.X, c.Y - h * 0.05f), h * 0.7f, h * 0.8f, 200, 250, 10, C(gloss, t));
        return (new Vector2(c.X, c.Y - h * 0.05f), h);
    }

    private static void Stroke(IUiSurface s, Vector2 a, Vector2 b, float w, Rgba32 col)
    {
        s.Line(a, b, w, col);
        s.FillCircle(a, w * 0.5f, col);
        s.FillCircle(b, w * 0.5f, col);
    }

    private static Vector2 P(Vector2 c, float degrees, float r)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
    }

    // a pitch seen from above: the home arena
    private static void Stadium(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Badge(s, box, t, Hex(0x2F80ED), Hex(0x1C5BB8));
        var pitch = new Rect(c.X - h * 0.42f, c.Y - h * 0.6f, h * 0.84f, h * 1.2f);
        s.FillRoundedRect(pitch, 0.3f, 6, C(Hex(0x7BC657), t));
        var w = C(white, t);
        s.StrokeRoundedRect(pitch, 0.3f, 6, h * 0.09f, w);
        s.Line(new Vector2(pitch.x, c.Y), new Vector2(pitch.x + pitch.width, c.Y), h * 0.09f, w);
        s.FillRing(c, h * 0.12f, h * 0.21f, 0, 360, 24, w);
    }

    private static void Snowflake(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Badge(s, box, t, Hex(0x6CC4F0), Hex(0x2D8FC4));
        var w = C(white, t);
        float arm = h * 0.58f, th = h * 0.12f;
        for (int i = 0; i < 6; i++)
        {
            float a = -90f + i * 60f;
            Stroke(s, c, P(c, a, arm), th, w);
            var fork = P(c, a, arm * 0.58f);
            Stroke(s, fork, P(fork, a - 45f, arm * 0.3f), th * 0.85f, w);
            Stroke(s, fork, P(fork, a + 45f, arm * 0.3f), th * 0.85f, w);
        }
        s.FillCircle(c, h * 0.14f, w);
    }

    private static void Cactus(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Badge(s, box, t, Hex(0xF5B45A), Hex(0xC9772E));
        s.FillCircle(new Vector2(c.X + h * 0.34f, c.Y - h * 0.34f), h * 0.2f, C(Hex(0xFFE27A), t));
        s.FillRect(new Rect(c.X - h * 0.7f, c.Y + h * 0.42f, h * 1.4f, h * 0.2f), C(Hex(0xE39A48), t));
        var green = C(Hex(0x3FA34D), t);
        float th = h * 0.24f;
        // trunk, then an arm each side bending up
        Stroke(s, new Vector2(c.X, c.Y + h * 0.46f), new Vector2(c.X, c.Y - h * 0.5f), th, green);
        Stroke(s, new Vector2(c.X, c.Y + h * 0.08f), new Vector2(c.X - h * 0.32f, c.Y + h * 0.08f), th * 0.8f, green);
        Stroke(s, new Vector2(c.X - h * 0.32f, c.Y + h * 0.08f), new Vector2(c.X - h * 0.32f, c.Y - h * 0.22f), th * 0.8f, green);
        Stroke(s, new Vector2(c.X, c.Y - h * 0.06f), new Vector2(c.X + h * 0.3f, c.Y - h * 0.06f), th * 0.8f, green);
        Stroke(s, new Vector2(c.X + h * 0.3f, c.Y - h * 0.06f), new Vector2(c.X + h * 0.3f, c.Y - h * 0.3f), th * 0.8f, green);
    }

    private static void Tree(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Badge(s, box, t, Hex(0x8FD16E), Hex(0x4E9A3A));
        s.FillRoundedRect(new Rect(c.X - h * 0.1f, c.Y + h * 0.05f, h * 0.2f, h * 0.56f), 0.4f, 4, C(Hex(0x8A5A36), t));
        var dark = C(Hex(0x2E7D32), t);
        var leaf = C(Hex(0x43A047), t);
        s.FillCircle(new Vector2(c.X - h * 0.26f, c.Y - h * 0.06f), h * 0.28f, dark);
        s.FillCircle(new Vector2(c.X + h * 0.26f, c.Y - h * 0.06f), h * 0.28f, dark);
        s.FillCircle(new Vector2(c.X, c.Y - h * 0.3f), h * 0.34f, leaf);
        s.FillCircle(new Vector2(c.X - h * 0.12f, c.Y - h * 0.42f), h * 0.1f, C(gloss, t));
    }

    private static void Parasol(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Badge(s, box, t, Hex(0x4FC3E8), Hex(0x1E8FB8));
        s.FillSector(new Vector2(c.X, c.Y + h * 0.72f), h * 0.62f, 180, 360, 24, C(Hex(0xF6DDA0), t));
        Stroke(s, new Vector2(c.X + h * 0.04f, c.Y + h * 0.44f), new Vector2(c.X - h * 0.06f, c.Y - h * 0.28f), h * 0.09f, C(white, t));
        var top = new Vector2(c.X - h * 0.06f, c.Y - h * 0.14f);
        // the canopy in three panels, red and white
        s.FillSector(top, h * 0.56f, 180, 240, 12, C(Hex(0xEF4B4B), t));
        s.FillSector(top, h * 0.56f, 240, 300, 12, C(white, t));
        s.FillSector(top, h * 0.56f, 300, 360, 12, C(Hex(0xEF4B4B), t));
    }
}
