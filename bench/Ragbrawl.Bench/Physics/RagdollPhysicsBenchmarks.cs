using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using static Ragbrawl.Bench.Physics.RagdollLayout;

namespace Ragbrawl.Bench.Physics;

/// <summary>
/// Four 15-segment ragdolls (ball sockets with swing and twist limits) lying on a floor after falling, one
/// 0.02 s step per operation: through the engine (a frame of the headless host with one fixed step) against the
/// same scene on bare Jitter2. Sleeping is off in both, or resting ragdolls would measure nothing.
/// </summary>
[MemoryDiagnoser]
public class RagdollPhysicsBenchmarks
{
    private World _bare = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = BuildBare();
        _host = BuildEngine();
        // Same scene or the ratio means nothing: bodies and constraints must match.
        var ours = _host.Context.Get<PhysicsWorld>().World;
        if (ours.RigidBodies.Count != _bare.RigidBodies.Count || ours.RawData.Constraints.Length != _bare.RawData.Constraints.Length)
            throw new InvalidOperationException($"scenes differ: {ours.RigidBodies.Count}/{_bare.RigidBodies.Count} bodies, " +
                                                $"{ours.RawData.Constraints.Length}/{_bare.RawData.Constraints.Length} constraints");
        // Fall and settle, and let the solver's pools grow to size.
        for (int i = 0; i < 500; i++)
        {
            _bare.Step(Step, multiThread: false);
            _host.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitter2() => _bare.Step(Step, multiThread: false);

    [Benchmark]
    public void Engine() => _host.RunFrame();

    private static World BuildBare()
    {
        var world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = false,
            BroadPhaseFilter = new SameRagdollFilter(),
        };
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(40, 1, 40));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (int r = 0; r < RagdollCount; r++)
        {
            var root = RootOf(r);
            var bodies = new RigidBody[Segments.Length];
            for (int i = 0; i < Segments.Length; i++)
            {
                var seg = Segments[i];
                var body = world.CreateRigidBody();
                body.AddShape(seg.Kind == SegmentShape.Box
                    ? new BoxShape(seg.Size.X, seg.Size.Y, seg.Size.Z)
                    : new CapsuleShape(seg.Size.X, seg.Size.Y - 2 * seg.Size.X));
                body.Position = root + seg.Center;
                body.SetMassInertia(seg.Mass);
                body.Friction = SegmentFriction;
                body.Damping = (0f, 0.05f * Step);
                body.Tag = r + 1;
                bodies[i] = body;
                if (seg.Parent < 0) continue;
                var parent = bodies[seg.Parent];
                var socket = world.CreateConstraint<BallSocket>(parent, body);
                socket.Initialize(root + seg.JointAt);
                socket.Bias = SocketBias;
                var cone = world.CreateConstraint<ConeLimit>(parent, body);
                cone.Initialize(seg.Axis, AngularLimit.FromDegree(0, seg.Swing));
                var twist = world.CreateConstraint<TwistAngle>(parent, body);
                twist.Initialize(seg.Axis, seg.Axis, AngularLimit.FromDegree(-seg.Twist, seg.Twist));
            }
        }
        return world;
    }

    private static HeadlessHost BuildEngine()
    {
        var host = new HeadlessHost(new HostOptions { FrameTime = Step, Seed = 1 });
        host.Context.Time.FixedDeltaTime = Step;
        var physics = host.Context.Get<PhysicsWorld>();
        physics.World.AllowDeactivation = false;
        physics.SubstepCount = Substeps;
        physics.JointBias = SocketBias;

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        host.Scene.Add(floor);

        for (int r = 0; r < RagdollCount; r++)
        {
            var root = new GameObject("Ragdoll" + r);
            root.transform.position = RootOf(r);
            root.AddComponent<RagdollGroup>();
            var objects = new GameObject[Segments.Length];
            for (int i = 0; i < Segments.Length; i++)
            {
                var seg = Segments[i];
                var go = new GameObject(seg.Name);
                // Segments nest like a skeleton, so write-back goes parents first through real hierarchy.
                go.transform.SetParent(seg.Parent < 0 ? root.transform : objects[seg.Parent].transform, false);
                go.transform.position = RootOf(r) + seg.Center;
                if (seg.Kind == SegmentShape.Box) go.AddComponent<BoxCollider>().size = seg.Size;
                else
                {
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.radius = seg.Size.X;
                    capsule.height = seg.Size.Y;
                }
                go.AddComponent<Rigidbody>().mass = seg.Mass;
                objects[i] = go;
                if (seg.Parent < 0) continue;
                var joint = go.AddComponent<CharacterJoint>();
                joint.connectedBody = objects[seg.Parent].GetComponent<Rigidbody>();
                joint.anchor = seg.JointAt - seg.Center;
                joint.axis = seg.Axis;
                joint.swingLimit = seg.Swing;
                joint.lowTwistLimit = -seg.Twist;
                joint.highTwistLimit = seg.Twist;
            }
            host.Scene.Add(root);
        }
        return host;
    }

    /// <summary>Segments of one ragdoll (the same tag) skip each other, as the engine's ragdoll groups do.</summary>
    private sealed class SameRagdollFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b ||
            a.RigidBody?.Tag is not int ga || b.RigidBody?.Tag is not int gb || ga != gb;
    }
}
