using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragbrawl.Engine;

namespace Ragbrawl.Bench.Physics;

/// <summary>
/// A bare Jitter2 world made as a copy of the engine's, with nothing of the engine in it: every world setting,
/// the same bodies with the same shapes (the primitives the engine wraps, unwrapped), masses, poses and
/// settings, and the same constraints with the same anchors, axes, limits, biases and softness, all made in the
/// order the engine made them. The deterministic solver orders its work by creation, so from the same start the
/// two worlds step bit for bit alike: the same contacts, the same limits at their stops, the same work. Only
/// the broad-phase filter is bare code of its own (parts of one ragdoll skip each other, as the engine's ragdoll
/// groups do); the engine's filter, its wrapped shapes and its contact listeners count as the engine's cost.
/// </summary>
internal sealed class BareReplica
{
    private readonly List<(RigidBody Engine, RigidBody Bare)> _bodies = new();

    public BareReplica(World engine)
    {
        World = new World();
        WorldSignature.CopySettings(engine, World);
        World.BroadPhaseFilter = new SameRagdollFilter();

        var bodies = new List<RigidBody>();
        foreach (var body in engine.RigidBodies)
            if (body.Shapes.Count > 0) bodies.Add(body);
        bodies.Sort((a, b) => a.RigidBodyId.CompareTo(b.RigidBodyId));
        var copyOf = new Dictionary<RigidBody, RigidBody>(ReferenceEqualityComparer.Instance) { [engine.NullBody] = World.NullBody };
        foreach (var body in bodies)
        {
            var copy = World.CreateRigidBody();
            copyOf[body] = copy;
            _bodies.Add((body, copy));
        }

        // Shapes in the order the engine made them: contacts are ordered by their shapes' numbers.
        var shapes = new List<RigidBodyShape>();
        foreach (var body in bodies) shapes.AddRange(body.Shapes);
        shapes.Sort((a, b) => a.ShapeId.CompareTo(b.ShapeId));
        foreach (var shape in shapes)
        {
            var copy = copyOf[shape.RigidBody!];
            copy.AddShape(Unwrapped(shape), MassInertiaUpdateMode.Preserve);
            if (shape is ColliderShape { Group: not 0 } grouped) copy.Tag = grouped.Group;
        }

        foreach (var (from, to) in _bodies) CopyBody(from, to);

        var constraints = WorldSignature.ConstraintsOf(bodies);
        constraints.Sort((a, b) => Id(a).CompareTo(Id(b)));
        foreach (var c in constraints) CopyConstraint(c, copyOf[c.Body1], copyOf[c.Body2]);
    }

    public World World { get; }

    /// <summary>
    /// What the engine decides again at each step (drag for the step length, continuous detection for fast
    /// bodies) given to the copies; called after an engine step, before the bare world takes the same step.
    /// </summary>
    public void FollowStepChoices()
    {
        foreach (var (from, to) in _bodies)
        {
            if (to.Damping != from.Damping) to.Damping = from.Damping;
            if (to.EnableCcd != from.EnableCcd) to.EnableCcd = from.EnableCcd;
        }
    }

    /// <summary>The farthest a copy is from its original, and whether every pose and velocity is the same to the bit.</summary>
    public (float Gap, bool Identical) Compare()
    {
        float gap = 0f;
        bool identical = true;
        foreach (var (from, to) in _bodies)
        {
            gap = MathF.Max(gap, (from.Position - to.Position).Length());
            identical &= from.Position.Equals(to.Position) && from.Orientation.Equals(to.Orientation) &&
                         from.Velocity.Equals(to.Velocity) && from.AngularVelocity.Equals(to.AngularVelocity);
        }
        return (gap, identical);
    }

    private static RigidBodyShape Unwrapped(RigidBodyShape shape)
    {
        if (shape is not TransformedShape t) return Primitive(shape);
        var inner = Primitive(t.OriginalShape);
        return t.Translation == JVector.Zero && t.Transformation == JMatrix.Identity
            ? inner
            : new TransformedShape(inner, t.Translation, t.Transformation);
    }

    private static RigidBodyShape Primitive(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        SphereShape sphere => new SphereShape(sphere.Radius),
        _ => throw new InvalidOperationException($"the copy does not know the shape kind {shape.GetType().Name}: teach it"),
    };

    private static void CopyBody(RigidBody from, RigidBody to)
    {
        to.MotionType = from.MotionType;
        to.Position = from.Position;
        to.Orientation = from.Orientation;
        if (from.MotionType == MotionType.Dynamic)
        {
            // The stored inverses themselves: mass and inertia to the bit, not recomputed.
            var inverse = from.InverseInertia;
            to.SetMassInertia(inverse, from.Data.InverseMassVector.X, setAsInverse: true);
        }
        to.Friction = from.Friction;
        to.Restitution = from.Restitution;
        to.Damping = from.Damping;
        to.AffectedByGravity = from.AffectedByGravity;
        to.EnableCcd = from.EnableCcd;
        to.EnableGyroscopicForces = from.EnableGyroscopicForces;
        to.AllowedMotion = from.AllowedMotion;
        to.DeactivationTime = from.DeactivationTime;
        to.DeactivationThreshold = from.DeactivationThreshold;
        if (from.MotionType != MotionType.Static)
        {
            to.Velocity = from.Velocity;
            to.AngularVelocity = from.AngularVelocity;
        }
    }

    private void CopyConstraint(Constraint c, RigidBody body1, RigidBody body2)
    {
        // Each is initialised, then given the original's own local geometry, so nothing is recomputed from poses.
        switch (c)
        {
            case BallSocket s:
            {
                var copy = World.CreateConstraint<BallSocket>(body1, body2);
                copy.Initialize(s.Anchor1);
                ref var from = ref s.Data;
                ref var to = ref copy.Data;
                to.LocalAnchor1 = from.LocalAnchor1;
                to.LocalAnchor2 = from.LocalAnchor2;
                to.BiasFactor = from.BiasFactor;
                to.Softness = from.Softness;
                break;
            }
            case ConeLimit k:
            {
                var copy = World.CreateConstraint<ConeLimit>(body1, body2);
                copy.Initialize(k.AxisBody1, k.Limit);
                ref var from = ref k.Data;
                ref var to = ref copy.Data;
                to.LocalAxis1 = from.LocalAxis1;
                to.LocalAxis2 = from.LocalAxis2;
                to.MinAngle = from.MinAngle;
                to.MaxAngle = from.MaxAngle;
                to.BiasFactor = from.BiasFactor;
                to.Softness = from.Softness;
                break;
            }
            case TwistAngle t:
            {
                var copy = World.CreateConstraint<TwistAngle>(body1, body2);
                copy.Initialize(JVector.UnitY, JVector.UnitY);
                ref var from = ref t.Data;
                ref var to = ref copy.Data;
                to.B = from.B;
                to.Q0 = from.Q0;
                to.Angle1 = from.Angle1;
                to.Angle2 = from.Angle2;
                to.FixedAngle = from.FixedAngle;
                to.BiasFactor = from.BiasFactor;
                to.Softness = from.Softness;
                break;
            }
            default:
                throw new InvalidOperationException($"the copy does not know the constraint kind {c.GetType().Name}: teach it");
        }
    }

    // The creation number the deterministic solver orders constraints by; Jitter2 keeps it to itself.
    private static ulong Id(Constraint c) => c switch
    {
        BallSocket s => IdOf(s.Data),
        ConeLimit k => IdOf(k.Data),
        TwistAngle t => IdOf(t.Data),
        _ => throw new InvalidOperationException($"the copy does not know the constraint kind {c.GetType().Name}: teach it"),
    };

    private static ulong IdOf<T>(T data) where T : struct =>
        typeof(T).GetField("ConstraintId", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            ?.GetValue(data) is ulong id
            ? id
            : throw new InvalidOperationException($"this Jitter2 keeps no creation number in {typeof(T).Name}: the copy cannot follow the engine's order");
}
