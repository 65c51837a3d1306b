/*
 * Gives game objects box, sphere and capsule shapes to collide with, along with the surface they
 * carry. Enabling a collider registers it with the current core's physics world, and disabling it
 * unregisters it from the world it holds. While a world is set, a changed dimension marks the
 * collider dirty there and a changed material is reported separately. Each shape turns its local
 * settings and a scale into a Jitter shape, plus the offset and rotation of its centre, through
 * CreateShape. ClosestPoint repeats that scaling from the live transform without asking the world,
 * so the two calculations in a class must change together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kalder.Engine.Core;
using Kalder.Engine.Rendering;
using Kalder.Engine.Services;

namespace Kalder.Engine.Dynamics;

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>
/// Surface properties of a collider. The physics combines the two surfaces of a contact by their maximum
/// (the combine fields are kept for content written against other modes).
/// </summary>
public sealed class PhysicMaterial
{
    public string name;
    public float bounciness;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Maximum;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Maximum;

    /// <summary>
    /// The surface fields are plain, so editing them on a material already in use notifies no
    /// collider; only assigning a material to a collider does.
    /// </summary>
    public PhysicMaterial(string name = "PhysicMaterial") { this.name = name; }

    internal const float DEFAULT_FRICTION = 0.6f;

    public override string ToString() => $"{name} (PhysicMaterial)";
}

/// <summary>
/// Base of the shapes a game object collides with. Without a <see cref="Rigidbody"/> in its parents a
/// collider is static (it still follows its transform when that moves).
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool isTriggerValue;
    [SerializeField] private PhysicMaterial? materialValue;

    // Runtime state, owned by the physics world.
    internal PhysicsWorld? world;
    internal RigidBodyShape? shape;
    internal JRigidBody? body;
    internal Rigidbody? attached;
    internal bool builtAsTrigger;
    internal int syncedVersion = -1;
    internal Vector3 builtScale;
    internal Vector3 builtOffset;
    internal Quaternion builtRotation = Quaternion.Identity;

    public bool isTrigger
    {
        get => isTriggerValue;
        // Assigning the value it already has is skipped, so it does not mark the collider dirty.
        set { if (isTriggerValue != value) { isTriggerValue = value; ShapeChanged(); } }
    }

    /// <summary>The surface of this collider; shared with the clones of a template.</summary>
    public PhysicMaterial? sharedMaterial
    {
        get => materialValue;
        // Goes to MaterialChanged and not ShapeChanged, since the surface plays no part in
        // CreateShape. Before registration the value is only stored.
        set { materialValue = value; world?.MaterialChanged(this); }
    }

    public PhysicMaterial? material { get => sharedMaterial; set => sharedMaterial = value; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // Once the collider has a world and a shape, the stored body answers without a search;
            // until then the parents are walked on each call.
            if (world != null && shape != null) return attached;
            return FindRigidbody(this);
        }
    }

    internal static Rigidbody? FindRigidbody(Collider c)
    {
        // Starts at the collider's own transform, so a body on the same object wins over one on a
        // parent, and the nearest parent wins over those further up.
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds bounds => LocalBounds().Transformed(transform.localToWorldMatrix);

    /// <summary>The point on (or in) the collider nearest to a world position; the position itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>
    /// Sealed, as is OnDisable, so that a derived shape cannot override them and miss registration.
    /// </summary>
    protected internal sealed override void OnEnable()
    {
        EngineCore.Current.physics.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        // Uses the stored world rather than the current core's, and does nothing if no world is
        // set.
        world?.Unregister(this);
    }

    /// <summary>
    /// Every setter that alters the geometry must end here. Without a world the call does nothing
    /// and the new value just waits in its field.
    /// </summary>
    protected void ShapeChanged() => world?.MarkDirty(this);

    /// <summary>Bounds in the transform's local (unscaled) frame.</summary>
    internal abstract Bounds LocalBounds();

    /// <summary>The shape at the given scale in the collider's own frame, with the offset and rotation of its centre.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>
    /// Makes a dimension usable for a shape: -2 gives 2, while 0, NaN and infinity all give min
    /// (0.0001 by default).
    /// </summary>
    internal static float Positive(float v, float min = 1e-4f) => float.IsFinite(v) && MathF.Abs(v) > min ? MathF.Abs(v) : min;

    /// <summary>
    /// Largest component by size, ignoring sign: (1, -3, 2) gives 3.
    /// </summary>
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(centerValue, Vector3.Abs(sizeValue));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        var s = sizeValue * scale;
        return new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var scale = t.lossyScale;
        var rot = t.rotation;
        var c = t.position + Vector3.Transform(centerValue * scale, rot);
        // Undoes position and rotation only; the scale stays in the half extents, so distances
        // remain in world units. The conjugate is the inverse because the rotation has unit
        // length.
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rot));
        var half = Vector3.Abs(sizeValue * scale) * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        // Clamp leaves an inside point's components unchanged, so exact equality works, and
        // returning position avoids rounding from rotating back.
        if (clamped == local) return position;
        return c + Vector3.Transform(clamped, rot);
    }
}

public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override Bounds LocalBounds() => new(centerValue, new Vector3(MathF.Abs(radiusValue) * 2f));

    /// <summary>The radius in world units (the largest axis of the scale applies).</summary>
    public float worldRadius => Positive(radiusValue * MaxAbs(transform.lossyScale));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        rotation = Quaternion.Identity;
        // Same formula as worldRadius, which ClosestPoint uses. A sphere stays round under uneven
        // scale: radius 0.5 at scale (1, 3, 2) becomes 1.5.
        return new SphereShape(Positive(radiusValue * MaxAbs(scale)));
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var c = t.position + Vector3.Transform(centerValue * t.lossyScale, t.rotation);
        var d = position - c;
        float r = worldRadius;
        float len = d.Length();
        // Also covers a position exactly at the centre: the radius is always above zero, so the
        // division below never sees a zero length.
        if (len <= r) return position;
        return c + d * (r / len);
    }
}

public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float heightValue = 2f;
    [SerializeField] private int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    /// <summary>Total height, caps included.</summary>
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Debug.LogWarning($"{this}: capsule direction {value} is not 0, 1 or 2; using 1 (y)");
                value = 1;
            }
            directionValue = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Guards readers against a serialized value that did not pass through the direction setter;
    /// anything out of range counts as y.
    /// </summary>
    private int Axis => directionValue is >= 0 and <= 2 ? directionValue : 1;

    private static Vector3 AxisVector(int axis) => axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;

    /// <summary>
    /// The radius follows the larger scale across the axis, the height the scale along it. Along y
    /// with radius 0.5, height 2 and scale (1, 3, 2), r is 1 and halfLength is 2 * 3 * 0.5 - 1 = 2.
    /// </summary>
    private void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        var s = Vector3.Abs(scale);
        int axis = Axis;
        float radial = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        r = Positive(radiusValue * radial);
        // halfLength runs from the centre to the middle of a cap. A height below two radii gives
        // 0, which leaves a ball: height 1 and radius 1 give 0.5 - 1, raised to 0.
        halfLength = MathF.Max(0f, MathF.Abs(heightValue) * along * 0.5f - r);
    }

    internal override Bounds LocalBounds()
    {
        float r = MathF.Abs(radiusValue);
        var ext = new Vector3(r);
        // Never less than the radius, matching the ball that Dimensions yields for a short
        // capsule.
        float half = MathF.Max(r, MathF.Abs(heightValue) * 0.5f);
        if (Axis == 0) ext.X = half; else if (Axis == 1) ext.Y = half; else ext.Z = half;
        return new Bounds(centerValue, ext * 2f);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = centerValue * scale;
        // A quarter turn about z lays y along x, and one about x lays it along z. Which end points
        // forward does not matter, as the capsule is symmetric.
        int axis = Axis;
        // The engine's capsule lies along y.
        rotation = axis == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)
            : axis == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)
            : Quaternion.Identity;
        Dimensions(scale, out float r, out float halfLength);
        // The shape takes the length between the cap centres, not the total height, hence twice
        // halfLength without the radii.
        return new CapsuleShape(r, halfLength * 2f);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        var scale = t.lossyScale;
        var rot = t.rotation;
        var c = t.position + Vector3.Transform(centerValue * scale, rot);
        Dimensions(scale, out float r, out float halfLength);
        var axis = Vector3.Transform(AxisVector(Axis), rot);
        // Projects the position onto the axis and stops at the cap centres; what remains is the
        // sphere case around that point. Math.Clamp throws if min exceeds max, so halfLength must
        // not be negative.
        float along = Math.Clamp(Vector3.Dot(position - c, axis), -halfLength, halfLength);
        var onSegment = c + axis * along;
        var d = position - onSegment;
        float len = d.Length();
        if (len <= r) return position;
        return onSegment + d * (r / len);
    }
}
