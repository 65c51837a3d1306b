using System.Numerics;
using Kalder.Engine.Core;
using Kalder.Engine.Dynamics;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Match;

/// <summary>
/// Floats its rigid body on water at height 0: the body is sampled at a few voxels, and each one under water
/// lifts by its share of the displaced water, more the deeper it is, and is damped by its own velocity.
/// </summary>
public class WaterBuoyancy : Behaviour
{
    public const float DAMPFER = 0.1f;
    public const float WATER_DENSITY = 1000f;
    public const float WATER_LEVEL = 0f;

    /// <summary>The object's density, kg per cubic unit.</summary>
    public float density = 500f;
    public int slicesPerAxis = 2;
    public bool isConcave;
    public int voxelsLimit = 16;

    public float voxelHalfHeight;
    /// <summary>The lift of one voxel fully under water.</summary>
    public Vector3 localArchimedesForce;
    /// <summary>Sample points in the object's local space.</summary>
    public List<Vector3> voxels = new();
    public bool isMeshCollider;
    /// <summary>Where the last physics step pushed, and how hard.</summary>
    public List<(Vector3 position, Vector3 force)> forces = new();
    public Collider? collider;
    public Rigidbody? rigidbody;

    private bool setUp;

    protected override void OnEnable()
    {
        if (!setUp) Setup();
    }

    public void Setup()
    {
        setUp = true;
        var t = transform;
        var (position, rotation) = (t.position, t.rotation);
        t.position = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        collider ??= GetComponent<Collider>();
        if (collider == null)
        {
            // The engine has no mesh collider: a box round the object stands in for one.
            Debug.LogWarning($"{gameObject.name}: a floating object needs a collider; a box collider was added");
            collider = gameObject.AddComponent<BoxCollider>();
        }
        rigidbody ??= GetComponent<Rigidbody>();
        if (rigidbody == null)
        {
            Debug.LogWarning($"{gameObject.name}: a floating object needs a rigid body; one was added");
            rigidbody = gameObject.AddComponent<Rigidbody>();
        }
        isMeshCollider = false;
        var bounds = collider.bounds;
        int n = Math.Max(1, slicesPerAxis);
        voxelHalfHeight = MathF.Min(bounds.size.X, MathF.Min(bounds.size.Y, bounds.size.Z)) / (2f * n);
        voxels = SliceIntoVoxels(bounds, n).Select(t.InverseTransformPoint).ToList();
        t.position = position;
        t.rotation = rotation;
        WeldPoints(voxels, voxelsLimit);
        localArchimedesForce = ArchimedesForce(rigidbody.mass, density, Physics.gravity.Y, voxels.Count);
        float volume = rigidbody.mass / density;
        Debug.Log($"[Buoyancy] {gameObject.name}: volume {volume:F1}, mass {rigidbody.mass:F1}, density {density:F1}");
    }

    /// <summary>The centres of an n × n × n grid over the bounds.</summary>
    public static List<Vector3> SliceIntoVoxels(Bounds bounds, int n)
    {
        var points = new List<Vector3>(n * n * n);
        var min = bounds.min;
        var cell = bounds.size / n;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                for (int k = 0; k < n; k++)
                    points.Add(min + new Vector3(i + 0.5f, j + 0.5f, k + 0.5f) * cell);
        return points;
    }

    /// <summary>Merges the closest pair into its midpoint (the first pair on ties) until no more than the limit remain.</summary>
    public static void WeldPoints(List<Vector3> points, int limit)
    {
        if (limit <= 1) return;
        while (points.Count > 2 && points.Count > limit)
        {
            int a = 0, b = 1;
            float best = float.MaxValue;
            for (int i = 0; i < points.Count - 1; i++)
                for (int j = i + 1; j < points.Count; j++)
                {
                    float d = Vector3.DistanceSquared(points[i], points[j]);
                    if (d < best) { best = d; a = i; b = j; }
                }
            var mid = (points[a] + points[b]) * 0.5f;
            points.RemoveAt(b);
            points[a] = mid;
        }
    }

    public static Vector3 ArchimedesForce(float mass, float density, float gravityY, int voxelCount) =>
        new Vector3(0f, mass / density * MathF.Abs(gravityY) * WATER_DENSITY, 0f) / Math.Max(1, voxelCount);

    /// <summary>How far under water a voxel centred at that height is, 0 to 1; null when it is clear of the water.</summary>
    public static float? Submersion(float y, float halfHeight)
    {
        if (y - halfHeight >= WATER_LEVEL) return null;
        return Math.Clamp((WATER_LEVEL - y) / (2f * halfHeight) + 0.5f, 0f, 1f);
    }

    protected override void FixedUpdate()
    {
        forces.Clear();
        var body = rigidbody;
        if (body == null || body.isKinematic) return;
        var centre = body.worldCenterOfMass;
        foreach (var v in voxels)
        {
            var w = transform.TransformPoint(v);
            if (Submersion(w.Y, voxelHalfHeight) is not { } k) continue;
            var force = -body.GetPointVelocity(w) * DAMPFER * body.mass + MathF.Sqrt(k) * localArchimedesForce;
            body.AddForce(force);
            body.AddTorque(Vector3.Cross(w - centre, force));
            forces.Add((w, force));
        }
    }
}
