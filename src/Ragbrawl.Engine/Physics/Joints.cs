using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>
/// Ties this object's body to <see cref="connectedBody"/> (null: to the world) at <see cref="anchor"/>. The limits
/// count from the rest pose: how this object was turned against the connected body when <see cref="connectedBody"/>
/// was set (with none set, its own turn when the joint first goes live). Copies keep their original's rest, so a
/// copy posed before its joints are made (an animator writing a stance as it goes live) and joints remade after a
/// settings change still measure from the authored pose, not from wherever the limbs happened to be.
/// </summary>
public abstract class Joint : Component
{
    internal Rigidbody? _connectedBody;
    internal Vector3 _anchor;
    internal Vector3 _axis = Vector3.UnitX;
    internal Quaternion _restRotation = Quaternion.Identity;
    internal bool _hasRest;

    private PhysicsWorld? _world;
    private readonly List<Constraint> _constraints = new(3);
    private RigidBody? _ownBody;
    private RigidBody? _otherBody;
    private Vector3 _connectedAnchor;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            CaptureRest();
            Rebuild();
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The joint's main axis in this object's local space (twist axis or hinge axis).</summary>
    public Vector3 axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    internal bool IsBuilt => _constraints.Count > 0;

    /// <summary>
    /// How far apart the joint's two sides are now, in world units: the anchor on this body against the same point
    /// on the connected body (or the world) as it was when the joint was made. 0 before the joint is made.
    /// </summary>
    public float Gap
    {
        get
        {
            if (!IsBuilt) return 0f;
            var own = transform.TransformPoint(_anchor);
            var other = _connectedBody is null ? _connectedAnchor : _connectedBody.transform.TransformPoint(_connectedAnchor);
            return Vector3.Distance(own, other);
        }
    }

    internal bool Involves(RigidBody body) => IsBuilt && (ReferenceEquals(_ownBody, body) || ReferenceEquals(_otherBody, body));

    internal override void EngineEnable()
    {
        _world = gameObject._scene!.Context.Get<PhysicsWorld>();
        _world.AddJoint(this);
    }

    internal override void EngineDisable() => _world?.RemoveJoint(this);

    private protected void Rebuild()
    {
        if (_world is null || !isActiveAndEnabled) return;
        _world.RemoveJoint(this);
        _world.AddJoint(this);
    }

    /// <summary>Makes the constraints once both bodies are live; false while one is missing.</summary>
    internal bool TryBuild(PhysicsWorld physics)
    {
        if (IsBuilt) return true;
        var own = GetComponent<Rigidbody>();
        if (own?.Body is not { } ownBody) return false;
        RigidBody otherBody;
        if (_connectedBody is null) otherBody = physics.World.NullBody;
        else if (_connectedBody.Body is { } b && !ReferenceEquals(b, ownBody)) otherBody = b;
        else return false;
        if (!_hasRest) CaptureRest();
        var t = transform;
        var turn = t.rotation;
        var axis = _axis.LengthSquared() > 1e-12f ? Vector3.Normalize(t.TransformDirection(_axis)) : Vector3.UnitY;
        var worldAnchor = t.TransformPoint(_anchor);
        _connectedAnchor = _connectedBody is null ? worldAnchor : _connectedBody.transform.InverseTransformPoint(worldAnchor);
        AddBallSocket(physics, otherBody, ownBody, worldAnchor, _constraints);
        // The angular limits take their zero from the bodies' turns as they are initialised: hold this body at
        // its rest turn against the other for that, then put it back. Only the raw orientation moves, nothing else.
        var rest = Quaternion.Normalize((Quaternion)otherBody.Orientation * _restRotation);
        var restAxis = Vector3.Transform(Vector3.Transform(axis, Quaternion.Conjugate(turn)), rest);
        ref RigidBodyData data = ref ownBody.Data;
        var actual = data.Orientation;
        data.Orientation = rest;
        try
        {
            Build(physics, otherBody, ownBody, restAxis, _constraints);
        }
        finally
        {
            ownBody.Data.Orientation = actual;
        }
        _ownBody = ownBody;
        _otherBody = otherBody;
        SolverRoom.ReserveIsland(ownBody);
        return true;
    }

    internal void Unbuild(World world)
    {
        foreach (var c in _constraints)
            if (c.IsValid) world.Remove(c);
        _constraints.Clear();
        _ownBody = _otherBody = null;
    }

    /// <summary>Makes the angular constraints while the child is held at its rest turn; <paramref name="axis"/> is world space at that turn.</summary>
    private protected abstract void Build(PhysicsWorld physics, RigidBody parent, RigidBody child, JVector axis, List<Constraint> made);

    private void CaptureRest()
    {
        var own = transform.rotation;
        _restRotation = _connectedBody is null ? own : Quaternion.Normalize(Quaternion.Conjugate(_connectedBody.transform.rotation) * own);
        _hasRest = true;
    }

    private static void AddBallSocket(PhysicsWorld physics, RigidBody parent, RigidBody child, JVector anchor, List<Constraint> made)
    {
        var socket = physics.World.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        socket.Bias = physics.JointBias;
        made.Add(socket);
    }

    private protected static float Clamp(float degrees) => Math.Clamp(degrees, -179f, 179f);
}

/// <summary>A ragdoll joint: a ball socket whose swing away from <see cref="Joint.axis"/> and twist about it are limited.</summary>
public sealed class CharacterJoint : Joint
{
    internal float _swingLimit = 45f;
    internal float _lowTwistLimit = -20f;
    internal float _highTwistLimit = 20f;

    /// <summary>Largest swing of the axis away from its rest direction, in degrees.</summary>
    public float swingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Rebuild();
        }
    }

    public float lowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            Rebuild();
        }
    }

    public float highTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            Rebuild();
        }
    }


    private protected override void Build(PhysicsWorld physics, RigidBody parent, RigidBody child, JVector axis, List<Constraint> made)
    {
        var cone = physics.World.CreateConstraint<ConeLimit>(parent, child);
        // A cone of zero width is refused by the solver; a tenth of a degree holds as well.
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(_swingLimit, 0.1f, 179f)));
        cone.Bias = physics.LimitBias;
        made.Add(cone);
        float low = Clamp(MathF.Min(_lowTwistLimit, _highTwistLimit));
        float high = Clamp(MathF.Max(_lowTwistLimit, _highTwistLimit));
        var twist = physics.World.CreateConstraint<TwistAngle>(parent, child);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
        twist.Bias = physics.LimitBias;
        made.Add(twist);
    }
}

/// <summary>Limits of a hinge in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>A hinge about <see cref="Joint.axis"/> (elbows, knees, doors), optionally limited.</summary>
public sealed class HingeJoint : Joint
{
    internal bool _useLimits;
    internal JointLimits _limits = new() { min = -90f, max = 90f };

    public bool useLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Rebuild();
        }
    }

    public JointLimits limits
    {
        get => _limits;
        set
        {
            _limits = value;
            Rebuild();
        }
    }

    private protected override void Build(PhysicsWorld physics, RigidBody parent, RigidBody child, JVector axis, List<Constraint> made)
    {
        var hinge = physics.World.CreateConstraint<HingeAngle>(parent, child);
        var limit = _useLimits
            ? AngularLimit.FromDegree(Clamp(MathF.Min(_limits.min, _limits.max)), Clamp(MathF.Max(_limits.min, _limits.max)))
            : AngularLimit.Full;
        hinge.Initialize(axis, limit);
        hinge.LimitBias = physics.LimitBias;
        made.Add(hinge);
    }
}
