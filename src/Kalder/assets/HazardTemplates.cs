/*
 * Builds round bombs from primitive meshes and registers a factory for each of three bomb prefabs.
 * Each registered lambda calls BuildBomb, which makes an empty template and passes it to FillBomb,
 * where the physics, model, spark and shadow are added. FillBomb works on whatever object it is
 * given and returns that same object, so an existing object can be turned into a bomb too.
 */
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Gui;
using Kalder.Engine.Rendering;
using Kalder.Match;

namespace Kalder.Assets;

/// <summary>The hazards: a round bomb with a fuse and a spark in three sizes, portals, moving obstacles and the bombs placed in a stage.</summary>
public static partial class HazardTemplates
{
    public const string PATH = "Prefabs/";

    public static void Register()
    {
        Resources.RegisterFactory(PATH + "Bomb", () => BuildBomb("Bomb", 0.32f, 4f));
        Resources.RegisterFactory(PATH + "DroppingBomb", () => BuildBomb("DroppingBomb", 0.32f, 4f));
        Resources.RegisterFactory(PATH + "BiggerDroppingBomb", () => BuildBomb("BiggerDroppingBomb", 0.42f, 4.5f));
    }

    public static GameObject BuildBomb(string name, float radius, float blastRadius) => FillBomb(GameObject.CreateTemplate(name), radius, blastRadius);

    /// <summary>Makes the object a bomb: body, collider, model, spark and shadow.</summary>
    public static GameObject FillBomb(GameObject root, float radius, float blastRadius)
    {
        root.layer = GameLayers.POWERUP;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        // Keeps the fuse pointing up and the child shadow flat on the ground, since both would
        // tumble with a rolling body.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var collider = root.AddComponent<SphereCollider>();
        collider.radius = radius;
        // Raised by its own radius so the sphere rests on the local origin: at 0.32 it spans y 0
        // to 0.64. The shell uses the same centre, so keep the two together.
        collider.center = new Vector3(0f, radius, 0f);
        var bomb = root.AddComponent<Bomb>();
        bomb.body = body;
        bomb.powerupCollider = collider;
        bomb.radius = blastRadius;
        var t = root.transform;
        Shapes.Part(t, "Shell", Mesh.Sphere(radius, 14, 10), Shapes.Lit(Shapes.Hex("#2B2D42")), new Vector3(0f, radius, 0f));
        Shapes.Part(t, "Band", Mesh.Cylinder(14, radius * 1.02f, radius * 0.25f), Shapes.Lit(Shapes.Hex("#EF233C")), new Vector3(0f, radius, 0f));
        Shapes.Part(t, "Cap", Mesh.Cylinder(8, radius * 0.3f, radius * 0.3f), Shapes.Lit(Shapes.Hex("#8D99AE")), new Vector3(0f, radius * 2f, 0f));
        Shapes.Part(t, "Fuse", Mesh.Cylinder(6, 0.03f, radius * 0.6f), Shapes.Lit(Shapes.Hex("#C9A66B")), new Vector3(0.04f, radius * 2.3f, 0f), new Vector3(0f, 0f, -20f));
        // Sits just past the tip of the leaning fuse: at radius 0.32 the tip is near (0.07, 0.83)
        // and the spark at (0.1, 0.83).
        var sparkGo = Shapes.Empty(t, "Spark", new Vector3(0.1f, radius * 2.6f, 0f));
        var spark = sparkGo.AddComponent<ParticleSystem>();
        spark.main.loop = true;
        spark.main.startLifetime = new MinMaxCurve(0.2f, 0.35f);
        spark.main.startSpeed = new MinMaxCurve(0.8f, 1.6f);
        spark.main.startSize = new MinMaxCurve(0.06f, 0.12f);
        spark.main.startColor = new Color(1f, 0.85f, 0.3f, 1f);
        // Sparks already emitted stay where they were born, so a moving bomb leaves a trail.
        spark.main.simulationSpace = ParticleSystemSimulationSpace.World;
        spark.emission.rateOverTime = 30f;
        spark.shape.shapeType = ParticleSystemShapeType.Sphere;
        spark.shape.radius = 0.03f;
        spark.sizeOverLifetime.enabled = true;
        spark.renderer.material = Shapes.Particle(true);
        var shadow = Shapes.Part(t, "Shadow", Mesh.Disc(radius * 1.3f, 16), Shapes.Shadow(new Color(0f, 0f, 0f, 0.3f)), new Vector3(0f, 0.01f, 0f));
        shadow.layer = GameLayers.UNCOLORED;
        bomb.shadow = shadow.AddComponent<BlobShadow>();
        bomb.shadow.owner = t;
        bomb.shadow.maxHeight = 6f;
        return root;
    }
}
