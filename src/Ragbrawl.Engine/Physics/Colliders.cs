/*
 * Supplies box, sphere and capsule geometry to the Collider base, which calls CreatePrimitive when
 * attaching needs a new shape and PrimitiveRotation when placing it. Settings stay in local units;
 * the base passes in the absolute world scale. Setters store the value before calling Rebuild,
 * which drops the spare shape and re-adds a live collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Engine;

/// <summary>A box of <see cref="size"/> (full extents) in its object's local space.</summary>
public sealed class BoxCollider : Collider
{
    internal Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    private protected override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // The floor keeps a zero or negative extent from reaching the shape: size (2, 0, 1) at
        // scale 1 becomes 0.001 high.
        var s = Vector3.Max(_size * scale, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float Thickness(Vector3 scale)
    {
        var s = _size * scale;
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }
}

public sealed class SphereCollider : Collider
{
    internal float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>
    /// A sphere cannot stretch, so the largest axis scale wins: radius 0.5 at scale (1, 3, 2) gives
    /// 1.5.
    /// </summary>
    private protected override RigidBodyShape CreatePrimitive(Vector3 scale) =>
        new SphereShape(MathF.Max(1e-3f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));

    internal override float Thickness(Vector3 scale) => 2f * _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
}

/// <summary>A capsule of total <see cref="height"/> (caps included) along local X, Y or Z (<see cref="direction"/> 0, 1, 2).</summary>
public sealed class CapsuleCollider : Collider
{
    internal float _radius = 0.5f;
    internal float _height = 2f;
    internal int _direction = 1;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            // Throws before the field changes, so a bad value leaves the old direction and shape
            // in place.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            Rebuild();
        }
    }

    private protected override Quaternion PrimitiveRotation => _direction switch
    {
        // The primitive lies along its local Y.
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Height follows the scale along the axis, radius the larger of the other two: direction 0,
    /// radius 0.5, height 2 at scale (2, 1, 3) gives radius 1.5, height 4.
    /// </summary>
    private (float Radius, float Height) Scaled(Vector3 scale)
    {
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        return (MathF.Max(1e-3f, _radius * across), _height * along);
    }

    private protected override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        // The shape takes only the straight part's length, so both caps come off: 4 - 2 * 1.5 = 1.
        // A height below the diameter leaves a near-sphere.
        return new CapsuleShape(r, MathF.Max(1e-3f, h - 2f * r));
    }

    internal override float Thickness(Vector3 scale) => 2f * Scaled(scale).Radius;
}
