/*
 * Builds the disc's game object and its skins from code, with no model files. DiscTemplate makes
 * the physics body, animator and effects round an empty content holder, while BuildSkin makes a
 * separate template with the collider, graphics, shadow and trail. PuckSkins and PowerupSkins feed
 * BuildSkin with Look records, whose detail name selects the pattern that Detail puts on top. The
 * physics material and the animator controller are kept in ContentCache, so all discs of one
 * resource store share them. Register offers the three builders to that store as factories.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;
using Kalder.Shop;

namespace Kalder.Assets;

/// <summary>The disc object and its skins: the shop's discs and the three powershot skins.</summary>
public static class DiscTemplates
{
    public const string PUCK_PATH = "Prefabs/Puck";
    /// <summary>
    /// Also the name of the first entry in SHOP_DISCS, the Classic disc with a price of 0; the two
    /// stay in step because the table uses this constant.
    /// </summary>
    public const string DEFAULT_SKIN = "PuckSkin";
    public const float RADIUS = 0.3f;
    /// <summary>
    /// A little less than the drawn RADIUS, so at a wall the look reaches up to about 0.03 past the
    /// contact point.
    /// </summary>
    public const float COLLIDER_RADIUS = 0.27f;

    public static void Register()
    {
        // The test also records the name, so it returns true only once for each store.
        if (!ContentCache.Current.FirstRegistration(nameof(DiscTemplates))) return;
        Resources.RegisterFactory("Skins/PuckSkins", () => PuckSkins());
        Resources.RegisterFactory("Skins/PowerupSkins", () => PowerupSkins());
        Resources.RegisterFactory(PUCK_PATH, () => DiscTemplate());
    }

    /// <summary>The disc bounces off everything without losing speed or picking up spin.</summary>
    public static PhysicMaterial Bouncy => ContentCache.Current.bouncyDisc ??= new PhysicMaterial("Disc")
    {
        bounciness = 1f,
        dynamicFriction = 0f,
        staticFriction = 0f,
        frictionCombine = PhysicMaterialCombine.Minimum,
        bounceCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>
    /// Makes the disc without a look: the animator, the effects and the Puck component are wired
    /// here, and the skin comes from the templates of BuildSkin.
    /// </summary>
    public static GameObject DiscTemplate()
    {
        var root = GameObject.CreateTemplate("Puck");
        root.layer = GameLayers.DISC;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        // Zero drag goes with the Bouncy material: neither the free flight nor a contact is meant
        // to take speed away.
        body.drag = 0f;
        body.angularDrag = 0f;
        // The template starts kinematic, so forces do not move a new disc until this is switched
        // off.
        body.isKinematic = true;
        // Holds the disc at its height, so it travels in the x–z plane only, and keeps collisions
        // from turning it.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var animator = root.AddComponent<Animator>();
        animator.controller = Controller();
        var puck = root.AddComponent<Puck>();
        puck.body = body;
        puck.anim = animator;
        // Nothing is drawn or given a collider under this holder here; both belong to the skin.
        var content = Shapes.Empty(root.transform, "Content", Vector3.Zero);
        content.layer = GameLayers.DISC;
        puck.contentHolder = content.transform;

        // The four numbers are count, speed, size and lifetime: breaking throws 14 particles that
        // live for 0.45 seconds.
        puck.breakParticles = Effect(root.transform, "BreakParticles", Color.white, 14, 3.5f, 0.16f, 0.45f);
        puck.spawnParticles = Effect(root.transform, "SpawnParticles", Shapes.Hex("#FFF3B0"), 12, 2.5f, 0.14f, 0.4f);
        puck.explosionEffect = Effect(root.transform, "RedirectBurst", Shapes.Hex("#FFB347"), 16, 5f, 0.2f, 0.35f);
        for (int i = 0; i < 3; i++)
        {
            // Each stage is stronger than the one before: for i = 0, 1, 2 the speed is 1.2, 1.8,
            // 2.4 and the size 0.08, 0.11, 0.14. Dividing by 2f keeps the colour blend at 0, 0.5
            // and 1; whole-number division would give 0, 0 and 1.
            var charge = EffectTemplates.AddBurst(root.transform, "Charge" + i, Color.Lerp(Shapes.Hex("#FFF6A0"), Shapes.Hex("#7FE3FF"), i / 2f), 0, 1.2f + 0.6f * i, 0.08f + 0.03f * i, 0.45f, 0f, true);
            charge.main.loop = true;
            charge.main.playOnAwake = false;
            // AddBurst sets up a single burst; clearing it leaves the steady rate below (10, 22 or
            // 34 a second) as the only source of particles, which suits a looping charge.
            charge.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
            charge.emission.rateOverTime = 10f + 12f * i;
            // In world space, particles already sent out stay behind when the disc moves and do
            // not travel with it.
            charge.main.simulationSpace = ParticleSystemSimulationSpace.World;
            charge.transform.localPosition = new Vector3(0f, 0.15f, 0f);
            // Added in rising strength, so the list index is the charge stage.
            puck.powerupChargeParticles.Add(charge);
        }
        return root;
    }

    /// <summary>
    /// Makes a one-shot effect that waits to be played. The lifetime argument belongs to the
    /// particles; the GameEffect's own lifetime is set to 0.
    /// </summary>
    private static GameEffect Effect(Transform parent, string name, Color color, int count, float speed, float size, float lifetime)
    {
        var go = Shapes.Empty(parent, name, new Vector3(0f, 0.15f, 0f));
        var effect = go.AddComponent<GameEffect>();
        effect.lifetime = 0f;
        effect.playOnEnable = false;
        var ps = EffectTemplates.AddBurst(go.transform, "Burst", color, count, speed, size, lifetime, 0.3f, true);
        // Both the effect and its particle system must have their automatic start off, or the
        // burst would show as soon as the disc appears.
        ps.main.playOnAwake = false;
        effect.particleSystems.Add(ps);
        return effect;
    }

    /// <summary>A short pop of the disc's look when it (re)appears; its collider keeps its size, so a disc
    /// appearing in flight never shrinks below what a wall contact needs.</summary>
    private static AnimatorController Controller()
    {
        var cache = ContentCache.Current;
        // One controller serves all the discs of a store, so the state callbacks must take their
        // disc from the animator passed in and never capture one.
        if (cache.discController != null) return cache.discController;
        var c = new AnimatorController("Puck");
        c.AddTrigger("Appear");
        c.AddBool(PuckSkin.MOVING_KEY);
        var idle = c.AddState("Idle", 1f, true, (a, t, w) => { });
        var appear = c.AddState("Appear", 0.3f, false, (a, t, w) =>
        {
            // The skin is looked up on each update, since it can change or be missing; with no
            // skin there is nothing to scale.
            var content = a.GetComponent<Puck>()?.skin?.graphicsHolder;
            if (content == null) return;
            // Grows from 0.3 to 1.18 in the first 60% of the state, then settles to 1. Halfway up,
            // at t = 0.3, the scale is 0.74; at t = 0.6 both branches meet at 1.18, so there is no
            // jump.
            float s = t < 0.6f ? Mathf.LerpUnclamped(0.3f, 1.18f, Mathf.SmoothStep01(t / 0.6f)) : Mathf.LerpUnclamped(1.18f, 1f, Mathf.SmoothStep01((t - 0.6f) / 0.4f));
            // Only the Graphics child is scaled. The collider sits on the skin's root above it,
            // which is why it keeps its size. The weight w makes a partly blended state move the
            // scale only part of the way.
            content.localScale = Vector3.Lerp(content.localScale, new Vector3(s), w);
        });
        c.baseLayer.defaultState = idle;
        c.baseLayer.AddAnyStateTransition(appear).When("Appear");
        // Idle writes no scale, so Appear has to run to its end, where the scale is 1. An earlier
        // exit could leave the disc at an in-between size.
        appear.AddTransition(idle).ExitTime(1f);
        return cache.discController = c;
    }

    // ---- skins ----

    private sealed record Look(string name, Color rim, Color cap, Color mark, string detail);

    /// <summary>How the discs sit in their shop cards: tipped towards the viewer so the top pattern reads.</summary>
    public static PuckSkin.Orientation CardPose() => new() { position = new(0f, -4f, 0f), rotation = new(-62f, 0f, 0f), scale = 230f };

    /// <summary>
    /// A day above 0 is what makes a disc a daily one: daily: 3 sets isDaily and rewardDay 3, while
    /// the default 0 leaves it an ordinary disc.
    /// </summary>
    private static PuckSettings Sell(PuckSkin.CollectionType collection, int price, bool secret = false, int daily = 0) => new()
    {
        collectionType = collection,
        price = price,
        isSecret = secret,
        isDaily = daily > 0,
        rewardDay = daily,
        shopOrientation = CardPose(),
    };

    // the shop's discs, by collection; a daily disc never drops from a box (the calendar gives it)
    private static readonly ImmutableArray<(Look look, PuckSettings settings, float dropRate)> SHOP_DISCS =
    [
        (new Look(DEFAULT_SKIN, Shapes.Hex("#FFFFFF"), Shapes.Hex("#F4F1EA"), Shapes.Hex("#FFFFFF"), "Star"), Sell(PuckSkin.CollectionType.Classic, 0), 1f),
        (new Look("Target", Shapes.Hex("#FFFFFF"), Shapes.Hex("#F0554F"), Shapes.Hex("#FFFFFF"), "Rings"), Sell(PuckSkin.CollectionType.Classic, 100), 1f),
        (new Look("Vinyl", Shapes.Hex("#1E1E24"), Shapes.Hex("#2A2A33"), Shapes.Hex("#FFCF3F"), "Grooves"), Sell(PuckSkin.CollectionType.Classic, 150), 1f),
        (new Look("Compass", Shapes.Hex("#C9A45C"), Shapes.Hex("#F6F1E3"), Shapes.Hex("#E24B4B"), "Needle"), Sell(PuckSkin.CollectionType.Classic, 250), 1f),
        (new Look("Donut", Shapes.Hex("#E2A766"), Shapes.Hex("#FF8FC2"), Shapes.Hex("#FFFFFF"), "Sprinkles"), Sell(PuckSkin.CollectionType.Party, 300), 1f),
        (new Look("Pizza", Shapes.Hex("#E8B04E"), Shapes.Hex("#FFD75E"), Shapes.Hex("#C8372D"), "Slices"), Sell(PuckSkin.CollectionType.Party, 350), 1f),
        (new Look("Melon", Shapes.Hex("#3FA34D"), Shapes.Hex("#FF5F6D"), Shapes.Hex("#1E1E24"), "Seeds"), Sell(PuckSkin.CollectionType.Party, 400), 1f),
        (new Look("Saw", Shapes.Hex("#C7CCD6"), Shapes.Hex("#8E96A6"), Shapes.Hex("#F4F4F4"), "Teeth"), Sell(PuckSkin.CollectionType.Action, 500), 1f),
        (new Look("Shuriken", Shapes.Hex("#3A3F4B"), Shapes.Hex("#5B6272"), Shapes.Hex("#DDE3EE"), "Blades"), Sell(PuckSkin.CollectionType.Action, 600), 1f),
        (new Look("Tire", Shapes.Hex("#26262C"), Shapes.Hex("#B8BEC8"), Shapes.Hex("#3A3A44"), "Tread"), Sell(PuckSkin.CollectionType.Action, 650), 1f),
        (new Look("Gear", Shapes.Hex("#E0A63A"), Shapes.Hex("#8C6A2E"), Shapes.Hex("#F3C75A"), "Cogs"), Sell(PuckSkin.CollectionType.Action, 750), 1f),
        (new Look("Galaxy", Shapes.Hex("#6C4BD8"), Shapes.Hex("#1B1340"), Shapes.Hex("#FFE97A"), "Planets"), Sell(PuckSkin.CollectionType.Special, 1000, secret: true), 0.3f),
        (new Look("Crown", Shapes.Hex("#FFC93C"), Shapes.Hex("#7A3FD1"), Shapes.Hex("#FFD95A"), "Crown"), Sell(PuckSkin.CollectionType.Special, 0, daily: 3), 0f),
        (new Look("Sun", Shapes.Hex("#FF9F1C"), Shapes.Hex("#FFE066"), Shapes.Hex("#FF7B00"), "Rays"), Sell(PuckSkin.CollectionType.Special, 0, daily: 9), 0f),
    ];

    /// <summary>
    /// Builds new templates on each call, in table order. The static table holds colours, names and
    /// settings but no meshes or materials, so it can outlast a resource store while the skins are
    /// built afresh.
    /// </summary>
    public static List<PuckSkin> PuckSkins() => SHOP_DISCS.Select(d =>
    {
        var skin = BuildSkin(d.look, PuckSkin.SkinType.Puck);
        skin.puckSettings = d.settings;
        skin.dropRate = d.dropRate;
        return skin;
    }).ToList();

    /// <summary>
    /// These skins get no shop settings or drop rate here, so both keep the defaults of PuckSkin.
    /// </summary>
    public static List<PuckSkin> PowerupSkins() => new()
    {
        BuildSkin(new Look("Mjolnir", Shapes.Hex("#FFD84A"), Shapes.Hex("#6FD8FF"), Shapes.Hex("#FFFFFF"), "Bolt"), PuckSkin.SkinType.Powerup),
        BuildSkin(new Look("ChillerPickaxe", Shapes.Hex("#BFF0FF"), Shapes.Hex("#6BC9F2"), Shapes.Hex("#FFFFFF"), "Ice"), PuckSkin.SkinType.Powerup),
        BuildSkin(new Look("TigerRocket", Shapes.Hex("#FF9A2E"), Shapes.Hex("#2B2326"), Shapes.Hex("#FFD23F"), "Stripes"), PuckSkin.SkinType.Powerup),
    };

    /// <summary>
    /// The collider, shadow and trail hang from the root and the visible parts from Graphics, so
    /// that scaling or turning Graphics leaves the first three alone.
    /// </summary>
    private static PuckSkin BuildSkin(Look look, PuckSkin.SkinType type)
    {
        var root = GameObject.CreateTemplate(look.name);
        root.layer = GameLayers.DISC;
        var skin = root.AddComponent<PuckSkin>();
        skin.name = look.name;
        skin.type = type;
        skin.rotationType = PuckSkin.RotationType.TowardsMovement;
        skin.aimWithOwner = true;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = COLLIDER_RADIUS;
        // The centre lies on the y axis, so turning the skin about y does not change what a wall
        // touches.
        sphere.center = new Vector3(0f, 0.15f, 0f);
        sphere.material = Bouncy;

        var graphics = Shapes.Empty(root.transform, "Graphics", Vector3.Zero);
        skin.graphicsHolder = graphics.transform;
        var teamMat = Shapes.Lit(Color.white);
        var rimMat = Shapes.Lit(look.rim);
        var capMat = Shapes.Lit(look.cap);
        var markMat = Shapes.Lit(look.mark);
        // The body starts white and is the first entry of teamRenderers, the list of parts that
        // show the team; the rim, cap and mark keep the colours of the look.
        var body = Shapes.Part(graphics.transform, "Body", Mesh.Cylinder(20, RADIUS, 0.12f), teamMat, new Vector3(0f, 0.1f, 0f));
        Shapes.Part(graphics.transform, "Rim", Mesh.Cylinder(20, RADIUS + 0.015f, 0.045f), rimMat, new Vector3(0f, 0.17f, 0f));
        // With the cylinder centred on its position, the top of the cap is at 0.18 + 0.025 =
        // 0.205. Flat patterns in Detail start just above that height, so moving the cap means
        // moving them too.
        Shapes.Part(graphics.transform, "Cap", Mesh.Cylinder(16, RADIUS * 0.62f, 0.05f), capMat, new Vector3(0f, 0.18f, 0f));
        var teamRenderers = new List<MeshRenderer> { body.GetComponent<MeshRenderer>()! };
        Detail(graphics.transform, look, markMat, teamMat, teamRenderers);
        // Copy the list only after Detail has run, because Detail may add a renderer to it and the
        // array would miss it.
        skin.teamRenderers = teamRenderers.ToArray();
        // The handle is under Graphics and follows its scale and turn; the centre point below is
        // under the root and does not.
        skin.handlePoint = Shapes.Empty(graphics.transform, "Handle", new Vector3(0f, 0.2f, 0f)).transform;
        skin.centerPoint = Shapes.Empty(root.transform, "Center", new Vector3(0f, 0.12f, 0f)).transform;

        // Lifted 0.012 off the ground plane so the two do not flicker. The same colour is given
        // again to BlobShadow below, so change both together.
        var shadowGo = Shapes.Part(root.transform, "Shadow", Mesh.Plane(0.9f, 0.9f), Shapes.Shadow(new Color(0.05f, 0.07f, 0.15f, 0.38f)), new Vector3(0f, 0.012f, 0f));
        shadowGo.layer = GameLayers.UNCOLORED;
        var shadow = shadowGo.AddComponent<BlobShadow>();
        shadow.renderer = shadowGo.GetComponent<MeshRenderer>();
        shadow.owner = root.transform;
        shadow.color = new Color(0.05f, 0.07f, 0.15f, 0.38f);
        skin.shadow = shadow;

        var trailGo = Shapes.Empty(root.transform, "Trail", new Vector3(0f, 0.12f, 0f));
        var trailEffect = trailGo.AddComponent<PuckTrailEffect>();
        trailEffect.lifetime = 0f;
        trailEffect.playOnEnable = false;
        var trail = trailGo.AddComponent<TrailRenderer>();
        // The trail lasts longer for a powershot: at 10 units a second it is 3.5 units long
        // instead of 2.2.
        trail.time = type == PuckSkin.SkinType.Powerup ? 0.35f : 0.22f;
        trail.startWidth = RADIUS * 1.7f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.08f;
        // Transparency needs the keyword as well as the late render queue, which draws the trail
        // after the solid objects. It is double-sided because a flat strip can be seen from either
        // side.
        var trailMat = new Material(Shader.unlit, Color.white) { name = "Trail", renderQueue = 3000, doubleSided = true };
        trailMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        trail.sharedMaterial = trailMat;
        trailEffect.trailRenderer = trail;
        var direction = Shapes.Empty(trailGo.transform, "Direction", Vector3.Zero);
        var chevronMat = new Material(Shader.unlit, new Color(1f, 1f, 1f, 0.55f)) { name = "Chevron", renderQueue = 3000, doubleSided = true };
        chevronMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        // Sits at z = 0.46, clear of the 0.315 rim, with its tip towards +z. As its parent turns
        // about the disc's middle, the chevron swings round the rim. The -0.1 brings it down from
        // the trail's 0.12 to 0.02, just above the shadow.
        Shapes.Part(direction.transform, "Chevron", Chevron(0.12f, 0.1f), chevronMat, new Vector3(0f, -0.1f, RADIUS + 0.16f));
        trailEffect.velocityTargetGraphics = direction.transform;
        if (type == PuckSkin.SkinType.Powerup)
        {
            var sparks = EffectTemplates.AddBurst(trailGo.transform, "Sparks", look.rim, 0, 1.5f, 0.12f, 0.4f, 0f, true);
            sparks.main.loop = true;
            sparks.main.playOnAwake = false;
            sparks.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
            // With no burst, the sparks come at 40 a second and live 0.4 seconds, so about 16 are
            // in the air at once.
            sparks.emission.rateOverTime = 40f;
            trailEffect.particleSystems.Add(sparks);
        }
        skin.trailEffect = trailEffect;
        return skin;
    }

    /// <summary>
    /// Adds the pattern named by look.detail. The match is exact, and a name without a case gives a
    /// plain disc with no error. Parts set in a circle use x = sin(a) * r and z = cos(a) * r, so
    /// angle 0 is at +z, and a turn of a * 57.2958 degrees about y faces them outwards. Parts that
    /// reach past the rim are only for show: the sphere collider stays at COLLIDER_RADIUS.
    /// </summary>
    private static void Detail(Transform g, Look look, Material mark, Material team, List<MeshRenderer> teamRenderers)
    {
        switch (look.detail)
        {
            case "Star":
                Shapes.Part(g, "Star", Star(0.12f, 0.05f, 5), mark, new Vector3(0f, 0.207f, 0f));
                // The one detail part that joins the team renderers; the star round it keeps the
                // mark colour.
                teamRenderers.Add(Shapes.Part(g, "Dot", Mesh.Cylinder(12, 0.045f, 0.02f), team, new Vector3(0f, 0.205f, 0f)).GetComponent<MeshRenderer>()!);
                break;
            case "Sprinkles":
                for (int i = 0; i < 9; i++)
                {
                    // A fixed scatter that looks random: steps of 2.4 radians avoid straight rows,
                    // and (i * 37) % 10 gives 0, 7, 4, 1 and so on, so the radius jumps from 0.06
                    // to 0.13, 0.10 and 0.07. It stays within the cap's 0.186.
                    float a = i * 2.4f, r = 0.06f + 0.1f * ((i * 37) % 10) / 10f;
                    var c = (i % 3) switch { 0 => Shapes.Hex("#FFFFFF"), 1 => Shapes.Hex("#7FD3FF"), _ => Shapes.Hex("#FFE45C") };
                    Shapes.Part(g, "Sprinkle" + i, Mesh.Box(0.055f, 0.02f, 0.018f), Shapes.Lit(c), new Vector3(MathF.Sin(a) * r, 0.21f, MathF.Cos(a) * r), new Vector3(0f, a * 57f, 0f));
                }
                Shapes.Part(g, "Hole", Mesh.Cylinder(12, 0.05f, 0.06f), Shapes.Lit(Shapes.Hex("#C98B4E")), new Vector3(0f, 0.2f, 0f));
                break;
            case "Teeth":
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10f;
                    // The 90 degrees about x lay the cone down, and the turn about y then points
                    // it away from the middle.
                    Shapes.Part(g, "Tooth" + i, Shapes.Cone(0.05f, 0.09f, 4, Color.white), mark, new Vector3(MathF.Sin(a) * RADIUS, 0.13f, MathF.Cos(a) * RADIUS), new Vector3(90f, a * 57.2958f, 0f));
                }
                break;
            case "Bolt":
                Shapes.Part(g, "Bolt", Bolt(), mark, new Vector3(0f, 0.208f, 0f));
                break;
            case "Ice":
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    Shapes.Part(g, "Shard" + i, Shapes.Cone(0.05f, 0.16f, 5, Color.white), mark, new Vector3(MathF.Sin(a) * 0.12f, 0.2f, MathF.Cos(a) * 0.12f), new Vector3(-25f, a * 57.2958f, 0f));
                }
                break;
            case "Rings":
                // Each smaller disc is 0.007 higher than the one below, so their faces never
                // coincide. The middle one has the cap's colour and reads as a gap between ring
                // and bull.
                Shapes.Part(g, "Ring1", Mesh.Cylinder(20, 0.13f, 0.012f), mark, new Vector3(0f, 0.207f, 0f));
                Shapes.Part(g, "Ring2", Mesh.Cylinder(16, 0.08f, 0.012f), Shapes.Lit(look.cap), new Vector3(0f, 0.214f, 0f));
                Shapes.Part(g, "Bull", Mesh.Cylinder(12, 0.035f, 0.012f), mark, new Vector3(0f, 0.221f, 0f));
                break;
            case "Grooves":
                // Radii 0.17, 0.135 and 0.10 go upwards in steps of 0.004, so each smaller disc
                // leaves an edge of the larger one showing.
                for (int i = 0; i < 3; i++)
                    Shapes.Part(g, "Groove" + i, Mesh.Cylinder(24, 0.17f - 0.035f * i, 0.008f), Shapes.Lit(Shapes.Hex(i % 2 == 0 ? "#3C3C48" : "#23232B")), new Vector3(0f, 0.206f + 0.004f * i, 0f));
                Shapes.Part(g, "Label", Mesh.Cylinder(14, 0.06f, 0.012f), mark, new Vector3(0f, 0.22f, 0f));
                break;
            case "Needle":
                Shapes.Part(g, "North", Shapes.Cone(0.035f, 0.14f, 4, Color.white), mark, new Vector3(0f, 0.215f, 0.02f), new Vector3(90f, 0f, 0f));
                Shapes.Part(g, "South", Shapes.Cone(0.035f, 0.14f, 4, Color.white), Shapes.Lit(Shapes.Hex("#3A3F4B")), new Vector3(0f, 0.215f, -0.02f), new Vector3(-90f, 0f, 0f));
                Shapes.Part(g, "Pin", Mesh.Cylinder(8, 0.02f, 0.03f), Shapes.Lit(look.rim), new Vector3(0f, 0.22f, 0f));
                break;
            case "Slices":
                // Each bar crosses the whole cap, so four of them at 45 degrees make eight slices.
                for (int i = 0; i < 4; i++)
                    Shapes.Part(g, "Cut" + i, Mesh.Box(0.012f, 0.012f, 0.36f), Shapes.Lit(Shapes.Hex("#D89A3E")), new Vector3(0f, 0.208f, 0f), new Vector3(0f, 45f * i, 0f));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f + 0.4f, r = i % 2 == 0 ? 0.11f : 0.06f;
                    Shapes.Part(g, "Pepperoni" + i, Mesh.Cylinder(10, 0.035f, 0.014f), mark, new Vector3(MathF.Sin(a) * r, 0.212f, MathF.Cos(a) * r));
                }
                break;
            case "Seeds":
                // Wider than the cap (0.21 against 0.186) and a little lower, so it shows as a
                // pale ring round the red.
                Shapes.Part(g, "Rind", Mesh.Cylinder(20, RADIUS * 0.7f, 0.04f), Shapes.Lit(Shapes.Hex("#F2F7E1")), new Vector3(0f, 0.175f, 0f));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f, r = 0.09f + 0.03f * (i % 2);
                    Shapes.Part(g, "Seed" + i, Mesh.Sphere(0.014f, 6, 4), mark, new Vector3(MathF.Sin(a) * r, 0.208f, MathF.Cos(a) * r), new Vector3(0f, a * 57.2958f, 0f), new Vector3(0.7f, 0.5f, 1.4f));
                }
                break;
            case "Blades":
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.Tau / 4f;
                    // The scale acts before the turn: the cone's own z becomes the vertical once
                    // it is laid down, so 0.25 there makes a flat blade.
                    Shapes.Part(g, "Blade" + i, Shapes.Cone(0.07f, 0.2f, 3, Color.white), mark, new Vector3(MathF.Sin(a) * (RADIUS + 0.04f), 0.12f, MathF.Cos(a) * (RADIUS + 0.04f)), new Vector3(90f, a * 57.2958f, 0f), new Vector3(1f, 1f, 0.25f));
                }
                Shapes.Part(g, "Hub", Mesh.Cylinder(10, 0.05f, 0.04f), mark, new Vector3(0f, 0.21f, 0f));
                break;
            case "Tread":
                for (int i = 0; i < 14; i++)
                {
                    float a = i * MathF.Tau / 14f;
                    Shapes.Part(g, "Lug" + i, Mesh.Box(0.05f, 0.1f, 0.035f), mark, new Vector3(MathF.Sin(a) * (RADIUS + 0.015f), 0.12f, MathF.Cos(a) * (RADIUS + 0.015f)), new Vector3(0f, a * 57.2958f, 0f));
                }
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Shapes.Part(g, "Bolt" + i, Mesh.Cylinder(6, 0.018f, 0.02f), Shapes.Lit(Shapes.Hex("#EEF1F5")), new Vector3(MathF.Sin(a) * 0.08f, 0.21f, MathF.Cos(a) * 0.08f));
                }
                break;
            case "Cogs":
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12f;
                    Shapes.Part(g, "Cog" + i, Mesh.Box(0.07f, 0.08f, 0.06f), Shapes.Lit(look.rim), new Vector3(MathF.Sin(a) * (RADIUS + 0.02f), 0.13f, MathF.Cos(a) * (RADIUS + 0.02f)), new Vector3(0f, a * 57.2958f, 0f));
                }
                Shapes.Part(g, "Axle", Mesh.Cylinder(6, 0.05f, 0.05f), mark, new Vector3(0f, 0.215f, 0f));
                break;
            case "Planets":
                Shapes.Part(g, "Planet", Mesh.Sphere(0.05f, 10, 8), Shapes.Lit(Shapes.Hex("#FF8FC2")), new Vector3(0.06f, 0.23f, 0.04f));
                // Shares the planet's centre, so the tilted disc sticks out evenly all round it;
                // move both together.
                Shapes.Part(g, "Ring", Mesh.Cylinder(16, 0.08f, 0.006f), Shapes.Lit(Shapes.Hex("#B8A6FF")), new Vector3(0.06f, 0.23f, 0.04f), new Vector3(18f, 0f, 12f));
                for (int i = 0; i < 5; i++)
                {
                    // The radius grows with the angle, from 0.08 to 0.16, which lays the stars out
                    // in a loose spiral.
                    float a = i * 1.9f, r = 0.08f + 0.02f * i;
                    Shapes.Part(g, "Star" + i, Star(0.025f, 0.01f, 4), mark, new Vector3(MathF.Sin(a) * r, 0.207f, MathF.Cos(a) * r));
                }
                break;
            case "Crown":
                Shapes.Part(g, "Band", Mesh.Cylinder(16, 0.12f, 0.04f), mark, new Vector3(0f, 0.22f, 0f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Shapes.Part(g, "Spike" + i, Shapes.Cone(0.035f, 0.09f, 6, Color.white), mark, new Vector3(MathF.Sin(a) * 0.1f, 0.28f, MathF.Cos(a) * 0.1f));
                    // At 0.122 the gem's centre is just outside the band's 0.12, so about half of
                    // it shows.
                    Shapes.Part(g, "Gem" + i, Mesh.Sphere(0.018f, 6, 4), Shapes.Lit(Shapes.Hex(i % 2 == 0 ? "#E24B4B" : "#3D8BFF")), new Vector3(MathF.Sin(a) * 0.122f, 0.225f, MathF.Cos(a) * 0.122f));
                }
                break;
            case "Rays":
                for (int i = 0; i < 10; i++)
                {
                    float a = i * MathF.Tau / 10f;
                    Shapes.Part(g, "Ray" + i, Shapes.Cone(0.04f, 0.12f, 4, Color.white), mark, new Vector3(MathF.Sin(a) * (RADIUS + 0.05f), 0.12f, MathF.Cos(a) * (RADIUS + 0.05f)), new Vector3(90f, a * 57.2958f, 0f));
                }
                Shapes.Part(g, "Face", Mesh.Cylinder(16, 0.09f, 0.02f), mark, new Vector3(0f, 0.21f, 0f));
                break;
            case "Stripes":
                // Counting from -1 puts the middle stripe at 0 and turns the outer two by -15 and
                // 15 degrees, as a fan; i + 1 keeps the names from 0 to 2.
                for (int i = -1; i <= 1; i++)
                    Shapes.Part(g, "Stripe" + (i + 1), Mesh.Box(0.05f, 0.02f, 0.3f), mark, new Vector3(i * 0.09f, 0.208f, 0f), new Vector3(0f, 15f * i, 0f));
                break;
        }
    }

    /// <summary>A flat star lying on the x–z plane, facing up.</summary>
    private static Mesh Star(float outer, float inner, int points)
    {
        // Vertex 0 is the middle and the edge follows from index 1, with tips at even i and
        // notches at odd i.
        var v = new List<Vector3> { Vector3.Zero };
        var t = new List<int>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI * i / points, r = i % 2 == 0 ? outer : inner;
            v.Add(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r));
        }
        // The remainder closes the fan: with 5 points there are 10 edge vertices, and the last
        // triangle is 0, 10, 1.
        for (int i = 0; i < points * 2; i++) t.AddRange(new[] { 0, 1 + i, 1 + (i + 1) % (points * 2) });
        var n = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray();
        return Mesh.Custom(v.ToArray(), t.ToArray(), n, name: "Star");
    }

    private static Mesh Bolt()
    {
        var v = new[]
        {
            new Vector3(0.02f, 0f, 0.16f), new Vector3(-0.09f, 0f, -0.01f), new Vector3(0.0f, 0f, -0.01f),
            new Vector3(-0.02f, 0f, -0.16f), new Vector3(0.09f, 0f, 0.02f), new Vector3(0.0f, 0f, 0.02f),
        };
        var n = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray();
        // Vertices 0 to 2 form the half towards +z and 3 to 5 the half towards -z; the last two
        // triangles use the edge between 2 and 5 in the middle.
        return Mesh.Custom(v, new[] { 0, 1, 2, 3, 4, 5, 0, 2, 5, 3, 5, 2 }, n, name: "Bolt");
    }

    /// <summary>
    /// A flat arrowhead towards +z: two triangles share the line from the tip to a notch at 0.45 of
    /// the depth. With depth 0.1 the tip is at 0.1 and the notch at 0.045.
    /// </summary>
    private static Mesh Chevron(float halfWidth, float depth)
    {
        var v = new[]
        {
            new Vector3(-halfWidth, 0f, 0f), new Vector3(0f, 0f, depth), new Vector3(halfWidth, 0f, 0f),
            new Vector3(0f, 0f, depth * 0.45f),
        };
        var n = Enumerable.Repeat(Vector3.UnitY, v.Length).ToArray();
        return Mesh.Custom(v, new[] { 0, 1, 3, 3, 1, 2 }, n, name: "Chevron");
    }
}
