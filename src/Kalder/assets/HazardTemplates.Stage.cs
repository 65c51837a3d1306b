/*
 * Builds the extras of a stage from its formation data: portals, moving bars and resting bombs,
 * each placed under the stage's root. Objects that travel get their waypoints in a separate holder
 * beside them, since waypoints parented to a moving object would move along with it. Portal meshes
 * are created on first use and shared through the current ContentCache, while colliders and
 * components are set up per object. A small behaviour at the end turns the portal swirls.
 */
using System.Numerics;
using Kalder.Content;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>What a stage formation can carry besides blocks: portal sets, moving obstacles and bombs lying in wait.</summary>
public static partial class HazardTemplates
{
    public static readonly Color ENTRY_COLOR = Shapes.Hex("#22D3FF");
    public static readonly Color EXIT_COLOR = Shapes.Hex("#FF9A1F");
    /// <summary>
    /// Sets the ring's outer edge and scales the trigger, the glow and the arrow's distance, so
    /// changing it resizes most of a portal. The swirl and the ring's inner edge have fixed sizes
    /// and would need changing too.
    /// </summary>
    public const float PORTAL_RADIUS = 0.5f;
    /// <summary>
    /// Used for both the collider and the visible bar, so that what the disc hits matches what is
    /// seen.
    /// </summary>
    public const float MOVER_DEPTH = 0.35f;

    /// <summary>
    /// Kept in the cache and shared by all portals built from it, as are the three meshes below;
    /// editing one in place would change every such portal.
    /// </summary>
    private static Mesh SwirlMesh => ContentCache.Current.portalSwirl ??= Swirl(3, 0.06f, 0.42f, 1.3f, 0.045f, 28);
    private static Mesh RingMesh => ContentCache.Current.portalRing ??= Mesh.Ring(0.4f, PORTAL_RADIUS, 40);
    private static Mesh GlowMesh => ContentCache.Current.portalGlow ??= Mesh.Disc(PORTAL_RADIUS * 1.45f, 28);
    /// <summary>
    /// A flat triangle pointing along +z, 0.26 wide at its base and 0.2 long.
    /// </summary>
    private static Mesh ArrowMesh => ContentCache.Current.portalArrow ??= Mesh.Custom(
        new[] { new Vector3(-0.13f, 0f, 0f), new Vector3(0f, 0f, 0.2f), new Vector3(0.13f, 0f, 0f) }, new[] { 0, 1, 2 },
        new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, name: "PortalArrow");

    /// <summary>A portal set under the stage: its controller holds the portals and the points they travel.</summary>
    public static PortalController AddPortalSet(Transform parent, FormationData.PortalSet set, int index)
    {
        var go = Shapes.Empty(parent, "Portals" + index, Vector3.Zero);
        var controller = go.AddComponent<PortalController>();
        controller.oneWayTeleportation = set.oneWay;
        // The index keeps the holders of several portal sets apart by name. This one sits beside
        // the portals at the stage's origin, so path coordinates are read in stage space, just
        // like the portals' own positions.
        var points = Shapes.Empty(parent, "PortalPoints" + index, Vector3.Zero).transform;
        foreach (var spot in set.entries) AddPortal(go.transform, points, spot, PortalType.Entry);
        foreach (var spot in set.exits) AddPortal(go.transform, points, spot, PortalType.Exit);
        return controller;
    }

    public static Portal AddPortal(Transform parent, Transform pointsHolder, FormationData.PortalSpot spot, PortalType type)
    {
        var go = Shapes.Empty(parent, type.ToString(), new Vector3(spot.x, 0f, spot.z));
        go.transform.localRotation = MathX.Yaw(spot.yaw);
        go.layer = GameLayers.POWERUP;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        // At 0.4 the trigger is smaller than the 0.5 ring, so touching the rim alone does not
        // reach it at floor level.
        trigger.radius = PORTAL_RADIUS * 0.8f;
        trigger.center = new Vector3(0f, 0.2f, 0f);
        var portal = go.AddComponent<Portal>();
        portal.portalType = type;
        portal.moveSpeed = spot.speed;
        portal.rotSpeed = spot.spin;
        // Points are added in file order; an empty path leaves the portal without any.
        foreach (var p in spot.path)
            portal.points.Add(Shapes.Empty(pointsHolder, "Point", new Vector3(p.x, 0f, p.z)).transform);
        BuildPortalModel(go.transform, type == PortalType.Entry ? ENTRY_COLOR : EXIT_COLOR, type == PortalType.Exit);
        return portal;
    }

    /// <summary>A glowing ring on the floor with a turning swirl inside; an exit shows which way it sends.</summary>
    private static void BuildPortalModel(Transform t, Color color, bool arrow)
    {
        // The flat layers lie at slightly different heights, glow at 0.012, swirl at 0.025 and
        // ring at 0.03, because surfaces at the same height would flicker through each other.
        var glow = Shapes.Part(t, "Glow", GlowMesh, Shapes.Shadow(new Color(color.r, color.g, color.b, 0.45f)), new Vector3(0f, 0.012f, 0f));
        glow.layer = GameLayers.UNCOLORED;
        Shapes.Part(t, "Ring", RingMesh, Glowing(color), new Vector3(0f, 0.03f, 0f)).layer = GameLayers.UNCOLORED;
        var swirl = Shapes.Part(t, "Swirl", SwirlMesh, Glowing(Color.Lerp(color, Color.white, 0.45f)), new Vector3(0f, 0.025f, 0f));
        swirl.layer = GameLayers.UNCOLORED;
        // Entries and exits spin in opposite directions, one turn every 1.5 seconds.
        swirl.AddComponent<Spinner>().degreesPerSecond = arrow ? -240f : 240f;
        // The arrow's base sits at 0.56, just outside the ring, with its tip at 0.76. It points
        // along the portal's local +z and so follows the yaw given to the portal.
        if (arrow) Shapes.Part(t, "Arrow", ArrowMesh, Glowing(color), new Vector3(0f, 0.03f, PORTAL_RADIUS + 0.06f)).layer = GameLayers.UNCOLORED;
        var sparks = Shapes.Empty(t, "Sparks", new Vector3(0f, 0.05f, 0f)).AddComponent<ParticleSystem>();
        sparks.main.loop = true;
        sparks.main.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        sparks.main.startSpeed = new MinMaxCurve(0.4f, 0.9f);
        sparks.main.startSize = new MinMaxCurve(0.05f, 0.1f);
        sparks.main.startColor = color;
        sparks.main.simulationSpace = ParticleSystemSimulationSpace.World;
        sparks.emission.rateOverTime = 10f;
        sparks.shape.shapeType = ParticleSystemShapeType.Circle;
        sparks.shape.radius = 0.42f;
        sparks.sizeOverLifetime.enabled = true;
        sparks.renderer.material = Shapes.Particle(true);
    }

    private static Material Glowing(Color color) => Material.Unlit(color);

    /// <summary>Flat spiral arms in the x–z plane facing up, each a strip from the inner to the outer radius.</summary>
    public static Mesh Swirl(int arms, float inner, float outer, float turns, float halfWidth, int steps)
    {
        // Each arm adds steps + 1 pairs of inner and outer vertices, joined by two triangles per
        // step. The portal's 3 arms of 28 steps make 174 vertices and 168 triangles. Steps must be
        // at least 1, since the position along the arm is divided by it.
        var v = new List<Vector3>(); var n = new List<Vector3>(); var tris = new List<int>();
        for (int a = 0; a < arms; a++)
        {
            int start = v.Count;
            for (int i = 0; i <= steps; i++)
            {
                float f = (float)i / steps;
                // Arms start evenly spaced around the circle and wind by turns from there: with 3
                // arms and 1.3 turns, the second runs from 0.33 to 1.63 turns.
                float angle = MathF.Tau * (a / (float)arms + turns * f);
                // The strip narrows to 30% of its half width at the outer end, from 0.045 to
                // 0.0135 for the portal swirl.
                float r = Mathf.Lerp(inner, outer, f), w = halfWidth * (1f - 0.7f * f);
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                v.Add(new Vector3(c * (r - w), 0f, s * (r - w))); n.Add(Vector3.UnitY);
                v.Add(new Vector3(c * (r + w), 0f, s * (r + w))); n.Add(Vector3.UnitY);
            }
            for (int i = 0; i < steps; i++)
            {
                // Vertices alternate inner and outer, so the next pair is two further on. The
                // first quad uses 0 to 3 and gives triangles 0, 2, 1 and 1, 2, 3; both must keep
                // the same winding to face the same way.
                int in0 = start + 2 * i, out0 = in0 + 1, in1 = in0 + 2, out1 = in0 + 3;
                tris.AddRange(new[] { in0, in1, out0, out0, in1, out1 });
            }
        }
        return Mesh.Custom(v.ToArray(), tris.ToArray(), n.ToArray(), name: "Swirl");
    }

    /// <summary>A striped bar that travels its stops and turns in spin phases; the disc bounces off it.</summary>
    public static ItemMovement AddMover(Transform parent, FormationData.Mover m, int index)
    {
        var go = Shapes.Empty(parent, "Mover" + index, new Vector3(m.x, 0f, m.z));
        go.layer = GameLayers.BLOCK;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so that hits from the disc cannot push the bar and its movement stays under
        // script control.
        body.isKinematic = true;
        body.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(m.width, 0.5f, MOVER_DEPTH);
        box.center = new Vector3(0f, 0.25f, 0f);
        box.material = Shapes.Slick;
        var t = go.transform;
        Shapes.Part(t, "Bar", Shapes.ShadedBox(new Vector3(m.width, 0.42f, MOVER_DEPTH), Shapes.Hex("#FFC83D")), Shapes.VertexLit, new Vector3(0f, 0.21f, 0f));
        // About one stripe per 0.45 of width, rounded down, but at least one: a width of 1 gives 2
        // stripes, and 0.3 would give 0 without the minimum. The stripe count is also a divisor
        // below.
        int stripes = Math.Max(1, (int)(m.width / 0.45f));
        // Slightly taller and deeper than the bar, so the stripes stand out from its faces instead
        // of coinciding with them. The mesh is made once and used for each stripe.
        var stripe = Shapes.ShadedBox(new Vector3(0.12f, 0.44f, MOVER_DEPTH + 0.02f), Shapes.Hex("#2B2D42"));
        // Centres the stripes in equal slots: a width of 1 with 2 stripes puts them at -0.25 and
        // 0.25. Dividing by 2f keeps odd counts centred as well.
        for (int i = 0; i < stripes; i++)
            Shapes.Part(t, "Stripe", stripe, Shapes.VertexLit, new Vector3((i + 0.5f - stripes / 2f) * (m.width / stripes), 0.21f, 0f), new Vector3(0f, 0f, 25f));
        // The disc is 1 across before scaling, so the scale is the shadow's real size: 15% wider
        // than the bar and 0.7 deep.
        var shadow = Shapes.Part(t, "Shadow", Mesh.Disc(0.5f, 20), Shapes.Shadow(new Color(0f, 0f, 0f, 0.25f)), new Vector3(0f, 0.01f, 0f), scale: new Vector3(m.width * 1.15f, 1f, 0.7f));
        shadow.layer = GameLayers.UNCOLORED;
        var movement = go.AddComponent<ItemMovement>();
        var points = Shapes.Empty(parent, "MoverPoints" + index, Vector3.Zero).transform;
        foreach (var stop in m.path)
            movement.points.Add(new ItemMovementPoint { point = Shapes.Empty(points, "Stop", new Vector3(stop.x, 0f, stop.z)).transform, cooldown = stop.wait, speed = stop.speed });
        movement.rotSpeed = m.spinSpeed;
        movement.rotStopTime = m.spinPause;
        movement.rotSpinTime = m.spinTime;
        return movement;
    }

    /// <summary>A bomb lying still on the arena for the whole stage, until the disc sets it off.</summary>
    public static Bomb AddStageBomb(Transform parent, FormationData.StageBomb b)
    {
        var go = Shapes.Empty(parent, "StageBomb", new Vector3(b.x, 0f, b.z));
        FillBomb(go, 0.34f, 4f);
        // Relies on FillBomb having put the Bomb component and its body on the object, so it must
        // run after that call.
        var bomb = go.GetComponent<Bomb>()!;
        // It rises and sinks with its stage, so it stays put rather than falling.
        bomb.body!.isKinematic = true;
        bomb.body.useGravity = false;
        return bomb;
    }
}

/// <summary>Turns its object about the vertical at a steady rate (decoration only).</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    /// <summary>
    /// Scaling by the frame time keeps the rate independent of frame rate: 240 degrees a second is
    /// 4 degrees in a sixtieth of a second. With the new turn on the left, the rotation is about
    /// the parent's vertical, even if the object itself is tilted.
    /// </summary>
    protected override void Update() => transform.localRotation = MathX.Yaw(degreesPerSecond * Time.deltaTime) * transform.localRotation;
}
