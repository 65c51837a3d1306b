using System.Numerics;
using Kalder.Engine;

namespace Kalder;

/// <summary>The disc object and its skins: the shop's discs and the three powershot skins.</summary>
public static class DiscTemplates
{
    public const string PUCK_PATH = "Prefabs/Puck";
    public const string DEFAULT_SKIN = "PuckSkin";
    public const float RADIUS = 0.3f;
    public const float COLLIDER_RADIUS = 0.27f;

    [ThreadStatic] private static bool registered;
    [ThreadStatic] private static AnimatorController? controller;
    [ThreadStatic] private static PhysicMaterial? bouncy;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterFactory("Skins/PuckSkins", () => PuckSkins());
        Resources.RegisterFactory("Skins/PowerupSkins", () => PowerupSkins());
        Resources.RegisterFactory(PUCK_PATH, () => DiscTemplate());
    }

    /// <summary>The disc bounces off everything without losing speed or picking up spin.</summary>
    public static PhysicMaterial Bouncy => bouncy ??= new PhysicMaterial("Disc")
    {
        bounciness = 1f,
        dynamicFriction = 0f,
        staticFriction = 0f,
        frictionCombine = PhysicMaterialCombine.Minimum,
        bounceCombine = PhysicMaterialCombine.Maximum,
    };

    public static GameObject DiscTemplate()
    {
        var root = GameObject.CreateTemplate("Puck");
        root.layer = GameLayers.DISC;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.useGravity = false;
        body.drag = 0f;
        body.angularDrag = 0f;
        body.isKinematic = true;
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        var animator = root.AddComponent<Animator>();
        animator.controller = Controller();
        var puck = root.AddComponent<Puck>();
        puck.body = body;
        puck.anim = animator;
        var content = Shapes.Empty(root.transform, "Content", Vector3.Zero);
        content.layer = GameLayers.DISC;
        puck.contentHolder = content.transform;

        puck.breakParticles = Effect(root.transform, "BreakParticles", Color.white, 14, 3.5f, 0.16f, 0.45f);
        puck.spawnParticles = Effect(root.transform, "SpawnParticles", Shapes.Hex("#FFF3B0"), 12, 2.5f, 0.14f, 0.4f);
        puck.explosionEffect = Effect(root.transform, "RedirectBurst", Shapes.Hex("#FFB347"), 16, 5f, 0.2f, 0.35f);
        for (int i = 0; i < 3; i++)
        {
            var charge = EffectTemplates.AddBurst(root.transform, "Charge" + i, Color.Lerp(Shapes.Hex("#FFF6A0"), Shapes.Hex("#7FE3FF"), i / 2f), 0, 1.2f + 0.6f * i, 0.08f + 0.03f * i, 0.45f, 0f, true);
            charge.main.loop = true;
            charge.main.playOnAwake = false;
            charge.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
            charge.emission.rateOverTime = 10f + 12f * i;
            charge.main.simulationSpace = ParticleSystemSimulationSpace.World;
            charge.transform.localPosition = new Vector3(0f, 0.15f, 0f);
            puck.powerupChargeParticles.Add(charge);
        }
        return root;
    }

    private static GameEffect Effect(Transform parent, string name, Color color, int count, float speed, float size, float lifetime)
    {
        var go = Shapes.Empty(parent, name, new Vector3(0f, 0.15f, 0f));
        var effect = go.AddComponent<GameEffect>();
        effect.lifetime = 0f;
        effect.playOnEnable = false;
        var ps = EffectTemplates.AddBurst(go.transform, "Burst", color, count, speed, size, lifetime, 0.3f, true);
        ps.main.playOnAwake = false;
        effect.particleSystems.Add(ps);
        return effect;
    }

    /// <summary>A short pop of the disc's look when it (re)appears; its collider keeps its size, so a disc
    /// appearing in flight never shrinks below what a wall contact needs.</summary>
    private static AnimatorController Controller()
    {
        if (controller != null) return controller;
        var c = new AnimatorController("Puck");
        c.AddTrigger("Appear");
        c.AddBool(PuckSkin.MOVING_KEY);
        var idle = c.AddState("Idle", 1f, true, (a, t, w) => { });
        var appear = c.AddState("Appear", 0.3f, false, (a, t, w) =>
        {
            var content = a.GetComponent<Puck>()?.skin?.graphicsHolder;
            if (content == null) return;
            float s = t < 0.6f ? Mathf.LerpUnclamped(0.3f, 1.18f, Mathf.SmoothStep01(t / 0.6f)) : Mathf.LerpUnclamped(1.18f, 1f, Mathf.SmoothStep01((t - 0.6f) / 0.4f));
            content.localScale = Vector3.Lerp(content.localScale, new Vector3(s), w);
        });
        c.baseLayer.defaultState = idle;
        c.baseLayer.AddAnyStateTransition(appear).When("Appear");
        appear.AddTransition(idle).ExitTime(1f);
        controller = c;
        return c;
    }

    // ---- skins ----

    private sealed record Look(string name, Color rim, Color cap, Color mark, string detail);

    public static List<PuckSkin> PuckSkins() => new()
    {
        BuildSkin(new Look(DEFAULT_SKIN, Shapes.Hex("#FFFFFF"), Shapes.Hex("#F4F1EA"), Shapes.Hex("#FFFFFF"), "Star"), PuckSkin.SkinType.Puck),
        BuildSkin(new Look("Donut", Shapes.Hex("#E2A766"), Shapes.Hex("#FF8FC2"), Shapes.Hex("#FFFFFF"), "Sprinkles"), PuckSkin.SkinType.Puck),
        BuildSkin(new Look("Saw", Shapes.Hex("#C7CCD6"), Shapes.Hex("#8E96A6"), Shapes.Hex("#F4F4F4"), "Teeth"), PuckSkin.SkinType.Puck),
    };

    public static List<PuckSkin> PowerupSkins() => new()
    {
        BuildSkin(new Look("Mjolnir", Shapes.Hex("#FFD84A"), Shapes.Hex("#6FD8FF"), Shapes.Hex("#FFFFFF"), "Bolt"), PuckSkin.SkinType.Powerup),
        BuildSkin(new Look("ChillerPickaxe", Shapes.Hex("#BFF0FF"), Shapes.Hex("#6BC9F2"), Shapes.Hex("#FFFFFF"), "Ice"), PuckSkin.SkinType.Powerup),
        BuildSkin(new Look("TigerRocket", Shapes.Hex("#FF9A2E"), Shapes.Hex("#2B2326"), Shapes.Hex("#FFD23F"), "Stripes"), PuckSkin.SkinType.Powerup),
    };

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
        sphere.center = new Vector3(0f, 0.15f, 0f);
        sphere.material = Bouncy;

        var graphics = Shapes.Empty(root.transform, "Graphics", Vector3.Zero);
        skin.graphicsHolder = graphics.transform;
        var teamMat = Shapes.Lit(Color.white);
        var rimMat = Shapes.Lit(look.rim);
        var capMat = Shapes.Lit(look.cap);
        var markMat = Shapes.Lit(look.mark);
        var body = Shapes.Part(graphics.transform, "Body", Mesh.Cylinder(20, RADIUS, 0.12f), teamMat, new Vector3(0f, 0.1f, 0f));
        Shapes.Part(graphics.transform, "Rim", Mesh.Cylinder(20, RADIUS + 0.015f, 0.045f), rimMat, new Vector3(0f, 0.17f, 0f));
        Shapes.Part(graphics.transform, "Cap", Mesh.Cylinder(16, RADIUS * 0.62f, 0.05f), capMat, new Vector3(0f, 0.18f, 0f));
        var teamRenderers = new List<MeshRenderer> { body.GetComponent<MeshRenderer>()! };
        Detail(graphics.transform, look, markMat, teamMat, teamRenderers);
        skin.teamRenderers = teamRenderers.ToArray();
        skin.handlePoint = Shapes.Empty(graphics.transform, "Handle", new Vector3(0f, 0.2f, 0f)).transform;
        skin.centerPoint = Shapes.Empty(root.transform, "Center", new Vector3(0f, 0.12f, 0f)).transform;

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
        trail.time = type == PuckSkin.SkinType.Powerup ? 0.35f : 0.22f;
        trail.startWidth = RADIUS * 1.7f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.08f;
        var trailMat = new Material(Shader.unlit, Color.white) { name = "Trail", renderQueue = 3000, doubleSided = true };
        trailMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        trail.sharedMaterial = trailMat;
        trailEffect.trailRenderer = trail;
        var direction = Shapes.Empty(trailGo.transform, "Direction", Vector3.Zero);
        var chevronMat = new Material(Shader.unlit, new Color(1f, 1f, 1f, 0.55f)) { name = "Chevron", renderQueue = 3000, doubleSided = true };
        chevronMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        Shapes.Part(direction.transform, "Chevron", Chevron(0.12f, 0.1f), chevronMat, new Vector3(0f, -0.1f, RADIUS + 0.16f));
        trailEffect.velocityTargetGraphics = direction.transform;
        if (type == PuckSkin.SkinType.Powerup)
        {
            var sparks = EffectTemplates.AddBurst(trailGo.transform, "Sparks", look.rim, 0, 1.5f, 0.12f, 0.4f, 0f, true);
            sparks.main.loop = true;
            sparks.main.playOnAwake = false;
            sparks.emission.SetBursts(Array.Empty<ParticleSystem.Burst>());
            sparks.emission.rateOverTime = 40f;
            trailEffect.particleSystems.Add(sparks);
        }
        skin.trailEffect = trailEffect;
        return skin;
    }

    private static void Detail(Transform g, Look look, Material mark, Material team, List<MeshRenderer> teamRenderers)
    {
        switch (look.detail)
        {
            case "Star":
                Shapes.Part(g, "Star", Star(0.12f, 0.05f, 5), mark, new Vector3(0f, 0.207f, 0f));
                teamRenderers.Add(Shapes.Part(g, "Dot", Mesh.Cylinder(12, 0.045f, 0.02f), team, new Vector3(0f, 0.205f, 0f)).GetComponent<MeshRenderer>()!);
                break;
            case "Sprinkles":
                for (int i = 0; i < 9; i++)
                {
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
            case "Stripes":
                for (int i = -1; i <= 1; i++)
                    Shapes.Part(g, "Stripe" + (i + 1), Mesh.Box(0.05f, 0.02f, 0.3f), mark, new Vector3(i * 0.09f, 0.208f, 0f), new Vector3(0f, 15f * i, 0f));
                break;
        }
    }

    /// <summary>A flat star lying on the x–z plane, facing up.</summary>
    private static Mesh Star(float outer, float inner, int points)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var t = new List<int>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI * i / points, r = i % 2 == 0 ? outer : inner;
            v.Add(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r));
        }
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
        return Mesh.Custom(v, new[] { 0, 1, 2, 3, 4, 5, 0, 2, 5, 3, 5, 2 }, n, name: "Bolt");
    }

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
