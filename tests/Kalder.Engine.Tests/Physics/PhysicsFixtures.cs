/*
 * Shared helpers for the physics tests: Build makes objects with a collider and, on request, a
 * rigidbody in the current engine, and Recorder logs what such an object is told about contacts
 * and triggers. A test creates its HeadlessHost first, builds the scene, adds a Recorder to the
 * object of interest, steps the host and then reads the lists.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.PhysicsTests;

/// <summary>Records every contact and trigger report its object receives.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<(string kind, Collision c)> contacts = new();
    /// <summary>
    /// Trigger kinds carry a leading t, \"tenter\" and \"texit\", so they cannot be mixed up with
    /// the contact kinds in Count.
    /// </summary>
    public readonly List<(string kind, Collider other, long step)> triggers = new();

    /// <summary>
    /// Adds up both lists, but a given kind occurs in just one of them, so the other adds zero.
    /// </summary>
    public int Count(string kind) => contacts.Count(e => e.kind == kind) + triggers.Count(e => e.kind == kind);

    // The world reuses a report after the call, so the log keeps copies.
    protected internal override void OnCollisionEnter(Collision c) => contacts.Add(("enter", Copy(c)));
    protected internal override void OnCollisionStay(Collision c) => contacts.Add(("stay", Copy(c)));
    protected internal override void OnCollisionExit(Collision c) => contacts.Add(("exit", Copy(c)));

    /// <summary>
    /// The contact array is cloned as well, since sharing it would let later changes to the report
    /// show up in the log. Colliders and the rigidbody stay references, so tests can compare them
    /// by identity.
    /// </summary>
    private static Collision Copy(Collision c) => new()
    {
        collider = c.collider,
        thisCollider = c.thisCollider,
        rigidbody = c.rigidbody,
        relativeVelocity = c.relativeVelocity,
        impulse = c.impulse,
        contacts = (ContactPoint[])c.contacts.Clone(),
    };
    protected internal override void OnTriggerEnter(Collider other) => triggers.Add(("tenter", other, EngineCore.Current.physics.stepCount));
    protected internal override void OnTriggerExit(Collider other) => triggers.Add(("texit", other, EngineCore.Current.physics.stepCount));
}

internal static class Build
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// Goes on the collider's own object. Without this call a collider from Build has no rigidbody
    /// and counts as static.
    /// </summary>
    public static Rigidbody Body(Collider c, float mass = 1f, bool kinematic = false)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return rb;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>
    /// Centre -0.5 and thickness 1 put the top face at y = 0, so a resting sphere's centre height
    /// equals its radius.
    /// </summary>
    public static BoxCollider Floor(int layer = 0) => Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer);
}
