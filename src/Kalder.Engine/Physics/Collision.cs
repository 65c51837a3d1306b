using System.Numerics;
using Kalder.Engine.Core;

namespace Kalder.Engine.Dynamics;

/// <summary>One point of a contact, as seen by the collider the report goes to.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from <see cref="otherCollider"/>, into <see cref="thisCollider"/>.</summary>
    public Vector3 normal;
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation;
    /// <summary>Normal impulse the solver applied at this point in the step.</summary>
    public float impulse;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// A contact report: what was hit, where, and how hard. The physics world reuses the report and its
/// <see cref="contacts"/> array for the next one, so read what you need inside OnCollisionEnter/Stay/Exit
/// and keep copies, not the report.
/// </summary>
public sealed class Collision
{
    // One array per point count, so contacts.Length stays the count without a new array per report.
    private readonly ContactPoint[]?[] buffers = new ContactPoint[]?[5];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The rigid body of the other collider, if it has one.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>The collider the report goes to.</summary>
    public Collider thisCollider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other rigid body's transform, or the other collider's.</summary>
    public Transform transform => rigidbody is not null ? rigidbody.transform : collider.transform;
    /// <summary>Velocity of the other body relative to this one at the start of the step.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Total impulse this body received from the contact in the step.</summary>
    public Vector3 impulse { get; internal set; }
    public ContactPoint[] contacts { get; internal set; } = [];
    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>This report's array for n points (filled by the caller).</summary>
    internal ContactPoint[] UseContacts(int n)
    {
        if (n <= 0) return contacts = [];
        if (n >= buffers.Length) return contacts = new ContactPoint[n];
        return contacts = buffers[n] ??= new ContactPoint[n];
    }

    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contacts.Length);
        Array.Copy(contacts, buffer, n);
        return n;
    }

    public int GetContacts(List<ContactPoint> buffer)
    {
        buffer.Clear();
        buffer.AddRange(contacts);
        return contacts.Length;
    }

    public override string ToString() => $"Collision({thisCollider} with {collider}, {contactCount} points)";
}

/// <summary>The result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>The surface normal of the hit collider at the hit.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => rigidbody is not null ? rigidbody.transform : collider.transform;
}
