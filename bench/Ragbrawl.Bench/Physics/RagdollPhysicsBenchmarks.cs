using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Jitter2;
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
/// same scene on bare Jitter2. Sleeping is off in both, or resting ragdolls would measure nothing. The bare world
/// takes every setting of the engine's (solve mode, substeps, iterations, deactivation, gravity, contact and
/// continuous-detection settings) and the engine's joint biases, drag and friction; before the run,
/// <see cref="WorldSignature"/> compares the two worlds setting by setting, body by body and constraint by
/// constraint, and stops the benchmark on any difference.
/// Both run in one process, so Jitter2's code is compiled once for both: in a process of its own each side's
/// profile-guided compilation made its own inlining choices inside the very same solver code, a difference of
/// several per cent either way that has nothing to do with the engine.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SameProcess))]
public class RagdollPhysicsBenchmarks
{
    private World _bare = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = BuildEngine();
        var physics = _host.Context.Get<PhysicsWorld>();
        var replica = new BareReplica(physics.World);
        _bare = replica.World;
        // Fall and settle, and let the solver's pools grow to size. The engine picks each body's drag and
        // continuous detection as it steps; the copies take the same choices before taking the same step.
        for (int i = 0; i < SettleSteps; i++)
        {
            _host.RunFrame();
            replica.FollowStepChoices();
            _bare.Step(Step, multiThread: false);
        }
        // Same scene, same solver, same work, or the ratio means nothing: the engine built what the table says,
        // the copy has every setting of the engine's world, and both stepped to the same poses, bit for bit.
        using (var table = BuildFromTable(physics)) WorldSignature.RequireSame(physics.World, table);
        WorldSignature.RequireSame(physics.World, _bare);
        var (gap, identical) = replica.Compare();
        if (!identical)
            throw new InvalidOperationException($"after {SettleSteps} steps the bare world is not where the engine's is (up to {gap} apart): they do not step alike");
        Console.WriteLine($"// like for like: {WorldSignature.Of(_bare).Summary()}; after {SettleSteps} steps both hold the same poses to the bit; " +
                          $"each step solves {WorldSignature.Workload(_bare)}");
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

    private const int SettleSteps = 500;

    /// <summary>The table's scene on a bare world of its own, to check that the engine built what the table says.</summary>
    private static World BuildFromTable(PhysicsWorld engine)
    {
        var world = new World();
        WorldSignature.CopySettings(engine.World, world);
        world.BroadPhaseFilter = new SameRagdollFilter();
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
                body.Restitution = 0f;
                // The engine's default drag (0, and 0.05 angular) as Jitter2's per-step damping.
                body.Damping = (0f, 0.05f * Step);
                body.Tag = r + 1;
                bodies[i] = body;
                if (seg.Parent < 0) continue;
                var parent = bodies[seg.Parent];
                var socket = world.CreateConstraint<BallSocket>(parent, body);
                socket.Initialize(root + seg.JointAt);
                socket.Bias = engine.JointBias;
                var cone = world.CreateConstraint<ConeLimit>(parent, body);
                cone.Initialize(seg.Axis, AngularLimit.FromDegree(0, seg.Swing));
                cone.Bias = engine.LimitBias;
                var twist = world.CreateConstraint<TwistAngle>(parent, body);
                twist.Initialize(seg.Axis, seg.Axis, AngularLimit.FromDegree(-seg.Twist, seg.Twist));
                twist.Bias = engine.LimitBias;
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

    private sealed class SameProcess : ManualConfig
    {
        public SameProcess() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
    }
}
