/*
 * Moves transforms between physics steps and puts them back, then checks what the rigid bodies
 * noticed. One test runs the same moves through the quiet calls and through the ordinary setters,
 * so the ordinary way proves that the quiet one makes the difference. The other checks that a
 * quiet pose does not mute later real moves of a parent. The local pose must be read before
 * anything is shown, since that is what gets put back.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Physics;


namespace Ragbrawl.Engine.Tests;

/// <summary>Poses shown for a picture and put back: the physics never hears of them, and hears of everything else as before.</summary>
public class QuietPoseTests
{
    /// <summary>
    /// Both branches end at the local pose they began with, so any difference the bodies show comes
    /// from the calls used and not from where the object ends up.
    /// </summary>
    private static void ShowAndPutBack(Transform t, Vector3 at, bool quietly)
    {
        var pose = t.localPose;
        if (quietly)
        {
            t.ShowWorldPose(at, Rotation.Euler(0f, 40f, 0f));
            // Reads the world position while the pose is shown, so the pose is put back after it
            // has been used, as drawing a picture would use it.
            _ = t.position;
            t.RestoreLocalPose(pose);
        }
        else
        {
            t.SetPositionAndRotation(at, Rotation.Euler(0f, 40f, 0f));
            t.SetLocalPositionAndRotation(pose.Position, pose.Rotation);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pose_shown_and_put_back_between_steps_leaves_bodies_asleep_and_still_only_when_shown_quietly(bool quietly)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var resting = s.Box("Resting", new Vector3(0, 0.5f, 0), Vector3.One);
        var post = s.Box("Post", new Vector3(3, 0.5f, 0), Vector3.One, kinematic: true, gravity: false);
        // Long enough for the box to fall asleep, which is asserted below; without a sleeping body
        // the wake-up check would prove nothing.
        s.Steps(200);
        var rb = resting.GetComponent<Rigidbody>()!;
        var kinematic = post.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSleeping());
        var (at, turn) = (rb.position, rb.rotation);
        var postAt = kinematic.position;

        for (int i = 0; i < 5; i++)
        {
            ShowAndPutBack(resting.transform, new Vector3(1, 2, 0), quietly);
            ShowAndPutBack(post.transform, new Vector3(-2, 1, 0), quietly);
            s.Steps(1);
        }

        // Shown the loud way, the bodies hear a move every frame: the resting box wakes.
        Assert.Equal(quietly, rb.IsSleeping());
        // The loud run serves as the counter-proof and ends once the box is seen awake; the exact
        // poses below hold for the quiet run.
        if (!quietly) return;
        Assert.Equal((at, turn), (rb.position, rb.rotation));
        Assert.Equal(postAt, kinematic.position);
        Assert.Equal(Vector3.Zero, kinematic.velocity);
        Assert.Equal((at, turn), (resting.transform.position, resting.transform.rotation));
    }

    [Fact]
    public void A_move_of_a_parent_after_a_quiet_pose_is_put_back_still_moves_the_body_below_it()
    {
        using var s = new PhysicsScene();
        var holder = s.Test.Scene.Add(new GameObject("Holder"));
        var arm = s.Box("Arm", new Vector3(0, 1, 0), Vector3.One, kinematic: true, gravity: false, parent: holder.transform);
        var rb = arm.GetComponent<Rigidbody>()!;
        s.Steps(2);

        // Parent and child shown elsewhere, the child first, then both put back, parents first.
        var holderPose = holder.transform.localPose;
        var armPose = arm.transform.localPose;
        // The child's world pose shifts again when its parent is shown next. That does no harm,
        // because what is restored is the local pose, taken before either was moved.
        arm.transform.ShowWorldPose(new Vector3(5, 5, 0), Quaternion.Identity);
        holder.transform.ShowWorldPose(new Vector3(-3, 0, 0), Quaternion.Identity);
        holder.transform.RestoreLocalPose(holderPose);
        arm.transform.RestoreLocalPose(armPose);
        s.Steps(1);
        Assert.Equal(new Vector3(0, 1, 0), rb.position);

        // The arm sits at (0, 1, 0) under a holder at the origin, so moving the holder by 2 along
        // Z must bring its body to (0, 1, 2). A body still at (0, 1, 0) would mean the quiet calls
        // had left it deaf to its parent.
        holder.transform.position = new Vector3(0, 0, 2);
        s.Steps(1);
        Assert.Equal(new Vector3(0, 1, 2), rb.position);
    }
}
