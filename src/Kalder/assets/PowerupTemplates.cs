/*
 * Registers factories that build the game's power-up templates in code, so a template is made from
 * meshes, colliders and effects under a resource path. Register must run first: Fill then loads
 * the defence block, ice cube and rocket into the resource manager, and Load finds a pick-up by
 * its bare name. Build assembles a pick-up, calling Model for its shape and Effect for its
 * particle groups. The ice cube and rocket hand their bodies, colliders and visuals to a powershot
 * component in the same way. AttachAura and AttachFrost differ in that they create objects
 * straight under a live transform.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;
using Kalder.Match;
using Kalder.Powers;

namespace Kalder.Assets;

/// <summary>
/// The pick-ups, the defence block, the ice cube and the rocket. Every pick-up stands on a glowing ring of its
/// colour with a model of its own shape above it, so the eight read apart at a glance on a small screen.
/// </summary>
public static class PowerupTemplates
{
    /// <summary>
    /// Names are appended directly, so the trailing slash is part of the key: "Freeze" is
    /// registered and looked up as "Prefabs/Powerups/Freeze".
    /// </summary>
    public const string PATH = "Prefabs/Powerups/";
    public const string SMALL_DEFENSE = "Prefabs/SmallDefense";
    public const string ICE_CUBE = "Prefabs/PawnIceCube";
    public const string ROCKET = "Prefabs/Rocket";
    /// <summary>
    /// With the centre 0.3 up, the trigger sphere spans heights -0.15 to 0.75, and it reaches just
    /// past the ring's outer radius of 0.42.
    /// </summary>
    public const float TRIGGER_RADIUS = 0.45f;

    /// <summary>The catalogue of pick-ups: the template name content uses, and its colour.</summary>
    public static readonly ImmutableArray<(string name, Color color)> kinds =
    [
        ("BruteForce", Shapes.Hex("#E63946")),
        ("TripleDisc", Shapes.Hex("#2EC4B6")),
        ("Freeze", Shapes.Hex("#8ECAE6")),
        ("Scale", Shapes.Hex("#FFB703")),
        ("Defense", Shapes.Hex("#52B788")),
        ("FireDisc", Shapes.Hex("#FB8500")),
        ("SidesDestroy", Shapes.Hex("#9D4EDD")),
        ("ForceBlast", Shapes.Hex("#F15BB5")),
    ];

    public static void Register()
    {
        // Only names listed in kinds get a factory. A new pick-up needs an entry there, plus
        // matching cases for its component and duration in Build and for its shape in Model.
        foreach (var (name, color) in kinds)
        {
            string n = name;
            Color c = color;
            Resources.RegisterFactory(PATH + n, () => Build(n, c));
        }
        Resources.RegisterFactory(SMALL_DEFENSE, BuildDefense);
        Resources.RegisterFactory(ICE_CUBE, BuildIceCube);
        Resources.RegisterFactory(ROCKET, BuildRocket);
    }

    /// <summary>
    /// Needs Register to have run, because these three paths are resolved through the factories it
    /// sets up.
    /// </summary>
    public static void Fill(ResourceManager rm)
    {
        rm.prefabs.smallDefense = Resources.Load<GameObject>(SMALL_DEFENSE);
        rm.prefabs.pawnIceCube = Resources.Load<GameObject>(ICE_CUBE);
        rm.prefabs.rocket = Resources.Load<GameObject>(ROCKET);
    }

    /// <summary>The pick-up template of that name, or null (with a log line naming it) when there is none.</summary>
    public static GameObject? Load(string name)
    {
        // Checking Contains first turns an unknown name into null and a warning, so callers must
        // handle null. The test is against the registered paths, not the kinds table.
        var template = Resources.Contains(PATH + name) ? Resources.Load<GameObject>(PATH + name) : null;
        if (template == null) Debug.LogWarning($"There is no such powerup: {name}");
        return template;
    }

    /// <summary>
    /// Builds one pick-up from the root outwards: component, trigger, settings, ring, model, then
    /// effects. The name picks both the component here and the shape in Model, while the colour
    /// tints the ring, the model and the effects.
    /// </summary>
    public static GameObject Build(string name, Color color)
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = GameLayers.POWERUP;
        // The strings must match kinds exactly, including case. A name with no case does not
        // throw: it yields a plain Powerup, which also misses the durations below and gets Model's
        // fallback ball.
        Powerup powerup = name switch
        {
            "BruteForce" => root.AddComponent<BruteForcePowerup>(),
            "TripleDisc" => root.AddComponent<TripleDiscPowerup>(),
            "Freeze" => root.AddComponent<FreezePowerup>(),
            "Scale" => root.AddComponent<ScalePowerup>(),
            "Defense" => root.AddComponent<DefensePowerup>(),
            "FireDisc" => root.AddComponent<FireDiscPowerup>(),
            "SidesDestroy" => root.AddComponent<SidesDestroyPowerup>(),
            "ForceBlast" => root.AddComponent<ForceBlastPowerup>(),
            _ => root.AddComponent<Powerup>(),
        };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = TRIGGER_RADIUS;
        trigger.center = new Vector3(0f, 0.3f, 0f);
        powerup.powerupCollider = trigger;
        powerup.auraColor = color;
        powerup.UI.uiName = name;
        // Chooses settings by component type rather than by name. A plain Powerup matches no case
        // and keeps its own default duration; only BruteForce and FireDisc turn on the reset after
        // a team change.
        switch (powerup)
        {
            case BruteForcePowerup: powerup.effectDurration = 6f; powerup.triggers.resetAfterTeamChange = true; break;
            case TripleDiscPowerup: powerup.effectDurration = 6f; break;
            case FreezePowerup: powerup.effectDurration = 3f; break;
            case ScalePowerup: powerup.effectDurration = 8f; break;
            case DefensePowerup: powerup.effectDurration = 10f; break;
            case FireDiscPowerup: powerup.effectDurration = 6f; powerup.triggers.resetAfterTeamChange = true; break;
            case SidesDestroyPowerup: powerup.effectDurration = 6f; break;
            case ForceBlastPowerup: powerup.effectDurration = 2f; break;
        }

        var t = root.transform;
        var ring = Shapes.Part(t, "Ring", Mesh.Ring(0.3f, 0.42f, 28), Glow(color), new Vector3(0f, 0.02f, 0f));
        ring.layer = GameLayers.UNCOLORED;
        // The model hangs under its own node, so whatever is done to powerup.visual leaves the
        // ring and the effects, which are its siblings, alone.
        var visual = Shapes.Empty(t, "Visual", new Vector3(0f, 0.42f, 0f));
        // Sizes in Model are before this scale: a BruteForce spike tip at 0.17 + 0.18 = 0.35 from
        // the centre ends up about 0.47 out.
        visual.transform.localScale = new Vector3(1.35f);
        powerup.visual = visual;
        Model(name, visual.transform, color);

        // The burst is asked for with a count of 0, then turned into a steady loop: bursts cleared
        // and six sparks emitted per second. It is the one effect here that plays on enable.
        powerup.effects.idleEffect = Effect(t, "Idle", e =>
        {
            var ps = EffectTemplates.AddBurst(e, "Sparkle", Color.Lerp(color, Color.white, 0.4f), 0, 0.3f, 0.07f, 0.8f, -0.2f, true);
            ps.main.loop = true;
            ps.emission.rateOverTime = 6f;
            ps.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
            ps.shape.radius = 0.35f;
        }, playOnEnable: true);
        powerup.effects.pickupEffect = Effect(t, "Pickup", e =>
        {
            EffectTemplates.AddBurst(e, "Burst", color, 18, 3f, 0.16f, 0.45f, 0.2f, true);
            EffectTemplates.AddShockwave(e, "Shock", color, 2.2f, 0.45f);
        });
        // Freeze gets a contact wave of 6 where the other kinds get 2.5. The lambda runs inside
        // the Effect call, so powerup is already set when it is tested.
        powerup.effects.contactEffect = Effect(t, "Contact", e => EffectTemplates.AddShockwave(e, "Wave", Color.Lerp(color, Color.white, 0.3f), powerup is FreezePowerup ? 6f : 2.5f, 0.6f));
        powerup.effects.blowEffect = Effect(t, "Blow", e =>
        {
            EffectTemplates.AddShockwave(e, "Wave", color, 5f, 0.5f);
            EffectTemplates.AddSparks(e, "Sparks", color, 24, 6f, 0.1f, 0.4f);
        });
        return root;
    }

    /// <summary>
    /// The 0.85 alpha replaces whatever alpha the given colour carries.
    /// </summary>
    private static Material Glow(Color color) => new(Shader.unlit, new Color(color.r, color.g, color.b, 0.85f)) { name = "PowerupGlow", renderQueue = 3000 };

    /// <summary>
    /// Makes a child holding a GameEffect, lets the callback add particle systems under it, then
    /// lists them on the effect.
    /// </summary>
    private static GameEffect Effect(Transform parent, string name, Action<Transform> fill, bool playOnEnable = false)
    {
        var go = Shapes.Empty(parent, name, Vector3.Zero);
        var effect = go.AddComponent<GameEffect>();
        effect.lifetime = 0f;
        effect.playOnEnable = playOnEnable;
        // Fill has to come before the loop: systems are collected from the children, so one added
        // later would be missing from particleSystems and keep its own playOnAwake.
        fill(go.transform);
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Effects that are not played on enable have playOnAwake cleared, so pickup, contact,
            // blow and shatter stay quiet until something plays them. For the others the flag is
            // left as the callback set it.
            if (!playOnEnable) ps.main.playOnAwake = false;
            effect.particleSystems.Add(ps);
        }
        return effect;
    }

    /// <summary>
    /// Adds the parts of one shape under v, in local units around its origin. Cones stand on their
    /// base and point up +Y, so each rotation below is what turns a tip in its direction.
    /// </summary>
    private static void Model(string name, Transform v, Color color)
    {
        var lit = Shapes.Lit(color);
        var light = Shapes.Lit(Color.Lerp(color, Color.white, 0.45f));
        var dark = Shapes.Lit(Color.Lerp(color, Color.black, 0.35f));
        switch (name)
        {
            case "BruteForce":
                // A spiked fist of a cube.
                Shapes.Part(v, "Core", Shapes.BevelBox(new Vector3(0.34f, 0.34f, 0.34f), 0.05f, color), Shapes.VertexLit, Vector3.Zero);
                // The cube's half side is 0.17, so p * 0.17 puts each spike's base on a face.
                // Turning -90 about Z swings the tip from +Y to +X, and 90 about X swings it to
                // +Z. The underside has no spike.
                foreach (var (p, e) in new[] { (Vector3.UnitX, new Vector3(0f, 0f, -90f)), (-Vector3.UnitX, new Vector3(0f, 0f, 90f)), (Vector3.UnitZ, new Vector3(90f, 0f, 0f)), (-Vector3.UnitZ, new Vector3(-90f, 0f, 0f)), (Vector3.UnitY, Vector3.Zero) })
                    Shapes.Part(v, "Spike", Shapes.Cone(0.08f, 0.18f, 8, Color.white), Shapes.VertexLit, p * 0.17f, e);
                break;
            case "TripleDisc":
                // For i = -1, 0, 1 the discs sit at x = -0.2, 0, 0.2, at heights 0, 0.05, 0,
                // tilted -18, 0 and 18 degrees. At radius 0.14 neighbours overlap sideways, and
                // the raised, darker middle one keeps them distinct.
                for (int i = -1; i <= 1; i++)
                    Shapes.Part(v, "Disc", Mesh.Cylinder(18, 0.14f, 0.06f), i == 0 ? lit : light, new Vector3(i * 0.2f, 0.05f * (1 - MathF.Abs(i)), 0f), new Vector3(0f, 0f, i * 18f));
                break;
            case "Freeze":
                // A crystal: two cones base to base.
                Shapes.Part(v, "Top", Shapes.Cone(0.2f, 0.3f, 6, color), Shapes.VertexLit, Vector3.Zero);
                // Both cones share the origin and the 0.2 base radius, so the half turn about X
                // makes the bases meet; the crystal is 0.3 + 0.22 = 0.52 tall.
                Shapes.Part(v, "Bottom", Shapes.Cone(0.2f, 0.22f, 6, Color.Lerp(color, Color.white, 0.5f)), Shapes.VertexLit, Vector3.Zero, new Vector3(180f, 0f, 0f));
                break;
            case "Scale":
                // Arrows out of a ball: bigger.
                Shapes.Part(v, "Ball", Mesh.Sphere(0.14f, 14, 10), lit, Vector3.Zero);
                foreach (float yaw in new[] { 45f, 135f, 225f, 315f })
                {
                    // The same yaw gives both the offset and the rotation, so they must change
                    // together. The 90 pitch lays the cone along +Z and the yaw then turns it
                    // outwards, its base 0.24 from the centre and clear of the 0.14 ball.
                    var dir = Vector3.Transform(Vector3.UnitZ, MathX.Yaw(yaw));
                    Shapes.Part(v, "Arrow", Shapes.Cone(0.07f, 0.14f, 8, Color.white), Shapes.VertexLit, dir * 0.24f, new Vector3(90f, yaw, 0f));
                }
                break;
            case "Defense":
                // A shield: a slab with a boss.
                Shapes.Part(v, "Shield", Shapes.BevelBox(new Vector3(0.42f, 0.42f, 0.1f), 0.04f, color), Shapes.VertexLit, Vector3.Zero);
                // The slab is 0.1 thick, so a ball of radius 0.09 centred 0.06 out bulges from its
                // face; the second one does the same for the back.
                Shapes.Part(v, "Boss", Mesh.Sphere(0.09f, 10, 8), light, new Vector3(0f, 0f, -0.06f));
                Shapes.Part(v, "Boss", Mesh.Sphere(0.09f, 10, 8), light, new Vector3(0f, 0f, 0.06f));
                break;
            case "FireDisc":
                // A flame on a disc, with embers.
                Shapes.Part(v, "Disc", Mesh.Cylinder(18, 0.2f, 0.06f), dark, new Vector3(0f, -0.1f, 0f));
                // The disc's top is at -0.1 + 0.03 = -0.07, which is where the flame's base
                // stands.
                Shapes.Part(v, "Flame", Shapes.Cone(0.15f, 0.36f, 10, color), Shapes.VertexLit, new Vector3(0f, -0.07f, 0f));
                Shapes.Part(v, "Core", Shapes.Cone(0.08f, 0.2f, 8, Shapes.Hex("#FFE066")), Shapes.VertexLit, new Vector3(0f, -0.06f, 0f));
                break;
            case "SidesDestroy":
                // Two walls pushed apart.
                foreach (float side in new[] { -1f, 1f })
                {
                    Shapes.Part(v, "Wall", Shapes.BevelBox(new Vector3(0.08f, 0.36f, 0.3f), 0.02f, color), Shapes.VertexLit, new Vector3(side * 0.22f, 0f, 0f), new Vector3(0f, 0f, side * 12f));
                    // The sign of side mirrors the pair: side 1 turns the cone -90 to point at +X,
                    // side -1 turns it 90 to point at -X. Its tip at 0.07 + 0.12 = 0.19 just meets
                    // the wall, whose inner face is near 0.18.
                    Shapes.Part(v, "Arrow", Shapes.Cone(0.07f, 0.12f, 8, Color.white), Shapes.VertexLit, new Vector3(side * 0.07f, 0f, 0f), new Vector3(0f, 0f, -side * 90f));
                }
                break;
            case "ForceBlast":
                // A star of six rays.
                Shapes.Part(v, "Core", Mesh.Sphere(0.12f, 12, 8), lit, Vector3.Zero);
                // Rays at yaw 0, 60, 120, 180, 240 and 300 start 0.17 out, past the 0.12 core, and
                // reach 0.33.
                for (int i = 0; i < 6; i++)
                {
                    float yaw = i * 60f;
                    var dir = Vector3.Transform(Vector3.UnitZ, MathX.Yaw(yaw));
                    Shapes.Part(v, "Ray", Shapes.Cone(0.06f, 0.16f, 6, Color.Lerp(color, Color.white, 0.5f)), Shapes.VertexLit, dir * 0.17f, new Vector3(90f, yaw, 0f));
                }
                break;
            default:
                // Matches the fallback in Build, so an unlisted name still has something to show.
                Shapes.Part(v, "Ball", Mesh.Sphere(0.18f, 12, 8), lit, Vector3.Zero);
                break;
        }
    }

    /// <summary>A trail of sparks of the powerup's colour that follows the disc while the effect lasts.</summary>
    public static GameObject AttachAura(Transform disc, Color color)
    {
        var go = new GameObject("PowerupAura");
        // Passing false keeps the local transform, so the aura sits relative to the disc and moves
        // with it. Nothing here ends the looping trail; the returned object is the caller's handle
        // for removing it.
        go.transform.SetParent(disc, false);
        go.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var ps = EffectTemplates.AddBurst(go.transform, "Sparks", color, 0, 0.4f, 0.16f, 0.45f, 0f, true);
        ps.main.loop = true;
        ps.main.playOnAwake = true;
        ps.emission.rateOverTime = 40f;
        ps.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
        ps.shape.radius = 0.25f;
        // Started explicitly, since playOnAwake was only set after the system had been added.
        ps.Play();
        return go;
    }

    /// <summary>A pale blue cap of frost over a frozen pawn.</summary>
    public static GameObject AttachFrost(Transform pawn)
    {
        var go = new GameObject("Frost");
        go.transform.SetParent(pawn, false);
        // The box is 1.3 tall and centred at 0.65, so it stands on the pawn's origin. Its vertices
        // are white, leaving the blue tint to the material.
        Shapes.Part(go.transform, "Cap", Shapes.BevelBox(new Vector3(0.7f, 1.3f, 0.7f), 0.08f, Color.white), IceMaterial(0.35f), new Vector3(0f, 0.65f, 0f));
        return go;
    }

    /// <summary>
    /// Each call makes a new material, so the frost at alpha 0.35 and the ice cube at 0.55 do not
    /// affect each other.
    /// </summary>
    private static Material IceMaterial(float alpha)
    {
        var m = new Material(Shader.lit, new Color(0.72f, 0.9f, 1f, alpha)) { name = "Ice", renderQueue = 3000 };
        m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        return m;
    }

    // ---- objects the powers spawn ----

    public static GameObject BuildDefense()
    {
        var root = GameObject.CreateTemplate("SmallDefense");
        var block = BlockTemplates.Add(root.transform, Vector3.Zero, 1, 1);
        // The block child is stretched, not the root, so the root's own scale stays free for
        // whoever places it.
        block.transform.localScale = new Vector3(1.3f, 1f, 0.6f);
        return root;
    }

    public static GameObject BuildIceCube()
    {
        var root = GameObject.CreateTemplate("PawnIceCube");
        var body = root.AddComponent<Rigidbody>();
        // Being kinematic, the cube is not pushed by forces or collisions; it moves only when code
        // moves it.
        body.isKinematic = true;
        body.useGravity = false;
        var cube = root.AddComponent<IceCubePowershot>();
        cube.body = body;
        var box = root.AddComponent<BoxCollider>();
        // Size and centre must stay equal to those of the ice shell below, so that what is hit is
        // what is seen. Half of 1.7 is 0.85, which rests the box on the ground.
        box.size = new Vector3(0.9f, 1.7f, 0.9f);
        box.center = new Vector3(0f, 0.85f, 0f);
        cube.colliders.Add(box);
        var shell = Shapes.Part(root.transform, "Ice", Shapes.BevelBox(new Vector3(0.9f, 1.7f, 0.9f), 0.1f, Color.white), IceMaterial(0.55f), new Vector3(0f, 0.85f, 0f));
        cube.visuals.Add(shell);
        var rim = Shapes.Part(root.transform, "Rim", Mesh.Ring(0.5f, 0.62f, 24), new Material(Shader.unlit, new Color(0.85f, 0.97f, 1f, 0.9f)) { renderQueue = 3000 }, new Vector3(0f, 0.27f, 0f));
        cube.visuals.Add(rim);
        var frost = Shapes.Empty(root.transform, "Frost", new Vector3(0f, 0.9f, 0f));
        var mist = EffectTemplates.AddPuff(frost.transform, "Mist", new Color(0.85f, 0.95f, 1f, 0.7f), 14, 0.8f, 0.3f, 0.6f);
        mist.main.playOnAwake = true;
        // The mist is handed over separately from visuals, so the component can treat it apart
        // from the shell and the rim.
        cube.particlesToFreeze.Add(mist);
        cube.deactivateEffect = Effect(root.transform, "Shatter", e =>
        {
            EffectTemplates.AddBurst(e, "Shards", new Color(0.8f, 0.95f, 1f, 1f), 24, 4f, 0.14f, 0.6f, 1.2f);
            EffectTemplates.AddShockwave(e, "Wave", new Color(0.8f, 0.95f, 1f, 1f), 2.5f, 0.4f);
        });
        return root;
    }

    public static GameObject BuildRocket()
    {
        var root = GameObject.CreateTemplate("Rocket");
        root.layer = GameLayers.DISC;
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Locks height and all rotation, so the physics can only slide the rocket in the
        // horizontal plane. Its heading has to be set by code.
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var rocket = root.AddComponent<RocketPowershot>();
        rocket.body = body;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 0.16f;
        sphere.center = new Vector3(0f, 0.3f, 0f);
        sphere.material = Shapes.Slick;
        rocket.colliders.Add(sphere);
        var model = Shapes.Empty(root.transform, "Model", new Vector3(0f, 0.3f, 0f));
        // The quarter turn lays the cylinder along +Z, making that the rocket's front. At length
        // 0.34 it ends at 0.17, where the nose begins, and the flame at -0.2 sits just behind the
        // tail.
        Shapes.Part(model.transform, "Body", Mesh.Cylinder(10, 0.09f, 0.34f), Shapes.Lit(Shapes.Hex("#F4A261")), Vector3.Zero, new Vector3(90f, 0f, 0f));
        Shapes.Part(model.transform, "Nose", Shapes.Cone(0.09f, 0.16f, 10, Shapes.Hex("#E76F51")), Shapes.VertexLit, new Vector3(0f, 0f, 0.17f), new Vector3(90f, 0f, 0f));
        // Slightly wider than the body, 0.095 against 0.09, so the stripe's surface does not
        // coincide with the one beneath it.
        Shapes.Part(model.transform, "Stripe", Mesh.Cylinder(10, 0.095f, 0.05f), Shapes.Lit(Shapes.Hex("#264653")), new Vector3(0f, 0f, -0.05f), new Vector3(90f, 0f, 0f));
        rocket.visuals.Add(model);
        var flame = Shapes.Empty(model.transform, "Flame", new Vector3(0f, 0f, -0.2f));
        var ps = EffectTemplates.AddBurst(flame.transform, "Fire", Shapes.Hex("#FFB703"), 0, 0.6f, 0.14f, 0.3f, 0f, true);
        ps.main.loop = true;
        ps.main.playOnAwake = true;
        ps.emission.rateOverTime = 45f;
        ps.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
        ps.shape.radius = 0.04f;
        // The flame is already a child of the model but is listed as well, so both entries in
        // visuals cover it.
        rocket.visuals.Add(flame);
        return root;
    }
}
