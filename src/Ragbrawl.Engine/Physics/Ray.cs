/*
 * Fixes a ray's direction to unit length at construction, so the distance given to GetPoint is a
 * true length along it.
 */
using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float length = direction.Length();
        // A zero or NaN length fails the test and gives +Z, avoiding a NaN direction; (0, 3, 4)
        // has length 5 and becomes (0, 0.6, 0.8).
        this.direction = length > 0f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} -> {direction})";
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}
