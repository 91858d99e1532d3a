using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>One point where two colliders touch, in world space.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Negative while the shapes overlap.</summary>
    public float separation { get; }

    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>
/// A new contact as <c>OnCollisionEnter</c> receives it. The engine reuses this object for the next call:
/// copy what you want to keep.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    private int _contactCount;
    private Collider _collider = null!;
    private Vector3 _relativeVelocity;
    private Vector3 _otherVelocity;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider => _collider;

    /// <summary>The other collider's object (its layer is the one that touched).</summary>
    public GameObject gameObject => _collider.gameObject;

    public Transform transform => _collider.transform;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? rigidbody => _collider.attachedRigidbody;

    /// <summary>Velocity of the other side relative to this one at the contact, as it was when they met.</summary>
    public Vector3 relativeVelocity => _relativeVelocity;

    /// <summary>Velocity of the other side at the contact, as it was when they met, before the blow changed it.</summary>
    public Vector3 otherVelocity => _otherVelocity;

    /// <summary>Velocity of this side at the contact, as it was when they met.</summary>
    public Vector3 velocity => _otherVelocity - _relativeVelocity;

    public int contactCount => _contactCount;

    public ReadOnlySpan<ContactPoint> contacts => _contacts.AsSpan(0, _contactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_contactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, Vector3 relativeVelocity, Vector3 otherVelocity)
    {
        _collider = other;
        _relativeVelocity = relativeVelocity;
        _otherVelocity = otherVelocity;
        _contactCount = 0;
    }

    internal void AddContact(in ContactPoint contact)
    {
        if (_contactCount < MaxContacts) _contacts[_contactCount++] = contact;
    }
}
