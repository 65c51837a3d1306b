/*
 * Draws the interface's icons from simple shapes and hands the drawing methods to the icon library
 * under string names. The first use of EnsureRegistered or Sprite runs RegisterAll through a Lazy;
 * later uses only read its stored result. Each drawing method gets a surface, a box and a tint:
 * Frame turns the box into a centre and a half size h, lengths are fractions of h so the icon
 * scales with its box, and C applies the tint to each colour. Y grows downwards, and later shapes
 * cover earlier ones, so the order of calls inside a drawing matters.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kalder.Engine.Gui;
using Kalder.Meta;

namespace Kalder.Gui;

/// <summary>
/// The game's icon set, drawn with the interface surface's shapes in the palette of <see cref="UiStyle"/>.
/// The glyph icons (pause, play, back, close, check, gear, globe) are white so the image colour tints them;
/// the object icons (coin, tokens, lock, star) keep their own colours. Each reads from 40 to 120 frame
/// pixels: strokes are at least a sixth of the size and no detail is thinner than a twelfth.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// The keys RegisterAll stores the drawings under. A new icon needs a constant here, an entry
    /// in the list below and its own Register line, since registration does not walk the list.
    /// </summary>
    public const string COIN = "ui-coin";
    public const string TOKEN_VIOLET = "ui-token-violet";
    public const string TOKEN_TEAL = "ui-token-teal";
    public const string TOKEN_PINK = "ui-token-pink";
    public const string LOCK = "ui-lock";
    public const string GEAR = "ui-gear";
    public const string PAUSE = "ui-pause";
    public const string PLAY = "ui-play";
    public const string BACK = "ui-back";
    public const string FORWARD = "ui-forward";
    public const string CLOSE = "ui-close";
    public const string CHECK = "ui-check";
    public const string STAR = "ui-star";
    public const string GLOBE = "ui-globe";
    public const string TROPHY = "ui-trophy";

    public static readonly ImmutableArray<string> all = [COIN, TOKEN_VIOLET, TOKEN_TEAL, TOKEN_PINK, LOCK, GEAR, PAUSE, PLAY, BACK, FORWARD, CLOSE, CHECK, STAR, GLOBE, TROPHY];

    /// <summary>The icon of each currency, also registered under the currency's value name so a text names it inline
    /// ("250&lt;sprite name=Coins&gt;").</summary>
    public static string OfCurrency(CurrencyUI.CurrencyType type) => type switch
    {
        CurrencyUI.CurrencyType.BullAnimalToken => TOKEN_VIOLET,
        CurrencyUI.CurrencyType.PinkGirlToken => TOKEN_PINK,
        CurrencyUI.CurrencyType.DarkHeroToken => TOKEN_TEAL,
        _ => COIN,
    };

    /// <summary>
    /// The bool carries no meaning. In this mode an exception from RegisterAll is kept and thrown
    /// again at each later read, and reading Value from inside RegisterAll on the same thread
    /// throws, so nothing called during registration may go through EnsureRegistered or Sprite.
    /// </summary>
    private static readonly Lazy<bool> registration = new(RegisterAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Adds the set to the engine's icon library (once; every widget builder calls it). A second thread
    /// waits until the first has registered every icon, so none of them looks one up too early.</summary>
    public static void EnsureRegistered() => _ = registration.Value;

    private static bool RegisterAll()
    {
        ArenaEmblems.RegisterAll();
        IconLibrary.Register(COIN, Coin);
        IconLibrary.Register(TOKEN_VIOLET, TokenViolet);
        IconLibrary.Register(TOKEN_TEAL, TokenTeal);
        IconLibrary.Register(TOKEN_PINK, TokenPink);
        IconLibrary.Register(LOCK, Lock);
        IconLibrary.Register(GEAR, Gear);
        IconLibrary.Register(PAUSE, Pause);
        IconLibrary.Register(PLAY, Play);
        IconLibrary.Register(BACK, Back);
        IconLibrary.Register(FORWARD, Forward);
        IconLibrary.Register(CLOSE, Close);
        IconLibrary.Register(CHECK, Check);
        IconLibrary.Register(STAR, Star);
        IconLibrary.Register(GLOBE, Globe);
        IconLibrary.Register(TROPHY, Trophy);
        // The same drawings under the enum members' names. Renaming a member also changes the name
        // a text must write to show the icon. Keep these pairs in step with OfCurrency.
        IconLibrary.Register(nameof(CurrencyUI.CurrencyType.Coins), Coin);
        IconLibrary.Register(nameof(CurrencyUI.CurrencyType.BullAnimalToken), TokenViolet);
        IconLibrary.Register(nameof(CurrencyUI.CurrencyType.PinkGirlToken), TokenPink);
        IconLibrary.Register(nameof(CurrencyUI.CurrencyType.DarkHeroToken), TokenTeal);
        return true;
    }

    public static Sprite Sprite(string name)
    {
        EnsureRegistered();
        return IconLibrary.Get(name);
    }

    // ------------------------------------------------------------ helpers
    private static Rgba32 C(Color c, Rgba32 t)
    {
        var (r, g, b, a) = c.ToBytes();
        // Scales each channel, alpha included, by the tint's and rounds down: 200 under a tint of
        // 128 gives 25600 / 255 = 100, and a tint of 255 changes nothing. White therefore comes
        // out as the tint itself.
        return new Rgba32((byte)(r * t.r / 255), (byte)(g * t.g / 255), (byte)(b * t.b / 255), (byte)(a * t.a / 255));
    }

    /// <summary>
    /// Moves each channel the fraction k of its way to 1 and keeps alpha: 0.4 with k 0.35 becomes
    /// 0.4 + 0.6 * 0.35 = 0.61.
    /// </summary>
    private static Color Lighter(Color c, float k) => new(c.r + (1f - c.r) * k, c.g + (1f - c.g) * k, c.b + (1f - c.b) * k, c.a);
    private static Color Darker(Color c, float k) => new(c.r * (1f - k), c.g * (1f - k), c.b * (1f - k), c.a);
    private static readonly Color white = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Partly see-through, so the face's colour shows under the highlight; it is drawn after the
    /// face it lies on.
    /// </summary>
    private static readonly Color gloss = new(1f, 1f, 1f, 0.55f);

    /// <summary>
    /// Half the shorter side keeps an icon centred and undistorted in a box that is not square: 120
    /// by 80 at the origin gives the centre (60, 40) and h 40.
    /// </summary>
    private static (Vector2 c, float h) Frame(Rect box)
    {
        float s = MathF.Min(box.width, box.height);
        return (new Vector2(box.x + box.width * 0.5f, box.y + box.height * 0.5f), s * 0.5f);
    }

    /// <summary>A thick line with round ends.</summary>
    private static void Stroke(IUiSurface s, Vector2 a, Vector2 b, float w, Rgba32 col)
    {
        s.Line(a, b, w, col);
        // The end circles reach half of w past a and b, so callers keep their end points that much
        // inside the outline they want. Where two strokes share a point, the circles round the
        // joint.
        s.FillCircle(a, w * 0.5f, col);
        s.FillCircle(b, w * 0.5f, col);
    }

    /// <summary>
    /// Fills a five-pointed star as ten triangles around c. Its corners stand 36 degrees apart from
    /// -90, which is straight up; even ones lie at r, odd ones at r * inner, so inner is a ratio,
    /// not a length.
    /// </summary>
    private static void StarShape(IUiSurface s, Vector2 c, float r, float inner, Rgba32 col)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : r * inner;
            p[i] = new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
        }
        // The modulo joins corner 9 back to corner 0. Centre, next, current winds the same way as
        // the other filled triangles here; keep that winding in new shapes.
        for (int i = 0; i < 10; i++) s.FillTriangle(c, p[(i + 1) % 10], p[i], col);
    }

    // ------------------------------------------------------------ object icons
    private static void Coin(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        s.FillCircle(c, h * 0.96f, C(UiStyle.coinShade, t));
        // The face is raised by 0.06h, so the rim disc shows 0.04h at the top (0.96 - 0.92) and
        // 0.16h at the bottom (0.96 - 0.80), which reads as thickness. The ring, star and gloss
        // share this raised centre and must move with it.
        s.FillCircle(new Vector2(c.X, c.Y - h * 0.06f), h * 0.86f, C(UiStyle.coin, t));
        s.FillRing(new Vector2(c.X, c.Y - h * 0.06f), h * 0.58f, h * 0.68f, 0, 360, 36, C(Darker(UiStyle.coin, 0.12f), t));
        StarShape(s, new Vector2(c.X, c.Y - h * 0.06f), h * 0.42f, 0.48f, C(UiStyle.coinShade, t));
        s.FillRing(new Vector2(c.X, c.Y - h * 0.06f), h * 0.72f, h * 0.8f, 200, 255, 12, C(gloss, t));
    }

    private static void TokenViolet(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var col = UiStyle.tokenViolet;
        s.FillPolygon(c, 6, h, 30, C(Darker(col, 0.3f), t));
        // Face and core are raised together while the darker base stays, so more of the base shows
        // below than above.
        s.FillPolygon(new Vector2(c.X, c.Y - h * 0.05f), 6, h * 0.84f, 30, C(col, t));
        s.FillPolygon(new Vector2(c.X, c.Y - h * 0.05f), 6, h * 0.46f, 30, C(Lighter(col, 0.35f), t));
        s.FillCircle(new Vector2(c.X - h * 0.36f, c.Y - h * 0.42f), h * 0.12f, C(gloss, t));
    }

    private static void TokenTeal(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var col = UiStyle.tokenTeal;
        s.FillPolygon(c, 4, h, 0, C(Darker(col, 0.3f), t));
        var ci = new Vector2(c.X, c.Y - h * 0.04f);
        float r = h * 0.8f;
        var top = new Vector2(ci.X, ci.Y - r); var bottom = new Vector2(ci.X, ci.Y + r);
        var left = new Vector2(ci.X - r, ci.Y); var right = new Vector2(ci.X + r, ci.Y);
        // lit from the top left: two lighter facets, two darker
        s.FillTriangle(top, left, ci, C(Lighter(col, 0.35f), t));
        s.FillTriangle(top, ci, right, C(col, t));
        s.FillTriangle(left, bottom, ci, C(col, t));
        s.FillTriangle(ci, bottom, right, C(Darker(col, 0.12f), t));
        s.FillCircle(new Vector2(ci.X - r * 0.32f, ci.Y - r * 0.32f), h * 0.1f, C(gloss, t));
    }

    private static void TokenPink(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var col = UiStyle.tokenPink;
        // a rounded triangle, its centre of mass a little low so it sits in the middle of the box
        var ct = new Vector2(c.X, c.Y + h * 0.14f);
        RoundTriangle(s, ct, h * 1.02f, h * 0.16f, C(Darker(col, 0.3f), t));
        RoundTriangle(s, new Vector2(ct.X, ct.Y - h * 0.05f), h * 0.84f, h * 0.12f, C(col, t));
        RoundTriangle(s, new Vector2(ct.X, ct.Y - h * 0.02f), h * 0.4f, h * 0.06f, C(Lighter(col, 0.4f), t));
        s.FillCircle(new Vector2(ct.X - h * 0.18f, ct.Y - h * 0.5f), h * 0.1f, C(gloss, t));
    }

    /// <summary>
    /// The distance r runs from c to the tip of a rounded corner: with r 1.02h and round 0.16h the
    /// corner circles are centred at 0.86h. Keep round below r, or the triangle turns over.
    /// </summary>
    private static void RoundTriangle(IUiSurface s, Vector2 c, float r, float round, Rgba32 col)
    {
        Span<Vector2> v = stackalloc Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            float a = (-90f + i * 120f) * MathF.PI / 180f;
            v[i] = new Vector2(c.X + MathF.Cos(a) * (r - round), c.Y + MathF.Sin(a) * (r - round));
        }
        // the corners are circles; the body is the triangle grown by the corner radius
        for (int i = 0; i < 3; i++) s.FillCircle(v[i], round, col);
        s.FillTriangle(v[0], v[2], v[1], col);
        for (int i = 0; i < 3; i++)
        {
            var a = v[i]; var b = v[(i + 1) % 3];
            // A line twice as wide as round, centred on the edge, adds round on the outer side,
            // level with the corner circles.
            s.Line(a, b, round * 2f, col);
        }
    }

    private static void Lock(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var body = UiStyle.textMuted;
        // The upper half of a ring is the shackle's bow. Its wall, 0.5h - 0.3h, equals the width
        // of the legs, which start 0.02h inside the bow and end 0.06h inside the body, so no seam
        // shows.
        s.FillRing(new Vector2(c.X, c.Y - h * 0.22f), h * 0.3f, h * 0.5f, 180, 360, 28, C(UiStyle.disabledShade, t));
        s.FillRect(new Rect(c.X - h * 0.5f, c.Y - h * 0.24f, h * 0.2f, h * 0.2f), C(UiStyle.disabledShade, t));
        s.FillRect(new Rect(c.X + h * 0.3f, c.Y - h * 0.24f, h * 0.2f, h * 0.2f), C(UiStyle.disabledShade, t));
        var r = new Rect(c.X - h * 0.75f, c.Y - h * 0.1f, h * 1.5f, h * 1.02f);
        s.FillRoundedRect(r, 0.35f, 8, C(body, t));
        s.FillRoundedRect(new Rect(r.x, r.y, r.width, h * 0.2f), 0.6f, 6, C(Lighter(body, 0.2f), t));
        s.FillCircle(new Vector2(c.X, c.Y + h * 0.32f), h * 0.16f, C(white, t));
        s.FillRoundedRect(new Rect(c.X - h * 0.07f, c.Y + h * 0.34f, h * 0.14f, h * 0.3f), 0.5f, 4, C(white, t));
    }

    private static void Star(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        // A five-pointed star reaches its full radius upwards but only 0.81 of it downwards. The
        // lowered centre evens this out: the tips end 0.94h above and 0.87h below the box centre.
        var cs = new Vector2(c.X, c.Y + h * 0.06f);
        StarShape(s, cs, h * 1.0f, 0.5f, C(UiStyle.coinShade, t));
        StarShape(s, new Vector2(cs.X, cs.Y - h * 0.04f), h * 0.8f, 0.5f, C(UiStyle.star, t));
        StarShape(s, new Vector2(cs.X - h * 0.12f, cs.Y - h * 0.2f), h * 0.22f, 0.5f, C(gloss, t));
    }

    // ------------------------------------------------------------ glyph icons (white, tinted)
    private static void Pause(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        s.FillRoundedRect(new Rect(c.X - h * 0.56f, c.Y - h * 0.66f, h * 0.38f, h * 1.32f), 0.6f, 6, w);
        s.FillRoundedRect(new Rect(c.X + h * 0.18f, c.Y - h * 0.66f, h * 0.38f, h * 1.32f), 0.6f, 6, w);
    }

    private static void Play(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        // the triangle's centre of mass on the box centre
        var a = new Vector2(c.X - h * 0.42f, c.Y - h * 0.7f);
        var b = new Vector2(c.X - h * 0.42f, c.Y + h * 0.7f);
        var d = new Vector2(c.X + h * 0.72f, c.Y);
        s.FillTriangle(a, b, d, w);
        float round = h * 0.14f;
        // The strokes round the corners and grow the shape by 0.14h: the tip at 0.72h ends at
        // 0.86h.
        Stroke(s, a, b, round * 2f, w);
        Stroke(s, b, d, round * 2f, w);
        Stroke(s, d, a, round * 2f, w);
    }

    private static void Back(IUiSurface s, Rect box, Rgba32 t) => Arrow(s, box, t, -1f);

    private static void Forward(IUiSurface s, Rect box, Rgba32 t) => Arrow(s, box, t, 1f);

    /// <summary>An arrow pointing left (<paramref name="way"/> -1) or right (1).</summary>
    private static void Arrow(IUiSurface s, Rect box, Rgba32 t, float way)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        float th = h * 0.3f;
        // Only the x offsets are multiplied by way, so one drawing serves both directions. With -1
        // the tip lies 0.62h left of the centre and the tail 0.64h right of it, each before the
        // round end's 0.15h.
        var tip = new Vector2(c.X + way * h * 0.62f, c.Y);
        Stroke(s, tip, new Vector2(c.X - way * h * 0.64f, c.Y), th, w);
        Stroke(s, tip, new Vector2(c.X + way * h * 0.05f, c.Y - h * 0.58f), th, w);
        Stroke(s, tip, new Vector2(c.X + way * h * 0.05f, c.Y + h * 0.58f), th, w);
    }

    private static void Close(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        float k = h * 0.5f, th = h * 0.32f;
        Stroke(s, new Vector2(c.X - k, c.Y - k), new Vector2(c.X + k, c.Y + k), th, w);
        Stroke(s, new Vector2(c.X + k, c.Y - k), new Vector2(c.X - k, c.Y + k), th, w);
    }

    private static void Check(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        float th = h * 0.32f;
        // Both strokes end in this point, so their round ends form one smooth joint.
        var knee = new Vector2(c.X - h * 0.18f, c.Y + h * 0.42f);
        Stroke(s, new Vector2(c.X - h * 0.62f, c.Y - h * 0.02f), knee, th, w);
        Stroke(s, knee, new Vector2(c.X + h * 0.64f, c.Y - h * 0.5f), th, w);
    }

    /// <summary>The languages' globe: its rim, the equator and one meridian seen from the side.</summary>
    private static void Globe(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        float r = h * 0.9f, th = h * 0.17f;
        s.FillRing(c, r - th, r, 0, 360, 40, w);
        // The equator stops at the rim's inner edge, 0.73h; its round ends go 0.085h further and
        // stay hidden in the rim.
        Stroke(s, new Vector2(c.X - r + th, c.Y), new Vector2(c.X + r - th, c.Y), th, w);
        const int SEGMENTS = 24;
        // This ry puts the ellipse's top and bottom in the middle of the rim's band, where they
        // merge with it.
        float rx = r * 0.42f, ry = r - th * 0.5f;
        var from = new Vector2(c.X, c.Y - ry);
        for (int i = 1; i <= SEGMENTS; i++)
        {
            // Angle 0 is the top, where the path already starts, so the loop begins at 1. Step 6
            // is a quarter turn, at the right end, and step 24 returns to the top and closes the
            // ellipse.
            float a = i * MathF.PI * 2f / SEGMENTS;
            var to = new Vector2(c.X + MathF.Sin(a) * rx, c.Y - MathF.Cos(a) * ry);
            Stroke(s, from, to, th, w);
            from = to;
        }
    }

    /// <summary>A cup with two handles on a stem and a base: the records.</summary>
    private static void Trophy(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        float top = c.Y - 0.78f * h, rim = c.Y - 0.42f * h, bowl = 0.56f * h;
        // the handles first: the cup covers their inner halves
        s.FillRing(new Vector2(c.X - bowl, c.Y - 0.5f * h), 0.16f * h, 0.3f * h, 0, 360, 28, w);
        s.FillRing(new Vector2(c.X + bowl, c.Y - 0.5f * h), 0.16f * h, 0.3f * h, 0, 360, 28, w);
        s.FillRect(new Rect(c.X - bowl, top, 2f * bowl, rim - top), w);
        // The lower half of a disc as wide as the cup, so the straight sides run into the curve
        // without a step.
        s.FillSector(new Vector2(c.X, rim), bowl, 0, 180, 28, w);
        // The parts overlap to leave no gap: the bowl ends at 0.14h, the stem runs from 0.05h to
        // 0.6h, and the base starts at 0.56h.
        s.FillRect(new Rect(c.X - 0.1f * h, c.Y + 0.05f * h, 0.2f * h, 0.55f * h), w);
        s.FillRoundedRect(new Rect(c.X - 0.45f * h, c.Y + 0.56f * h, 0.9f * h, 0.24f * h), 0.5f, 8, w);
    }

    private static void Gear(IUiSurface s, Rect box, Rgba32 t)
    {
        var (c, h) = Frame(box);
        var w = C(white, t);
        const int TEETH = 8;
        for (int i = 0; i < TEETH; i++)
        {
            // Teeth stand 45 degrees apart. Each spans 0.30 radians either side of this angle at
            // its root and 0.20 at its tip. The root at 0.62h lies inside the ring's outer edge at
            // 0.72h, which hides the joint; keep that overlap when changing either radius.
            float a = i * MathF.PI * 2f / TEETH;
            Vector2 P(float ang, float r) => new(c.X + MathF.Cos(ang) * r, c.Y + MathF.Sin(ang) * r);
            // a trapezoid from inside the ring out to the tip
            var i0 = P(a - 0.30f, h * 0.62f); var i1 = P(a + 0.30f, h * 0.62f);
            var o0 = P(a - 0.20f, h * 0.98f); var o1 = P(a + 0.20f, h * 0.98f);
            s.FillTriangle(i0, o1, o0, w);
            s.FillTriangle(i0, i1, o1, w);
        }
        // the hole stays open so the button's colour shows through
        s.FillRing(c, h * 0.3f, h * 0.72f, 0, 360, 40, w);
    }
}
