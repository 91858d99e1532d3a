using Core.Gameplay;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Game.Tests.Fighter;

internal static class FighterControllers
{
    /// <summary>
    /// Names for the states that differ from their triggers' names; victory, death and fall reuse
    /// the trigger constant as the state name.
    /// </summary>
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Jump = "Jump";

    /// <summary>
    /// A fighter controller without clips: the ten poses and every triggered state, each trigger leading from any
    /// state to the state of its own name (Run for "ToRun", Idle for "ToIdle"), so the state shows what fired.
    /// </summary>
    public static AnimatorController Fighter()
    {
        // The null passed to each state is its missing clip: nothing moves the body, and only the
        // state changes. The jump attack number is declared as a parameter, but no transition
        // below depends on it.
        var b = new AnimatorControllerBuilder("Fighter")
            .Trigger(PlayerMovementSystem.RunTriggerName)
            .Trigger(PlayerMovementSystem.IdleTriggerName)
            .Trigger(PlayerMovementSystem.LandingTriggerName)
            .Trigger(PlayerFightSystem.JumpTriggerName)
            .Trigger(PlayerFightSystem.VictoryTriggerName)
            .Trigger(PlayerFightSystem.DeathTriggerName)
            .Int(PlayerFightSystem.JumpAttackNumberParam)
            .State(Idle, null)
            .State(Run, null)
            .State(Jump, null)
            .State(PlayerFightSystem.VictoryTriggerName, null)
            .State(PlayerFightSystem.DeathTriggerName, null)
            .State(PlayerFightSystem.FallTriggerName, null);
        // Pose names count from 1 to 10. No transition leads into them, so a pose has to be
        // entered by its name, not by a trigger.
        for (int i = 1; i <= 10; i++) b.State(PlayerFightSystem.FightPoseName + i, null);
        return b.Default(Idle)
            .Transition(AnimatorController.AnyState, Run, trigger: PlayerMovementSystem.RunTriggerName)
            .Transition(AnimatorController.AnyState, Idle, trigger: PlayerMovementSystem.IdleTriggerName)
            .Transition(AnimatorController.AnyState, PlayerFightSystem.FallTriggerName, trigger: PlayerFightSystem.FallTriggerName)
            .Transition(AnimatorController.AnyState, Jump, trigger: PlayerFightSystem.JumpTriggerName)
            .Transition(AnimatorController.AnyState, PlayerFightSystem.VictoryTriggerName, trigger: PlayerFightSystem.VictoryTriggerName)
            .Transition(AnimatorController.AnyState, PlayerFightSystem.DeathTriggerName, trigger: PlayerFightSystem.DeathTriggerName)
            .Build();
    }
}
