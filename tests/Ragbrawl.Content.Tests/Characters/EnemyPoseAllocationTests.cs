/*
 * Measures the managed bytes allocated on the test's thread while an enemy winds up each fight
 * pose from the second to the last. The first pose is played through to its throw beforehand, so
 * one-time costs fall outside the measurement. RunUntil steps frames until the telegraph reports
 * the wanted state, and the byte counter is read directly before and after it.
 */
using System.Numerics;
using Core;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>An enemy changes its fight pose in the middle of fights: that must cost nothing per frame.</summary>
public sealed class EnemyPoseAllocationTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public EnemyPoseAllocationTests() => FightFloor.Lay(_host);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_enemy_winding_up_each_of_its_poses_for_the_first_time_allocates_nothing()
    {
        var enemy = EngineObject.Instantiate(EnemyKind.All[0].Build().Root, Vector3.Zero, Rotation.Euler(0f, -90f, 0f));
        _host.Host.RunFrame();
        enemy.GetComponent<EnemyLifeSystem>()!.AttackPosibility(true);
        FightPace.Current.HandlesShown(_host.Context.Time.RealTime - 10f);
        var animator = enemy.GetComponent<Animator>()!;
        var telegraph = enemy.GetComponent<EnemyBlowTelegraph>()!;
        // Warm: the first pose wound up and thrown once, so every path has run.
        animator.Play("Pose1");
        RunUntil(() => telegraph.IsThrowing);

        // Created once, before the counter is read: a capturing lambda inside the measured span
        // would count its own allocation.
        Func<bool> windingUp = () => telegraph.IsWindingUp;
        for (int pose = 2; pose <= EnemyFightSystem.MaxFightPoses; pose++)
        {
            animator.Play("Pose" + pose);
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool shown = RunUntil(windingUp);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(shown, $"Pose{pose} was never shown coming");
            Assert.True(allocated == 0, $"Pose{pose}'s first wind-up allocated {allocated} bytes");
        }
    }

    private bool RunUntil(Func<bool> done)
    {
        // 300 frames of 0.02 s give the state 6 s to appear; the check after the loop covers the
        // last frame.
        for (int i = 0; i < 300; i++)
        {
            if (done()) return true;
            _host.Host.RunFrame();
        }
        return done();
    }
}
