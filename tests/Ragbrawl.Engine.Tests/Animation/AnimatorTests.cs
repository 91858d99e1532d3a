/*
 * Drives an animator through a test host in fixed frames and checks state names, bone poses, end
 * events, logged errors and allocations. Most cases share one controller whose states bend the
 * spine by different angles, so the pose tells which clip is being sampled. Parameters, Play and
 * CrossFade are set between frames, and the frames that follow show their effect. Expected numbers
 * come from counting frames: the first pass after entering a state samples time 0, so n frames
 * amount to n - 1 steps.
 */
using System.Numerics;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Animation;

// Frames of 0.125 s. A state entered by Play or a transition shows its start in that frame's pass.
public class AnimatorTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames reach 0.5 or 1 without rounding
    /// and exit times fall exactly on a frame.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// Idle is added first, and an animator that was not told to play anything starts in it. Jump
    /// branches on Number: 1 leads to Jump1, 2 or more to Jump2, and 0 or less nowhere. Jump1 and
    /// Fall leave by themselves at their clip's end, after 0.5 s or four steps; Jump2 and Standing
    /// have no way out but the Die trigger.
    /// </summary>
    private static AnimatorController FighterController() => new AnimatorControllerBuilder("Fighter")
        .Trigger("Jump").Trigger("Die").Int("Number")
        .State("Idle", Rig.Swing("idle", 20f, 1f, loop: true))
        .State("Jump1", Rig.Swing("jump1", 40f, 0.5f, loop: false))
        .State("Jump2", Rig.Still("jump2", 60f))
        .State("Fall", Rig.Swing("fall", 80f, 0.5f, loop: false))
        .State("Standing", Rig.Still("standing", 0f))
        .State("Die", Rig.Still("die", 90f, hipsY: 0.2f))
        .Transition("Idle", "Jump1", trigger: "Jump", conditions: ("Number", ConditionMode.Equals, 1))
        .Transition("Idle", "Jump2", trigger: "Jump", conditions: ("Number", ConditionMode.Greater, 1))
        .Transition("Jump1", "Idle", exitTime: 1f)
        .Transition("Fall", "Standing", exitTime: 1f, duration: 0.25f)
        .Transition(AnimatorController.AnyState, "Die", trigger: "Die")
        .Build();

    /// <summary>
    /// The frame counts start after the frame that showed the start state at time 0. Three more
    /// frames bring Jump1 to 0.375 s, where it stays; the fourth reaches 0.5 s, its exit time, and
    /// the state is Idle. Fall also leaves on the fourth, so the fifth lies inside its 0.25 s fade,
    /// where the name is already the target's.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Number=1 Jump", 1, "Jump1")]
    [InlineData("Idle", "Number=5 Jump", 1, "Jump2")]
    [InlineData("Idle", "Number=0 Jump", 1, "Idle")]
    [InlineData("Idle", "Jump ~Jump Number=1", 1, "Idle")]
    [InlineData("Idle", "Die", 1, "Die")]
    [InlineData("Jump1", "Die", 1, "Die")]
    [InlineData("Die", "Die", 1, "Die")]
    [InlineData("Jump1", "", 3, "Jump1")]
    [InlineData("Jump1", "", 4, "Idle")]
    [InlineData("Fall", "", 5, "Standing")]
    [InlineData("Idle", "Play:Fall", 1, "Fall")]
    [InlineData("Jump1", "Play:Jump2", 8, "Jump2")]
    public void Transitions_follow_triggers_conditions_exit_times_and_plays(string start, string actions, int frames, string expected)
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        var a = rig.Animator;
        a.Play(start);
        // This frame shows the start state at time 0, so the actions below meet a state that is
        // already running.
        host.Host.RunFrame();

        foreach (var action in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // An action is Play:State, ~Trigger to take a trigger back, Name=integer, or a bare
            // word that sets a trigger. They run in the order written, before the next frame, so
            // "Jump ~Jump Number=1" leaves no trigger for that frame to use.
            if (action.StartsWith("Play:")) a.Play(action[5..]);
            else if (action.StartsWith('~')) a.ResetTrigger(action[1..]);
            else if (action.Split('=') is [var name, var value]) a.SetInteger(name, int.Parse(value));
            else a.SetTrigger(action);
        }
        host.Host.RunFrames(frames);

        Assert.Equal(expected, a.currentStateName);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// With Number not yet set, neither jump condition holds, and the trigger stays set through
    /// three frames. Setting Number to 1 is then enough to jump, without a second SetTrigger.
    /// </summary>
    [Fact]
    public void A_trigger_that_no_transition_uses_waits_until_one_can()
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        rig.Animator.SetTrigger("Jump");
        host.Host.RunFrames(3);
        Assert.Equal("Idle", rig.Animator.currentStateName);
        rig.Animator.SetInteger("Number", 1);
        host.Host.RunFrame();
        Assert.Equal("Jump1", rig.Animator.currentStateName);
        Assert.Equal(1, rig.Animator.GetInteger("Number"));
    }

    /// <summary>
    /// Standing has the spine at 0 and the hips at 1, Die has 90 and 0.2, and the fade takes 1 s or
    /// eight steps. Frame 1 is at weight 0; frame 5 is at 4 * 0.125 = 0.5, which gives 45 degrees
    /// and 1 - 0.5 * 0.8 = 0.6; frame 9 reaches weight 1 and ends the transition.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(5, 45f, 0.6f)]
    [InlineData(9, 90f, 0.2f)]
    [InlineData(12, 90f, 0.2f)]
    public void A_cross_fade_blends_from_the_present_pose_to_the_new_state(int frames, float spineDegrees, float hipsY)
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        rig.Animator.Play("Standing");
        host.Host.RunFrame();

        rig.Animator.CrossFade("Die", 1f);
        host.Host.RunFrames(frames);

        Assert.Equal(spineDegrees, Rig.SpineAngle(rig.Spine), 1);
        Assert.Equal(hipsY, rig.Hips.localPosition.Y, 4);
        Assert.Equal(frames < 9, rig.Animator.IsInTransition);
        Assert.Equal("Die", rig.Animator.currentStateName);
    }

    [Fact]
    public void Clips_interpolate_between_keys_loop_or_hold_and_report_their_ends()
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        var ends = new List<string>();
        rig.Animator.OnStateEnd += ends.Add;

        // Five frames are four steps, 0.5 s into Idle's swing of 20 degrees per second, hence 10
        // degrees.
        host.Host.RunFrames(5);
        Assert.Equal(10f, Rig.SpineAngle(rig.Spine), 1);
        Assert.Equal(0.5f, rig.Animator.normalizedTime, 4);
        // Eleven frames in all are ten steps, 1.25 s. The loop has wrapped once, which reports one
        // end, and a quarter of the swing is 5 degrees.
        host.Host.RunFrames(6);
        Assert.Equal(5f, Rig.SpineAngle(rig.Spine), 1);
        Assert.Equal(["Idle"], ends);

        // Fall reaches its end on the fifth frame and hands over to Standing. A still pose reports
        // an end too, and only once although more frames follow.
        rig.Animator.Play("Fall");
        host.Host.RunFrames(12);
        Assert.Equal("Standing", rig.Animator.currentStateName);
        Assert.Equal(["Idle", "Fall", "Standing"], ends);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_where_others_put_them()
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        host.Host.RunFrames(3);
        float time = rig.Animator.normalizedTime;

        // Switching off stops both the bone writes and the state's clock, so the pose set by hand
        // and normalizedTime must outlast ten frames.
        rig.Animator.enabled = false;
        var fallen = Rotation.Euler(0, 0, 70);
        rig.Spine.localRotation = fallen;
        rig.Hips.localPosition = new Vector3(3, 0.1f, 0);
        host.Host.RunFrames(10);

        Assert.True(Rotation.Angle(rig.Spine.localRotation, fallen) < 0.01f);
        Assert.Equal(new Vector3(3, 0.1f, 0), rig.Hips.localPosition);
        Assert.Equal(time, rig.Animator.normalizedTime);
    }

    [Fact]
    public void A_re_enabled_animator_restores_the_whole_pose_at_once()
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        rig.Animator.Play("Die");
        host.Host.RunFrames(2);
        var spinePose = rig.Spine.localRotation;

        rig.Animator.enabled = false;
        // The head and the leg are disturbed too, though the Die clip has no keys for them.
        foreach (var bone in new[] { rig.Hips, rig.Spine, rig.Head, rig.Leg })
            bone.SetLocalPositionAndRotation(bone.localPosition + new Vector3(0.3f, -0.2f, 0.1f), Rotation.Euler(10, 20, 30));

        // The pose must be back as soon as this assignment returns; the checks before the next
        // RunFrame depend on that.
        rig.Animator.enabled = true;

        // Keyed bones take the clip's pose; the others (the leg's rotation, positions the clip leaves alone) their bind pose.
        Assert.True(Rotation.Angle(rig.Spine.localRotation, spinePose) < 0.01f);
        Assert.Equal(new Vector3(0, 0.2f, 0), rig.Hips.localPosition);
        Assert.Equal(new Vector3(0, 0.3f, 0), rig.Spine.localPosition);
        Assert.False(rig.Animator.IsInTransition);
        host.Host.RunFrame();
        Assert.True(Rotation.Angle(rig.Spine.localRotation, spinePose) < 0.01f);
    }

    [Fact]
    public void A_cross_fade_asked_while_switched_off_blends_from_where_the_bones_lie_once_switched_on()
    {
        using var host = new TestHost(Frame);
        var rig = new Rig(host, FighterController());
        rig.Animator.Play("Die");
        host.Host.RunFrames(2);
        var spinePose = rig.Spine.localRotation;

        rig.Animator.enabled = false;
        var fallen = Rotation.Euler(10, 20, 30);
        rig.Spine.localRotation = fallen;
        // The request has to come while the animator is off: it is kept until enabling and then
        // starts from the bones' present rotation. Enabling without such a request snaps to the
        // pose instead.
        rig.Animator.CrossFade("Die", 10 * Frame);
        rig.Animator.enabled = true;

        // Switched on: still where physics left it, then on its way to the pose, and there at the fade's end.
        Assert.True(Rotation.Angle(rig.Spine.localRotation, fallen) < 0.01f);
        Assert.True(rig.Animator.IsInTransition);
        host.Host.RunFrames(5);
        float halfway = Rotation.Angle(rig.Spine.localRotation, spinePose);
        // The fade lasts ten steps, so after five frames the spine must be at least half a degree
        // away from both ends. The eight frames that follow carry it past the end.
        Assert.InRange(halfway, 0.5f, Rotation.Angle(fallen, spinePose) - 0.5f);
        host.Host.RunFrames(8);
        Assert.True(Rotation.Angle(rig.Spine.localRotation, spinePose) < 0.01f);

        // Asked while on, a fade does not survive a later switch off and on.
        rig.Animator.CrossFade("Die", 10 * Frame);
        host.Host.RunFrames(2);
        rig.Animator.enabled = false;
        rig.Spine.localRotation = fallen;
        rig.Animator.enabled = true;
        Assert.False(rig.Animator.IsInTransition);
    }

    [Fact]
    public void Cloned_animators_keep_their_own_parameters_and_bones()
    {
        using var host = new TestHost(Frame);
        var template = Rig.BuildTemplate(FighterController());
        // The clones share one controller object but hold their own trigger, state and bones. The
        // template itself is not added to the scene, so its spine stays at 0.
        var a = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Assert.Same(a.controller, b.controller);

        a.SetTrigger("Die");
        host.Host.RunFrames(2);

        Assert.Equal(("Die", "Idle"), (a.currentStateName, b.currentStateName));
        Assert.Equal(90f, Rig.SpineAngle(a.transform.Find("Hips/Spine")!), 1);
        Assert.NotEqual(90f, Rig.SpineAngle(b.transform.Find("Hips/Spine")!), 1);
        Assert.Equal(0f, Rig.SpineAngle(template.transform.Find("Hips/Spine")!), 3);
    }

    [Fact]
    public void Unknown_names_and_missing_bones_are_reported_and_the_rest_still_plays()
    {
        using var host = new TestHost(Frame);
        // One key per track holds its value at whatever time is sampled, so the spine shows 30
        // degrees on the first frame. The rig has no Hips/Tail; that track is skipped with an
        // error naming the path and the root object.
        var clip = new AnimationClipBuilder("wave", 1f)
            .Rotate("Hips/Spine", 0f, new Vector3(30, 0, 0))
            .Rotate("Hips/Tail", 0f, new Vector3(30, 0, 0))
            .Build();
        var rig = new Rig(host, new AnimatorControllerBuilder("c").State("Wave", clip).Build());
        // Neither unknown name throws: both are logged, and the animator goes on in Wave.
        rig.Animator.Play("Nope");
        rig.Animator.SetTrigger("Nope");
        host.Host.RunFrame();

        Assert.Equal(30f, Rig.SpineAngle(rig.Spine), 1);
        Assert.Contains(host.Log.Errors, e => e.Contains("'Hips/Tail'") && e.Contains("'Body'"));
        Assert.Contains(host.Log.Errors, e => e.Contains("no state 'Nope'"));
        Assert.Contains(host.Log.Errors, e => e.Contains("no trigger parameter 'Nope'"));
    }

    [Fact]
    public void Sampling_allocates_nothing_per_frame()
    {
        using var host = new TestHost(Frame);
        var controller = FighterController();
        var rigs = Enumerable.Range(0, 5).Select(_ => new Rig(host, controller)).ToList();
        rigs[1].Animator.CrossFade("Fall", 10f);
        // These frames run before the count begins, so one-time allocations at the start stay out
        // of it.
        host.Host.RunFrames(3);

        // The counter covers the current thread only. The stretch measured includes setting a
        // trigger and the transition it causes, not just steady playing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Host.RunFrames(20);
        rigs[2].Animator.SetTrigger("Die");
        host.Host.RunFrames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
