/*
 * Exercises the fight system's slow motion, poses, jump attack and end animations by stepping a
 * small engine host and reading the clock, the Animator and the log. The constructor puts one
 * wired fighter into a fresh TestHost, and Dispose tears that host down. Slow motion is judged in
 * two ways: RunGameTime waits on the scaled clock, while StepsPerRealSecond counts physics steps
 * over a fixed number of frames. Both read or drive the same static Time state that the fight
 * system changes.
 */
using Ragbrawl.Engine.Timing;
using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Fighter;

public sealed class PlayerFightSystemTests : IDisposable
{
    private const float Frame = 0.01f;
    private readonly TestHost _host = new(frameTime: Frame);
    private readonly PlayerFightSystem _fight;
    private readonly Animator _animator;

    public PlayerFightSystemTests()
    {
        var template = new GameObject("Fighter");
        template.transform.position = new Vector3(3f, 0.1f, 0f);
        var animator = template.AddComponent<Animator>();
        animator.controller = FighterControllers.Fighter();
        // Wiring comes before the object enters the scene, so the system holds its Animator before
        // the first frame runs.
        template.AddComponent<PlayerFightSystem>().Wire(new PlayerFightSystem.Wiring { Animator = animator });
        var fighter = _host.Scene.Add(template);
        _fight = fighter.GetComponent<PlayerFightSystem>()!;
        _animator = fighter.GetComponent<Animator>()!;
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    private void RunGameTime(float seconds)
    {
        // The small allowance absorbs rounding in the summed frame times. The limit is wider than
        // the wait because slow motion stretches it: 0.5 game seconds at half scale need about one
        // second of frames.
        float end = Time.GameTime + seconds;
        _host.Host.RunUntil(() => Time.GameTime >= end - 1e-4f, seconds * 4f + 1f, "game time passed");
    }

    /// <summary>Fixed steps the loop runs in one second of real time at the present clock.</summary>
    private int StepsPerRealSecond()
    {
        int steps = 0;
        // One hundred frames of 0.01 make the real second. At scale 1 with a step of 0.02 that
        // gives 50 steps; at scale 0.5 only half a game second passes, but with a step of 0.01 it
        // is again 50.
        for (int i = 0; i < 100; i++)
        {
            _host.Host.RunFrame();
            steps += _host.Context.Loop.FixedStepsLastFrame;
        }
        return steps;
    }

    [Fact]
    public void SlowMotionHalvesTimeAndStepInOneGameSecondAndComesBackKeepingFiftyStepsPerRealSecond()
    {
        Assert.Equal(50, StepsPerRealSecond());

        _fight.MakeSlowMotion(true);
        RunGameTime(0.5f);
        // Halfway through the ease the scale must lie strictly between its two ends, so a jump
        // straight to 0.5 would fail here.
        Assert.InRange(Time.TimeScale, 0.5f + 1e-3f, 1f - 1e-3f);
        RunGameTime(0.55f);
        Assert.Equal(0.5f, Time.TimeScale, 5);
        Assert.Equal(0.01f, Time.FixedDeltaTime, 6);
        Assert.Equal(50, StepsPerRealSecond());

        _fight.MakeSlowMotion(false);
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 5);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        Assert.Equal(50, StepsPerRealSecond());
    }

    [Fact]
    public void TheSlowMotionEaseWritesOnlyItsLayerAndAHoldMeanwhileNeitherRestartsNorEndsIt()
    {
        _fight.MakeSlowMotion(true);
        RunGameTime(0.4f);
        float before = Time.GetScale(TimeLayer.SlowMotion);
        var hitStop = Time.Claim(TimeLayer.HitStop, "test");
        hitStop.Scale = 0f; // a blow lands: the game holds still
        // Frames are counted here instead of game time, because at scale 0 game time stands still
        // and RunGameTime would never reach its end.
        _host.Host.RunFrames(6);
        Assert.Equal(before, Time.GetScale(TimeLayer.SlowMotion));
        Assert.Equal(0f, Time.TimeScale);

        // The request made during the hold eases from where the layer stood, not from the held clock's 0.
        _fight.MakeSlowMotion(false);
        hitStop.Scale = 1f;
        _host.Host.RunFrame();
        Assert.InRange(Time.GetScale(TimeLayer.SlowMotion), before - 1e-3f, 1f);
        RunGameTime(1.05f);
        Assert.Equal((1f, 1f), (Time.TimeScale, Time.GetScale(TimeLayer.SlowMotion)));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void SlowMotionSwitchedOffHalfwayEndsAtNormalTimeAndStaysThere(float onFor)
    {
        _fight.MakeSlowMotion(true);
        // Both durations are shorter than the one-second ease, so the second request arrives while
        // the first is still under way.
        RunGameTime(onFor);
        _fight.MakeSlowMotion(false);
        RunGameTime(1.05f);
        Assert.Equal(1f, Time.TimeScale, 5);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
        // Nothing left over from the first request pulls the clock down again later.
        RunGameTime(1f);
        Assert.Equal(1f, Time.TimeScale, 5);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void ABodyRestingOnTheFloorStaysAtRestThroughSlowMotionAndBack()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        // The floor is 1 thick and centred at -0.5, so its top lies at 0 and the unit box centred
        // at 0.5 starts in contact with it.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        _host.Scene.Add(floor);
        var box = new GameObject("Box");
        box.transform.position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>().size = Vector3.One;
        box.AddComponent<Rigidbody>();
        var body = _host.Scene.Add(box).GetComponent<Rigidbody>()!;
        _host.Host.RunFor(1f);
        var rest = body.position;

        _fight.MakeSlowMotion(true);
        float highest = rest.Y;
        // The 300 frames cover 3 real seconds, with normal time requested at 1.5. Tracking the
        // highest point catches a hop that has settled again by the last frame.
        for (int i = 0; i < 300; i++)
        {
            if (i == 150) _fight.MakeSlowMotion(false);
            _host.Host.RunFrame();
            highest = MathF.Max(highest, body.position.Y);
            Assert.True(float.IsFinite(body.position.Y));
        }

        Assert.InRange(highest - rest.Y, 0f, 0.01f);
        Assert.InRange(Vector3.Distance(body.position, rest), 0f, 0.01f);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AFighterDestroyedInSlowMotionGivesTheGameItsNormalClockBack()
    {
        _fight.MakeSlowMotion(true);
        RunGameTime(1.05f);
        _host.Scene.Destroy(_fight.gameObject);
        _host.Host.RunFrame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void AGroundPosePlaysItsStateAndLogsItsName(int pose)
    {
        var start = _fight.transform.position;
        _fight.FightingPose(pose);
        // The state is read without running a frame, so FightingPose has to switch the Animator
        // within the call.
        Assert.Equal("Pose" + pose, _animator.currentStateName);
        Assert.Contains("Attack: Pose" + pose, _host.Log.Infos);
        RunGameTime(0.5f);
        Assert.Equal(start, _fight.transform.position);
    }

    [Fact]
    public void AJumpAttackSetsItsNumberFiresJumpAndMovesUpAndRightByOneAtConstantSpeed()
    {
        _fight.IsJumpAttack = true;
        var start = _fight.transform.position;

        _fight.FightingPoseCinematic(3);
        Assert.Equal(3, _animator.GetInteger(PlayerFightSystem.JumpAttackNumberParam));
        Assert.Contains("Attack: 3", _host.Log.Infos);
        _host.Host.RunFrame();
        Assert.Equal(FighterControllers.Jump, _animator.currentStateName);

        // One frame has already run, so the total comes to 0.5 of the one-second move, and
        // constant speed means half the distance on both axes. The later 0.6 goes past the end,
        // where the offset must be exactly (1, 1, 0).
        RunGameTime(0.5f - Frame);
        var half = _fight.transform.position - start;
        Assert.Equal(0.5f, half.X, 2);
        Assert.Equal(0.5f, half.Y, 2);
        RunGameTime(0.6f);
        var end = _fight.transform.position - start;
        Assert.Equal(new Vector3(1f, 1f, 0f), end);
    }

    /// <summary>
    /// The actions take the fighter as an argument because this static data is built without a test
    /// instance. The trigger names double as the expected state names.
    /// </summary>
    public static TheoryData<string, Action<PlayerFightSystem>> Triggers => new()
    {
        { PlayerFightSystem.VictoryTriggerName, f => f.VictoryAnimation() },
        { PlayerFightSystem.DeathTriggerName, f => f.DieAnimation() },
        { PlayerFightSystem.FallTriggerName, f => f.JumpDown() },
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EndAnimationsFireTheirTriggers(string state, Action<PlayerFightSystem> play)
    {
        play(_fight);
        _host.Host.RunFrame();
        Assert.Equal(state, _animator.currentStateName);
    }
}
