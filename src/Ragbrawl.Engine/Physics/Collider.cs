using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>
/// A collision shape. It belongs to the nearest body on its object or above it (a weapon in a hand is part of
/// the hand's body) and keeps its own object's layer; with no body above it, it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    internal bool _isTrigger;
    internal Vector3 _center;

    private PhysicsWorld? _world;
    private ColliderShape? _shape;
    // The shape last taken off a body, kept for the next attach at the same scale: a pooled object switched off
    // and on again (a bullet) then makes no new shape. A changed setting drops it.
    private ColliderShape? _spare;
    private Vector3 _spareScale;
    private RigidBody? _staticBody;
    private Rigidbody? _owner;
    private int _id;
    private int _stamp;
    private Vector3 _builtScale;
    private Vector3 _relPosition;
    private Quaternion _relRotation = Quaternion.Identity;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Centre of the shape in its object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => _shape is not null ? _owner : FindOwner(this, requireLive: false);

    internal ColliderShape? Shape => _shape;
    internal Rigidbody? Owner => _owner;
    internal int Id => _id;
    internal bool IsLive => _shape is not null;
    internal bool IsStatic => _staticBody is not null;
    internal RigidBody? JitterBody => _staticBody ?? _owner?.Body;

    /// <summary>The primitive at this object's world scale, centred on its own origin.</summary>
    private protected abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>The thinnest extent of the primitive, for deciding when a fast body needs continuous detection.</summary>
    internal abstract float Thickness(Vector3 scale);

    /// <summary>The primitive's own turn inside its object (a capsule along X or Z).</summary>
    private protected virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    internal Vector3 Scale => Vector3.Abs(transform.lossyScale);

    internal override void EngineEnable()
    {
        _world = gameObject._scene!.Context.Get<PhysicsWorld>();
        if (_id == 0) _id = _world.NextColliderId();
        // A body on this object that is being switched on with it takes this collider when it goes live; putting
        // the shape on a static body of its own first would make and drop a body every time the object is
        // switched on (a pooled bullet).
        if (FindOwner(this, requireLive: false) is { } rb && !rb.CanOwnColliders && !rb._destroyed &&
            ReferenceEquals(rb.gameObject, gameObject) && gameObject.activeInHierarchy)
            return;
        _world.AddCollider(this);
    }

    internal override void EngineDisable() => _world?.RemoveCollider(this);

    /// <summary>Applies a changed setting at once to a live collider.</summary>
    internal void Rebuild()
    {
        _spare = null;
        if (_shape is null || _world is null) return;
        var world = _world;
        world.RemoveCollider(this);
        world.AddCollider(this);
    }

    /// <summary>The nearest body on this object or above it (live bodies only when <paramref name="requireLive"/>).</summary>
    internal static Rigidbody? FindOwner(Collider c, bool requireLive)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && (!requireLive || rb.CanOwnColliders)) return rb;
        }
        return null;
    }

    /// <summary>Makes the shape and puts it on <paramref name="owner"/>, or on a static body of its own.</summary>
    internal void Attach(PhysicsWorld world, Rigidbody? owner)
    {
        var scale = Scale;
        _builtScale = scale;
        _owner = owner;
        if (owner is not null && _spare is not null && _spareScale == scale)
        {
            _shape = _spare;
            _shape.IsTrigger = _isTrigger;
        }
        else
        {
            _shape = new ColliderShape(CreatePrimitive(scale), this, JVector.Zero, JMatrix.Identity) { IsTrigger = _isTrigger };
        }
        _spare = null;
        if (owner is null)
        {
            _staticBody = world.World.CreateRigidBody();
            SolverRoom.Reserve(_staticBody, isStatic: true);
            _staticBody.Tag = this;
            _staticBody.AddShape(_shape, MassInertiaUpdateMode.Preserve);
            _staticBody.MotionType = MotionType.Static;
            UpdateLocalPose(force: true);
            _staticBody.Position = transform.position;
            _staticBody.Orientation = transform.rotation;
            _stamp = ReadStamp(transform);
        }
        else
        {
            UpdateLocalPose(force: true);
            owner.AddCollider(this);
        }
        RefreshFlags();
    }

    /// <summary>Takes the shape off its body; the collider keeps its settings.</summary>
    internal void Detach(PhysicsWorld world)
    {
        if (_shape is null) return;
        if (_staticBody is not null)
        {
            world.World.Remove(_staticBody);
            _staticBody = null;
        }
        else if (_owner is not null)
        {
            _owner.RemoveCollider(this);
            _spare = _shape;
            _spareScale = Scale;
        }
        _owner = null;
        _shape = null;
    }

    /// <summary>Copies the owner's kind and group into the shape for the filters.</summary>
    internal void RefreshFlags()
    {
        if (_shape is null) return;
        _shape.IsTrigger = _isTrigger;
        _shape.HasBody = _owner is not null;
        _shape.IsDynamic = _owner is { isKinematic: false };
        _shape.Group = _owner?.GroupId ?? 0;
    }

    /// <summary>
    /// Places the shape in its body's frame from this object's pose relative to the body's object; returns whether
    /// it moved (a child collider follows its object every step).
    /// </summary>
    internal bool UpdateLocalPose(bool force)
    {
        var shape = _shape!;
        Vector3 relPosition;
        Quaternion relRotation;
        if (_owner is null || ReferenceEquals(_owner.gameObject, gameObject))
        {
            relPosition = Vector3.Zero;
            relRotation = Quaternion.Identity;
        }
        else
        {
            var body = _owner.transform;
            var inverse = Quaternion.Conjugate(body.rotation);
            relPosition = Vector3.Transform(transform.position - body.position, inverse);
            relRotation = Quaternion.Normalize(inverse * transform.rotation);
        }
        if (!force && Vector3.DistanceSquared(relPosition, _relPosition) < 1e-10f &&
            MathF.Abs(Quaternion.Dot(relRotation, _relRotation)) > 0.9999999f)
            return false;
        _relPosition = relPosition;
        _relRotation = relRotation;
        var offset = relPosition + Vector3.Transform(_center * Scale, relRotation);
        shape.BaseTranslation = offset;
        shape.Translation = offset - (JVector)(_owner?.CenterOfMass ?? Vector3.Zero);
        shape.Transformation = JMatrix.CreateFromQuaternion(relRotation * PrimitiveRotation);
        return true;
    }

    /// <summary>
    /// A static collider follows game writes to its transform. Returns false when its object's scale changed: its
    /// shape was made at the old size and must be made again (a stand switched on while it grows into view).
    /// </summary>
    internal bool SyncStatic()
    {
        if (_staticBody is null) return true;
        var t = transform;
        if (t.ChangeStamp == _stamp) return true;
        _staticBody.Position = t.position;
        _staticBody.Orientation = t.rotation;
        _stamp = ReadStamp(t);
        var scale = Scale;
        return Vector3.DistanceSquared(scale, _builtScale) <= 1e-10f * MathF.Max(1f, scale.LengthSquared());
    }

    internal static int ReadStamp(Transform t)
    {
        // Reading the pose refreshes the chain, so that later writes above it bump this stamp again.
        _ = t.position;
        return t.ChangeStamp;
    }

    /// <summary>Whether a ray cast with this mask and trigger choice may hit this collider.</summary>
    internal bool AcceptsRay(int layerMask, bool hitTriggers) =>
        (layerMask & (1 << gameObject.layer)) != 0 && (hitTriggers || !_isTrigger);
}
