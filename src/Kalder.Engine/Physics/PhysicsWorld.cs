/*
 * Keeps a Jitter2 world in agreement with the engine's colliders and rigidbodies, steps it and
 * writes the resulting poses back to the transforms. Registering a collider merely marks it dirty;
 * Sync, run before a step or query, builds the shapes and pushes moved transforms into the bodies.
 * A collider below a Rigidbody adds its shape to that body, while any other gets a static body of
 * its own. byShape leads from Jitter's shape ids back to colliders, for the filters, reports and
 * queries. Transform version numbers tell outside changes from poses the physics wrote itself.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Dynamics;

/// <summary>
/// The physics world of an engine core, stepped once per physics step: bodies move, then contact and
/// trigger reports go out in a fixed order. A thin layer over Jitter2, deterministic for the same inputs.
/// </summary>
public sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly EngineCore core;
    internal readonly World world;
    /// <summary>
    /// Damping is worked out for this step length, so Step reapplies it to the bodies when the
    /// length changes.
    /// </summary>
    internal float stepLength;

    /// <summary>
    /// Build adds the entry and DestroyShape removes it, so a collider found here has its shape and
    /// body set.
    /// </summary>
    private readonly Dictionary<ulong, Collider> byShape = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> triggers = new();
    private readonly HashSet<Collider> dirty = new();
    private readonly List<Collider> dirtyBuffer = new();
    /// <summary>
    /// One row per layer, with bit n set while it collides with layer n. The table is kept
    /// symmetric, so looking at one side is enough.
    /// </summary>
    private readonly uint[] layerMasks = new uint[32];
    /// <summary>
    /// Holds PairKey values made from instance ids, so an ignored pair survives a rebuild of its
    /// shapes.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Set when poses or shapes changed since the tree was last updated; the next query then
    /// refreshes it.
    /// </summary>
    private bool treeStale;

    public bool queriesHitTriggers = true;

    /// <summary>Bodies in the Jitter world (static colliders count one each).</summary>
    public int bodyCount => world.RigidBodies.Count;
    public int colliderCount => colliders.Count;
    /// <summary>Touching collider pairs after the last step.</summary>
    public int contactPairCount => prevContacts.Count;
    /// <summary>Collider-in-trigger pairs after the last step.</summary>
    public int triggerPairCount => prevTriggers.Count;
    public long stepCount { get; private set; }

    internal PhysicsWorld(EngineCore core)
    {
        this.core = core;
        stepLength = core.time.fixedDeltaTime;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Array.Fill(layerMasks, ~0u);
        // AddMemoryPressure rejects values below 1. The amount is stored because the finalizer
        // must take back exactly what was added.
        unmanagedBytes = Math.Max(1, world.RawData.TotalBytesAllocated);
        GC.AddMemoryPressure(unmanagedBytes);
    }

    private readonly long unmanagedBytes;

    // The Jitter world lives in unmanaged memory; a core that is dropped (every test host) must give it back.
    ~PhysicsWorld()
    {
        try { world.Dispose(); }
        catch (Exception) { /* nothing useful to do on the finalizer thread */ }
        GC.RemoveMemoryPressure(unmanagedBytes);
    }

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    // ---------------------------------------------------------------- step

    /// <summary>Moves the bodies one step and reports contacts and trigger volumes.</summary>
    public void Step(float dt)
    {
        // Rejects zero, negative and NaN lengths; such a call moves nothing and sends no reports.
        if (!(dt > 0f)) return;
        if (dt != stepLength)
        {
            stepLength = dt;
            foreach (var rb in bodies) rb.ApplyDamping();
        }
        Sync();
        foreach (var rb in bodies) rb.PreStep(dt);
        world.Step(dt, false);
        stepCount++;
        foreach (var rb in bodies)
        {
            rb.PostStep();
            var b = rb.body!;
            if (!b.IsActive || b.MotionType == MotionType.Static) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(b.Position, b.Orientation);
            // Recording the version marks the pose as already known; otherwise the next Sync would
            // take it for a move made elsewhere and push it back.
            rb.syncedVersion = t.version;
        }
        // Updated before the reports, because the trigger tests and queries made in handlers read
        // this tree.
        world.DynamicTree.Update(false, dt);
        treeStale = false;
        DispatchContacts();
        UpdateTriggers();
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        colliders.Add(c);
        dirty.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        DestroyShape(c);
        colliders.Remove(c);
        dirty.Remove(c);
        c.world = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this) return;
        rb.world = this;
        var b = world.CreateRigidBody();
        var t = rb.transform;
        b.Position = t.position;
        b.Orientation = t.rotation;
        b.Tag = rb;
        rb.Configure(b);
        rb.syncedVersion = t.version;
        bodies.Add(rb);
        // Colliders below that were static (or on another body) now move with this one.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.world == this) dirty.Add(c);
        treeStale = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        // Shapes are taken off while the body still exists and marked dirty, so the next Sync
        // attaches them to a Rigidbody further up or makes them static.
        foreach (var c in colliders)
            if (c.attached == rb && c.shape != null)
            {
                DestroyShape(c);
                dirty.Add(c);
            }
        var b = rb.body;
        rb.Released();
        if (b != null) world.Remove(b);
        bodies.Remove(rb);
        treeStale = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.world == this) dirty.Add(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.world != this || c.shape == null) return;
        // Jitter holds friction and bounce per body, so a shared body is worked out again from its
        // colliders.
        if (c.attached != null) ApplyMaterial(c.attached);
        else ApplyMaterial(c.body!, c);
    }

    /// <summary>Brings shapes and body poses up to date with the components and transforms.</summary>
    internal void Sync()
    {
        foreach (var rb in bodies)
        {
            var t = rb.transform;
            // Equal versions mean that the transform has not moved since it was last read or
            // written here.
            if (t.version == rb.syncedVersion) continue;
            var b = rb.body!;
            b.Position = t.position;
            b.Orientation = t.rotation;
            rb.syncedVersion = t.version;
            treeStale = true;
        }
        foreach (var c in colliders)
        {
            if (c.shape == null) continue;
            var t = c.transform;
            if (t.version == c.syncedVersion) continue;
            c.syncedVersion = t.version;
            // Scale is baked into the shape, so a change needs a rebuild rather than a new pose.
            if (t.lossyScale != c.builtScale) { dirty.Add(c); continue; }
            if (c.attached == null)
            {
                c.body!.Position = t.position;
                c.body.Orientation = t.rotation;
                treeStale = true;
            }
            else if (t != c.attached.transform)
            {
                // Moving the whole hierarchy leaves the relative pose alone. A rebuild follows
                // when the offset shifts by more than 1e-5 units or the turn exceeds about 0.16
                // degrees; Abs is needed because q and -q are the same rotation.
                RelativePose(c, c.attached, out var offset, out var rotation);
                if (Vector3.DistanceSquared(offset, c.builtOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.builtRotation)) < 1f - 1e-6f)
                    dirty.Add(c);
            }
        }
        if (dirty.Count > 0)
        {
            dirtyBuffer.Clear();
            dirtyBuffer.AddRange(dirty);
            dirty.Clear();
            // The set has no dependable order; sorting by id makes the order in which shapes are
            // created repeatable.
            dirtyBuffer.Sort(ById);
            foreach (var c in dirtyBuffer) Build(c);
            dirtyBuffer.Clear();
            treeStale = true;
        }
    }

    private static readonly Comparison<Collider> ById = (a, b) => a.instanceId.CompareTo(b.instanceId);

    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        var bt = rb.transform;
        // The conjugate undoes a unit rotation. With the body turned 90 degrees about Z and the
        // collider 2 above it, the offset (0, 2, 0) becomes (2, 0, 0) in the body's frame.
        var inv = Quaternion.Conjugate(bt.rotation);
        offset = Vector3.Transform(c.transform.position - bt.position, inv);
        rotation = Quaternion.Normalize(inv * c.transform.rotation);
    }

    private Rigidbody? BodyFor(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest Rigidbody registered here
        // wins; null means a static collider.
        for (Transform? t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.components)
                if (comp is Rigidbody rb && rb.world == this && rb.body != null) return rb;
        return null;
    }

    private void Build(Collider c)
    {
        DestroyShape(c);
        if (c.world != this) return;
        var t = c.transform;
        var scale = t.lossyScale;
        var inner = c.CreateShape(scale, out var centerOffset, out var centerRotation);
        var rb = BodyFor(c);
        Vector3 offset;
        Quaternion rotation;
        JRigidBody body;
        if (rb != null)
        {
            RelativePose(c, rb, out var relOffset, out var relRotation);
            c.builtOffset = relOffset;
            c.builtRotation = relRotation;
            // The shape's centre offset is turned into the body's frame first: relOffset (0, 1, 0)
            // with centerOffset (1, 0, 0) and a 90 degree turn about Z gives (0, 2, 0).
            offset = relOffset + Vector3.Transform(centerOffset, relRotation);
            rotation = Quaternion.Normalize(relRotation * centerRotation);
            body = rb.body!;
        }
        else
        {
            offset = centerOffset;
            rotation = centerRotation;
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.position;
            body.Orientation = t.rotation;
            body.Tag = c;
        }
        RigidBodyShape shape = inner;
        bool moved = offset.LengthSquared() > 1e-12f;
        // W is the cosine of half the angle, so 1 or -1 means no turn. The wrapper is skipped when
        // shape and body frames coincide.
        bool turned = MathF.Abs(rotation.W) < 1f - 1e-7f;
        if (moved || turned)
        {
            JQuaternion q = rotation;
            shape = new TransformedShape(inner, offset, JMatrix.CreateFromQuaternion(q));
        }
        c.shape = shape;
        c.body = body;
        c.attached = rb;
        c.builtScale = scale;
        c.builtAsTrigger = c.isTrigger;
        c.syncedVersion = t.version;
        // The id must come from the outer shape, since that is the one added to the body and so
        // the one Jitter reports.
        byShape[shape.ShapeId] = c;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (c.builtAsTrigger) InsertSorted(triggers, c);
        if (rb != null)
        {
            rb.ApplyMass();
            ApplyMaterial(rb);
            body.SetActivationState(!rb.asleepWhenBuilt);
        }
        else ApplyMaterial(body, c);
    }

    private void DestroyShape(Collider c)
    {
        var shape = c.shape;
        if (shape == null) return;
        byShape.Remove(shape.ShapeId);
        // Goes by the flag at build time, because isTrigger may have changed since.
        if (c.builtAsTrigger) triggers.Remove(c);
        var body = c.body!;
        // A static body exists just for this collider and goes with it. For a Rigidbody the body
        // is compared first, in case it was replaced or released meanwhile.
        if (c.attached == null) world.Remove(body);
        else if (c.attached.body == body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.attached.ApplyMass();
            ApplyMaterial(c.attached);
            body.SetActivationState(true);
        }
        c.shape = null;
        c.body = null;
        c.attached = null;
        treeStale = true;
    }

    private static void InsertSorted(List<Collider> list, Collider c)
    {
        // A failed search returns the complement of the insertion point: putting id 7 among 2, 5
        // and 9 gives ~2, so it goes in at index 2.
        int i = list.BinarySearch(c, Comparer<Collider>.Create(ById));
        list.Insert(i < 0 ? ~i : i, c);
    }

    private void ApplyMaterial(Rigidbody rb)
    {
        // The bounciest and the roughest collider decide, triggers aside: frictions 0.2 and 0.5
        // give 0.5. Starting at -1 separates a body without solid colliders, which gets the
        // default, from one whose friction is really 0.
        float bounce = 0f, friction = -1f;
        foreach (var c in colliders)
        {
            if (c.attached != rb || c.shape == null || c.builtAsTrigger) continue;
            var m = c.sharedMaterial;
            bounce = MathF.Max(bounce, m?.bounciness ?? 0f);
            friction = MathF.Max(friction, m?.dynamicFriction ?? PhysicMaterial.DEFAULT_FRICTION);
        }
        var b = rb.body!;
        b.Restitution = Math.Clamp(bounce, 0f, 1f);
        b.Friction = friction < 0f ? PhysicMaterial.DEFAULT_FRICTION : friction;
    }

    private static void ApplyMaterial(JRigidBody body, Collider c)
    {
        var m = c.sharedMaterial;
        body.Restitution = Math.Clamp(m?.bounciness ?? 0f, 0f, 1f);
        body.Friction = MathF.Max(0f, m?.dynamicFriction ?? PhysicMaterial.DEFAULT_FRICTION);
    }

    private void EnsureQueryReady()
    {
        Sync();
        if (treeStale)
        {
            world.DynamicTree.Update(false, stepLength);
            treeStale = false;
        }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
        => proxy is Shape s && byShape.TryGetValue(s.ShapeId, out var c) ? c : null;

    // ---------------------------------------------------------------- layers and ignored pairs

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.instanceId, y = b.instanceId;
        // Ordering the ids makes the key the same for (a, b) and (b, a): 7 and 3 give 3 * 2^32 +
        // 7. The uint cast stops a negative id from spilling into the upper half.
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ColliderOf(proxyA);
        var b = ColliderOf(proxyB);
        if (a is null || b is null) return true;
        return Collides(a, b);
    }

    private bool Collides(Collider a, Collider b)
    {
        // Triggers are kept out of the solver; UpdateTriggers finds their overlaps instead.
        if (a.builtAsTrigger || b.builtAsTrigger) return false;
        return LayersAndPairAllowed(a, b);
    }

    private bool LayersAndPairAllowed(Collider a, Collider b)
    {
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        if ((layerMasks[la] & (1u << lb)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    internal void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Debug.LogError($"IgnoreLayerCollision: layers {layer1} and {layer2} must be 0..31");
            return;
        }
        if (ignore)
        {
            layerMasks[layer1] &= ~(1u << layer2);
            layerMasks[layer2] &= ~(1u << layer1);
            // Contacts that already exist were let in under the old mask, so they are removed now.
            RemoveArbiters((a, b) => !LayersAndPairAllowed(a, b));
        }
        else
        {
            layerMasks[layer1] |= 1u << layer2;
            layerMasks[layer2] |= 1u << layer1;
        }
    }

    internal bool GetIgnoreLayerCollision(int layer1, int layer2)
        => layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (layerMasks[layer1] & (1u << layer2)) == 0;

    internal void IgnoreCollision(Collider c1, Collider c2, bool ignore)
    {
        if (c1 is null || c2 is null) { Debug.LogWarning("IgnoreCollision: a collider is missing"); return; }
        long key = PairKey(c1, c2);
        if (!ignore) { ignoredPairs.Remove(key); return; }
        if (!ignoredPairs.Add(key)) return;
        if (c1.shape != null && c2.shape != null)
        {
            ulong i1 = c1.shape.ShapeId, i2 = c2.shape.ShapeId;
            // Arbiters are looked up with the smaller shape id first.
            if (i1 > i2) (i1, i2) = (i2, i1);
            if (world.GetArbiter(i1, i2, out var arbiter)) world.Remove(arbiter);
        }
    }

    internal bool GetIgnoreCollision(Collider c1, Collider c2) => c1 is not null && c2 is not null && ignoredPairs.Contains(PairKey(c1, c2));

    private readonly List<(ulong, ulong)> arbiterBuffer = new();
    private readonly List<Arbiter> forgetBuffer = new();

    internal void ForgetContacts(Rigidbody rb)
    {
        if (rb.body == null) return;
        forgetBuffer.Clear();
        // Copied first, because removing an arbiter changes the body's own contact set.
        forgetBuffer.AddRange(rb.body.Contacts);
        foreach (var arbiter in forgetBuffer) world.Remove(arbiter);
        forgetBuffer.Clear();
    }

    private void RemoveArbiters(Func<Collider, Collider, bool> match)
    {
        arbiterBuffer.Clear();
        // Keys are collected first and removed afterwards, since removal alters the contact buffer
        // being walked.
        foreach (ref var cd in world.RawData.Contacts)
        {
            if (byShape.TryGetValue(cd.Key.Key1, out var a) && byShape.TryGetValue(cd.Key.Key2, out var b) && match(a, b))
                arbiterBuffer.Add((cd.Key.Key1, cd.Key.Key2));
        }
        foreach (var (k1, k2) in arbiterBuffer)
            if (world.GetArbiter(k1, k2, out var arbiter)) world.Remove(arbiter);
        arbiterBuffer.Clear();
    }

    /// <summary>
    /// A dynamic body with frozen linear axes can only be pushed along the others. A contact whose normal
    /// points mostly along a frozen axis (a piece dropping onto a disc that keeps its height) would need an
    /// impulse the solver can only find by blowing up the remaining axes, so the normal is projected onto
    /// the free axes, and dropped when almost nothing of it is left.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // An axis counts as free if neither body has it frozen. With Y frozen, normal (0.6, 0.8,
        // 0) shrinks to length 0.6 and becomes (1, 0, 0), while (0.1, 0.995, 0) keeps 0.1 and is
        // dropped.
        var free = FreeLinearAxes(shapeA.RigidBody) & FreeLinearAxes(shapeB.RigidBody);
        if (free == MotionAxes.Linear) return true;
        var n = new JVector(
            (free & MotionAxes.LinearX) != 0 ? normal.X : 0f,
            (free & MotionAxes.LinearY) != 0 ? normal.Y : 0f,
            (free & MotionAxes.LinearZ) != 0 ? normal.Z : 0f);
        float length = n.Length();
        if (length < MIN_FREE_NORMAL) return false;
        normal = n * (1f / length);
        return true;
    }

    /// <summary>
    /// For a unit normal this drops contacts within about 17 degrees of a single frozen axis.
    /// </summary>
    private const float MIN_FREE_NORMAL = 0.3f;

    /// <summary>
    /// Static and kinematic bodies report all linear axes as free, so they put no limit on the
    /// pair.
    /// </summary>
    private static MotionAxes FreeLinearAxes(JRigidBody? body) =>
        body == null || body.MotionType != MotionType.Dynamic ? MotionAxes.Linear : body.AllowedMotion & MotionAxes.Linear;
}
