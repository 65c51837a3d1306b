/*
 * Builds a small pool behind the far wall and drops four floating toys into it. AddLagoon lays the
 * visible layers, encloses them with invisible colliders, then calls FloatingToy once per toy with
 * a start position, a model builder, a half size and a density. FloatingToy sets up the physics
 * and hands its transform to the builder, which only adds visuals. InLagoon answers separately,
 * from the same centre and size, whether a point belongs to the pool.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Engine.Sound;
using Kalder.Match;
using Kalder.Sound;

namespace Kalder.Assets;

/// <summary>The beach arena's lagoon: a pool of water at height 0 behind the far wall, with toys floating in it.</summary>
public static partial class ArenaTemplates
{
    /// <summary>
    /// Everything in the pool is placed relative to this point, so moving it also moves the area
    /// InLagoon reports.
    /// </summary>
    public static readonly Vector3 LAGOON_CENTRE = new(0f, 0f, 8.3f);
    /// <summary>
    /// X is the width and Y is the depth along world Z.
    /// </summary>
    public static readonly Vector2 LAGOON_SIZE = new(5.6f, 2.6f);

    /// <summary>
    /// The 0.6 margin widens the half sizes from 2.8 and 1.3 to 3.4 and 1.9, so a point counts when
    /// |X| &lt; 3.4 and Z lies between 6.4 and 10.2. Height is ignored.
    /// </summary>
    public static bool InLagoon(Vector3 p) =>
        MathF.Abs(p.X - LAGOON_CENTRE.X) < LAGOON_SIZE.X / 2f + 0.6f && MathF.Abs(p.Z - LAGOON_CENTRE.Z) < LAGOON_SIZE.Y / 2f + 0.6f;

    private static void AddLagoon(Transform arena)
    {
        var root = Shapes.Empty(arena, "Lagoon", LAGOON_CENTRE);
        var t = root.transform;
        float w = LAGOON_SIZE.X, d = LAGOON_SIZE.Y;
        Shapes.Part(t, "Rim", Shapes.ShadedBox(new Vector3(w + 0.5f, 0.3f, d + 0.5f), Shapes.Hex("#E9CF98"), 0.1f, 0.2f), Shapes.VertexLit, new Vector3(0f, -0.17f, 0f), isStatic: true);
        Shapes.Part(t, "Deep", Mesh.Plane(w, d, 2), Shapes.Lit(Shapes.Hex("#1F8FB8")), new Vector3(0f, -0.02f, 0f), isStatic: true);
        // At 0.55 alpha the "Deep" plane 0.02 below shows through. Queue 3000 draws the surface
        // after opaque geometry, which blending needs.
        var water = Shapes.Part(t, "Water", Mesh.Plane(w, d, 4), new Material(Shader.unlit, new Color(0.35f, 0.8f, 0.95f, 0.55f)) { name = "Water", renderQueue = 3000 }, Vector3.Zero, isStatic: true);
        water.GetComponent<MeshRenderer>()!.sharedMaterial!.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        // Invisible banks keep the toys in the pool; the bottom catches one pushed under.
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0f, 0f, d / 2f + 0.1f), new Vector3(w + 0.4f, 1.2f, 0.2f)), (new Vector3(0f, 0f, -d / 2f - 0.1f), new Vector3(w + 0.4f, 1.2f, 0.2f)),
            (new Vector3(w / 2f + 0.1f, 0f, 0f), new Vector3(0.2f, 1.2f, d)), (new Vector3(-w / 2f - 0.1f, 0f, 0f), new Vector3(0.2f, 1.2f, d)),
            (new Vector3(0f, -0.7f, 0f), new Vector3(w, 0.2f, d)),
        })
        {
            // Each wall's centre sits half its 0.2 thickness outside the water, so its inner face
            // is flush with the edge. Walls span -0.6 to 0.6, and the floor's top is also at -0.6,
            // leaving no gap between them.
            var bank = Shapes.Empty(t, "Bank", centre);
            bank.layer = GameLayers.PROP;
            bank.AddComponent<BoxCollider>().size = size;
        }
        // Every toy starts with its box wholly above the water and inside the banks, then falls
        // in. The lowest, the ring, starts at 0.4 - 0.36 = 0.04.
        FloatingToy(t, "BeachBall", new Vector3(-1.9f, 0.5f, -0.3f), Ball, 0.28f, 250f);
        FloatingToy(t, "SwimRing", new Vector3(-0.4f, 0.4f, 0.4f), SwimRing, 0.36f, 350f);
        FloatingToy(t, "Duck", new Vector3(1.0f, 0.6f, -0.2f), Duck, 0.22f, 300f);
        FloatingToy(t, "Crate", new Vector3(2.2f, 0.7f, 0.5f), Crate, 0.25f, 600f);
    }

    /// <summary>
    /// The density goes into both the mass and the buoyancy, so the two must change together. The
    /// crate, for example, is 0.5 wide: 0.125 volume times 600 gives a mass of 75.
    /// </summary>
    private static void FloatingToy(Transform parent, string name, Vector3 at, Action<Transform> model, float halfSize, float density)
    {
        var go = Shapes.Empty(parent, name, at);
        go.layer = GameLayers.PROP;
        go.transform.localRotation = MathX.Yaw(at.X * 70f);
        var body = go.AddComponent<Rigidbody>();
        // Heavy as its box of that density: the set-up's log then gives its real volume.
        body.mass = density * MathF.Pow(halfSize * 2f, 3f);
        // The collider is a cube whatever the model looks like, so halfSize must follow the
        // model's dimensions by hand. The ring's hole is solid to physics.
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(halfSize * 2f);
        model(go.transform);
        var buoyancy = go.AddComponent<WaterBuoyancy>();
        buoyancy.density = density;
        var props = go.AddComponent<ExtendedRigidbody>();
        props.maxAngularVelocity = 8f;
        var splash = EffectTemplates.Load("Splash");
        // A missing splash effect or sound group leaves empty arrays, so the toy is still built,
        // only without that feedback.
        var effects = splash != null ? new[] { splash } : Array.Empty<GameEffect>();
        var knocks = Audio.GetGroup(SoundNames.WOOD_COLLISION)?.clipList ?? Array.Empty<AudioClip>();
        // The two impact ranges meet at 2: an impact of 1.2 is a quiet tap, one of 5 also brings
        // the effect and the vibration.
        props.collisionSets = new[]
        {
            new ExtendedRigidbody.CollisionFeedback { Name = "Tap", minImpact = 0.3f, maxImpact = 2f, volume = 0.15f, randomPitch = 0.15f, sounds = knocks },
            new ExtendedRigidbody.CollisionFeedback { Name = "Splash", minImpact = 2f, maxImpact = 1000f, volume = 0.08f, randomPitch = 0.2f, sounds = knocks,
                effectPrefabs = effects, alignEffectToSurface = true, vibrationType = ExtendedRigidbody.ImpactVibration.Small },
        };
    }

    private static void Ball(Transform t)
    {
        Shapes.Part(t, "Ball", Mesh.Sphere(0.28f, 12, 8), Shapes.Lit(Shapes.Hex("#FF6F61")), Vector3.Zero);
        // The bands' radius exceeds the ball's by 0.005, otherwise they would be buried in it.
        Shapes.Part(t, "Band", Mesh.Cylinder(12, 0.285f, 0.12f), Shapes.Lit(Color.white), Vector3.Zero);
        Shapes.Part(t, "Band2", Mesh.Cylinder(12, 0.285f, 0.1f), Shapes.Lit(Shapes.Hex("#FFC845")), Vector3.Zero, new Vector3(90f, 0f, 0f));
    }

    private static void SwimRing(Transform t)
    {
        for (int k = 0; k < 8; k++)
        {
            // Eight steps of 45 degrees; k = 2 lands at (0, 0, 0.25). Neighbouring centres are
            // about 0.19 apart and the spheres about 0.34 wide, so they overlap into a closed
            // ring. An even count keeps the two colours alternating all round.
            float a = k * MathF.Tau / 8f;
            Shapes.Part(t, "Segment" + k, Mesh.Sphere(0.13f, 8, 6), Shapes.Lit(k % 2 == 0 ? Shapes.Hex("#FF8A3D") : Color.white),
                new Vector3(MathF.Cos(a) * 0.25f, 0f, MathF.Sin(a) * 0.25f), scale: new Vector3(1.3f, 0.9f, 1.3f));
        }
    }

    private static void Duck(Transform t)
    {
        var yellow = Shapes.Lit(Shapes.Hex("#FFD23F"));
        Shapes.Part(t, "Body", Mesh.Sphere(0.22f, 10, 8), yellow, Vector3.Zero, scale: new Vector3(1f, 0.8f, 1.25f));
        Shapes.Part(t, "Head", Mesh.Sphere(0.13f, 10, 8), yellow, new Vector3(0f, 0.2f, 0.14f));
        Shapes.Part(t, "Beak", Shapes.Cone(0.05f, 0.1f, 6, Color.white), Shapes.Lit(Shapes.Hex("#F28C28")), new Vector3(0f, 0.19f, 0.28f), new Vector3(90f, 0f, 0f));
    }

    private static void Crate(Transform t) =>
        Shapes.Part(t, "Crate", Shapes.BevelBox(new Vector3(0.5f), 0.05f, Shapes.Hex("#B5834F")), Shapes.VertexLit, Vector3.Zero);
}
