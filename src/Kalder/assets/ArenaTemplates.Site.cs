using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>
/// The construction site an unbuilt environment shows on the arena screens (its stage 0): the environment's ground
/// with a fenced plot where the arena will stand, its outline chalked on the soil, a crane, a sign and covered
/// crates. The arena brings its own ground, so the site lays its own, and goes when stage 1 replaces it (and stays
/// hidden where an arena already stands, see <see cref="ConstructionSite"/>).
/// Rules: no colliders (the level's bodies stay where they are and nothing bounces off the site); no random numbers
/// (every site looks the same each time and the game's streams stay untouched); under <see cref="SITE_TRIANGLE_BUDGET"/>
/// triangles, since the screens may be drawn in software.
/// </summary>
public static partial class ArenaTemplates
{
    public const string SITE_NAME = "ConstructionSite";
    public const int SITE_TRIANGLE_BUDGET = 1500;
    /// <summary>Half the fenced plot: the arena with its plinth and a strip to walk round it.</summary>
    public static readonly Vector2 PLOT_HALF = new(HALF_WIDTH + 0.9f, HALF_DEPTH + 0.9f);

    private const float GROUND_Y = -0.32f;
    private static readonly Color CraneYellow = Shapes.Hex("#F2B544");
    private static readonly Color Wood = Shapes.Hex("#B58A5A");
    private static readonly Color ConeOrange = Shapes.Hex("#F07A2C");

    /// <summary>The bare earth of the plot, a shade apart from the ground around it.</summary>
    private static Color Soil(World.EnvironmentType type) => type switch
    {
        World.EnvironmentType.Arctic => Shapes.Hex("#C2D5E6"),
        World.EnvironmentType.Desert => Shapes.Hex("#D4A56A"),
        World.EnvironmentType.Forest => Shapes.Hex("#8A6A45"),
        World.EnvironmentType.Beach => Shapes.Hex("#DDBF88"),
        _ => Shapes.Hex("#B08A5E"),
    };

    /// <summary>What the site's heaps are made of: dug earth, snow or sand.</summary>
    private static Color Heap(World.EnvironmentType type) => type switch
    {
        World.EnvironmentType.Arctic => Shapes.Hex("#F4FAFF"),
        World.EnvironmentType.Desert => Shapes.Hex("#E0B277"),
        World.EnvironmentType.Beach => Shapes.Hex("#E8CD97"),
        _ => Shapes.Hex("#9C7248"),
    };

    public static GameObject BuildConstructionSite(Transform parent, World.EnvironmentType type)
    {
        var p = PaletteOf(type);
        var site = Shapes.Empty(parent, SITE_NAME, Vector3.Zero);
        site.AddComponent<ConstructionSite>();
        var t = site.transform;
        SiteGround(t, type, p);
        Plot(t, type, p);
        // What the camera sees of the plot is its far half and the ground beyond it: everything stands there.
        Crane(Shapes.Empty(t, "Crane", new Vector3(4.3f, GROUND_Y, 3.9f)).transform);
        Sign(Shapes.Empty(t, "Sign", new Vector3(-1.9f, GROUND_Y, 2.4f)).transform, p);
        var crates = Shapes.Empty(t, "Crates", new Vector3(1.1f, GROUND_Y, 4.6f)).transform;
        crates.localRotation = MathX.Yaw(-12f);
        // a forest's wall colour is the crates' own brown: its tarp takes the green accent
        CoveredCrates(crates, type == World.EnvironmentType.Forest ? p.accent : p.wallTop);
        var stock = Shapes.Empty(t, "Stock", new Vector3(-1.5f, GROUND_Y, 5.3f)).transform;
        stock.localRotation = MathX.Yaw(82f);
        if (type == World.EnvironmentType.Forest) Logs(stock); else Pipes(stock);
        Shapes.Part(t, "Heap", Shapes.Cone(1.1f, 0.75f, 8, Color.white), Bg(Heap(type)), new Vector3(-2.6f, GROUND_Y, 9.2f), new Vector3(0f, 20f, 0f), new Vector3(1.3f, 1f, 1f), isStatic: true);
        Shapes.Part(t, "HeapSmall", Shapes.Cone(0.6f, 0.45f, 8, Color.white), Bg(Heap(type) * 0.95f), new Vector3(-1.2f, GROUND_Y, 9.9f), isStatic: true);
        foreach (var (x, z) in new[] { (0.1f, 2.9f), (2.6f, 2.2f) })
            TrafficCone(Shapes.Empty(t, "TrafficCone", new Vector3(x, GROUND_Y, z)).transform);
        Surroundings(t, type);
        return site;
    }

    private static void SiteGround(Transform t, World.EnvironmentType type, Palette p)
    {
        // The same ground as the arena's, so nothing around the plot moves when the arena replaces the site.
        if (type == World.EnvironmentType.Beach)
        {
            Shapes.Part(t, "Ground", Mesh.Plane(16f, 26f, 6), Shapes.Lit(p.ground, true), new Vector3(0f, GROUND_Y, -1f), isStatic: true);
            Shapes.Part(t, "Shore", Mesh.Plane(19f, 29f, 6), Shapes.Lit(Color.Lerp(p.ground, SEA, 0.45f), true), new Vector3(0f, GROUND_Y - 0.04f, -1f), isStatic: true);
            Shapes.Part(t, "Sea", Mesh.Plane(80f, 60f, 6), Shapes.Lit(SEA, true), new Vector3(0f, GROUND_Y - 0.08f, 4f), isStatic: true);
        }
        else Shapes.Part(t, "Ground", Mesh.Plane(60f, 44f, 10), Shapes.Lit(p.ground, true), new Vector3(0f, GROUND_Y, -3f), isStatic: true);
    }

    /// <summary>The levelled soil, the arena's outline and centre line chalked on it, and the fence round it.</summary>
    private static void Plot(Transform site, World.EnvironmentType type, Palette p)
    {
        var plot = Shapes.Empty(site, "Plot", new Vector3(0f, GROUND_Y, 0f)).transform;
        Shapes.Part(plot, "Soil", Mesh.Plane(PLOT_HALF.X * 2f, PLOT_HALF.Y * 2f, 2), Bg(Soil(type)), new Vector3(0f, 0.006f, 0f), isStatic: true);
        var chalk = Bg(type == World.EnvironmentType.Arctic ? p.wallTop : Color.white);
        const float line = 0.07f;
        foreach (var (centre, size) in new[]
        {
            (new Vector3(-HALF_WIDTH, 0f, 0f), new Vector2(line, HALF_DEPTH * 2f)), (new Vector3(HALF_WIDTH, 0f, 0f), new Vector2(line, HALF_DEPTH * 2f)),
            (new Vector3(0f, 0f, -HALF_DEPTH), new Vector2(HALF_WIDTH * 2f, line)), (new Vector3(0f, 0f, HALF_DEPTH), new Vector2(HALF_WIDTH * 2f, line)),
            (Vector3.Zero, new Vector2(HALF_WIDTH * 2f, line)),
        })
            Shapes.Part(plot, "Chalk", Mesh.Plane(size.X, size.Y), chalk, centre + new Vector3(0f, 0.012f, 0f), isStatic: true);

        // Posts round the plot with warning tape between them, its colours alternating; taller stakes with
        // pennants mark the corners.
        var tape = new[] { Bg(p.accent), Bg(Color.white) };
        var corners = new[] { new Vector2(-PLOT_HALF.X, -PLOT_HALF.Y), new Vector2(PLOT_HALF.X, -PLOT_HALF.Y), new Vector2(PLOT_HALF.X, PLOT_HALF.Y), new Vector2(-PLOT_HALF.X, PLOT_HALF.Y) };
        int segment = 0;
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            float length = Vector2.Distance(a, b);
            int spans = (int)MathF.Round(length / 2.6f);
            float yaw = side % 2 == 0 ? 90f : 0f;
            for (int k = 0; k < spans; k++)
            {
                var from = Vector2.Lerp(a, b, (float)k / spans);
                var mid = Vector2.Lerp(a, b, (k + 0.5f) / spans);
                bool corner = k == 0;
                float h = corner ? 1.1f : 0.75f;
                Shapes.Part(plot, corner ? "Stake" : "Post", Shapes.ShadedBox(new Vector3(0.12f, h, 0.12f), Wood), Bg(Color.white), new Vector3(from.X, h / 2f, from.Y), isStatic: true);
                if (corner)
                    Shapes.Part(plot, "Pennant", Shapes.ShadedBox(new Vector3(0.03f, 0.22f, 0.34f), p.accent), Bg(Color.white), new Vector3(from.X, h - 0.13f, from.Y + 0.18f), isStatic: true);
                // the near side's middle is left open: the way in
                if (side == 0 && k == spans / 2) { segment++; continue; }
                Shapes.Part(plot, "Tape", Mesh.Box(new Vector3(0.03f, 0.09f, length / spans)), tape[segment++ % 2], new Vector3(mid.X, 0.55f, mid.Y), new Vector3(0f, yaw, 0f), isStatic: true);
            }
        }
    }

    /// <summary>A tower crane beside the plot, its jib reaching over it with a beam on the hook.</summary>
    private static void Crane(Transform t)
    {
        var yellow = Bg(CraneYellow);
        const float mastH = 3.8f;
        Shapes.Part(t, "Footing", Shapes.ShadedBox(new Vector3(0.9f, 0.25f, 0.9f), Shapes.Hex("#A7A9AE")), Bg(Color.white), new Vector3(0f, 0.12f, 0f), isStatic: true);
        Shapes.Part(t, "Mast", Shapes.ShadedBox(new Vector3(0.32f, mastH, 0.32f), CraneYellow, 0.12f, 0.2f), Bg(Color.white), new Vector3(0f, 0.25f + mastH / 2f, 0f), isStatic: true);
        // dark cross braces read as the mast's lattice from afar
        for (int k = 0; k < 3; k++)
            Shapes.Part(t, "Brace", Mesh.Box(new Vector3(0.34f, 0.05f, 0.34f)), Bg(Shapes.Hex("#8A6A2A")), new Vector3(0f, 1.0f + k * 1.1f, 0f), isStatic: true);
        float top = 0.25f + mastH;
        Shapes.Part(t, "Cab", Shapes.ShadedBox(new Vector3(0.5f, 0.4f, 0.5f), Shapes.Hex("#E9EEF3")), Bg(Color.white), new Vector3(0.05f, top + 0.2f, -0.3f), isStatic: true);
        Shapes.Part(t, "Jib", Shapes.ShadedBox(new Vector3(6.4f, 0.18f, 0.22f), CraneYellow), Bg(Color.white), new Vector3(-2.4f, top + 0.5f, 0f), isStatic: true);
        Shapes.Part(t, "Weight", Shapes.ShadedBox(new Vector3(0.6f, 0.45f, 0.45f), Shapes.Hex("#6E6A66")), Bg(Color.white), new Vector3(1.0f, top + 0.3f, 0f), isStatic: true);
        Shapes.Part(t, "Apex", Shapes.Cone(0.2f, 0.8f, 4, Color.white), yellow, new Vector3(0f, top + 0.55f, 0f), isStatic: true);
        // the cable hangs from the jib's trolley; the beam on its hook waits to go up
        const float hookX = -3.1f, hookY = 2.75f;
        float cable = top + 0.4f - hookY;
        Shapes.Part(t, "Trolley", Shapes.ShadedBox(new Vector3(0.3f, 0.12f, 0.3f), Shapes.Hex("#5A5E66")), Bg(Color.white), new Vector3(hookX, top + 0.36f, 0f), isStatic: true);
        Shapes.Part(t, "Cable", Mesh.Box(new Vector3(0.03f, cable, 0.03f)), Bg(Shapes.Hex("#3B3F46")), new Vector3(hookX, hookY + cable / 2f, 0f), isStatic: true);
        Shapes.Part(t, "Hook", Shapes.ShadedBox(new Vector3(0.16f, 0.2f, 0.16f), Shapes.Hex("#E8585A")), Bg(Color.white), new Vector3(hookX, hookY - 0.08f, 0f), isStatic: true);
        Shapes.Part(t, "Beam", Shapes.ShadedBox(new Vector3(1.8f, 0.14f, 0.22f), Shapes.Hex("#9AA3AE")), Bg(Color.white), new Vector3(hookX, hookY - 0.28f, 0f), new Vector3(0f, 25f, 0f), isStatic: true);
    }

    /// <summary>A board on two legs with a picture of the arena to come, turned to face the camera.</summary>
    private static void Sign(Transform t, Palette p)
    {
        t.localRotation = MathX.Yaw(18f);
        foreach (float x in new[] { -0.55f, 0.55f })
            Shapes.Part(t, "Leg", Shapes.ShadedBox(new Vector3(0.09f, 1.2f, 0.09f), Wood), Bg(Color.white), new Vector3(x, 0.6f, 0.04f), isStatic: true);
        Shapes.Part(t, "Board", Shapes.ShadedBox(new Vector3(1.5f, 0.95f, 0.07f), p.wallTop, 0.12f, 0f), Bg(Color.white), new Vector3(0f, 1.25f, 0f), isStatic: true);
        Shapes.Part(t, "Panel", Mesh.Box(new Vector3(1.3f, 0.75f, 0.02f)), Bg(Color.white), new Vector3(0f, 1.25f, -0.04f), isStatic: true);
        // the arena in miniature, end on: two field halves and the centre line
        Shapes.Part(t, "NearHalf", Mesh.Box(new Vector3(0.42f, 0.5f, 0.02f)), Bg(p.playerField), new Vector3(-0.22f, 1.25f, -0.05f), isStatic: true);
        Shapes.Part(t, "FarHalf", Mesh.Box(new Vector3(0.42f, 0.5f, 0.02f)), Bg(p.enemyField), new Vector3(0.22f, 1.25f, -0.05f), isStatic: true);
        Shapes.Part(t, "Line", Mesh.Box(new Vector3(0.03f, 0.5f, 0.02f)), Bg(p.wallTop), new Vector3(0f, 1.25f, -0.06f), isStatic: true);
    }

    /// <summary>Crates of parts for the arena, the stack under a tarp in the environment's colour.</summary>
    private static void CoveredCrates(Transform t, Color tarp)
    {
        var crate = Shapes.ShadedBox(new Vector3(0.8f, 0.7f, 0.8f), Wood, 0.12f, 0.2f);
        Shapes.Part(t, "Crate", crate, Bg(Color.white), new Vector3(0f, 0.35f, 0f), isStatic: true);
        Shapes.Part(t, "Crate", crate, Bg(Color.white), new Vector3(0.9f, 0.35f, 0.1f), new Vector3(0f, 10f, 0f), isStatic: true);
        Shapes.Part(t, "Crate", crate, Bg(Color.white), new Vector3(0.45f, 1.05f, 0.05f), new Vector3(0f, -6f, 0f), isStatic: true);
        // the tarp drapes over the top crate and hangs down its sides
        Shapes.Part(t, "Tarp", Shapes.ShadedBox(new Vector3(0.9f, 0.62f, 0.9f), tarp, 0.15f, 0.15f), Bg(Color.white), new Vector3(0.45f, 1.12f, 0.05f), new Vector3(0f, -6f, 0f), isStatic: true);
        Shapes.Part(t, "Crate", Shapes.ShadedBox(new Vector3(0.55f, 0.45f, 0.55f), Wood * 0.92f, 0.12f, 0.2f), Bg(Color.white), new Vector3(-0.7f, 0.22f, -0.3f), new Vector3(0f, 30f, 0f), isStatic: true);
    }

    private static void Pipes(Transform t)
    {
        var grey = Bg(Shapes.Hex("#A7AFB8"));
        foreach (var (x, y) in new[] { (-0.25f, 0.16f), (0.07f, 0.16f), (0.39f, 0.16f), (-0.09f, 0.44f), (0.23f, 0.44f) })
            Shapes.Part(t, "Pipe", Mesh.Cylinder(6, 0.15f, 1.7f), grey, new Vector3(x, y, 0f), new Vector3(90f, 0f, 0f), isStatic: true);
    }

    private static void Logs(Transform t)
    {
        var bark = Bg(Shapes.Hex("#7A5233"));
        foreach (var (x, y) in new[] { (-0.3f, 0.2f), (0.1f, 0.2f), (0.5f, 0.2f), (-0.1f, 0.54f), (0.3f, 0.54f) })
            Shapes.Part(t, "Log", Mesh.Cylinder(7, 0.19f, 1.8f), bark, new Vector3(x, y, 0f), new Vector3(90f, 0f, 0f), isStatic: true);
    }

    private static void TrafficCone(Transform t)
    {
        Shapes.Part(t, "Base", Mesh.Box(new Vector3(0.34f, 0.04f, 0.34f)), Bg(ConeOrange), new Vector3(0f, 0.02f, 0f), isStatic: true);
        Shapes.Part(t, "Cone", Shapes.Cone(0.14f, 0.5f, 8, Color.white), Bg(ConeOrange), new Vector3(0f, 0.04f, 0f), isStatic: true);
    }

    /// <summary>A touch of the environment beyond the fence, so each site reads as its place before anything is built.</summary>
    private static void Surroundings(Transform site, World.EnvironmentType type)
    {
        GameObject Spot(string name, float x, float z, float yaw, float scale)
        {
            var go = Shapes.Empty(site, name, new Vector3(x, GROUND_Y, z));
            go.transform.localRotation = MathX.Yaw(yaw);
            go.transform.localScale = new Vector3(scale);
            return go;
        }
        switch (type)
        {
            case World.EnvironmentType.Arctic:
                IceBlock(Spot("Ice", -4.6f, 8.4f, 20f, 1f).transform);
                PineTree(Spot("Pine", -4.9f, 11.6f, 0f, 1.1f).transform, Shapes.Hex("#2F6B57"), Shapes.Hex("#FFFFFF"));
                break;
            case World.EnvironmentType.Desert:
                Rock(Spot("Rock", -4.7f, 8.6f, 40f, 1f).transform, Shapes.Hex("#C99A66"));
                Cactus(Spot("Cactus", -4.8f, 11.4f, 0f, 1.4f).transform, Shapes.Hex("#5E9E4A"), small: true);
                break;
            case World.EnvironmentType.Forest:
                foreach (var (x, z) in new[] { (-4.6f, 8.4f), (5.2f, 11.4f) })
                {
                    var stump = Spot("Stump", x, z, 0f, 1f).transform;
                    Shapes.Part(stump, "Trunk", Mesh.Cylinder(7, 0.3f, 0.4f), Bg(Shapes.Hex("#7A5233")), new Vector3(0f, 0.2f, 0f), isStatic: true);
                    Shapes.Part(stump, "Rings", Mesh.Disc(0.27f, 7), Bg(Shapes.Hex("#D8B98A")), new Vector3(0f, 0.405f, 0f), isStatic: true);
                }
                PineTree(Spot("Pine", -4.9f, 11.6f, 0f, 1.1f).transform, Shapes.Hex("#2E7D4F"), null);
                break;
            case World.EnvironmentType.Beach:
                PalmTree(Spot("Palm", -4.9f, 9.8f, 30f, 1f).transform);
                break;
            default:
                var bush = Spot("Bush", -4.7f, 8.6f, 0f, 1f).transform;
                Shapes.Part(bush, "Leaves", Mesh.Sphere(0.55f, 7, 4), Bg(Shapes.Hex("#56A846")), new Vector3(0f, 0.3f, 0f), scale: new Vector3(1.3f, 0.8f, 1f), isStatic: true);
                break;
        }
    }
}
