using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Kalder.Engine.Core;
using Kalder.Engine.Services;

namespace Kalder.Engine.Dynamics;

/// <summary>
/// Puts the colliders of its object and its children under the physics: moved by gravity, forces and
/// contacts (dynamic), or by <see cref="MovePosition"/> and its transform (kinematic). Setting the transform
/// teleports the body; after each step the transform follows the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private float angularDragValue = 0.05f;
    [SerializeField] private float maxAngularVelocityValue = 7f;
    [SerializeField] private float sleepThresholdValue = 0.005f;
    [SerializeField] private bool useGravityValue = true;
    [SerializeField] private bool isKinematicValue;
    [SerializeField] private RigidbodyConstraints constraintsValue;

    internal PhysicsWorld? world;
    internal JRigidBody? body;
    internal int syncedVersion = -1;
    internal Vector3 stepStartVelocity;
    private Vector3 pendingVelocity, pendingAngularVelocity;
    private Vector3 velocityChange, angularVelocityChange;
    private Vector3? moveTarget;
    private Quaternion? rotateTarget;
    private bool driven;

    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Debug.LogWarning($"{this}: mass {value} is not a positive number; using 1e-7");
                value = 1e-7f;
            }
            massValue = value;
            ApplyMass();
        }
    }

    public float drag { get => dragValue; set { dragValue = MathF.Max(0f, value); ApplyDamping(); } }
    public float angularDrag { get => angularDragValue; set { angularDragValue = MathF.Max(0f, value); ApplyDamping(); } }
    /// <summary>Angular speed limit in radians per second, applied after every step.</summary>
    public float maxAngularVelocity { get => maxAngularVelocityValue; set => maxAngularVelocityValue = MathF.Max(0f, value); }

    /// <summary>Mass-normalised kinetic energy below which the body may fall asleep.</summary>
    public float sleepThreshold
    {
        get => sleepThresholdValue;
        set { sleepThresholdValue = MathF.Max(0f, value); ApplySleepThreshold(); }
    }

    public bool useGravity
    {
        get => useGravityValue;
        set { useGravityValue = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved only by game code and pushes dynamic bodies; its velocity is dropped.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            if (isKinematicValue == value) return;
            isKinematicValue = value;
            moveTarget = null;
            rotateTarget = null;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) ApplyMass();
            body.SetActivationState(true);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set { constraintsValue = value; if (body != null) body.AllowedMotion = ToMotionAxes(value); }
    }

    public Vector3 velocity
    {
        get => body != null ? (Vector3)body.Velocity : pendingVelocity;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"{this}: velocity {value} is not finite; ignored"); return; }
            if (isKinematicValue) return;
            if (body != null) body.Velocity = value;
            else pendingVelocity = value;
        }
    }

    /// <summary>Radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"{this}: angular velocity {value} is not finite; ignored"); return; }
            if (isKinematicValue) return;
            if (body != null) body.AngularVelocity = value;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body != null ? (Vector3)body.Position : transform.position;
        set
        {
            if (!IsFinite(value)) { Debug.LogError($"{this}: position {value} is not finite; ignored"); return; }
            transform.position = value;
            if (body != null) { body.Position = value; syncedVersion = transform.version; }
        }
    }

    public Quaternion rotation
    {
        get => body != null ? (Quaternion)body.Orientation : transform.rotation;
        set
        {
            value = Quaternion.Normalize(value);
            transform.rotation = value;
            if (body != null) { body.Orientation = value; syncedVersion = transform.version; }
        }
    }

    /// <summary>
    /// <see cref="rotation"/> then <see cref="position"/>, with the transform and its children changed once:
    /// the walkers set both on every physics step.
    /// </summary>
    public void SetRotationAndPosition(Quaternion r, Vector3 p)
    {
        if (!IsFinite(p)) { rotation = r; position = p; return; }
        r = Quaternion.Normalize(r);
        transform.SetPositionAndRotation(p, r);
        if (body != null) { body.Orientation = r; body.Position = p; syncedVersion = transform.version; }
    }

    public Vector3 worldCenterOfMass => position;

    /// <summary>Kinematic: moves to the position over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { Debug.LogError($"{this}: MovePosition({target}) is not finite; ignored"); return; }
        if (isKinematicValue && body != null) moveTarget = target;
        else position = target;
    }

    /// <summary>Kinematic: turns to the rotation over the next step. Dynamic: sets it.</summary>
    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (isKinematicValue && body != null) rotateTarget = target;
        else rotation = target;
    }

    /// <summary>Adds a force, applied in the next step (kinematic bodies ignore it).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue) return;
        if (!IsFinite(force)) { Debug.LogError($"{this}: AddForce({force}) is not finite; ignored"); return; }
        float dt = StepLength;
        velocityChange += mode switch
        {
            ForceMode.Force => force * (dt / massValue),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / massValue,
            _ => force,
        };
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque (world space), applied in the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematicValue) return;
        if (!IsFinite(torque)) { Debug.LogError($"{this}: AddTorque({torque}) is not finite; ignored"); return; }
        float dt = StepLength;
        Vector3 change = torque;
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            if (body != null)
            {
                JVector t = torque;
                change = JVector.Transform(t, body.Data.InverseInertiaWorld);
            }
            else change = torque / massValue;
        }
        if (mode is ForceMode.Force or ForceMode.Acceleration) change *= dt;
        angularVelocityChange += change;
        WakeUp();
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    /// <summary>
    /// Puts the body somewhere else at once and forgets the contacts it had there: they describe the old
    /// place, and the solver would otherwise still push the body out of what it touched before.
    /// </summary>
    public void Teleport(Vector3 position)
    {
        this.position = position;
        world?.ForgetContacts(this);
    }

    public void Sleep()
    {
        asleepWhenBuilt = true;
        body?.SetActivationState(false);
    }

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp()
    {
        asleepWhenBuilt = false;
        body?.SetActivationState(true);
    }

    // A sleep asked before the body and its shapes exist (a prop's creation step) holds until the first step has
    // built them; building a shape wakes the body otherwise.
    internal bool asleepWhenBuilt;

    public bool IsSleeping() => body != null && !body.IsActive;

    protected internal override void OnEnable() => EngineCore.Current.physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    // ---------------------------------------------------------------- world side

    private float StepLength => world?.stepLength ?? EngineCore.Current.time.fixedDeltaTime;

    internal void Configure(JRigidBody b)
    {
        body = b;
        b.MotionType = isKinematicValue ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravityValue;
        b.AllowedMotion = ToMotionAxes(constraintsValue);
        b.EnableCcd = false;
        ApplyDamping();
        ApplySleepThreshold();
        ApplyMass();
        if (!isKinematicValue)
        {
            if (pendingVelocity != Vector3.Zero) b.Velocity = pendingVelocity;
            if (pendingAngularVelocity != Vector3.Zero) b.AngularVelocity = pendingAngularVelocity;
        }
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        if (asleepWhenBuilt) b.SetActivationState(false);
    }

    internal void Released()
    {
        if (body != null)
        {
            pendingVelocity = body.Velocity;
            pendingAngularVelocity = body.AngularVelocity;
        }
        body = null;
        world = null;
        moveTarget = null;
        rotateTarget = null;
        velocityChange = angularVelocityChange = Vector3.Zero;
    }

    internal void ApplyMass() => body?.SetMassInertia(massValue);

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = StepLength;
        // Drag as a velocity loss per second, turned into the loss per step.
        static float PerStep(float d, float dt) => d <= 0f ? 0f : Math.Clamp(d * dt / (1f + d * dt), 0f, 1f);
        body.Damping = (PerStep(dragValue, dt), PerStep(angularDragValue, dt));
    }

    private void ApplySleepThreshold()
    {
        if (body == null) return;
        float speed = MathF.Sqrt(2f * sleepThresholdValue);
        body.DeactivationThreshold = (speed, speed);
    }

    internal void PreStep(float dt)
    {
        var b = body!;
        driven = false;
        asleepWhenBuilt = false;
        if (isKinematicValue)
        {
            if (moveTarget is Vector3 target)
            {
                b.Velocity = (target - (Vector3)b.Position) / dt;
                driven = true;
            }
            if (rotateTarget is Quaternion q)
            {
                var delta = Quaternion.Normalize(q * Quaternion.Conjugate(b.Orientation));
                if (delta.W < 0) delta = -delta;
                float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                Vector3 w = Vector3.Zero;
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                    w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                }
                b.AngularVelocity = w;
                driven = true;
            }
            moveTarget = null;
            rotateTarget = null;
        }
        else
        {
            if (velocityChange != Vector3.Zero) { b.Velocity = (Vector3)b.Velocity + velocityChange; velocityChange = Vector3.Zero; }
            if (angularVelocityChange != Vector3.Zero) { b.AngularVelocity = (Vector3)b.AngularVelocity + angularVelocityChange; angularVelocityChange = Vector3.Zero; }
        }
        stepStartVelocity = b.Velocity;
    }

    internal void PostStep()
    {
        var b = body!;
        if (driven)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            driven = false;
        }
        else if (!isKinematicValue && maxAngularVelocityValue < float.MaxValue)
        {
            Vector3 w = b.AngularVelocity;
            float len2 = w.LengthSquared();
            float max = maxAngularVelocityValue;
            if (len2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(len2));
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
