/*
 * Checks how a Rigidbody moves, rests, sleeps and follows its transform in a stepped PhysicsScene.
 * A test builds bodies with the scene's helpers, changes them through the component or the
 * transform, runs a number of steps and compares the pose or velocity with a value worked out by
 * hand. Changes made between steps must show in the next step, and some must be readable at once.
 * Mover, at the end, drives kinematic bodies from FixedUpdate and serves the event tests as well.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    // drag, angular drag, step, steps, then a second step length and its steps (slow motion)
    [InlineData(0f, 0f, 0.02f, 20, 0.02f, 0)]
    [InlineData(1f, 2f, 0.02f, 25, 0.02f, 0)]
    [InlineData(20f, 10f, 0.02f, 5, 0.02f, 0)]
    [InlineData(3f, 0.5f, 0.02f, 10, 0.005f, 40)]
    [InlineData(60f, 80f, 0.02f, 3, 0.02f, 0)] // drag × step above 1: stops dead
    public void Drag_follows_the_per_step_formula(float drag, float angularDrag, float step, int steps, float slowStep, int slowSteps)
    {
        using var s = new PhysicsScene(step);
        // Without gravity and with nothing to touch, drag is the only thing that changes the
        // velocity.
        var rb = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, gravity: false).GetComponent<Rigidbody>()!;
        rb.drag = drag;
        rb.angularDrag = angularDrag;
        rb.velocity = new Vector3(4, 0, 0);
        rb.angularVelocity = new Vector3(0, 3, 0);
        s.Steps(steps);
        // Each step multiplies velocity by 1 - drag × step, never below 0. Drag 1 at 0.02 for 25
        // steps gives 0.98^25 ≈ 0.604, so 4 falls to about 2.41. Drag 60 gives 1 - 1.2, which is
        // cut to 0; without the cut the ball would turn back.
        double factor = Math.Pow(Math.Max(0, 1 - drag * step), steps);
        double angularFactor = Math.Pow(Math.Max(0, 1 - angularDrag * step), steps);
        if (slowSteps > 0)
        {
            // Fixed step and frame time change together so that they stay equal. The factors of
            // both phases multiply: with drag 3, 0.94^10 × 0.985^40 ≈ 0.294, which leaves about
            // 1.18 of the 4.
            s.Test.Context.Time.FixedDeltaTime = slowStep;
            s.Test.Host.FrameTime = slowStep;
            s.Steps(slowSteps);
            factor *= Math.Pow(Math.Max(0, 1 - drag * slowStep), slowSteps);
            angularFactor *= Math.Pow(Math.Max(0, 1 - angularDrag * slowStep), slowSteps);
        }
        Assert.Equal(4 * factor, rb.velocity.X, 3);
        Assert.Equal(3 * angularFactor, rb.angularVelocity.Y, 3);
    }

    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_floor()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = box.GetComponent<Rigidbody>()!;
        s.Steps(150);
        // The floor's top is at 0, so a box 0.5 high rests with its centre at 0.25.
        Assert.Equal(0.25f, box.transform.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.05f, $"still moving at {rb.velocity}");
        Assert.True(rb.IsSleeping());
        Assert.Empty(s.Test.Log.Errors);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Box("Pusher", new Vector3(-1, 0.5f, 0), Vector3.One, kinematic: true);
        // The facing sides start 0.6 apart (-0.5 and 0.1). At 2 units per second and 0.02 s a step
        // the pusher gains 0.04 a step and arrives after about 15 of the 50 steps.
        var crate = s.Box("Crate", new Vector3(0.6f, 0.5f, 0), Vector3.One);
        var probe = crate.AddComponent<PhysicsProbe>();
        var mover = pusher.AddComponent<Mover>();
        mover.Velocity = new Vector3(2, 0, 0);
        s.Steps(50);
        // The pusher went 2 units and its transform followed; the crate was pushed ahead of it, not overlapped.
        Assert.Equal(1f, pusher.transform.position.X, 1);
        // Two unit boxes just touching have centres 1 apart; 0.9 leaves 0.1 for solver overlap.
        Assert.True(crate.transform.position.X > pusher.transform.position.X + 0.9f, $"crate at {crate.transform.position.X}");
        Assert.Contains("collision:Pusher", probe.Calls);
    }

    [Fact]
    public void A_transform_write_moves_a_dynamic_body_before_the_next_step()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = box.GetComponent<Rigidbody>()!;
        s.Steps(100);
        // The body must be asleep here, so that the write below has to wake it as well as move it;
        // otherwise it would hang at the new place.
        Assert.True(rb.IsSleeping());
        box.transform.position = new Vector3(5, 3, 1);
        s.Steps(1);
        Assert.Equal(5f, rb.position.X, 3);
        Assert.Equal(1f, rb.position.Z, 3);
        // The upper bound is the written height plus rounding; the lower one leaves room for the
        // first step of falling.
        Assert.InRange(rb.position.Y, 2.9f, 3.001f);
        s.Steps(100);
        Assert.Equal(0.25f, box.transform.position.Y, 1);
        Assert.Equal(5f, box.transform.position.X, 1);
    }

    [Fact]
    public void Switching_to_dynamic_and_pushing_in_one_call_acts_on_the_dynamic_body_without_a_jump()
    {
        using var s = new PhysicsScene();
        // Gravity is off, so that after the switch to dynamic only the push moves the part.
        var part = s.Box("Part", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), kinematic: true, gravity: false);
        var rb = part.GetComponent<Rigidbody>()!;
        s.Steps(5);
        // The transform was moved by animation just before the strike.
        part.transform.position = new Vector3(0.5f, 1, 0);
        rb.isKinematic = false;
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        // Read before any step: the force must reach the body that has just become dynamic, not be
        // lost on the kinematic one.
        Assert.Equal(3f, rb.velocity.X, 4);
        s.Steps(1);
        // One step from the animated pose: 0.5 + 3 × 0.02 = 0.56. Starting from the body's older
        // pose at 0 would give 0.06 instead.
        Assert.Equal(0.5f + 3 * 0.02f, part.transform.position.X, 3);
        Assert.Equal(1f, part.transform.position.Y, 3);

        // Back to kinematic: it holds still where it is.
        rb.isKinematic = true;
        // The part still had a speed of 3 when it was switched back. The exact comparison after
        // five steps shows that none of it carries on.
        var at = part.transform.position;
        s.Steps(5);
        Assert.Equal(at, part.transform.position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 100 N on 50 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 2f)]       // 100 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 2f)]           // 100 N·s on 50 kg
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void Force_modes_change_velocity_by_their_meaning(ForceMode mode, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f, gravity: false).GetComponent<Rigidbody>()!;
        // A mass other than 1 tells the modes apart: Force and Impulse divide by it, Acceleration
        // and VelocityChange do not.
        rb.mass = 50f;
        rb.angularDrag = 0f;
        s.Steps(1);
        rb.Sleep();
        // Steps after Sleep show that the body stays asleep by itself, so the waking checked below
        // comes from AddForce.
        s.Steps(2);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(100, 0, 0), mode);
        s.Steps(1);
        Assert.False(rb.IsSleeping());
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void A_body_that_turns_NaN_is_logged_once_and_put_back_at_its_last_good_pose()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("Box", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Stands face to face with the box, at 0.5 between centres 0.5 wide, so a NaN that got
        // into the solver could spread to it.
        var other = s.Box("Other", new Vector3(0.5f, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        s.Steps(20);
        var good = box.transform.position;
        box.transform.position = new Vector3(float.NaN, 1, 0);
        s.Steps(1);
        // Broken a second time after a step, because the error may be logged only once for the
        // body, not once for each bad write.
        box.transform.position = new Vector3(float.NaN, 1, 0);
        s.Steps(30);
        Assert.Single(s.Test.Log.Errors, e => e.Contains("'Box'") && e.Contains("NaN"));
        Assert.True(Vector3.Distance(good, box.transform.position) < 0.05f, $"box at {box.transform.position}");
        // The sum is finite only if both parts are, so one check covers X and Y.
        Assert.True(float.IsFinite(other.transform.position.X + other.transform.position.Y));
        Assert.Equal(0.25f, other.transform.position.Y, 1);
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_body_above_and_follow_their_local_pose()
    {
        using var s = new PhysicsScene();
        var hand = s.Box("Hand", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f), kinematic: true);
        var blade = new GameObject("Blade") { layer = 3 };
        // The collider is added before the blade has a parent, so it can belong to the hand's body
        // only through the later SetParent.
        blade.AddComponent<BoxCollider>().size = new Vector3(0.05f, 0.05f, 1f);
        blade.transform.SetParent(hand.transform, false);
        blade.transform.localPosition = new Vector3(0, 0, 0.6f);
        s.Steps(1);
        var collider = blade.GetComponent<BoxCollider>()!;
        Assert.Same(hand.GetComponent<Rigidbody>(), collider.attachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 2, 5), -Vector3.UnitZ, out var hit));
        Assert.Same(collider, hit.collider);
        // The blade's centre is 0.6 ahead of the hand and its half length is 0.5, so the ray meets
        // the tip at 1.1.
        Assert.Equal(1.1f, hit.point.Z, 2);

        // Turn the blade to point along +X (an animated weapon): the next step it strikes there.
        blade.transform.localPosition = new Vector3(0.6f, 0, 0);
        blade.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        s.Steps(1);
        // A length of 4.8 ends the ray at Z = 0.2, short of the hand's face at 0.05. Only a blade
        // left at its old pose could be hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 2, 5), -Vector3.UnitZ, out _, 4.8f));
        Assert.True(Engine.Physics.Raycast(new Vector3(5, 2, 0), -Vector3.UnitX, out hit));
        Assert.Equal(1.1f, hit.point.X, 2);
        // The hit gives the layer of the collider's own object, the blade, not that of the object
        // with the body.
        Assert.Equal(3, hit.collider.gameObject.layer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_switching_off_a_tree_of_bodies_leaves_nothing_behind(bool destroy)
    {
        // A character: a kinematic root with its own collider, and a jointed body below it.
        using var s = new PhysicsScene();
        var root = new GameObject("Character");
        // The body before its collider: switching off goes in component order, so the body leaves first.
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<CapsuleCollider>();
        var limb = new GameObject("Limb", root.transform);
        limb.transform.localPosition = new Vector3(0, 3, 0);
        limb.AddComponent<Rigidbody>().useGravity = false;
        limb.AddComponent<SphereCollider>().radius = 0.2f;
        // The joint ties the limb to the root's body, so taking the tree down must also cope with
        // a joint whose two ends go together.
        limb.AddComponent<CharacterJoint>().connectedBody = root.GetComponent<Rigidbody>();
        s.Test.Scene.Add(root);
        s.Steps(2);

        if (destroy) EngineObject.Destroy(root);
        else root.SetActive(false);
        s.Steps(2);

        Assert.Empty(s.Test.Log.Errors);
        // The ray runs from Y = 10 to -10 through both objects, so a collider left behind by
        // either would be hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 20f));
        if (destroy) return;
        root.SetActive(true);
        s.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        // The limb is 3 units above the root, so the ray from above reaches it first once both are
        // back.
        Assert.Same(limb.GetComponent<SphereCollider>(), hit.collider);
        Assert.Empty(s.Test.Log.Errors);
    }
}

/// <summary>
/// Moves the Rigidbody on its own object through MovePosition in each fixed step, so the object
/// needs that component. Velocity is in units per second: 2 at a step of 0.02 moves the body 0.04.
/// </summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    protected override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        // The target is counted from the body's own position, so the steps add up: 50 steps at 2
        // units per second make 2 units.
        rb.MovePosition(rb.position + Velocity * Time.FixedDeltaTime);
    }
}
