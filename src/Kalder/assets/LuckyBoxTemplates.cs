/*
 * Assembles the reward boxes, the pouch, the tokens and the box effects in code. Register ties
 * each builder to a resource path, and Fill later loads the same paths into the ResourceManager,
 * so Register has to run first. The box builders share two helpers: Root makes the object with its
 * content point, shadow and effects, and Piece adds a loose rigid body under the model and records
 * it in the box's bodies. TOKEN_LOOKS is the list of tokens that Register, Fill and Token all work
 * from. Spin, at the end, turns the light rays.
 */
using System.Collections.Frozen;
using System.Numerics;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Gui;
using Kalder.Match;
using Kalder.Meta;

namespace Kalder.Assets;

/// <summary>
/// The lucky boxes and what they reveal: the wooden crate (after a level and in the stored slots), the postal package
/// of the daily calendar, the golden chest of the mission big reward, the coin pouch, the three token models, the
/// light rays behind a box and the box's landing and bursting effects.
///
/// Rules:
/// - Every box stands on its local origin, about one unit across, and is built of loose pieces (each a kinematic body
///   on the gib layer, so the burst lands on the floor and touches nothing in play).
/// - A box's inside (<c>contentHolder</c>) sits at its centre: the reward rises from there.
/// - The token models match the interface's token icons: a violet hexagon, a pink triangle, a teal diamond.
/// </summary>
public static class LuckyBoxTemplates
{
    public const string PATH = "Prefabs/";
    public const string LUCKY_BOX = PATH + "LuckyBox";
    public const string STORABLE_LUCKY_BOX = PATH + "StorableLuckyBox";
    public const string POSTAL_PACKAGE = PATH + "PostalPackage";
    public const string MISSION_BIG_REWARD = PATH + "MissionBigReward";
    public const string POUCH = PATH + "Pouch";
    public const string TOKEN = PATH + "Token";
    public const string LIGHT_RAYS = EffectTemplates.PATH + "LuckyBoxLightRays";
    public const string EXPLOSION = EffectTemplates.PATH + "LuckyBoxExplosion";
    public const string LAND = EffectTemplates.PATH + "LuckyBoxLand";
    public const float SIZE = 1f;

    public static void Register()
    {
        Resources.RegisterFactory(LUCKY_BOX, () => Crate<LuckyBox>("LuckyBox").gameObject);
        Resources.RegisterFactory(STORABLE_LUCKY_BOX, () => Crate<StorableLuckyBox>("StorableLuckyBox").gameObject);
        Resources.RegisterFactory(POSTAL_PACKAGE, () => PostalPackage().gameObject);
        Resources.RegisterFactory(MISSION_BIG_REWARD, () => Chest().gameObject);
        Resources.RegisterFactory(POUCH, Pouch);
        // The loop variable is new on each pass, so each lambda keeps its own type. The path is
        // the prefix plus the enum name, for example "Prefabs/TokenBullAnimalToken", and Fill
        // builds it in the same way.
        foreach (var type in TOKEN_LOOKS.Keys)
            Resources.RegisterFactory(TOKEN + type, () => Token(type).gameObject);
        Resources.RegisterFactory(LIGHT_RAYS, LightRays);
        Resources.RegisterFactory(EXPLOSION, Explosion);
        Resources.RegisterFactory(LAND, Landing);
    }

    /// <summary>
    /// Reads back by path what Register set up and stores it in the manager's slots. It also
    /// replaces the whole list of predefined rewards with a fresh one.
    /// </summary>
    public static void Fill(ResourceManager rm)
    {
        var p = rm.prefabs;
        p.luckyBox = Resources.Load<GameObject>(LUCKY_BOX);
        p.storableLuckyBox = Resources.Load<GameObject>(STORABLE_LUCKY_BOX);
        p.postalPackage = Resources.Load<GameObject>(POSTAL_PACKAGE);
        p.missionBigReward = Resources.Load<GameObject>(MISSION_BIG_REWARD);
        p.pouchPrefab = Resources.Load<GameObject>(POUCH);
        foreach (var type in TOKEN_LOOKS.Keys) p.tokens[type] = Resources.Load<GameObject>(TOKEN + type);
        rm.effects.luckyBoxExplosion = Resources.Load<GameEffect>(EXPLOSION);
        rm.effects.luckyBoxLand = Resources.Load<GameEffect>(LAND);
        rm.lightRays = Resources.Load<GameEffect>(LIGHT_RAYS);
        rm.predefinedRewards.rewards = PredefinedRewards();
    }

    /// <summary>What the first basic boxes give, in order: a handful of coins, then a token, then a disc.</summary>
    public static List<LuckyBoxScreen.RewardData> PredefinedRewards() => new()
    {
        new() { rewardType = LuckyBoxScreen.RewardType.Coins, coinReward = 100 },
        new() { rewardType = LuckyBoxScreen.RewardType.Tokens, rewardName = nameof(CurrencyUI.CurrencyType.BullAnimalToken) },
        new() { rewardType = LuckyBoxScreen.RewardType.Pucks, rewardName = "Donut" },
    };

    // ---- boxes ----

    private static readonly Color WOOD = Shapes.Hex("#C98A4B"), WOOD_DARK = Shapes.Hex("#8A5A2E"), METAL = Shapes.Hex("#6F7A88");
    private static readonly Color CARDBOARD = Shapes.Hex("#D2A36A"), TAPE = Shapes.Hex("#E9D7A8"), LABEL = Shapes.Hex("#FAF6EC");
    private static readonly Color CHEST = Shapes.Hex("#8E3B46"), GOLD = Shapes.Hex("#FFC845"), GOLD_DARK = Shapes.Hex("#D9951E");

    /// <summary>
    /// The box's root: its model, content point, ground shadow (which goes with the box) and the floor plate left
    /// where it stood when it bursts, in the colour and the footprint of its base.
    /// </summary>
    private static T Root<T>(string name, out Transform model, Color floor, Vector2 footprint) where T : LuckyBox, new()
    {
        // T decides which LuckyBox component the root gets, so the same crate model can serve two
        // kinds of box. The loose pieces hang under the model transform, while the shadow, floor
        // plate and particles hang directly under the root and so do not follow when the model
        // alone is moved or scaled.
        var root = GameObject.CreateTemplate(name);
        var box = root.AddComponent<T>();
        model = Shapes.Empty(root.transform, "Model", Vector3.Zero).transform;
        box.model = model;
        // Half of SIZE is the middle of the one-unit crate. PostalPackage moves this point
        // afterwards because its box is lower.
        box.contentHolder = Shapes.Empty(root.transform, "ContentHolder", new Vector3(0f, SIZE * 0.5f, 0f)).transform;
        // Lifted slightly off the floor so that the two surfaces do not flicker through each
        // other.
        var shadow = Shapes.Part(root.transform, "Shadow", Mesh.Disc(SIZE * 0.72f, 20), Shapes.Shadow(new Color(0f, 0f, 0f, 0.32f)), new Vector3(0f, 0.012f, 0f));
        shadow.layer = GameLayers.UNCOLORED;
        box.groundShadow = shadow.transform;
        // The plate is a little smaller than the footprint and lies from y 0.001 to 0.031, inside
        // the base of the box, so it comes into view when the pieces fly off. The colour is the
        // base colour darkened to 85 percent.
        box.floorPiece = Shapes.Part(root.transform, "FloorPiece", Shapes.BevelBox(new Vector3(footprint.X * 0.92f, 0.03f, footprint.Y * 0.92f), 0.012f, new Color(floor.r * 0.85f, floor.g * 0.85f, floor.b * 0.85f, 1f)),
            Shapes.VertexLit, new Vector3(0f, 0.016f, 0f)).transform;
        box.rippleParticles = EffectTemplates.AddShockwave(root.transform, "Ripple", new Color(1f, 1f, 1f, 0.8f), 3.2f, 0.6f);
        // Built along with the box but kept from starting by itself; the box holds the reference
        // through which it is played.
        box.rippleParticles.main.playOnAwake = false;
        box.starParticles = Stars(root.transform);
        return box;
    }

    /// <summary>One loose piece of a box: a kinematic body on the gib layer, with its collider.</summary>
    private static Transform Piece(LuckyBox box, Transform model, string name, Vector3 position, Vector3 colliderSize)
    {
        // Creates the piece at a position relative to the model, and the caller then hangs the
        // visible parts on the returned transform. Those parts carry no body of their own, so they
        // move with the piece.
        var go = Shapes.Empty(model, name, position);
        go.layer = GameLayers.GIB;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.2f;
        // Kinematic bodies ignore gravity and collisions, which holds the box together until
        // something releases them.
        body.isKinematic = true;
        go.AddComponent<BoxCollider>().size = colliderSize;
        // Copies the array with one more entry, so the order of bodies is the order of the Piece
        // calls: for the crate the bottom, the four walls and then the lid, six in all. Reordering
        // the calls reorders the array.
        box.bodies = box.bodies.Append(body).ToArray();
        return go.transform;
    }

    private static T Crate<T>(string name) where T : LuckyBox, new()
    {
        // The crate is laid out from SIZE and the wall thickness, with its underside at y 0. The
        // bottom, walls and lid are separate pieces; planks, braces and caps are decoration
        // attached to them.
        var box = Root<T>(name, out var model, WOOD_DARK, new Vector2(SIZE, SIZE));
        const float s = SIZE, wall = 0.09f;
        var wood = Shapes.Lit(WOOD);
        var dark = Shapes.Lit(WOOD_DARK);
        var metal = Shapes.Lit(METAL);
        var bottom = Piece(box, model, "Bottom", new Vector3(0f, wall / 2f, 0f), new Vector3(s, wall, s));
        Shapes.Part(bottom, "Board", Shapes.BevelBox(new Vector3(s, wall, s), 0.02f, WOOD_DARK), Shapes.VertexLit, Vector3.Zero);
        // four walls of three planks each, a darker brace across the planks
        for (int side = 0; side < 4; side++)
        {
            // One wall is described once, facing local +z, and turned in quarter steps. The same
            // yaw gives the outward normal used for the position and the rotation set on the
            // piece, so the two have to stay equal for the braces to end up on the outside.
            float yaw = side * 90f;
            var normal = Vector3.Transform(new Vector3(0f, 0f, 1f), MathX.Yaw(yaw));
            // The centre sits half a wall thickness inside the edge: 0.5 - 0.045 = 0.455, which
            // puts the outer face exactly at 0.5, flush with the bottom board.
            var w = Piece(box, model, "Wall" + side, normal * (s / 2f - wall / 2f) + new Vector3(0f, s / 2f, 0f), new Vector3(s, s, wall));
            w.localRotation = MathX.Yaw(yaw);
            // A margin of 0.02 is left at top and bottom, so each plank slot is 0.96 / 3 = 0.32
            // high and the centres fall at -0.32, 0 and 0.32. Drawing each plank at 94 percent of
            // its slot leaves a visible groove of about 0.02.
            float plank = (s - 0.04f) / 3f;
            for (int k = 0; k < 3; k++)
                Shapes.Part(w, "Plank" + k, Shapes.BevelBox(new Vector3(s * 0.98f, plank * 0.94f, wall), 0.02f, WOOD), Shapes.VertexLit,
                    new Vector3(0f, -s / 2f + 0.02f + plank * (k + 0.5f), 0f));
            // The brace's back lies 0.003 inside the wall's face and its front about 0.027 outside
            // it, so there is neither a gap nor a shared surface. Turned 45 degrees, its length of
            // 1.12 covers roughly 0.8 in width and height.
            Shapes.Part(w, "Brace", Shapes.BevelBox(new Vector3(s * 1.12f, 0.09f, 0.03f), 0.015f, WOOD_DARK), Shapes.VertexLit,
                new Vector3(0f, 0f, wall / 2f + 0.012f), new Vector3(0f, 0f, 45f));
            // a metal corner cap on each top and bottom corner of the wall's left edge
            foreach (float y in new[] { -s / 2f + 0.07f, s / 2f - 0.07f })
                Shapes.Part(w, "Corner", Shapes.BevelBox(new Vector3(0.16f, 0.16f, wall + 0.05f), 0.025f, METAL), Shapes.VertexLit, new Vector3(-s / 2f + 0.06f, y, 0.01f));
        }
        // With a thickness of 0.1 and its centre at 1.05, the lid's underside meets the top of the
        // walls at 1.0. It overhangs the walls by 0.03 on each side.
        var lid = Piece(box, model, "Lid", new Vector3(0f, s + 0.05f, 0f), new Vector3(s + 0.06f, 0.1f, s + 0.06f));
        Shapes.Part(lid, "Board", Shapes.BevelBox(new Vector3(s + 0.06f, 0.1f, s + 0.06f), 0.03f, WOOD), Shapes.VertexLit, Vector3.Zero);
        Shapes.Part(lid, "Band", Shapes.BevelBox(new Vector3(0.12f, 0.12f, s + 0.1f), 0.02f, WOOD_DARK), Shapes.VertexLit, new Vector3(0f, 0.02f, 0f));
        Shapes.Part(lid, "Band2", Shapes.BevelBox(new Vector3(s + 0.1f, 0.12f, 0.12f), 0.02f, WOOD_DARK), Shapes.VertexLit, new Vector3(0f, 0.02f, 0f));
        // Covers the point where the two bands cross. It reaches 0.11 above the lid's centre
        // against 0.08 for the bands, so it stays on top of them.
        Shapes.Part(lid, "Rivet", Shapes.BevelBox(new Vector3(0.18f, 0.14f, 0.18f), 0.03f, METAL), Shapes.VertexLit, new Vector3(0f, 0.04f, 0f));
        _ = wood; _ = dark; _ = metal;
        return box;
    }

    private static LuckyBox PostalPackage()
    {
        // Unlike the crate, the package is not a cube, so the measures below are taken from this
        // vector. The body fills the lower 90 percent of the height and the flaps cover the rest.
        var size = new Vector3(1.15f, 0.8f, 0.9f);
        var box = Root<LuckyBox>("PostalPackage", out var model, CARDBOARD, new Vector2(size.X, size.Z));
        var body = Piece(box, model, "Body", new Vector3(0f, size.Y * 0.45f, 0f), new Vector3(size.X, size.Y * 0.9f, size.Z));
        Shapes.Part(body, "Cardboard", Shapes.BevelBox(new Vector3(size.X, size.Y * 0.9f, size.Z), 0.03f, CARDBOARD), Shapes.VertexLit, Vector3.Zero);
        // A single slab passes right through the body and sticks out by 0.005 on the front, back,
        // top and bottom, which shows as a strip of tape without coinciding with the cardboard's
        // faces.
        Shapes.Part(body, "TapeFront", Shapes.ShadedBox(new Vector3(0.2f, size.Y * 0.9f + 0.01f, size.Z + 0.01f), TAPE), Shapes.VertexLit, Vector3.Zero);
        // the address label on the front, two dark lines standing in for the writing
        var label = Shapes.Part(body, "Label", Shapes.ShadedBox(new Vector3(0.42f, 0.28f, 0.02f), LABEL, 0f, 0f), Shapes.VertexLit, new Vector3(0.3f, 0.02f, size.Z / 2f + 0.01f));
        // Each of the three lines is 0.06 shorter than the one before and shifted by half of that,
        // 0.03, so that they share one edge: widths 0.30, 0.24 and 0.18 all end at x -0.15, like
        // written text with a straight margin.
        for (int k = 0; k < 3; k++)
            Shapes.Part(label.transform, "Line" + k, Mesh.Box(0.3f - k * 0.06f, 0.03f, 0.01f), Shapes.Lit(Shapes.Hex("#4A4F5C")), new Vector3(-k * 0.03f, 0.07f - k * 0.07f, 0.012f));
        // The flaps span y 0.71 to 0.81 while the body ends at 0.72; the small overlap closes the
        // seam.
        var lid = Piece(box, model, "Flaps", new Vector3(0f, size.Y * 0.95f, 0f), new Vector3(size.X + 0.02f, 0.1f, size.Z + 0.02f));
        Shapes.Part(lid, "Top", Shapes.BevelBox(new Vector3(size.X + 0.02f, 0.1f, size.Z + 0.02f), 0.02f, Shapes.Hex("#C4925A")), Shapes.VertexLit, Vector3.Zero);
        Shapes.Part(lid, "Tape", Shapes.ShadedBox(new Vector3(0.2f, 0.11f, size.Z + 0.04f), TAPE), Shapes.VertexLit, new Vector3(0f, 0.005f, 0f));
        Shapes.Part(lid, "Seam", Mesh.Box(size.X + 0.02f, 0.105f, 0.02f), Shapes.Lit(Shapes.Hex("#9C6E3C")), Vector3.Zero);
        // Half of the package's height of 0.8, replacing the 0.5 that Root set for a box of one
        // unit.
        box.contentHolder!.localPosition = new Vector3(0f, 0.4f, 0f);
        return box;
    }

    private static LuckyBox Chest()
    {
        // The body stands on y 0 and is 0.7 high; the lid's pivot is placed exactly at that
        // height. Bands, rim, lock and keyhole are children of the body and are given relative to
        // its centre, hence the half sizes in their positions.
        var size = new Vector3(1.2f, 0.7f, 0.85f);
        var box = Root<LuckyBox>("MissionBigReward", out var model, CHEST, new Vector2(size.X, size.Z));
        var gold = Shapes.Lit(GOLD);
        var body = Piece(box, model, "Body", new Vector3(0f, size.Y / 2f, 0f), size);
        Shapes.Part(body, "Wood", Shapes.BevelBox(size, 0.04f, CHEST), Shapes.VertexLit, Vector3.Zero);
        foreach (float x in new[] { -size.X / 2f + 0.1f, size.X / 2f - 0.1f })
            Shapes.Part(body, "Band", Shapes.BevelBox(new Vector3(0.12f, size.Y + 0.02f, size.Z + 0.04f), 0.02f, GOLD), Shapes.VertexLit, new Vector3(x, 0f, 0f));
        Shapes.Part(body, "Rim", Shapes.BevelBox(new Vector3(size.X + 0.04f, 0.1f, size.Z + 0.04f), 0.02f, GOLD_DARK), Shapes.VertexLit, new Vector3(0f, size.Y / 2f - 0.05f, 0f));
        Shapes.Part(body, "Lock", Shapes.BevelBox(new Vector3(0.2f, 0.24f, 0.08f), 0.03f, GOLD), Shapes.VertexLit, new Vector3(0f, size.Y / 2f - 0.12f, size.Z / 2f + 0.04f));
        Shapes.Part(body, "Keyhole", Mesh.Sphere(0.035f, 8, 6), Shapes.Lit(Shapes.Hex("#3A2A12")), new Vector3(0f, size.Y / 2f - 0.12f, size.Z / 2f + 0.085f));
        // a rounded lid: a half cylinder lying along x, with gold bands over it
        var lid = Piece(box, model, "Lid", new Vector3(0f, size.Y, 0f), new Vector3(size.X, size.Z * 0.5f, size.Z));
        // The cylinder is built along y, and the turn of 90 degrees about z lays it along x. Its
        // radius is half the chest's depth, 0.425, so the curve meets the front and back of the
        // body, and the chest reaches 1.125 at its highest point.
        Shapes.Part(lid, "Dome", Mesh.Cylinder(20, size.Z / 2f, size.X), Shapes.Lit(CHEST), Vector3.Zero, new Vector3(0f, 0f, 90f), new Vector3(1f, 1f, 1f));
        // The same x positions as the bands on the body. The radius of 0.445 also equals half the
        // depth of those bands, so each pair reads as one strap running over the lid. Change both
        // loops together.
        foreach (float x in new[] { -size.X / 2f + 0.1f, size.X / 2f - 0.1f })
            Shapes.Part(lid, "Band", Mesh.Cylinder(20, size.Z / 2f + 0.02f, 0.12f), gold, new Vector3(x, 0f, 0f), new Vector3(0f, 0f, 90f));
        Shapes.Part(lid, "Gem", Mesh.Sphere(0.09f, 10, 8), Shapes.Lit(Shapes.Hex("#4FD1C5")), new Vector3(0f, size.Z / 2f, 0f));
        // the lower half of the dome hides inside the body
        return box;
    }

    private static ParticleSystem Stars(Transform parent)
    {
        // The stars float around the box while it waits. The object is built inactive and does not
        // play on awake, so it has to be activated and then played.
        var go = Shapes.Empty(parent, "Stars", new Vector3(0f, SIZE * 0.6f, 0f));
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxCurve(0.6f, 1.1f);
        ps.main.startSpeed = new MinMaxCurve(0.3f, 0.8f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.16f);
        ps.main.startColor = new Color(1f, 0.92f, 0.5f, 1f);
        // Slightly negative gravity makes the stars drift upwards.
        ps.main.gravityModifier = -0.05f;
        ps.main.playOnAwake = false;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With lifetimes of at most 1.1 seconds, nine per second keeps no more than about ten
        // stars alive.
        ps.emission.rateOverTime = 9f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = SIZE * 0.7f;
        ps.sizeOverLifetime.enabled = true;
        ps.renderer.material = Shapes.Particle(true);
        go.SetActive(false);
        return ps;
    }

    // ---- the coin pouch ----

    private static GameObject Pouch()
    {
        // Built around its centre and not standing on its origin like the boxes: the squashed sack
        // reaches about 0.36 above and below y 0. It has no component or body of its own.
        var root = GameObject.CreateTemplate("Pouch");
        var cloth = Shapes.Hex("#8C5A3C");
        Shapes.Part(root.transform, "Sack", Shapes.Colored(Mesh.Sphere(0.42f, 18, 12), cloth), Shapes.VertexLit, new Vector3(0f, 0f, 0f), null, new Vector3(1f, 0.86f, 1f));
        Shapes.Part(root.transform, "Neck", Shapes.Colored(Mesh.Cylinder(14, 0.17f, 0.2f), Shapes.Hex("#7A4C31")), Shapes.VertexLit, new Vector3(0f, 0.4f, 0f));
        Shapes.Part(root.transform, "Tie", Mesh.Ring(0.16f, 0.22f, 18), Shapes.Lit(GOLD), new Vector3(0f, 0.38f, 0f), new Vector3(90f, 0f, 0f));
        // Turned upside down so that the wide end opens upwards above the tie.
        Shapes.Part(root.transform, "Frill", Shapes.Cone(0.26f, 0.16f, 14, Shapes.Hex("#9E6A48")), Shapes.VertexLit, new Vector3(0f, 0.5f, 0f), new Vector3(180f, 0f, 0f));
        Shapes.Part(root.transform, "Coin", Mesh.Cylinder(16, 0.13f, 0.04f), Shapes.Lit(Shapes.Hex("#FFC629")), new Vector3(0.12f, 0.58f, 0f), new Vector3(70f, 0f, 20f));
        // the coin mark stitched on its front
        Shapes.Part(root.transform, "Mark", Mesh.Cylinder(16, 0.15f, 0.03f), Shapes.Lit(Shapes.Hex("#FFC629")), new Vector3(0f, 0f, 0.41f), new Vector3(90f, 0f, 0f));
        return root;
    }

    // ---- tokens ----

    /// <summary>Each token's outline (sides of its prism, turn) and colours, as its interface icon.</summary>
    private static readonly FrozenDictionary<CurrencyUI.CurrencyType, (int sides, float turn, Color body, Color face)> TOKEN_LOOKS =
        new Dictionary<CurrencyUI.CurrencyType, (int sides, float turn, Color body, Color face)>
    {
        // The number of sides gives the shape, since a cylinder with 6, 3 or 4 sides is a
        // hexagonal, triangular or square prism. The keys also drive the loops in Register and
        // Fill, so a new entry gets its factory and its prefab slot without further changes.
        [CurrencyUI.CurrencyType.BullAnimalToken] = (6, 0f, UiStyle.tokenViolet, Shapes.Hex("#C9A7FF")),
        [CurrencyUI.CurrencyType.PinkGirlToken] = (3, 0f, UiStyle.tokenPink, Shapes.Hex("#FFC2E0")),
        [CurrencyUI.CurrencyType.DarkHeroToken] = (4, 0f, UiStyle.tokenTeal, Shapes.Hex("#A6F2E6")),
    }.ToFrozenDictionary();

    private static TokenModel Token(CurrencyUI.CurrencyType type)
    {
        // A type with no entry in TOKEN_LOOKS throws here, for example plain coins.
        var (sides, turn, body, face) = TOKEN_LOOKS[type];
        var root = GameObject.CreateTemplate("Token" + type);
        var token = root.AddComponent<TokenModel>();
        token.currencyType = type;
        var centre = Shapes.Empty(root.transform, "CenterPoint", Vector3.Zero);
        token.centerPoint = centre.transform;
        // a flat prism lying on its back; the reveal's pose stands it up facing the camera
        float r = sides == 3 ? 0.46f : 0.4f;
        var model = Shapes.Empty(root.transform, "Model", Vector3.Zero).transform;
        // Rim, body and face are prisms nested in one another, each narrower but 0.04 thicker than
        // the last. Each therefore stands 0.02 above the one around it on both sides, giving a
        // stepped relief that looks the same from front and back.
        Shapes.Part(model, "Rim", Mesh.Cylinder(sides, r, 0.12f), Shapes.Lit(body * 0.8f), Vector3.Zero, new Vector3(0f, turn, 0f));
        Shapes.Part(model, "Body", Mesh.Cylinder(sides, r * 0.84f, 0.16f), Shapes.Lit(body), Vector3.Zero, new Vector3(0f, turn, 0f));
        Shapes.Part(model, "Face", Mesh.Cylinder(sides, r * 0.5f, 0.2f), Shapes.Lit(face), Vector3.Zero, new Vector3(0f, turn, 0f));
        var shadow = Shapes.Part(root.transform, "Shadow", Mesh.Disc(r, 16), Shapes.Shadow(new Color(0f, 0f, 0f, 0.25f)), Vector3.Zero);
        shadow.layer = GameLayers.UNCOLORED;
        token.shadow = shadow.AddComponent<BlobShadow>();
        token.shadow.owner = root.transform;
        // The quarter turn about x brings the flat face upright. The prism is centred on the
        // origin, so the pose turns it in place.
        token.luckyBoxOrientation = new PuckSkin.Orientation { position = Vector3.Zero, rotation = new Vector3(90f, 180f, 0f), scale = 1.3f };
        return token;
    }

    // ---- effects ----

    /// <summary>Soft rays fanning out behind a box: a slowly turning wheel of see-through wedges.</summary>
    private static GameObject LightRays()
    {
        var root = GameObject.CreateTemplate("LuckyBoxLightRays");
        var effect = root.AddComponent<GameEffect>();
        // Explosion and Landing set a lifetime in seconds; this effect has none and is marked
        // Manual, because the rays stay for as long as the box is being shown.
        effect.collectionType = GameEffect.CollectionType.Manual;
        effect.lifetime = 0f;
        var wheel = Shapes.Empty(root.transform, "Wheel", Vector3.Zero);
        // The spin sits on the wheel and not on the root, so the glow stays still and the root's
        // own rotation is left to the user of the effect.
        wheel.AddComponent<Spin>().degreesPerSecond = 14f;
        const int rays = 12;
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var tris = new List<int>();
        for (int k = 0; k < rays; k++)
        {
            // Ray k is centred on angle a, measured from +y, and w is half its width. Twelve rays
            // lie 30 degrees apart and w is 22 percent of that, 6.6 degrees, which leaves wedges
            // of 13.2 degrees with gaps of 16.8 between them.
            float a = k * MathF.Tau / rays, w = MathF.Tau / rays * 0.22f;
            int i = verts.Count;
            verts.Add(Vector3.Zero);
            verts.Add(new Vector3(MathF.Sin(a - w), MathF.Cos(a - w), 0f) * 4.5f);
            verts.Add(new Vector3(MathF.Sin(a + w), MathF.Cos(a + w), 0f) * 4.5f);
            // The hub is partly opaque and both outer corners are clear, so each ray fades out
            // along its length through the blending of vertex colours.
            colors.Add(new Color(1f, 0.95f, 0.7f, 0.55f));
            colors.Add(new Color(1f, 0.95f, 0.7f, 0f));
            colors.Add(new Color(1f, 0.95f, 0.7f, 0f));
            tris.AddRange(new[] { i, i + 1, i + 2 });
        }
        var mesh = Mesh.Custom(verts.ToArray(), tris.ToArray(), colors: colors.ToArray(), name: "Rays");
        var material = new Material(Shader.unlit, Color.white) { name = "Rays", renderQueue = 3050, additive = true, doubleSided = true };
        material.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        Shapes.Part(wheel.transform, "Rays", mesh, material, Vector3.Zero);
        // AddBurst supplies a single burst; the lines below turn it into a steady glow by looping
        // it, emitting 1.2 particles a second and clearing the bursts. They have to come after
        // this call, since they override what it set up.
        var glow = EffectTemplates.AddBurst(root.transform, "Glow", new Color(1f, 0.9f, 0.55f, 0.45f), 1, 0f, 2.6f, 2f, 0f, true);
        glow.main.loop = true;
        glow.emission.rateOverTime = 1.2f;
        glow.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
        glow.main.playOnAwake = false;
        glow.shape.radius = 0f;
        effect.particleSystems.Add(glow);
        effect.playOnEnable = false;
        return root;
    }

    private static GameObject Explosion()
    {
        // The parts overlap in time under one GameEffect. Each system has to be put in the
        // effect's list as well as under the root, because the helper returns it and the effect
        // learns of it through that list.
        var root = GameObject.CreateTemplate("LuckyBoxExplosion");
        var effect = root.AddComponent<GameEffect>();
        effect.lifetime = 1.6f;
        effect.particleSystems.Add(EffectTemplates.AddBurst(root.transform, "Flash", new Color(1f, 0.97f, 0.8f, 0.9f), 1, 0f, 2.4f, 0.2f, 0f, true));
        effect.particleSystems.Add(EffectTemplates.AddSparks(root.transform, "Sparks", new Color(1f, 0.85f, 0.35f, 1f), 22, 9f, 0.12f, 0.5f));
        effect.particleSystems.Add(EffectTemplates.AddBurst(root.transform, "Confetti", new Color(1f, 0.6f, 0.7f, 1f), 16, 5f, 0.12f, 1.1f, 0.8f));
        effect.particleSystems.Add(EffectTemplates.AddBurst(root.transform, "Confetti2", new Color(0.5f, 0.85f, 1f, 1f), 16, 5f, 0.12f, 1.1f, 0.8f));
        effect.particleSystems.Add(EffectTemplates.AddPuff(root.transform, "Dust", new Color(0.95f, 0.9f, 0.8f, 0.7f), 10, 2.5f, 0.5f, 0.9f));
        return root;
    }

    private static GameObject Landing()
    {
        var root = GameObject.CreateTemplate("LuckyBoxLand");
        var effect = root.AddComponent<GameEffect>();
        effect.lifetime = 1.4f;
        effect.particleSystems.Add(EffectTemplates.AddShockwave(root.transform, "Shock", new Color(1f, 1f, 1f, 0.9f), 5f, 0.5f));
        var dust = EffectTemplates.AddPuff(root.transform, "Dust", new Color(0.9f, 0.86f, 0.78f, 0.85f), 18, 4f, 0.55f, 1f);
        // Replaces the shape chosen by AddPuff, so the dust starts on a circle of radius 0.6, just
        // outside the half width of 0.5 of a one-unit box, and not from a point hidden beneath it.
        dust.shape.shapeType = ParticleSystemShapeType.Circle;
        dust.shape.radius = 0.6f;
        effect.particleSystems.Add(dust);
        effect.particleSystems.Add(EffectTemplates.AddBurst(root.transform, "Chips", WOOD_DARK, 10, 4f, 0.09f, 0.7f, 1.2f));
        return root;
    }
}

/// <summary>Turns its object about its local forward axis at a steady rate of real time (rays keep turning while paused).</summary>
public class Spin : Behaviour
{
    /// <summary>
    /// LightRays sets 14, which makes one full turn in about 26 seconds.
    /// </summary>
    public float degreesPerSecond = 20f;

    /// <summary>
    /// The step is the rate times the frame's unscaled time, so the speed does not depend on the
    /// frame rate: at 14 degrees and 0.02 seconds it is 0.28 degrees. Multiplying on the left
    /// applies the step after the current rotation, around the parent's z axis, which is also the
    /// object's own as long as it has no other tilt.
    /// </summary>
    protected override void Update() =>
        transform.localRotation = MathX.AngleAxis(degreesPerSecond * Time.unscaledDeltaTime, Vector3.UnitZ) * transform.localRotation;
}
