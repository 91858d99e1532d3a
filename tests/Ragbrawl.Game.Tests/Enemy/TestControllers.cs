/*
 * Builds an enemy AnimatorController without clips, taking the trigger and several state names
 * from the enemy systems' constants so that a change of value there is followed here.
 */
using Core.Gameplay;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Game.Tests.Enemy;

internal static class TestControllers
{
    /// <summary>An enemy controller with every state the enemy's systems play, without clips.</summary>
    public static AnimatorController Enemy()
    {
        var builder = new AnimatorControllerBuilder("Enemy").Trigger(EnemyFightSystem.DieTriggerName)
            .State("Idle", null)
            .State(EnemyChasingSystem.RunStateName, null)
            .State(EnemyChasingSystem.DodgeBackStateName, null)
            .State(EnemyChasingSystem.StandingStateName, null)
            .State(EnemyLifeSystem.StandUpStateName, null)
            .State("Die", null);
        // Poses count from 1 up to and including MaxFightPoses; a maximum of 3 would add Pose1,
        // Pose2 and Pose3.
        for (int i = 1; i <= EnemyFightSystem.MaxFightPoses; i++) builder.State("Pose" + i, null);
        return builder.Default("Idle")
            .Transition(AnimatorController.AnyState, "Die", trigger: EnemyFightSystem.DieTriggerName)
            .Build();
    }
}
