/*
 * Builds jointed bodies in a PhysicsScene, steps them, and reads from their transforms how far
 * each joint bent, twisted or came apart. Chain hangs loose segments from a fixed point in the
 * world, Arm makes an unplaced template with a kinematic upper half, and the hinge test turns a
 * single box. The tests keep the worst value seen over many steps, because a joint can break its
 * limit briefly and look right again at the end. Limits are in degrees, and the assertions allow a
 * few degrees of overshoot.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class JointTests
{
    private const float SegmentLength = 0.4f;
    private const float Swing = 30f;
    private const float Twist = 20f;

    /// <summary>
    /// Hangs count capsules below top, each with its pivot at its upper end, so segment i starts at
    /// top minus i times 0.4. The bodies come back from top to bottom, and callers rely on that
    /// order to find a segment's parent at i - 1.
    /// </summary>
    private static List<Rigidbody> Chain(PhysicsScene s, int count, Vector3 top)
    {
        var root = new GameObject("Chain");
        root.AddComponent<RagdollGroup>();
        var bodies = new List<Rigidbody>();
        Rigidbody? previous = null;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Seg" + i);
            // Segments are siblings under the root, not nested, so no transform carries another
            // segment along and only the joints hold the chain together.
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = top - new Vector3(0, i * SegmentLength, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.05f;
            capsule.height = SegmentLength;
            // The capsule's centre sits half a length below the pivot, which puts its lower end at
            // -SegmentLength, where the next segment's pivot starts.
            capsule.center = new Vector3(0, -SegmentLength / 2, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 2f;
            rb.drag = 1.5f;
            rb.angularDrag = 3f;
            var joint = go.AddComponent<CharacterJoint>();
            joint.axis = Vector3.UnitY;
            // The first segment has no previous body, so its joint holds it to the world at top.
            joint.connectedBody = previous;
            joint.swingLimit = Swing;
            joint.lowTwistLimit = -Twist;
            joint.highTwistLimit = Twist;
            bodies.Add(rb);
            previous = rb;
        }
        // The whole chain enters the scene at once, after each joint has its connected body and
        // limits.
        s.Test.Scene.Add(root);
        return bodies;
    }

    [Fact]
    public void A_collider_switched_on_below_a_jointed_body_leaves_the_joint_closed()
    {
        // A weapon fitted to a limb end: its collider moves the end's centre of mass, and the joint must follow.
        using var s = new PhysicsScene();
        var chain = Chain(s, 3, new Vector3(0, 3, 0));
        var end = chain[^1];
        var weapon = new GameObject("Weapon", end.transform);
        weapon.transform.localPosition = new Vector3(0.25f, -0.3f, 0f);
        weapon.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.2f, 0.2f);
        // The weapon starts switched off so that the chain first runs without its collider; the
        // centre of mass then shifts sideways in the middle of the run.
        weapon.SetActive(false);
        s.Steps(5);
        weapon.SetActive(true);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // The weapon has no joint of its own, so this finds the end segment's joint, the one
            // whose body changed mass centre.
            foreach (var joint in end.gameObject.GetComponentsInChildren<CharacterJoint>()) worst = MathF.Max(worst, joint.Gap);
        }
        Assert.True(worst < 0.01f, $"the joint stood open by {worst:0.000}");
    }

    [Fact]
    public void A_chain_hit_by_random_impulses_stays_within_its_limits_and_comes_to_rest()
    {
        using var s = new PhysicsScene();
        var chain = Chain(s, 5, new Vector3(0, 3, 0));
        // The fixed seed gives the same kicks on each run, so a failure can be repeated.
        var random = new Random(1234);
        float worstSwing = 0f, worstTwist = 0f, worstGap = 0f;
        for (int step = 0; step < 500; step++)
        {
            // Kicks fall on every fifth step up to step 145, 30 in all; the other 350 steps let
            // the chain swing freely while the limits are still measured.
            if (step < 150 && step % 5 == 0)
            {
                var target = chain[random.Next(chain.Count)];
                var impulse = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 16f;
                // Each impulse component lies within ±8. The point is 0.3 below the pivot and so
                // 0.1 below the capsule's centre, which makes the kick turn the segment as well as
                // push it.
                target.AddForceAtPosition(impulse, target.transform.TransformPoint(new Vector3(0, -0.3f, 0)), ForceMode.Impulse);
                // A twisting knock too; a thin capsule turns fast about its own axis.
                target.AddTorque(target.transform.up * (random.NextSingle() - 0.5f) * 0.04f, ForceMode.Impulse);
            }
            s.Steps(1);
            for (int i = 0; i < chain.Count; i++)
            {
                var t = chain[i].transform;
                // The first segment is jointed to the world, so its bend is measured against no
                // rotation at all.
                var parentRotation = i == 0 ? Quaternion.Identity : chain[i - 1].transform.rotation;
                // Undoing the parent's rotation first leaves the child's turn in the parent's
                // frame, which is what the joint limits.
                var relative = Quaternion.Normalize(Quaternion.Conjugate(parentRotation) * t.rotation);
                var axis = Vector3.Transform(Vector3.UnitY, relative);
                // The Y part of the turned axis is the cosine of the swing. Rounding can carry it
                // just past 1, where Acos would return NaN, hence the clamp.
                worstSwing = MathF.Max(worstSwing, MathF.Acos(Math.Clamp(axis.Y, -1f, 1f)) * 180f / MathF.PI);
                // Twist about the axis from the swing–twist split of the relative turn.
                if (relative.W < 0) relative = -relative;
                // With W not negative the half angle stays within ±90 degrees. A 20 degree twist
                // has Y = sin 10° and W = cos 10°, giving 2 × 10 = 20; the same turn with both
                // signs flipped would read as -340.
                worstTwist = MathF.Max(worstTwist, MathF.Abs(2f * MathF.Atan2(relative.Y, relative.W)) * 180f / MathF.PI);
                // The socket is the lower end of the segment above, or the fixed top point for the
                // first, and it should coincide with this segment's pivot.
                var socket = i == 0 ? new Vector3(0, 3, 0) : chain[i - 1].transform.TransformPoint(new Vector3(0, -SegmentLength, 0));
                worstGap = MathF.Max(worstGap, Vector3.Distance(socket, t.position));
            }
        }
        // The solver's limits are soft: a hard kick overshoots for a step or two (7° measured), a missing limit by far more.
        Assert.True(worstSwing < Swing + 10f, $"swing reached {worstSwing:0.0}°");
        Assert.True(worstTwist < Twist + 10f, $"twist reached {worstTwist:0.0}°");
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap:0.000}");
        s.Steps(300);
        foreach (var rb in chain)
            Assert.True(rb.velocity.Length() < 0.02f && rb.angularVelocity.Length() < 0.05f, $"{rb.name} still moves: {rb.velocity.Length():0.000} m/s, {rb.angularVelocity.Length():0.000} rad/s");
        // A chain hanging straight ends at 3 - 5 × 0.4 = 1, compared to one decimal place.
        Assert.Equal(3f - 5 * SegmentLength, chain[^1].transform.TransformPoint(new Vector3(0, -SegmentLength, 0)).Y, 1);
        Assert.Empty(s.Test.Log.Errors);
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_only_and_within_its_limits()
    {
        using var s = new PhysicsScene();
        var door = s.Box("Door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), gravity: false);
        var hinge = door.AddComponent<HingeJoint>();
        // The door is 1 wide and centred at x = 0.5, so this anchor puts the hinge on its edge at
        // the world point (0, 1, 0).
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -45f, max = 45f };
        var rb = door.GetComponent<Rigidbody>()!;
        rb.angularDrag = 0f;
        s.Steps(1);
        // The push lands on the edge opposite the hinge, one unit away, for the longest lever.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), door.transform.TransformPoint(new Vector3(0.5f, 0, 0)), ForceMode.Impulse);
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            var facing = door.transform.right;
            Assert.True(MathF.Abs(facing.Y) < 0.02f, "the door must turn about Y only");
            // The door starts facing along X, so the X part of its right vector is the cosine of
            // the turn. The angle has no sign and counts either way round.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(facing.X, -1f, 1f)) * 180f / MathF.PI);
        }
        // The lower bound proves that the door really swung up to its 45 degree stop; the upper
        // one allows a small overshoot.
        Assert.InRange(worst, 40f, 49f);
        Assert.True(Vector3.Distance(door.transform.TransformPoint(hinge.anchor), new Vector3(0, 1, 0)) < 0.02f);
    }

    /// <summary>A fixed upper arm with a free lower arm hanging from it; its swing from straight down, in degrees.</summary>
    private static (GameObject Root, Rigidbody Lower, CharacterJoint Joint) Arm()
    {
        var root = new GameObject("Arm");
        root.AddComponent<RagdollGroup>();
        var upper = new GameObject("Upper", root.transform);
        upper.transform.localPosition = new Vector3(0, 2, 0);
        var upperBody = upper.AddComponent<Rigidbody>();
        // A kinematic upper arm is not moved by the joint, so the lower arm's swing can be read
        // against world down.
        upperBody.isKinematic = true;
        var lower = new GameObject("Lower", upper.transform);
        lower.transform.localPosition = new Vector3(0, -SegmentLength, 0);
        var capsule = lower.AddComponent<CapsuleCollider>();
        capsule.radius = 0.05f;
        capsule.height = SegmentLength;
        capsule.center = new Vector3(0, -SegmentLength / 2, 0);
        var rb = lower.AddComponent<Rigidbody>();
        // Without gravity or angular drag, nothing but the joint slows the limb after the kick.
        rb.useGravity = false;
        rb.angularDrag = 0f;
        var joint = lower.AddComponent<CharacterJoint>();
        joint.axis = -Vector3.UnitY;
        joint.connectedBody = upperBody;
        joint.swingLimit = Swing;
        return (root, rb, joint);
    }

    /// <summary>
    /// Takes the angle between the limb's own down direction and world down, from 0 to 180 degrees,
    /// whichever way it leans.
    /// </summary>
    private static float SwingFromStraight(Rigidbody lower) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(lower.transform.TransformDirection(-Vector3.UnitY), -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Limits_count_from_the_authored_pose_not_from_where_the_limb_was_when_the_joint_was_made(bool changeSettingsWhileBent)
    {
        using var s = new PhysicsScene();
        // The template is never added to the scene; only its copy is simulated.
        var (template, _, _) = Arm();
        // An animator writing a stance as the copy goes live bends the limb before its joint is made.
        if (!changeSettingsWhileBent) template.transform.Find("Upper/Lower")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25f * MathF.PI / 180f);
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var lower = copy.transform.Find("Upper/Lower")!.GetComponent<Rigidbody>()!;
        var joint = lower.GetComponent<CharacterJoint>()!;
        if (changeSettingsWhileBent)
        {
            s.Steps(1);
            lower.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 25f * MathF.PI / 180f);
            s.Steps(2);
            // Confirms that the limb is still bent, and inside its cone, before the joint setting
            // is written again.
            Assert.InRange(SwingFromStraight(lower), 20f, Swing);
            // Remade while bent: the cone must stay around the authored pose.
            joint.swingLimit = Swing;
        }
        s.Steps(1);
        // Kick it further the same way: the cone around the bent pose would let it reach 55 degrees.
        lower.angularVelocity = new Vector3(0, 0, 6f);
        float worst = 0f;
        // At 6 rad/s the limb turns nearly 7 degrees a step, so 60 steps leave ample time to reach
        // the limit.
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            worst = MathF.Max(worst, SwingFromStraight(lower));
        }
        // The range is 25 to 38 degrees: enough to show the limb leaned out to its cone, and too
        // little for a cone centred on the bent pose.
        Assert.InRange(worst, Swing - 5f, Swing + 8f);
        Assert.Empty(s.Test.Log.Errors);
    }
}
