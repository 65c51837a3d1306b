/*
 * Fills a scene from code with a camera, a light, an arena, blocks, two figures and a bouncing
 * disc, so that meshes, transparency, a trail and particles can be seen together. Build creates
 * the objects, then hands the block boxes, the spark system and the shadow to DemoDisc. From there
 * DemoDisc drives the motion: FixedUpdate moves and reflects the disc, and Update spins it and
 * places its shadow. Collision works on numbers, not on the meshes, so the sizes in both have to
 * be changed together.
 */
using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Gui;

namespace Kalder.Engine.Rendering;

/// <summary>
/// A small arena that exercises drawing: a lit floor inside four walls, blocks, two stick figures and a disc
/// that bounces between them with a trail and a burst of sparks on every bounce. The disc moves by its own
/// reflection inside the walls, without the physics world.
/// </summary>
public static class DemoScene
{
    public const string NAME = "RenderingDemo";
    /// <summary>
    /// The floor spans -4..4 by -7..7. Walls and bounce limits both follow these values, while the
    /// blocks, figures and camera stand at fixed coordinates and do not.
    /// </summary>
    public const float HALF_WIDTH = 4f, HALF_LENGTH = 7f;

    public static readonly Color FLOOR = Colors.Hex("#7DAEC4");
    public static readonly Color FLOOR_LINE = Colors.Hex("#EAF4F7");
    public static readonly Color WALL = Colors.Hex("#F3EBDD");
    public static readonly Color PLAYER = Colors.Hex("#3D7BF2");
    public static readonly Color OPPONENT = Colors.Hex("#F0584A");
    public static readonly Color DISC = Colors.Hex("#FFC93C");
    public static readonly Color BACKGROUND = Colors.Hex("#5E7FB8");

    public static void Build(Scene scene)
    {
        // These settings belong to the engine, not to an object in the scene, so they replace
        // whatever was set before.
        RenderSettings.ambientLight = new Color(0.40f, 0.44f, 0.54f);
        RenderSettings.fog = false;

        var camGo = new GameObject("Main Camera") { tag = Camera.MAIN_CAMERA_TAG };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.backgroundColor = BACKGROUND;
        cam.farClipPlane = 200f;
        // Pitched down 47 degrees from a height of 13.5, the view axis meets the floor 13.5 / tan
        // 47 = 12.6 further on, at z = -0.6, close to the arena's middle.
        camGo.transform.position = new Vector3(0f, 13.5f, -13.2f);
        camGo.transform.rotation = MathX.Euler(47f, 0f, 0f);

        var lightGo = new GameObject("Sun");
        var light = lightGo.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.78f;
        lightGo.transform.rotation = MathX.Euler(55f, -35f, 0f);

        BuildArena();

        var blocks = new List<(Vector3 centre, Vector3 half)>();
        AddBlocks(blocks, OPPONENT, z: 5.2f);
        AddBlocks(blocks, PLAYER, z: -5.2f);
        AddStickFigure("Player", PLAYER, new Vector3(1.2f, 0f, -2.8f), yaw: 0f);
        AddStickFigure("Opponent", OPPONENT, new Vector3(-1.4f, 0f, 2.6f), yaw: 180f);

        var burst = new GameObject("Bounce sparks");
        var ps = burst.AddComponent<ParticleSystem>();
        // An empty object left at its default transform gives the sparks a plane to bounce on at
        // floor level.
        var floorPlane = new GameObject("Spark floor");
        ConfigureSparks(ps, floorPlane.transform);

        var disc = new GameObject("Disc");
        disc.transform.position = new Vector3(0.5f, 0.2f, -1f);
        var gfx = MeshRenderer.Create("Disc body", Mesh.Cylinder(20, 0.38f, 0.16f), Material.Lit(DISC), disc.transform);
        MeshRenderer.Create("Disc cap", Mesh.Cylinder(20, 0.22f, 0.18f), Material.Lit(Colors.Hex("#FFF1C2")), disc.transform);
        _ = gfx;
        var shadowMat = Material.Unlit(new Color(0f, 0f, 0f, 0.28f));
        shadowMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        // Unlike the body and cap it has no parent, so it does not turn with the disc;
        // DemoDisc.Update places it.
        var shadow = MeshRenderer.Create("Shadow", Mesh.Disc(0.42f, 20), shadowMat);

        var trailGo = new GameObject("Trail");
        trailGo.transform.SetParent(disc.transform, false);
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        trail.startWidth = 0.55f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.12f;
        trail.colorGradient = Gradient.FromTo(DISC.WithAlpha(0.75f), new Color(1f, 0.55f, 0.2f, 0f));
        var trailMat = Material.Unlit(Color.white);
        trailMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        trail.sharedMaterial = trailMat;

        var mover = disc.AddComponent<DemoDisc>();
        // Normalising first makes the speed 9 units a second whatever the direction: (0.62, 0, 1)
        // has length 1.177, which gives about (4.74, 0, 7.65).
        mover.velocity = Vector3.Normalize(new Vector3(0.62f, 0f, 1f)) * 9f;
        mover.blocks = blocks;
        mover.sparks = ps;
        mover.shadow = shadow.transform;
    }

    /// <summary>
    /// Each part brings its own colour into the combined mesh, so one white material serves the
    /// whole arena. The centre line and ring are raised slightly, since surfaces in the floor's own
    /// plane would flicker.
    /// </summary>
    private static void BuildArena()
    {
        // the static geometry goes up as one mesh
        var parts = new List<CombineInstance>
        {
            new(Mesh.Plane(HALF_WIDTH * 2, HALF_LENGTH * 2, 1), Matrix4x4.Identity, FLOOR),
            new(Mesh.Box(HALF_WIDTH * 2, 0.02f, 0.08f), Matrix4x4.CreateTranslation(0, 0.01f, 0), FLOOR_LINE),
            new(Mesh.Ring(1.15f, 1.25f, 40), Matrix4x4.CreateTranslation(0, 0.012f, 0), FLOOR_LINE),
        };
        float h = 0.55f, t = 0.35f;
        // Walls are centred half a thickness outside the floor, so their inner faces lie exactly
        // where the disc turns: 7.175 - 0.175 = 7. The end walls are 2 * t wider than the floor to
        // close the corners.
        parts.Add(new(Mesh.Box(HALF_WIDTH * 2 + 2 * t, h, t), Matrix4x4.CreateTranslation(0, h / 2, HALF_LENGTH + t / 2), WALL));
        parts.Add(new(Mesh.Box(HALF_WIDTH * 2 + 2 * t, h, t), Matrix4x4.CreateTranslation(0, h / 2, -HALF_LENGTH - t / 2), WALL));
        parts.Add(new(Mesh.Box(t, h, HALF_LENGTH * 2), Matrix4x4.CreateTranslation(HALF_WIDTH + t / 2, h / 2, 0), WALL));
        parts.Add(new(Mesh.Box(t, h, HALF_LENGTH * 2), Matrix4x4.CreateTranslation(-HALF_WIDTH - t / 2, h / 2, 0), WALL));
        // a low plinth the arena stands on
        parts.Add(new(Mesh.Box(HALF_WIDTH * 2 + 1.6f, 0.6f, HALF_LENGTH * 2 + 1.6f), Matrix4x4.CreateTranslation(0, -0.301f, 0), Colors.Hex("#4C6A9E")));
        MeshRenderer.Create("Arena", Mesh.Combine(parts, "Arena"), Material.Lit(Color.white));
    }

    private static void AddBlocks(List<(Vector3, Vector3)> blocks, Color team, float z)
    {
        var mat = Material.Lit(team);
        var top = Material.Lit(Color.Lerp(team, Color.white, 0.45f));
        float[] xs = { -2.6f, 0f, 2.6f };
        foreach (var x in xs)
        {
            var go = new GameObject("Block");
            go.transform.position = new Vector3(x, 0f, z);
            // The tiers stack without gaps: the base reaches from 0 to 0.5, the middle from 0.5 to
            // 0.9, and the top starts at 0.895, just inside the middle.
            MeshRenderer.Create("Base", Mesh.Box(1.3f, 0.5f, 0.8f), mat, go.transform).transform.localPosition = new Vector3(0, 0.25f, 0);
            MeshRenderer.Create("Middle", Mesh.Box(1.1f, 0.4f, 0.7f), mat, go.transform).transform.localPosition = new Vector3(0, 0.7f, 0);
            MeshRenderer.Create("Top", Mesh.Box(0.9f, 0.25f, 0.6f), top, go.transform).transform.localPosition = new Vector3(0, 1.02f, 0);
            // The half extents 0.65 and 0.4 are those of the base, the widest tier (1.3 by 0.8).
            // DemoDisc reads only X and Z.
            blocks.Add((new Vector3(x, 0f, z), new Vector3(0.65f, 0.6f, 0.4f)));
        }
    }

    private static void AddStickFigure(string name, Color team, Vector3 at, float yaw)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        root.transform.rotation = MathX.Yaw(yaw);
        var body = Material.Lit(team);
        var skin = Material.Lit(Colors.Hex("#FBE3CF"));
        var limb = Mesh.Capsule(0.09f, 0.75f, 8, 2);
        MeshRenderer.Create("Torso", Mesh.Capsule(0.2f, 0.9f, 10, 3), body, root.transform).transform.localPosition = new Vector3(0, 1.15f, 0);
        MeshRenderer.Create("Head", Mesh.Sphere(0.22f, 12, 8), skin, root.transform).transform.localPosition = new Vector3(0, 1.86f, 0);
        // A negative roll swings the lower end of a limb towards -x, so opposite signs on the two
        // sides spread hands and feet outwards.
        void Limb(string n, Vector3 p, float roll)
        {
            var go = MeshRenderer.Create(n, limb, body, root.transform);
            go.transform.localPosition = p;
            go.transform.localRotation = MathX.Euler(0, 0, roll);
        }
        Limb("Left leg", new Vector3(-0.12f, 0.38f, 0), -6f);
        Limb("Right leg", new Vector3(0.12f, 0.38f, 0), 6f);
        Limb("Left arm", new Vector3(-0.33f, 1.2f, 0), -28f);
        Limb("Right arm", new Vector3(0.33f, 1.2f, 0), 28f);
        var shadowMat = Material.Unlit(new Color(0f, 0f, 0f, 0.22f));
        shadowMat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        MeshRenderer.Create("Shadow", Mesh.Disc(0.45f, 16), shadowMat, root.transform).transform.localPosition = new Vector3(0, 0.01f, 0);
    }

    private static void ConfigureSparks(ParticleSystem ps, Transform floor)
    {
        // A fixed seed repeats the same sparks from run to run.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 1234;
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 1f;
        main.startLifetime = new MinMaxCurve(0.35f, 0.7f);
        main.startSpeed = new MinMaxCurve(2.5f, 5.5f);
        main.startSize = new MinMaxCurve(0.2f, 0.34f);
        main.startColor = new MinMaxGradient(Colors.Hex("#FFD23F"), Colors.Hex("#FF7A2F"));
        main.gravityModifier = 0.9f;
        // In world space, sparks in flight stay where they are when the emitter jumps to the next
        // hit point.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for eleven full bursts of 18.
        main.maxParticles = 200;
        // With no rate, loop or start on awake, sparks come only from the Emit call in DemoDisc.
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.1f;
        // Turns the shape's local +z axis upwards, so the burst leaves the floor.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FromTo(Color.white, new Color(1f, 0.8f, 0.6f, 0f));
        ps.collision.enabled = true;
        ps.collision.AddPlane(floor);
        ps.collision.bounce = 0.45f;
        ps.collision.lifetimeLoss = 0.2f;
        var mat = Material.Unlit(Color.white);
        mat.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        ps.renderer.material = mat;
    }
}

/// <summary>The demo disc: constant speed, reflected by the arena walls and the blocks.</summary>
public sealed class DemoDisc : Behaviour
{
    public Vector3 velocity;
    public float radius = 0.38f;
    public List<(Vector3 centre, Vector3 half)> blocks = new();
    public ParticleSystem? sparks;
    public Transform? shadow;
    /// <summary>
    /// Counts steps with contact, not contacts: touching a wall and a block in one step adds one.
    /// </summary>
    public int bounces;
    private float spin;

    /// <summary>
    /// Takes the full step first and corrects it afterwards, walls before blocks, each test seeing
    /// the position left by the one before. If several surfaces are touched, the last one supplies
    /// the spark position.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        var p = transform.position + velocity * dt;
        var hit = Vector3.Zero;
        bool bounced = false;
        // Limits for the disc's centre: 4 - 0.38 = 3.62 and 7 - 0.38 = 6.62.
        float limX = DemoScene.HALF_WIDTH - radius, limZ = DemoScene.HALF_LENGTH - radius;
        // A step to x = 3.70 is put back to 3.62 with the x velocity reversed, and the hit point
        // lands on the wall at 4. The clamp keeps the next step from starting outside and
        // reversing again.
        if (p.X > limX || p.X < -limX) { velocity.X = -velocity.X; p.X = Math.Clamp(p.X, -limX, limX); hit = p + new Vector3(MathF.Sign(p.X) * radius, 0, 0); bounced = true; }
        if (p.Z > limZ || p.Z < -limZ) { velocity.Z = -velocity.Z; p.Z = Math.Clamp(p.Z, -limZ, limZ); hit = p + new Vector3(0, 0, MathF.Sign(p.Z) * radius); bounced = true; }
        foreach (var (c, h) in blocks)
        {
            float dx = p.X - c.X, dz = p.Z - c.Z;
            // Overlap with the block's box grown by the radius; both must be positive for contact.
            // For a block at (0, 5.2) and the disc at (0.2, 4.5), ox = 1.03 - 0.2 = 0.83 and oz =
            // 0.78 - 0.7 = 0.08.
            float ox = h.X + radius - MathF.Abs(dx), oz = h.Z + radius - MathF.Abs(dz);
            if (ox <= 0 || oz <= 0) continue;
            // The smaller overlap tells which face was crossed, here z: the disc moves back to
            // 4.42 and the hit point is 4.8, the block's front face. Taking the absolute speed
            // times the side always sends the disc away from the block, even if it was already
            // leaving.
            if (ox < oz) { velocity.X = MathF.Abs(velocity.X) * MathF.Sign(dx); p.X += MathF.Sign(dx) * ox; hit = p - new Vector3(MathF.Sign(dx) * radius, 0, 0); }
            else { velocity.Z = MathF.Abs(velocity.Z) * MathF.Sign(dz); p.Z += MathF.Sign(dz) * oz; hit = p - new Vector3(0, 0, MathF.Sign(dz) * radius); }
            bounced = true;
        }
        transform.position = p;
        if (bounced)
        {
            bounces++;
            if (sparks != null)
            {
                // The emitter has to move before Emit, because the sparks start from its position.
                sparks.transform.position = hit;
                sparks.Emit(18);
            }
        }
    }

    protected internal override void Update()
    {
        // 540 degrees a second is one and a half turns; the spin is for show and does not affect
        // the bounces.
        spin += Time.deltaTime * 540f;
        transform.rotation = MathX.Yaw(spin);
        // Only x and z follow the disc. The height 0.015 keeps the shadow above the floor, the
        // figures' shadows at 0.01 and the ring at 0.012.
        if (shadow != null) shadow.position = new Vector3(transform.position.X, 0.015f, transform.position.Z);
    }
}
