using Core.Gameplay;
using Ragbrawl.Autoplay.Probes;
using Xunit.Abstractions;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// A held limb follows the pointer as a hand would: measured on level 1's first fight with the handles up and slow
/// motion on, the enemy switched off and the camera held still, at the shipped 540×960, on the host's clock.
/// </summary>
public sealed class DragFeelTests(ITestOutputHelper output)
{
    private static readonly BodyParts[] s_limbs = [BodyParts.AttackRightHand, BodyParts.AttackLeftHand, BodyParts.AttackRightFoot, BodyParts.AttackLeftFoot];

    internal static DragFigures MeasureLevelOne(params BodyParts[] limbs)
    {
        // Against the enemy as authored: where it stands when the handles come up is the table's pace, not the drag's.
        using var run = new GameRun(challenge: Core.Challenge.ChallengeTable.Authored);
        run.RunUntil(() => run.Sight.Handles().Count == 4, 60f, "the handles of the first fight");
        run.Player.Enabled = false;
        run.RunUntil(() => !run.Host.Context.Get<Ragbrawl.Engine.ScriptedPointer>().IsHeld, 2f, "the built-in player letting go");
        run.Player.Detach();
        return new DragProbe(run.Host).Measure(run.Sight.Fighter!, run.Sight.LiveEnemies().Select(e => e.Body).ToArray(), limbs);
    }

    [Fact]
    public void AHeldLimbReachesAStillPointerAtOnceTrailsASweepLittleAndTheBodyHoldsTogether()
    {
        var f = MeasureLevelOne(s_limbs);
        foreach (var h in f.Holds) output.WriteLine($"hold  {h.Limb,-16} {h.Direction,-5} within 25 px in {h.SecondsToReach:0.000} s, closest {h.ClosestPixels:0} px");
        foreach (var s in f.Sweeps) output.WriteLine($"sweep {s.Limb,-16} {s.Direction,-5} trails by {s.MaxTrailPixels:0} px at most");
        output.WriteLine($"joint gap p99 {f.JointGapP99 * 100:0.0} cm, max {f.JointGapMax * 100:0.0} cm; spin p99 {f.SpinP99:0} rad/s, " +
                         $"fastest {f.FastestSpin:0} rad/s; fastest segment {f.FastestSpeed:0.0} units/s; {f.PixelsPerUnit:0} px a unit; time scale {f.TimeScale:0.00}");

        Assert.Equal(0.5f, f.TimeScale, 2);
        Assert.All(f.Holds, h => Assert.True(h.SecondsToReach <= 0.25f, $"{h.Limb} {h.Direction}: {h.SecondsToReach:0.000} s, closest {h.ClosestPixels:0} px"));
        Assert.All(f.Sweeps, s => Assert.True(s.MaxTrailPixels <= 70f, $"{s.Limb} {s.Direction}: trails by {s.MaxTrailPixels:0} px"));
        Assert.True(f.JointGapP99 < 0.05f, $"joint gap p99 {f.JointGapP99 * 100:0.0} cm");
        // Neither whirling nor flung: a swung arm turns a few times a second and moves about as fast as the finger.
        Assert.True(f.SpinP99 < 40f && f.FastestSpin < 150f, $"spin p99 {f.SpinP99:0}, fastest {f.FastestSpin:0} rad/s");
        Assert.True(f.FastestSpeed < 3f * PlayerBodyPart.MaxFollowSpeed, $"a segment flew at {f.FastestSpeed:0.0} units/s");
    }
}
