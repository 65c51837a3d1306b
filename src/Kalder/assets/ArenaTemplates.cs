/*
 * Builds the arenas and their decorations in code. Register ties a resource path for each
 * environment, and each of its levels, to a factory that calls BuildArena or BuildStage.
 * BuildArena assembles ground, floor, field halves and walls under one template and leaves the
 * parts that change in play in the Arena's staticGraphics. BuildDecoration takes places from
 * PropSpots in order, and Prop picks a model by the place's index. Colours come from PaletteOf,
 * and y = 0 is the playing surface throughout, with the surrounding ground at -0.32.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Assets;

/// <summary>
/// The arenas of the five environments (floor, walls, rim, ground) and their decorations, one per
/// environment level: each level adds props around the arena.
/// </summary>
public static partial class ArenaTemplates
{
    /// <summary>
    /// Half sizes between the inner wall faces, centred on the origin, with the player's half at
    /// negative z. The places in PropSpots are fixed numbers, so a larger field needs its props
    /// moved too.
    /// </summary>
    public const float HALF_WIDTH = 2.75f;
    public const float HALF_DEPTH = 6f;
    public const float WALL_THICKNESS = 0.3f;
    public const float WALL_HEIGHT = 0.45f;
    /// <summary>How much thicker a wall's collider is than the wall drawn, all of it outside the arena.</summary>
    public const float WALL_COLLIDER_EXTRA = 1.2f;

    /// <summary>The colours of one environment.</summary>
    public sealed record Palette(Color playerField, Color enemyField, Color midLine, Color wall, Color wallTop, Color rim, Color ground, Color accent);

    /// <summary>
    /// The eight arguments are all of type Color and go by position, so a swapped pair still
    /// compiles. The last arm takes every value without an arm of its own.
    /// </summary>
    public static Palette PaletteOf(World.EnvironmentType type) => type switch
    {
        World.EnvironmentType.Arctic => new(Shapes.Hex("#BCDAF0"), Shapes.Hex("#CCDDF0"), Shapes.Hex("#FFFFFF"), Shapes.Hex("#E9F2FA"), Shapes.Hex("#6AAEDD"), Shapes.Hex("#7796B8"), Shapes.Hex("#D3E2EE"), Shapes.Hex("#5FA8D8")),
        World.EnvironmentType.Desert => new(Shapes.Hex("#E2B97C"), Shapes.Hex("#D9A66E"), Shapes.Hex("#FFF3D6"), Shapes.Hex("#DDA064"), Shapes.Hex("#A9653B"), Shapes.Hex("#9A6039"), Shapes.Hex("#E6C088"), Shapes.Hex("#6FA35A")),
        World.EnvironmentType.Forest => new(Shapes.Hex("#C89B66"), Shapes.Hex("#BC8E5B"), Shapes.Hex("#FFF1D6"), Shapes.Hex("#80573A"), Shapes.Hex("#5B3B24"), Shapes.Hex("#4A6B30"), Shapes.Hex("#5F9A45"), Shapes.Hex("#3E7B3A")),
        World.EnvironmentType.Beach => new(Shapes.Hex("#F0D9AA"), Shapes.Hex("#EAD09C"), Shapes.Hex("#FFFFFF"), Shapes.Hex("#FBF6EE"), Shapes.Hex("#F2775A"), Shapes.Hex("#D9BC8A"), Shapes.Hex("#EDD7A6"), Shapes.Hex("#3DB7D6")),
        _ => new(Shapes.Hex("#A3BCE6"), Shapes.Hex("#E8BDB2"), Shapes.Hex("#FFFFFF"), Shapes.Hex("#F3F5FA"), Shapes.Hex("#5677C9"), Shapes.Hex("#5F78A6"), Shapes.Hex("#79C05C"), Shapes.Hex("#F2B544")),
    };

    /// <summary>The sea around the beach arena.</summary>
    public static readonly Color SEA = Shapes.Hex("#37AFD6");

    /// <summary>
    /// The enum member's name is part of each path, so renaming a member moves its resources. A new
    /// member is registered without a change here and falls back to the default palette and props.
    /// </summary>
    public static void Register()
    {
        foreach (var type in Enum.GetValues<World.EnvironmentType>())
        {
            var t = type;
            Resources.RegisterFactory(ArenaEnvironmentBlueprint.ARENA_PATH + t, () => BuildArena(t).gameObject);
            for (int level = 0; level < STAGES; level++)
            {
                // A for loop has one variable for all its rounds, so the lambda needs this copy.
                // If it captured level itself, each decoration factory would run with level equal
                // to STAGES.
                int l = level;
                Resources.RegisterFactory(ArenaEnvironmentBlueprint.DECORATION_PATH + t + "/" + l, () => BuildStage(t, l));
            }
        }
    }

    // ---- arena ----

    public static Arena BuildArena(World.EnvironmentType type)
    {
        var p = PaletteOf(type);
        var root = GameObject.CreateTemplate("Arena" + type);
        var arena = root.AddComponent<Arena>();
        var sg = arena.staticGraphics;
        sg.root = root.transform;
        var t = root.transform;

        // The ground the arena stands on, reaching past the view; fog blends its far part into the sky colour.
        if (type == World.EnvironmentType.Beach)
        {
            // Three sheets in steps of 0.04, the smallest on top, so they don't compete for the
            // same depth. The shore is 3 larger than the sand both ways, which leaves a band 1.5
            // wide around it.
            Shapes.Part(t, "Ground", Mesh.Plane(16f, 26f, 6), Shapes.Lit(p.ground, true), new Vector3(0f, -0.32f, -1f), isStatic: true);
            Shapes.Part(t, "Shore", Mesh.Plane(19f, 29f, 6), Shapes.Lit(Color.Lerp(p.ground, SEA, 0.45f), true), new Vector3(0f, -0.36f, -1f), isStatic: true);
            Shapes.Part(t, "Sea", Mesh.Plane(80f, 60f, 16), Shapes.Lit(SEA, true), new Vector3(0f, -0.4f, 4f), isStatic: true);
            AddLagoon(t);
        }
        else Shapes.Part(t, "Ground", Mesh.Plane(60f, 44f, 14), Shapes.Lit(p.ground, true), new Vector3(0f, -0.32f, -3f), isStatic: true);
        AddSurroundings(t, type);
        // A low plinth under the playing field.
        Shapes.Part(t, "Plinth", Shapes.ShadedBox(new Vector3(HALF_WIDTH * 2f + 1.3f, 0.32f, HALF_DEPTH * 2f + 1.3f), p.rim, 0.08f, 0.25f), Shapes.VertexLit, new Vector3(0f, -0.16f, 0f), isStatic: true);

        var floor = Shapes.Empty(t, "Floor", new Vector3(0f, -0.1f, 0f));
        floor.layer = GameLayers.FLOOR;
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.size = new Vector3(HALF_WIDTH * 2f + 2f * WALL_THICKNESS, 0.2f, HALF_DEPTH * 2f + 2f * WALL_THICKNESS);
        sg.floorColliders = new Collider[] { floorBox };
        sg.groundPlane = Shapes.Empty(t, "GroundPlane", Vector3.Zero).transform;

        // Field halves: one painted floor texture, each half showing its part of it.
        var floorTexture = ArenaFloors.Texture(type);
        // Raised by 0.001 so the field doesn't flicker against the plinth's top at y = 0. With a
        // scale of 0.5, offset 0 shows the texture's lower half and the enemy side's 0.5 shows the
        // rest, so the picture joins at the centre line.
        var player = Shapes.Part(t, "PlayerField", Mesh.Plane(HALF_WIDTH * 2f, HALF_DEPTH), FieldMaterial(floorTexture, Color.white, 0f), new Vector3(0f, 0.001f, -HALF_DEPTH / 2f), isStatic: true);
        sg.playerSideField = player.GetComponent<MeshRenderer>();
        var normal = Shapes.Empty(t, "EnemyField", Vector3.Zero);
        Shapes.Part(normal.transform, "Field", Mesh.Plane(HALF_WIDTH * 2f, HALF_DEPTH), FieldMaterial(floorTexture, Color.white, 0.5f), new Vector3(0f, 0.001f, HALF_DEPTH / 2f), isStatic: true);
        sg.normalEnemySide = normal;
        var cracked = Shapes.Empty(t, "CrackedEnemyField", Vector3.Zero);
        // Lies in the same place as the intact half, so just one of the two should be active at a
        // time; the cracked one starts hidden.
        Shapes.Part(cracked.transform, "Field", Mesh.Plane(HALF_WIDTH * 2f, HALF_DEPTH), FieldMaterial(floorTexture, new Color(0.84f, 0.82f, 0.8f, 1f), 0.5f), new Vector3(0f, 0.001f, HALF_DEPTH / 2f))
            .GetComponent<MeshRenderer>()!.vertexLighting = true;
        for (int i = 0; i < 7; i++)
        {
            // Sin and Cos read this as radians: 51 is eight full turns plus about 0.73, so each
            // crack moves some 42 degrees round an ellipse centred on z = 3. The longest is 1.9,
            // which keeps all of them inside the enemy half.
            float a = i * 51f;
            Shapes.Part(cracked.transform, "Crack" + i, Shapes.ShadedBox(new Vector3(0.06f, 0.01f, 1.1f + (i % 3) * 0.4f), p.rim * 0.6f), Shapes.VertexLit,
                new Vector3(MathF.Sin(a) * 1.4f, 0.004f, 3f + MathF.Cos(a) * 1.6f), new Vector3(0f, a, 0f));
        }
        cracked.SetActive(false);
        sg.crackedEnemySide = cracked;
        // The centre line is painted on the floor; this thin strip over it is the renderer effects can recolour.
        var middle = Shapes.Part(t, "MiddleLine", Mesh.Plane(HALF_WIDTH * 2f - 0.44f, 0.1f), Shapes.Lit(type == World.EnvironmentType.Arctic ? Shapes.Hex("#E25B5B") : type == World.EnvironmentType.Beach ? Shapes.Hex("#3F8FD9") : p.midLine), new Vector3(0f, 0.003f, 0f), isStatic: true);
        sg.playerSideFieldMiddle = middle.GetComponent<MeshRenderer>();

        // Walls: direct children of the floor collider's object, so they are the arena's side colliders.
        var walls = new List<MeshRenderer>();
        // Centres lie half a thickness outside the field, at 2.9 and 6.15, so the inner faces meet
        // its edges. The side walls are 12.6 long and take in the corners; the end walls keep to
        // 5.5, so the drawn boxes don't overlap.
        float wx = HALF_WIDTH + WALL_THICKNESS / 2f, wz = HALF_DEPTH + WALL_THICKNESS / 2f;
        walls.Add(Wall(floor.transform, "WallLeft", new Vector3(-wx, 0f, 0f), new Vector3(WALL_THICKNESS, WALL_HEIGHT, HALF_DEPTH * 2f + 2f * WALL_THICKNESS), p));
        walls.Add(Wall(floor.transform, "WallRight", new Vector3(wx, 0f, 0f), new Vector3(WALL_THICKNESS, WALL_HEIGHT, HALF_DEPTH * 2f + 2f * WALL_THICKNESS), p));
        walls.Add(Wall(floor.transform, "WallNear", new Vector3(0f, 0f, -wz), new Vector3(HALF_WIDTH * 2f, WALL_HEIGHT, WALL_THICKNESS), p));
        walls.Add(Wall(floor.transform, "WallFar", new Vector3(0f, 0f, wz), new Vector3(HALF_WIDTH * 2f, WALL_HEIGHT, WALL_THICKNESS), p));
        sg.sideRenderers = walls.ToArray();
        // Corner posts.
        foreach (var (x, z) in new[] { (-wx, -wz), (wx, -wz), (-wx, wz), (wx, wz) })
            Shapes.Part(t, "Post", Shapes.ShadedBox(new Vector3(0.42f, WALL_HEIGHT + 0.14f, 0.42f), p.wallTop), Shapes.VertexLit, new Vector3(x, (WALL_HEIGHT + 0.14f) / 2f, z), isStatic: true);
        return arena;
    }

    private static Material FieldMaterial(Texture2D texture, Color tint, float offset) => new(Shader.lit, tint)
    {
        name = "Field",
        mainTexture = texture,
        mainTextureScale = new Vector2(1f, 0.5f),
        mainTextureOffset = new Vector2(0f, offset),
    };

    /// <summary>
    /// The centre must have y = 0 and be non-zero in exactly one of x and z, since the outward
    /// direction is read from its signs: two would give a diagonal, and none would normalise a zero
    /// vector into NaN. Returns the wall's renderer, not the cap's.
    /// </summary>
    private static MeshRenderer Wall(Transform floor, string name, Vector3 centre, Vector3 size, Palette p)
    {
        // The floor object sits 0.1 below the surface.
        var go = Shapes.Part(floor, name, Shapes.ShadedBox(size, p.wall, 0f, 0.18f), Shapes.VertexLit, centre + new Vector3(0f, 0.1f + size.Y / 2f, 0f));
        go.layer = GameLayers.WALL;
        go.GetComponent<MeshRenderer>()!.vertexLighting = true;
        // The collider reaches far past the painted wall, outwards and past the corners: a disc that sinks a
        // step or two into it is still nearer the inner face, so the contact turns it back into the arena.
        var outward = Vector3.Normalize(new Vector3(MathF.Sign(centre.X), 0f, MathF.Sign(centre.Z)));
        // This is 1 on the axis the wall runs along. For the left wall, outward is (-1, 0, 0) and
        // along is (0, 0, 1).
        var along = new Vector3(1f - MathF.Abs(outward.X), 0f, 1f - MathF.Abs(outward.Z));
        var box = go.AddComponent<BoxCollider>();
        // Adds 1.2 to the thickness and 1.2 past each end, hence the factor 2 along the wall. The
        // left wall's collider comes to 1.5 by 1.95 by 15.
        box.size = size + new Vector3(0f, 1.5f, 0f) + WALL_COLLIDER_EXTRA * (new Vector3(MathF.Abs(outward.X), 0f, MathF.Abs(outward.Z)) + 2f * along);
        // Moving the box out by half the extra keeps its inner face where the wall is drawn. For
        // the left wall it spans -1.35 to 0.15 around the wall's centre, and 0.15 is half of
        // WALL_THICKNESS.
        box.center = outward * (WALL_COLLIDER_EXTRA / 2f);
        box.material = Shapes.Slick;
        Shapes.Part(go.transform, "Top", Shapes.ShadedBox(new Vector3(size.X + 0.02f, 0.08f, size.Z + 0.02f), p.wallTop), Shapes.VertexLit, new Vector3(0f, size.Y / 2f + 0.04f, 0f))
            .GetComponent<MeshRenderer>()!.vertexLighting = true;
        return go.GetComponent<MeshRenderer>()!;
    }

    // ---- decoration ----

    /// <summary>The props around the arena at an environment level: level 0 is bare, each level adds a few.</summary>
    public static GameObject BuildDecoration(World.EnvironmentType type, int level)
    {
        var root = GameObject.CreateTemplate("Decoration" + type + level);
        var spots = PropSpots();
        // Must not exceed the 32 places in PropSpots, or the indexing below throws. Props come
        // from the front of the list, so a place holds the same prop at every level that reaches
        // it.
        int count = PropCount(level);
        for (int i = 0; i < count; i++)
        {
            var (pos, yaw, scale) = spots[i];
            // A skipped place isn't replaced, so a beach can show fewer props than the count. The
            // index still moves on, which keeps the models of the later props unchanged.
            if (type == World.EnvironmentType.Beach && InLagoon(pos)) continue;
            var prop = Prop(root.transform, type, i, pos, yaw, scale);
            prop.AddComponent<EnvironmentProp>();
        }
        return root;
    }

    /// <summary>
    /// Places around the arena, the most visible first: along the far half's sides (the portrait frame has room
    /// there), then rows behind the far wall that fade into the haze; none on the playing field.
    /// </summary>
    private static (Vector3 pos, float yaw, float scale)[] PropSpots()
    {
        (float x, float z)[] places =
        {
            (-3.9f, 5.2f), (4.0f, 4.4f), (-2.7f, 8.1f), (2.8f, 8.3f), (-4.2f, 2.4f), (4.2f, 1.6f), (-4.7f, 7.3f), (4.8f, 7.0f),
            (-1.3f, 9.7f), (1.5f, 10.0f), (-3.9f, 10.3f), (3.9f, 10.6f), (-5.5f, 9.0f), (5.6f, 9.3f), (0.1f, 11.6f), (-4.1f, -0.4f),
            (4.1f, -0.9f), (-2.5f, 12.2f), (2.7f, 12.4f), (-6.1f, 11.8f), (6.2f, 12.0f), (-5.6f, 4.2f), (5.7f, 3.5f), (-4.2f, -2.8f),
            (4.3f, -3.3f), (-1.3f, 13.4f), (1.2f, 13.8f), (-4.8f, 13.7f), (4.6f, 14.0f), (-7.2f, 8.0f), (7.2f, 8.2f), (0f, 15f),
        };
        var spots = new (Vector3, float, float)[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            // The scale varies by index and not by chance, so an arena looks the same each time it
            // is built. i * 13 % 5 runs 0, 3, 1, 4, 2: place 3 gets 0.82 + 4 * 0.05 = 1.02, and
            // its z of 8.3 raises that to 1.173.
            var (x, z) = places[i];
            // Far props a little larger, so the back rows read as a skyline.
            float scale = (0.82f + (i * 13 % 5) * 0.05f) * (z > 7.5f ? 1.15f : 1f);
            // -0.32 is the height of the ground sheet, so props stand beside the arena's plinth
            // and not level with the field. The yaw wraps at 360: place 8 gets 376 - 360 = 16
            // degrees.
            spots[i] = (new Vector3(x, -0.32f, z), i * 47f % 360f, scale);
        }
        return spots;
    }

    /// <summary>The soft shadow under a prop; it fades with the decoration during play.</summary>
    private static Material PropShadow
    {
        get
        {
            var cache = ContentCache.Current;
            // One material serves the shadows of all props while the cache holds it, so a change
            // to it shows on every one of them. It is stored after its keyword is set.
            if (cache.propShadow != null) return cache.propShadow;
            var shadow = new Material(Shapes.Shadow(new Color(0.05f, 0.08f, 0.12f, 0.24f))) { name = "PropShadow" };
            shadow.EnableKeyword(Material.KEYWORD_BACKGROUND_FILL);
            return cache.propShadow = shadow;
        }
    }

    /// <summary>
    /// Position, yaw and scale go on this parent object, so the model builders can work in plain
    /// local sizes with the ground at y = 0.
    /// </summary>
    private static GameObject Prop(Transform parent, World.EnvironmentType type, int i, Vector3 pos, float yaw, float scale)
    {
        var p = PaletteOf(type);
        var go = Shapes.Empty(parent, "Prop" + i, pos);
        go.transform.localRotation = MathX.Yaw(yaw);
        go.transform.localScale = new Vector3(scale);
        var t = go.transform;
        // Places cycle through three models: 0, 3, 6 take the first, 1, 4, 7 the second. Kind 0 is
        // a tree or the tall cactus, and gets the wider shadow below.
        int kind = i % 3;
        switch (type)
        {
            case World.EnvironmentType.Arctic:
                if (kind == 0) PineTree(t, Shapes.Hex("#2F6B57"), Shapes.Hex("#FFFFFF"));
                else if (kind == 1) IceBlock(t);
                else Snowman(t);
                break;
            case World.EnvironmentType.Desert:
                if (kind == 0) Cactus(t, Shapes.Hex("#5E9E4A"));
                else if (kind == 1) Rock(t, Shapes.Hex("#C99A66"));
                else Cactus(t, Shapes.Hex("#6DAE55"), small: true);
                break;
            case World.EnvironmentType.Forest:
                if (kind == 0) RoundTree(t, Shapes.Hex("#4E9A3F"), Shapes.Hex("#7A5233"));
                else if (kind == 1) PineTree(t, Shapes.Hex("#2E7D4F"), null);
                else Mushroom(t);
                break;
            case World.EnvironmentType.Beach:
                if (kind == 0) PalmTree(t);
                else if (kind == 1) Umbrella(t, i);
                else SandCastle(t);
                break;
            default:
                if (kind == 0) RoundTree(t, Shapes.Hex("#62B34F"), Shapes.Hex("#8A5E3C"));
                else if (kind == 1) Bush(t, Shapes.Hex("#56A846"));
                else Flag(t, i % 2 == 0 ? p.accent : Shapes.Hex("#E8585A"));
                break;
        }
        Shapes.Part(t, "Shadow", Mesh.Disc(kind == 0 ? 0.9f : 0.7f, 16), PropShadow, new Vector3(0.12f, 0.012f, 0.1f), isStatic: true);
        return go;
    }

    /// <summary>
    /// Box meshes bring their own colour and so take white here. Spheres, cylinders and the white
    /// cones get their colour from this material.
    /// </summary>
    private static Material Bg(Color c) => Shapes.Lit(c, true);

    private static void RoundTree(Transform t, Color leaves, Color trunk)
    {
        Shapes.Part(t, "Trunk", Mesh.Cylinder(6, 0.14f, 1f), Bg(trunk), new Vector3(0f, 0.5f, 0f), isStatic: true);
        Shapes.Part(t, "Crown", Mesh.Sphere(0.75f, 8, 6), Bg(leaves), new Vector3(0f, 1.45f, 0f), isStatic: true);
        Shapes.Part(t, "Crown2", Mesh.Sphere(0.5f, 8, 6), Bg(leaves * 1.08f), new Vector3(0.35f, 1.85f, 0.1f), isStatic: true);
    }

    private static void PineTree(Transform t, Color leaves, Color? snow)
    {
        Shapes.Part(t, "Trunk", Mesh.Cylinder(6, 0.12f, 0.6f), Bg(Shapes.Hex("#6B4A2E")), new Vector3(0f, 0.3f, 0f), isStatic: true);
        for (int k = 0; k < 3; k++)
        {
            float r = 0.8f - k * 0.2f;
            Shapes.Part(t, "Layer" + k, Shapes.Cone(r, 0.9f, 8, Color.white), Bg(leaves), new Vector3(0f, 0.5f + k * 0.5f, 0f), isStatic: true);
            // At 0.5 up, a cone 0.9 high has narrowed to about 0.44 of its radius, so a cap of
            // 0.45 sits just outside the leaves and its tip at 0.92 covers theirs.
            if (snow.HasValue) Shapes.Part(t, "Snow" + k, Shapes.Cone(r * 0.45f, 0.42f, 8, Color.white), Bg(snow.Value), new Vector3(0f, 0.5f + k * 0.5f + 0.5f, 0f), isStatic: true);
        }
    }

    private static void Bush(Transform t, Color c)
    {
        Shapes.Part(t, "A", Mesh.Sphere(0.45f, 8, 6), Bg(c), new Vector3(0f, 0.3f, 0f), isStatic: true);
        Shapes.Part(t, "B", Mesh.Sphere(0.35f, 8, 6), Bg(c * 1.1f), new Vector3(0.45f, 0.25f, 0.1f), isStatic: true);
        Shapes.Part(t, "C", Mesh.Sphere(0.3f, 8, 6), Bg(c * 0.92f), new Vector3(-0.4f, 0.2f, -0.1f), isStatic: true);
    }

    private static void Flag(Transform t, Color c)
    {
        Shapes.Part(t, "Pole", Mesh.Cylinder(6, 0.05f, 2.2f), Bg(Shapes.Hex("#EEEEEE")), new Vector3(0f, 1.1f, 0f), isStatic: true);
        // Not static like the pole, because it has an EnvironmentProp of its own that sways it. It
        // starts 0.02 from the pole's axis, so no gap shows.
        var cloth = Shapes.Part(t, "Cloth", Shapes.ShadedBox(new Vector3(0.04f, 0.5f, 0.8f), c), Bg(Color.white), new Vector3(0f, 1.9f, 0.42f));
        cloth.AddComponent<EnvironmentProp>().swayDegrees = 6f;
    }

    private static void Cactus(Transform t, Color c, bool small = false)
    {
        float h = small ? 0.8f : 1.6f;
        Shapes.Part(t, "Stem", Mesh.Capsule(0.22f, h, 8, 2), Bg(c), new Vector3(0f, h / 2f, 0f), isStatic: true);
        // The arms sit at heights 0.95 and 1.2, which suit the 1.6 stem and not one of 0.8.
        if (small) return;
        Shapes.Part(t, "ArmL", Mesh.Capsule(0.14f, 0.7f, 8, 2), Bg(c), new Vector3(-0.35f, 0.95f, 0f), isStatic: true);
        Shapes.Part(t, "ArmR", Mesh.Capsule(0.14f, 0.6f, 8, 2), Bg(c), new Vector3(0.35f, 1.2f, 0f), isStatic: true);
    }

    private static void Rock(Transform t, Color c)
    {
        Shapes.Part(t, "Rock", Mesh.Sphere(0.55f, 6, 4), Bg(c), new Vector3(0f, 0.2f, 0f), new Vector3(0f, 20f, 0f), new Vector3(1.3f, 0.7f, 1f), isStatic: true);
        Shapes.Part(t, "Pebble", Mesh.Sphere(0.3f, 6, 4), Bg(c * 0.9f), new Vector3(0.6f, 0.1f, 0.3f), scale: new Vector3(1f, 0.6f, 1f), isStatic: true);
    }

    private static void IceBlock(Transform t)
    {
        Shapes.Part(t, "Ice", Shapes.ShadedBox(new Vector3(0.8f, 0.7f, 0.8f), Shapes.Hex("#BFE3F7")), Bg(Color.white), new Vector3(0f, 0.35f, 0f), new Vector3(0f, 15f, 0f), isStatic: true);
        Shapes.Part(t, "Ice2", Shapes.ShadedBox(new Vector3(0.5f, 0.45f, 0.5f), Shapes.Hex("#D6EEFA")), Bg(Color.white), new Vector3(0.6f, 0.22f, 0.3f), new Vector3(0f, 40f, 0f), isStatic: true);
    }

    private static void Snowman(Transform t)
    {
        Shapes.Part(t, "Base", Mesh.Sphere(0.45f, 10, 8), Bg(Color.white), new Vector3(0f, 0.4f, 0f), isStatic: true);
        Shapes.Part(t, "Head", Mesh.Sphere(0.3f, 10, 8), Bg(Color.white), new Vector3(0f, 1.0f, 0f), isStatic: true);
        // Turned from pointing up to pointing along -z. It starts at 0.28, just inside the head's
        // radius of 0.3, so it doesn't float.
        Shapes.Part(t, "Nose", Shapes.Cone(0.06f, 0.25f, 6, Color.white), Bg(Shapes.Hex("#F08A2C")), new Vector3(0f, 1.02f, -0.28f), new Vector3(-90f, 0f, 0f), isStatic: true);
    }

    private static void Mushroom(Transform t)
    {
        Shapes.Part(t, "Stem", Mesh.Cylinder(8, 0.12f, 0.45f), Bg(Shapes.Hex("#F3E9D6")), new Vector3(0f, 0.22f, 0f), isStatic: true);
        Shapes.Part(t, "Cap", Mesh.Sphere(0.35f, 10, 6), Bg(Shapes.Hex("#E0483F")), new Vector3(0f, 0.48f, 0f), scale: new Vector3(1f, 0.55f, 1f), isStatic: true);
    }

    private static void PalmTree(Transform t)
    {
        // The pieces are 0.45 long but 0.42 apart, so they overlap. Each sits 0.06 further along x
        // and leans 3 degrees more, which bends the trunk to 12 degrees at the top.
        for (int k = 0; k < 5; k++)
            Shapes.Part(t, "Trunk" + k, Mesh.Cylinder(6, 0.13f - k * 0.01f, 0.45f), Bg(Shapes.Hex("#B08556")), new Vector3(k * 0.06f, 0.22f + k * 0.42f, 0f), new Vector3(0f, 0f, -k * 3f), isStatic: true);
        for (int k = 0; k < 5; k++)
            Shapes.Part(t, "Leaf" + k, Shapes.ShadedBox(new Vector3(0.25f, 0.04f, 1.1f), Shapes.Hex("#4DA64A")), Bg(Color.white), new Vector3(0.3f, 2.2f, 0f), new Vector3(25f, k * 72f, 0f), isStatic: true);
    }

    private static void Umbrella(Transform t, int i)
    {
        Shapes.Part(t, "Pole", Mesh.Cylinder(6, 0.04f, 1.4f), Bg(Color.white), new Vector3(0f, 0.7f, 0f), isStatic: true);
        // Umbrellas stand at indices 1, 4, 7, 10, 13 and so on; the test holds for 1 and 13, so
        // one in four is coral. The canopy starts at 1.3 and hides the pole's end at 1.4.
        Shapes.Part(t, "Canopy", Shapes.Cone(0.9f, 0.35f, 10, Color.white), Bg(i % 4 == 1 ? Shapes.Hex("#FF6F61") : Shapes.Hex("#FFC845")), new Vector3(0f, 1.3f, 0f), isStatic: true);
        Shapes.Part(t, "Towel", Shapes.ShadedBox(new Vector3(0.6f, 0.02f, 1.1f), Shapes.Hex("#5BC0EB")), Bg(Color.white), new Vector3(0.5f, 0.01f, 0.2f), isStatic: true);
    }

    private static void SandCastle(Transform t)
    {
        // A sandcastle with a beach ball.
        var sand = Shapes.Hex("#E4C48C");
        Shapes.Part(t, "Base", Shapes.ShadedBox(new Vector3(0.8f, 0.3f, 0.8f), sand), Bg(Color.white), new Vector3(0f, 0.15f, 0f), isStatic: true);
        // Three corners get a tower and (-0.3, 0.3) stays open. Each spans 0.3 to 0.7, from the
        // base's top to the roof's lower edge.
        foreach (var (x, z) in new[] { (-0.3f, -0.3f), (0.3f, 0.3f), (0.3f, -0.3f) })
        {
            Shapes.Part(t, "Tower", Mesh.Cylinder(8, 0.14f, 0.4f), Bg(sand), new Vector3(x, 0.5f, z), isStatic: true);
            Shapes.Part(t, "Roof", Shapes.Cone(0.17f, 0.25f, 8, Color.white), Bg(sand * 0.94f), new Vector3(x, 0.7f, z), isStatic: true);
        }
        Shapes.Part(t, "Ball", Mesh.Sphere(0.2f, 10, 8), Bg(Shapes.Hex("#FF6F61")), new Vector3(0.75f, 0.2f, 0.45f), isStatic: true);
    }
}
