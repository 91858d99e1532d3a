using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>
/// Puts its object under physics: dynamic (forces, contacts, joints move it and it writes its transform) or
/// kinematic (it goes where its transform or <see cref="MovePosition"/> says and pushes dynamic bodies).
/// Its colliders are the ones on its object and below it that have no nearer body.
/// </summary>
public sealed class Rigidbody : Component
{
    // Authored settings.
    internal float _mass = 1f;
    internal float _drag;
    internal float _angularDrag = 0.05f;
    internal bool _useGravity = true;
    internal bool _isKinematic;

    // Runtime state.
    private PhysicsWorld? _world;
    private RigidBody? _body;
    // The Jitter2 body kept, parked, while this is switched off, and taken again when it is switched on.
    private RigidBody? _parked;
    private readonly List<Collider> _colliders = new(2);
    private Vector3 _centerOfMass;
    private int _groupId;
    private int _stamp;
    private float _thickness = float.PositiveInfinity;
    private bool _movePositionPending;
    private bool _moveRotationPending;
    private bool _movedThisStep;
    private Vector3 _moveTarget;
    private Quaternion _moveRotationTarget = Quaternion.Identity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private JVector _goodPosition;
    private JQuaternion _goodOrientation = JQuaternion.Identity;
    private bool _nanReported;
    private float _dampingStep = -1f;
    private int _depth;
    private bool _leaving;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body is null) return;
            ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) _body.AffectedByGravity = value;
        }
    }

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            if (_body is not null) UpdateMass();
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by max(0, 1 − drag × step).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            _dampingStep = -1f;
        }
    }

    /// <summary>Angular drag, in the same way as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            _dampingStep = -1f;
        }
    }

    /// <summary>Velocity in world space; zero while the body sleeps (the solver keeps a stale value then).</summary>
    public Vector3 velocity
    {
        get => _body is null ? _velocity : _body.IsActive ? _body.Velocity : Vector3.Zero;
        set
        {
            if (!IsFinite(value)) { ReportBadInput("velocity", value); return; }
            if (_body is null) { _velocity = value; return; }
            if (_isKinematic) return;
            _body.Velocity = value;
            _body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => _body is null ? _angularVelocity : _body.IsActive ? _body.AngularVelocity : Vector3.Zero;
        set
        {
            if (!IsFinite(value)) { ReportBadInput("angularVelocity", value); return; }
            if (_body is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            _body.AngularVelocity = value;
            _body.SetActivationState(true);
        }
    }

    /// <summary>The body's pose (its object's origin), which the transform follows after each step.</summary>
    public Vector3 position
    {
        get => _body is null ? transform.position : ToTransformPosition(_body.Position, _body.Orientation);
        set
        {
            transform.position = value;
            if (_body is not null) Teleport();
        }
    }

    public Quaternion rotation
    {
        get => _body is null ? transform.rotation : (Quaternion)_body.Orientation;
        set
        {
            transform.rotation = value;
            if (_body is not null) Teleport();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => _body?.Position ?? transform.position;

    /// <summary>The colliders that make up this body (live ones).</summary>
    public IReadOnlyList<Collider> colliders => _colliders;

    internal RigidBody? Body => _body;

    /// <summary>Live and not on its way out: a body being removed takes no colliders back.</summary>
    internal bool CanOwnColliders => _body is not null && !_leaving;
    internal Vector3 CenterOfMass => _centerOfMass;
    internal int GroupId => _groupId;
    internal int Depth => _depth;

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next step (pushing what it meets); a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { ReportBadInput("MovePosition", target); return; }
        if (_body is null || !_isKinematic)
        {
            position = target;
            return;
        }
        _moveTarget = target;
        _movePositionPending = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (_body is null || !_isKinematic)
        {
            rotation = target;
            return;
        }
        _moveRotationTarget = Quaternion.Normalize(target);
        _moveRotationPending = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_body is null || _isKinematic) return;
        if (!IsFinite(force)) { ReportBadInput("AddForce", force); return; }
        // A sleeping body keeps a stale velocity in the solver: start from rest.
        var current = _body.IsActive ? _body.Velocity : JVector.Zero;
        _body.Velocity = current + VelocityChange(force, mode);
        _body.SetActivationState(true);
    }

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (_body is null || _isKinematic) return;
        if (!IsFinite(force) || !IsFinite(point)) { ReportBadInput("AddForceAtPosition", force); return; }
        JVector impulse = VelocityChange(force, mode) * _body.Mass;
        JVector at = point;
        _body.ApplyImpulse(impulse, at);
        _body.SetActivationState(true);
    }

    /// <summary>A torque in world space; <see cref="ForceMode.Acceleration"/> and <see cref="ForceMode.VelocityChange"/> ignore inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_body is null || _isKinematic) return;
        if (!IsFinite(torque)) { ReportBadInput("AddTorque", torque); return; }
        float dt = _world!.Context.Time.FixedDeltaTime;
        JVector t = torque;
        JVector change = mode switch
        {
            ForceMode.Force => JVector.Transform(t * dt, _body.Data.InverseInertiaWorld),
            ForceMode.Impulse => JVector.Transform(t, _body.Data.InverseInertiaWorld),
            ForceMode.Acceleration => t * dt,
            _ => t,
        };
        var current = _body.IsActive ? _body.AngularVelocity : JVector.Zero;
        _body.AngularVelocity = current + change;
        _body.SetActivationState(true);
    }

    public void Sleep()
    {
        if (_body is null) return;
        if (!_isKinematic)
        {
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
        }
        _body.SetActivationState(false);
    }

    public void WakeUp() => _body?.SetActivationState(true);

    public bool IsSleeping() => _body is not null && !_body.IsActive;

    // ---- life -----------------------------------------------------------------------------------------

    internal override void EngineEnable()
    {
        if (_body is not null) return;
        _world = gameObject._scene!.Context.Get<PhysicsWorld>();
        _groupId = RagdollGroup.Of(transform);
        var body = _parked;
        _parked = null;
        if (body is null)
        {
            body = _world.World.CreateRigidBody();
            SolverRoom.Reserve(body, isStatic: false);
        }
        body.Tag = this;
        body.Friction = 0.6f;
        body.Restitution = 0f;
        _body = body;
        _centerOfMass = Vector3.Zero;
        body.Position = transform.position;
        body.Orientation = transform.rotation;
        body.AffectedByGravity = _useGravity;
        _dampingStep = -1f;
        _nanReported = false;
        ApplyMotionType();
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
        _world.AddBody(this);
        UpdateMass();
        _goodPosition = body.Position;
        _goodOrientation = body.Orientation;
        _stamp = Collider.ReadStamp(transform);
    }

    internal override void EngineDisable()
    {
        if (_body is null) return;
        _velocity = _body.Velocity;
        _angularVelocity = _body.AngularVelocity;
        var world = _world!;
        _leaving = true;
        world.RemoveBody(this);
        _leaving = false;
        _parked = _body;
        _body = null;
        _colliders.Clear();
        _movePositionPending = _moveRotationPending = false;
    }

    internal override void EngineDestroy()
    {
        if (_parked is null) return;
        _world?.RemoveParked(_parked);
        _parked = null;
    }

    internal void AddCollider(Collider c)
    {
        _colliders.Add(c);
        _body!.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        UpdateMass();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        if (_body is null) return;
        _body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        UpdateMass();
    }

    private void ApplyMotionType()
    {
        var body = _body!;
        _movePositionPending = _moveRotationPending = _movedThisStep = false;
        // Both ways start from rest at the pose the transform shows: no jump, nothing left over.
        SyncPoseFromTransform();
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Each velocity written updates the body's place in the broad phase: none where it is at rest already.
        if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
        if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = _useGravity;
        body.SetActivationState(true);
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].RefreshFlags();
    }

    /// <summary>Mass, inertia and centre of mass from the solid colliders (triggers weigh nothing).</summary>
    private void UpdateMass()
    {
        var body = _body!;
        float unitMass = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var shape = _colliders[i].Shape!;
            if (shape.IsTrigger) continue;
            shape.Inner.CalculateMassInertia(out _, out _, out float m);
            unitMass += m;
            weighted += m * (Vector3)shape.BaseTranslation;
        }
        var com = unitMass > 0f ? weighted / unitMass : Vector3.Zero;
        bool comMoved = Vector3.DistanceSquared(com, _centerOfMass) > 1e-12f;
        var origin = ToTransformPosition(body.Position, body.Orientation);
        _centerOfMass = com;
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var shape = _colliders[i].Shape!;
            shape.Translation = shape.BaseTranslation - (JVector)com;
            if (shape.IsTrigger) continue;
            shape.CalculateMassInertia(out var si, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, si);
        }
        inertia = unitMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, _mass / unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * _mass);
        body.SetMassInertia(inertia, _mass);
        if (comMoved)
        {
            body.Position = origin + Vector3.Transform(com, body.Orientation);
            _world?.RebuildJointsOf(body);
        }
        _thickness = float.PositiveInfinity;
        for (int i = 0; i < _colliders.Count; i++)
            if (!_colliders[i]._isTrigger) _thickness = MathF.Min(_thickness, _colliders[i].Thickness(_colliders[i].Scale));
    }

    // ---- the step -----------------------------------------------------------------------------------------

    /// <summary>Before the world steps: game writes to the transform, kinematic moves, drag for this step length, fast-body detection, and the velocities the step starts from.</summary>
    internal void BeforeStep(float dt)
    {
        var body = _body!;
        var t = transform;
        _movedThisStep = false;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            body.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));
        }
        bool written = t.ChangeStamp != _stamp;
        if (_isKinematic)
        {
            if (_movePositionPending || _moveRotationPending)
            {
                if (written) SyncPoseFromTransform();
                var targetPosition = _movePositionPending ? _moveTarget : ToTransformPosition(body.Position, body.Orientation);
                var targetRotation = _moveRotationPending ? _moveRotationTarget : (Quaternion)body.Orientation;
                DriveTo(targetPosition, targetRotation, dt);
                _movePositionPending = _moveRotationPending = false;
                _movedThisStep = true;
            }
            else if (written)
            {
                // Animated bones: move there during the step so that what they meet is pushed, not overlapped.
                var from = ToTransformPosition(body.Position, body.Orientation);
                if (Vector3.DistanceSquared(from, t.position) > PhysicsWorld.TeleportDistance * PhysicsWorld.TeleportDistance)
                {
                    SyncPoseFromTransform();
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                else DriveTo(t.position, t.rotation, dt);
                _stamp = Collider.ReadStamp(t);
            }
            else if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            if (written)
            {
                SyncPoseFromTransform();
                body.SetActivationState(true);
            }
            if (body.IsActive)
            {
                // Continuous detection only while the body covers more than half its thickness in a step.
                float reach = body.Velocity.Length() * dt;
                bool fast = reach > 0.5f * _thickness;
                if (body.EnableCcd != fast) body.EnableCcd = fast;
            }
        }
        // The velocities the step starts from, once the game's and the kinematic moves' are in.
        VelocityBeforeStep = body.Velocity;
        AngularVelocityBeforeStep = body.AngularVelocity;
    }

    /// <summary>The body's linear velocity as the step began: what a contact made in the step met it with.</summary>
    internal JVector VelocityBeforeStep { get; private set; }

    /// <summary>The body's angular velocity as the step began.</summary>
    internal JVector AngularVelocityBeforeStep { get; private set; }

    /// <summary>After the world stepped: NaN guard and the write-back to the transform.</summary>
    internal void AfterStep()
    {
        var body = _body!;
        if (!IsFinite(body))
        {
            RestoreLastGoodPose();
            return;
        }
        if (_isKinematic ? !_movedThisStep : !body.IsActive) return;
        _goodPosition = body.Position;
        _goodOrientation = body.Orientation;
        var t = transform;
        t.SetWorldPoseFromPhysics(ToTransformPosition(body.Position, body.Orientation), body.Orientation);
        _stamp = Collider.ReadStamp(t);
    }

    internal void UpdateDepth()
    {
        int depth = 0;
        for (var p = transform.parent; p is not null; p = p.parent) depth++;
        _depth = depth;
    }

    private void DriveTo(Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var body = _body!;
        JQuaternion current = body.Orientation;
        JQuaternion target = targetRotation;
        JVector com = Vector3.Transform(_centerOfMass, targetRotation);
        body.Velocity = ((JVector)targetPosition + com - body.Position) * (1f / dt);
        var delta = target * JQuaternion.Conjugate(current);
        if (delta.W < 0f) delta = new JQuaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) body.AngularVelocity = JVector.Zero;
        else
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            body.AngularVelocity = new JVector(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
        }
        body.SetActivationState(true);
    }

    private void Teleport()
    {
        SyncPoseFromTransform();
        _body!.SetActivationState(true);
    }

    private void SyncPoseFromTransform()
    {
        var body = _body!;
        var t = transform;
        var rotation = t.rotation;
        JVector position = t.position + Vector3.Transform(_centerOfMass, rotation);
        // Setting the pose drops the body's contact cache; skip it when nothing moved.
        if (body.Position != position) body.Position = position;
        JQuaternion q = rotation;
        var o = body.Orientation;
        if (o.X != q.X || o.Y != q.Y || o.Z != q.Z || o.W != q.W) body.Orientation = q;
        _stamp = Collider.ReadStamp(t);
    }

    private void RestoreLastGoodPose()
    {
        if (!_nanReported)
        {
            _nanReported = true;
            _world!.Context.Logs.Write(Diagnostics.LogLevel.Error,
                $"physics: body '{gameObject.name}' became NaN; put back at its last good pose");
        }
        _world!.ResetBody(_body!, _goodPosition, _goodOrientation);
        var t = transform;
        t.SetWorldPoseFromPhysics(ToTransformPosition(_goodPosition, _goodOrientation), _goodOrientation);
        _stamp = Collider.ReadStamp(t);
    }

    private Vector3 ToTransformPosition(JVector bodyPosition, JQuaternion orientation) =>
        (Vector3)bodyPosition - Vector3.Transform(_centerOfMass, (Quaternion)orientation);

    private JVector VelocityChange(Vector3 v, ForceMode mode)
    {
        float dt = _world!.Context.Time.FixedDeltaTime;
        float inverseMass = 1f / _body!.Mass;
        return mode switch
        {
            ForceMode.Force => v * (dt * inverseMass),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v * inverseMass,
            _ => v,
        };
    }

    private void ReportBadInput(string what, Vector3 value) =>
        Log.Error($"Rigidbody '{gameObject.name}': {what} {value} is not finite; ignored");

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(RigidBody b)
    {
        var p = b.Position;
        var q = b.Orientation;
        var v = b.Velocity;
        var w = b.AngularVelocity;
        return float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W + v.X + v.Y + v.Z + w.X + w.Y + w.Z);
    }
}
